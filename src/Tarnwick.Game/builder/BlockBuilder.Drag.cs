using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    /// <summary>What the pointer is doing between a press and its release.</summary>
    public enum DragKind
    {
        None = 0,
        /// <summary>Pressed, not yet moved past the threshold.</summary>
        Pending = 1,
        /// <summary>Carrying the brush: a new block or a copy.</summary>
        Brush = 2,
        /// <summary>Carrying a block taken out of the design.</summary>
        Move = 3,
        /// <summary>Dragging a resize handle.</summary>
        Handle = 4,
        /// <summary>Dragging a move arrow.</summary>
        Arrow = 5,
        /// <summary>A finger drag that turns the camera.</summary>
        Look = 6,
    }

    internal DragKind drag = DragKind.None;

    // The press that may become a drag: pointer position, the block under it and a point inside that block.
    internal Vector2 pressPosition;
    internal int pressBlock = -1;
    internal Vector3 pressPoint;

    // Which cell of the carried block the pointer holds.
    internal Int3? grab;

    internal bool moveHadTwin;

    // The design's text when a drag that changes it began: what it returns to, and what it commits over.
    internal string dragStartJson = "";

    internal int handle = -1;
    internal int arrowDir = -1;

    /// <summary>Carrying the brush or a block, or dragging a handle or an arrow.</summary>
    public bool Dragging => drag is DragKind.Brush or DragKind.Move or DragKind.Handle or DragKind.Arrow;

    /// <summary>A finger drag turns the camera.</summary>
    public bool Looking => drag == DragKind.Look;

    // These drags change the design while they run, and undo them on a cancel.
    private bool ChangingDrag => drag is DragKind.Move or DragKind.Handle or DragKind.Arrow;

    /// <summary>
    /// The design as it stands outside any drag: what is saved, sent to the room and driven. During a move,
    /// handle or arrow drag that is the design from the drag's start.
    /// </summary>
    public VehicleDesign CommittedDesign => ChangingDrag ? VehicleDesign.FromJson(dragStartJson) : Design;

    internal string CommittedJson() => ChangingDrag ? dragStartJson : Design.ToJson();

    /// <summary>Records a press that may become a drag.</summary>
    internal void BeginPress(Vector2 position, int block, Vector3 point)
    {
        pressPosition = position;
        pressBlock = block;
        pressPoint = point;
        drag = DragKind.Pending;
    }

    private void EndPendingPress()
    {
        if (drag == DragKind.Pending) drag = DragKind.None;
        pressBlock = -1;
    }

    /// <summary>Ends any drag; a move, handle or arrow drag puts the design back as it was at the start.</summary>
    public void CancelDrag()
    {
        bool rollBack = ChangingDrag;
        EndDrag();
        if (rollBack)
        {
            Design = VehicleDesign.FromJson(dragStartJson);
            Refresh();
        }
    }

    // Rolls back a drag that has the design apart before an edit that works on the design as a whole.
    private void SettleDrag()
    {
        if (ChangingDrag) CancelDrag();
    }

    // The hovered index was found in the design of the drag, which no longer stands.
    private void EndDrag()
    {
        drag = DragKind.None;
        pressBlock = -1;
        grab = null;
        handle = -1;
        arrowDir = -1;
        hoveredBlock = -1;
    }

    /// <summary>The cell of the block that holds a builder-local point, clamped into the block.</summary>
    internal static Int3 CellWithin(BlockData block, Vector3 point)
    {
        Int3 size = block.RotatedSize;
        return new Int3(
            Maths.Clamp(Maths.FloorToInt(4 * point.X) - block.Min.X, 0, size.X - 1),
            Maths.Clamp(Maths.FloorToInt(4 * point.Y) - block.Min.Y, 0, size.Y - 1),
            Maths.Clamp(Maths.FloorToInt(4 * point.Z) - block.Min.Z, 0, size.Z - 1));
    }

    /// <summary>Starts carrying a block as the brush; the design is unchanged until the drop.</summary>
    internal void BeginBrushDrag(BlockData block)
    {
        brush = block;
        grab = null;
        ghostDirty = true;
        Select(-1);
        drag = DragKind.Brush;
        Status = "Drop the " + BlockCatalog.DisplayName(block.Type).ToLowerInvariant() + " on the pad or the car";
    }

    /// <summary>Picks a block up to move it (out of the design, with its twin) or to carry a copy.</summary>
    internal void BeginMoveDrag(int index, bool copy, Vector3 clickPoint)
    {
        var block = Design.Blocks[index];
        var held = CellWithin(block, clickPoint);
        if (copy)
        {
            BeginBrushDrag(block);
            grab = held;
            return;
        }
        grab = held;
        dragStartJson = Design.ToJson();
        int twin = TwinOf(index);
        moveHadTwin = twin >= 0;
        if (twin > index) Design.RemoveAt(twin);
        Design.RemoveAt(index);
        if (twin >= 0 && twin < index) Design.RemoveAt(twin);
        Select(-1);
        Refresh();
        ghostDirty = true;
        drag = DragKind.Move;
        brush = block;
    }

    /// <summary>Drops the carried brush or block at the aimed target; a refused move goes back where it was.</summary>
    internal void EndBrushDrag(bool overMenu)
    {
        bool moving = drag == DragKind.Move;
        if (!overMenu && hasTarget)
        {
            if (Design.CheckPlacement(target) is not { } refusal)
            {
                if (moving) PushUndo(dragStartJson);
                else Remember();
                int index = AddWithTwin(target, withTwin: Mirror && (!moving || moveHadTwin));
                Status = (moving ? "Moved " : "Placed ") + BlockCatalog.DisplayName(target.Type);
                Selected = index;
                EndDrag();
                Commit();
                HideGhosts();
                return;
            }
            Status = refusal;
        }
        EndDrag();
        if (moving)
        {
            Design = VehicleDesign.FromJson(dragStartJson);
            Refresh();
        }
        HideGhosts();
    }
}
