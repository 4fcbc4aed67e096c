using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    // The block a placement adds; its min means nothing until a target is aimed.
    internal BlockData brush;

    // The brush moved to the aimed cell, when something is aimed.
    internal BlockData target;
    internal bool hasTarget;

    // The ghosts must be rebuilt from the brush before they are next shown.
    internal bool ghostDirty = true;

    /// <summary>The kind of block the brush places.</summary>
    public BlockType CurrentType => brush.Type;

    /// <summary>A block of the type at the origin with its default size, orientation 0 and default colour.</summary>
    public static BlockData NewBrush(BlockType type) =>
        BlockData.Create(type, Int3.Zero, BlockCatalog.DefaultSize(type), 0);

    /// <summary>The brush becomes a new block of the type.</summary>
    public void SelectType(BlockType type)
    {
        // A moved block is the brush while it is carried; choosing another type must not swallow it.
        if (drag == DragKind.Move) CancelDrag();
        brush = NewBrush(type);
        ghostDirty = true;
        Status = BlockCatalog.DisplayName(type);
    }

    /// <summary>A quarter turn about a builder axis (0 x, 1 y, 2 z) of the selected block, else of the brush.</summary>
    public void Turn(int worldAxis, bool reverse)
    {
        if (Selected >= 0 && !Dragging)
        {
            var block = Design.Blocks[Selected];
            int turned = GridOrientation.Turn(block.Orientation, worldAxis, reverse);
            Int3 before = block.RotatedSize, after = GridOrientation.RotatedSize(turned, block.Size);
            // About the block's centre; a centre on a half cell rounds down.
            var min = new Int3(
                FloorHalf(2 * block.Min.X + before.X - after.X),
                Math.Max(0, FloorHalf(2 * block.Min.Y + before.Y - after.Y)),
                FloorHalf(2 * block.Min.Z + before.Z - after.Z));
            EditSelected(block with { Orientation = turned, Min = min }, "Turned");
            return;
        }
        brush = brush with { Orientation = GridOrientation.Turn(brush.Orientation, worldAxis, reverse) };
        grab = null;
        ghostDirty = true;
    }

    /// <summary>Grows or shrinks the selected block, else the brush, along a builder axis, within 1 to 12 cells.</summary>
    public void Resize(int worldAxis, int delta)
    {
        bool onSelected = Selected >= 0 && !Dragging;
        var source = onSelected ? Design.Blocks[Selected] : brush;
        if (!BlockCatalog.IsResizable(source.Type))
        {
            Status = BlockCatalog.DisplayName(source.Type) + " has a fixed size";
            return;
        }
        Int3 size = source.RotatedSize;
        int cells = Math.Min(size[worldAxis] + delta, BlockCatalog.MaxSize);
        size = WithAxis(size, worldAxis, cells < 2 ? 1 : cells);
        var changed = source with { Size = LocalSize(source.Orientation, size) };
        string message = "Size " + Number(size.X) + " x " + Number(size.Y) + " x " + Number(size.Z);
        if (onSelected)
        {
            EditSelected(changed, message);
            return;
        }
        Status = message;
        brush = changed;
        ghostDirty = true;
    }

    /// <summary>The local size that gives the builder-axis size under the orientation.</summary>
    public static Int3 LocalSize(int orientation, Int3 worldSize)
    {
        Span<int> local = [1, 1, 1];
        for (int axis = 0; axis < 3; axis++)
        {
            Int3 direction = GridOrientation.Axis(orientation, axis);
            if (direction.X != 0) local[axis] = worldSize.X;
            else if (direction.Y != 0) local[axis] = worldSize.Y;
            else if (direction.Z != 0) local[axis] = worldSize.Z;
        }
        return new Int3(local[0], local[1], local[2]);
    }

    internal static Int3 WithAxis(Int3 v, int axis, int value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        2 => v with { Z = value },
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "A builder axis is 0, 1 or 2."),
    };

    private static int FloorHalf(int twice) => (int)Math.Floor(twice / 2.0);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
