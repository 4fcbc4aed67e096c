using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    /// <summary>The cell directions of the six move arrows: +x, −x, +y, −y, +z, −z; arrow i's colour axis is i / 2.</summary>
    public static IReadOnlyList<Int3> ArrowDirs { get; } =
        [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1)];

    // The ray must be this far off the arrow's line (about 8 degrees) for a position along it to mean anything.
    private const float MinArrowSkew = 0.02f;

    internal int handleTwin = -1;
    internal BlockData handleStart;
    internal Int3 handleSize;
    // The plane the handle slides in, in world space.
    private Vector3 handlePlanePoint, handlePlaneNormal;

    internal int arrowSteps;
    internal int arrowTwin = -1;
    internal BlockData arrowStart;
    internal bool arrowMoved;
    internal float arrowStartAlong;

    /// <summary>Starts dragging a resize handle of the selected block: 0–3 the bottom corners, 4 the top.</summary>
    internal void BeginHandleDrag(int index)
    {
        if (Selected < 0) return;
        dragStartJson = Design.ToJson();
        handle = index;
        handleStart = Design.Blocks[Selected];
        handleTwin = TwinOf(Selected);
        handleSize = handleStart.RotatedSize;
        var up = Transform.Up;
        Int3 min = handleStart.Min, size = handleStart.RotatedSize;
        if (index == HandleTag.Top)
        {
            // Upright and facing the viewer, through the middle of the top face.
            var centre = handleStart.Center;
            handlePlanePoint = Transform.TransformPoint(new Vector3(centre.X, (min.Y + size.Y) * Cell, centre.Z));
            var view = UsingXR && Ray() is { } ray ? ray.Direction
                : DesktopCamera is { IsDestroyed: false } camera ? camera.Transform.Forward : Transform.Forward;
            view -= up * Vector3.Dot(view, up);
            if (view.SqrLength < 0.001f) view = Transform.Forward;
            handlePlaneNormal = -view.Normalized;
        }
        else
        {
            handlePlanePoint = Transform.TransformPoint(new Vector3(0, min.Y * Cell, 0));
            handlePlaneNormal = up;
        }
        drag = DragKind.Handle;
    }

    internal void UpdateHandleDrag()
    {
        if (Ray() is not { } ray) return;
        float facing = Vector3.Dot(handlePlaneNormal, ray.Direction);
        if (Maths.Abs(facing) < 1e-6f) return;
        float distance = Vector3.Dot(handlePlaneNormal, handlePlanePoint - ray.Origin) / facing;
        if (distance < 0) return;
        var p = Transform.InverseTransformPoint(ray.Origin + ray.Direction * distance);

        Int3 min = handleStart.Min, max = handleStart.Min + handleStart.RotatedSize;
        int limit = BlockCatalog.MaxSize;
        if (handle == HandleTag.Top)
        {
            max = max with { Y = Maths.Clamp(Maths.RoundToInt(4 * p.Y), min.Y + 1, min.Y + limit) };
        }
        else
        {
            int gx = Maths.RoundToInt(4 * p.X), gz = Maths.RoundToInt(4 * p.Z);
            if ((handle & 1) != 0) max = max with { X = Maths.Clamp(gx, min.X + 1, min.X + limit) };
            else min = min with { X = Maths.Clamp(gx, max.X - limit, max.X - 1) };
            if ((handle & 2) != 0) max = max with { Z = Maths.Clamp(gz, min.Z + 1, min.Z + limit) };
            else min = min with { Z = Maths.Clamp(gz, max.Z - limit, max.Z - 1) };
        }
        var changed = handleStart with { Min = min, Size = LocalSize(handleStart.Orientation, max - min) };
        if (changed.RotatedSize == handleSize && changed.Min == Design.Blocks[Selected].Min) return;
        if (Replaced(changed, handleTwin) is not { } copy) return;
        Design = copy;
        handleSize = changed.RotatedSize;
        Status = SizeText(handleSize);
        Refresh();
    }

    internal void EndHandleDrag()
    {
        drag = DragKind.None;
        handle = -1;
        if (Design.ToJson() != dragStartJson)
        {
            PushUndo(dragStartJson);
            Commit();
        }
        else UpdateSelectionVisuals();
    }

    // The design from the drag's start with the selected block (and its twin, as its mirror image) changed;
    // null, with the reason shown, when either does not fit.
    private VehicleDesign? Replaced(BlockData changed, int twin)
    {
        var copy = VehicleDesign.FromJson(dragStartJson);
        if (copy.CheckReplace(Selected, changed) is { } refusal)
        {
            Status = refusal;
            return null;
        }
        copy.Replace(Selected, changed);
        if (twin >= 0)
        {
            var image = Mirrored(changed);
            if (copy.CheckReplace(twin, image) is { } twinRefusal)
            {
                Status = twinRefusal;
                return null;
            }
            copy.Replace(twin, image);
        }
        return copy;
    }

    /// <summary>Where along an arrow's line (metres from its builder-local origin) the ray passes closest; none when they run nearly parallel.</summary>
    internal float? AlongArrow(Vector3 origin, Int3 direction)
    {
        if (Ray() is not { } ray) return null;
        var from = Transform.TransformPoint(origin);
        var along = Transform.TransformDirection(direction.ToVector3());
        float d = Vector3.Dot(along, ray.Direction);
        float skew = 1 - d * d;
        if (skew < MinArrowSkew) return null;
        var w = from - ray.Origin;
        return (d * Vector3.Dot(ray.Direction, w) - Vector3.Dot(along, w)) / skew;
    }

    /// <summary>Starts dragging move arrow <paramref name="direction"/> (0–5) of the selected block.</summary>
    internal void BeginArrowDrag(int direction)
    {
        if (Selected < 0 || direction is < 0 or > 5) return;
        dragStartJson = Design.ToJson();
        arrowDir = direction;
        arrowStart = Design.Blocks[Selected];
        arrowTwin = TwinOf(Selected);
        arrowSteps = 0;
        arrowMoved = false;
        arrowStartAlong = AlongArrow(arrowStart.Center, ArrowDirs[direction]) ?? 0;
        drag = DragKind.Arrow;
        UpdateSelectionVisuals();
    }

    internal void UpdateArrowDrag()
    {
        if (AlongArrow(arrowStart.Center, ArrowDirs[arrowDir]) is not { } along) return;
        int steps = Maths.RoundToInt((along - arrowStartAlong) / (WorldScale * Cell));
        if (steps != 0) arrowMoved = true;
        if (steps != arrowSteps) MoveByArrow(steps);
    }

    internal void MoveByArrow(int steps)
    {
        var moved = arrowStart with { Min = arrowStart.Min + ArrowDirs[arrowDir] * steps };
        if (Replaced(moved, arrowTwin) is not { } copy) return;
        Design = copy;
        arrowSteps = steps;
        int cells = Maths.Abs(steps);
        Status = steps == 0 ? "Move with the arrows"
            : "Moved " + cells.ToString(CultureInfo.InvariantCulture) + (cells == 1 ? " cell" : " cells");
        Refresh();
    }

    internal void EndArrowDrag()
    {
        // A click on an arrow moves the block one cell.
        if (!arrowMoved) MoveByArrow(1);
        drag = DragKind.None;
        arrowDir = -1;
        if (Design.ToJson() != dragStartJson)
        {
            PushUndo(dragStartJson);
            Commit();
        }
        else UpdateSelectionVisuals();
    }

    private static string SizeText(Int3 size) => "Size " + Number(size.X) + " x " + Number(size.Y) + " x " + Number(size.Z);
}
