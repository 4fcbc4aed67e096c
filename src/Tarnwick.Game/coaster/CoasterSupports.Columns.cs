using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

public sealed partial class CoasterSupports
{
    /// <summary>One built column: foot on the ground, top and radius; all zero when none was built.</summary>
    public readonly record struct ColumnPlacement(Vector3 Bottom, Vector3 Top, float Radius);

    private const float columnSpacing = 0.55f;
    private const float columnRadius = 0.009f;
    private const float columnRadiusPerMeter = 0.006f;
    private const float maxColumnRadius = 0.016f;
    private const int columnSides = 10;
    private const float sideOffset = 0.13f;
    private const float minColumnHeight = 0.015f;
    private const float columnBraceSize = 0.006f;
    private const float cornerBraceThreshold = 6f;
    private const float cornerBraceMaxTurn = 35f;
    private const float cornerBraceReach = 0.3f;
    private const float cornerBraceHeightRatio = 0.6f;
    private const float k_BracketGap = 0.004f;

    /// <summary>The outrigger reaches tried on each side: the near one, then 1.8 times as far.</summary>
    private static readonly float[] outriggerReaches = [sideOffset, 0.234f];

    /// <summary>Columns get thicker with height, up to a limit.</summary>
    public static float RadiusAt(float height) => Maths.Min(columnRadius + columnRadiusPerMeter * Maths.Max(height, 0f), maxColumnRadius);

    /// <summary>Column stations every 0.55 on one grid along the whole track, so curve boundaries do not bunch them.</summary>
    private void GenerateColumns(float start, float length, CoasterMeshBuilder builder)
    {
        float spineDrop = CoasterTrackMesh.SpineCenterDrop(style);
        float spineHalfHeight = CoasterTrackMesh.SpineHalfHeight(style);
        float spineHalfWidth = CoasterTrackMesh.SpineHalfWidth(style);
        int first = Maths.CeilToInt(start / columnSpacing - 0.5f), end = Maths.CeilToInt((start + length) / columnSpacing - 0.5f);
        for (int i = first; i < end; i++) PlaceColumn((i + 0.5f) * columnSpacing, builder, spineDrop, spineHalfHeight, spineHalfWidth);
    }

    private void PlaceColumn(float t, CoasterMeshBuilder builder, float spineDrop, float spineHalfHeight, float spineHalfWidth)
    {
        Frame f = m_Src.FrameAt(t);
        Vector3 back = Inverted ? f.Up : -f.Up;
        Vector3 spine = f.Position + back * spineDrop;
        // The lower side of a banked track first.
        float lowSide = f.Right.Y <= 0f ? 1f : -1f;
        float[] sides = [lowSide, -lowSide, lowSide, -lowSide];
        bool placed = false;
        ColumnPlacement column = default;
        // Straight under only when the spine's underside faces the ground.
        if (back.Y < -0.25f) placed = TryColumnUnder(f, spine, back, spineHalfHeight, builder, out column);
        for (int k = 1; k <= 4 && !placed; k++)
        {
            float side = sides[k - 1], reach = outriggerReaches[(k - 1) / 2];
            placed = Inverted
                ? TryColumnOver(f, builder, out column, spine, back, spineHalfWidth, spineHalfHeight, side, reach)
                : TryColumnBeside(f, spine, spineHalfWidth, side, reach, builder, out column);
        }
        if (placed && column.Radius > 0f) AddCornerBrace(builder, t, column);
    }

    private bool TryColumnUnder(Frame f, Vector3 spine, Vector3 back, float spineHalfHeight, CoasterMeshBuilder builder, out ColumnPlacement placement)
    {
        placement = default;
        Vector3 plate = spine + back * (spineHalfHeight + k_BracketGap);
        Vector3 top = plate + back * 0.004f;
        float ground = groundAt(top);
        // Track this close to the ground sits on it.
        if (top.Y - ground < minColumnHeight) return true;
        var foot = new Vector3(top.X, ground, top.Z);
        if (forbidden(foot)) return false;
        float radius = RadiusAt(top.Y - ground);
        if (!IsClear(top, new Vector3(top.X, ground + 0.01f, top.Z), radius)) return false;
        builder.Submesh = SteelSlot;
        AddBox(builder, plate, f.Right, f.Up, f.Forward, new Vector3(0.017f, 0.004f, 0.013f));
        AddColumn(builder, foot, top, radius);
        placement = new ColumnPlacement(foot, top, radius);
        return true;
    }

    /// <summary>A column beside the track on a level outrigger from the side of the spine.</summary>
    private bool TryColumnBeside(Frame f, Vector3 spine, float spineHalfWidth, float side, float reach, CoasterMeshBuilder builder, out ColumnPlacement placement)
    {
        placement = default;
        var outward = new Vector3(f.Right.X * side, 0f, f.Right.Z * side);
        if (outward.X * outward.X + outward.Z * outward.Z < 0.04f) return false;
        outward = outward.Normalized;
        Vector3 plate = spine + f.Right * side * (spineHalfWidth + k_BracketGap);
        Vector3 columnTop = plate + outward * reach;
        return TryOutrigger(builder, plate + outward * 0.01f, columnTop, outward, out placement, () =>
        {
            AddBox(builder, plate, f.Up, f.Right * side, f.Forward, new Vector3(0.016f, 0.004f, 0.012f));
            return plate;
        });
    }

    /// <summary>For a hung train: a column beside the track whose arm runs over the spine.</summary>
    internal bool TryColumnOver(Frame f, CoasterMeshBuilder builder, out ColumnPlacement placement, Vector3 spine, Vector3 back, float spineHalfWidth, float spineHalfHeight, float side, float reach)
    {
        placement = default;
        var outward = new Vector3(f.Right.X * side, 0f, f.Right.Z * side);
        if (outward.X * outward.X + outward.Z * outward.Z < 0.04f)
        {
            // Rolled to vertical: the spine's own plan direction leads out, on one side only.
            var spineOut = new Vector3(back.X, 0f, back.Z);
            if (side != 1f || spineOut.X * spineOut.X + spineOut.Z * spineOut.Z < 0.04f) return false;
            outward = spineOut;
        }
        outward = outward.Normalized;
        Vector3 plate = spine + back * (spineHalfHeight + k_BracketGap);
        Vector3 armStart = plate + back * 0.01f;
        float tuck = (1f - Maths.Abs(Vector3.Dot(back, outward))) * spineHalfWidth;
        // A level arm over a banked spine dips toward its low side: it is raised until it clears the spine's corner.
        float lift = ArmLift(f, spine, back, spineHalfWidth, spineHalfHeight, armStart - outward * tuck, armStart + outward * reach);
        if (lift < 0f) return false;
        armStart += Vector3.Up * lift;
        Vector3 columnTop = armStart + outward * reach;
        return TryOutrigger(builder, armStart, columnTop, outward, out placement, () =>
        {
            AddBox(builder, plate, f.Right, back, f.Forward, new Vector3(0.017f, 0.004f, 0.013f));
            return armStart - outward * tuck;
        });
    }

    // The arm's half-diagonal: how near its centre line may come to the spine.
    private const float armHalfDiagonal = 0.0085f;
    private const float armLiftStep = 0.002f, mostArmLift = 0.03f;

    /// <summary>How far to raise a level arm from a to b so that it stays out of the spine at frame f; negative when no lift up to 0.03 does.</summary>
    private static float ArmLift(Frame f, Vector3 spine, Vector3 back, float spineHalfWidth, float spineHalfHeight, Vector3 a, Vector3 b)
    {
        for (float lift = 0f; lift <= mostArmLift + 1e-6f; lift += armLiftStep)
            if (!MeetsSpine(f, spine, back, spineHalfWidth, spineHalfHeight, a + Vector3.Up * lift, b + Vector3.Up * lift)) return lift;
        return -1f;
    }

    /// <summary>Whether the thick segment a–b comes within the arm's half-diagonal of the spine box around frame f.</summary>
    private static bool MeetsSpine(Frame f, Vector3 spine, Vector3 back, float spineHalfWidth, float spineHalfHeight, Vector3 a, Vector3 b)
    {
        const int samples = 48;
        for (int i = 0; i <= samples; i++)
        {
            Vector3 d = a + (b - a) * (i / (float)samples) - spine;
            float across = Maths.Max(Maths.Abs(Vector3.Dot(d, f.Right)) - spineHalfWidth, 0f);
            float up = Maths.Max(Maths.Abs(Vector3.Dot(d, back)) - spineHalfHeight, 0f);
            if (Maths.Abs(Vector3.Dot(d, f.Forward)) < armHalfDiagonal && across * across + up * up < armHalfDiagonal * armHalfDiagonal) return true;
        }
        return false;
    }

    /// <summary>The shared tests and members of a column on an arm; addPlate adds the plate and gives the arm's inner end.</summary>
    private bool TryOutrigger(CoasterMeshBuilder builder, Vector3 armClearFrom, Vector3 columnTop, Vector3 outward, out ColumnPlacement placement, Func<Vector3> addPlate)
    {
        placement = default;
        float ground = groundAt(columnTop);
        var foot = new Vector3(columnTop.X, ground, columnTop.Z);
        if (columnTop.Y - ground < minColumnHeight || forbidden(foot) || !IsClear(armClearFrom, columnTop, 0.007f)
            || EntersGround(armClearFrom, columnTop)) return false;
        float radius = RadiusAt(columnTop.Y - ground);
        if (!IsClear(columnTop, new Vector3(columnTop.X, ground + 0.01f, columnTop.Z), radius)) return false;
        builder.Submesh = SteelSlot;
        Vector3 armFrom = addPlate();
        AddBeam(builder, armFrom, columnTop + outward * (radius / 2f), 0.012f, 0.012f, Vector3.Up);
        Vector3 top = columnTop + Vector3.Up * 0.006f;
        AddColumn(builder, foot, top, radius);
        placement = new ColumnPlacement(foot, top, radius);
        return true;
    }

    /// <summary>A raking leg on the outside of a bend (or the inside when that fails), with a strut to the column.</summary>
    private void AddCornerBrace(CoasterMeshBuilder builder, float t, ColumnPlacement column)
    {
        Frame before = m_Src.FrameAt(t - columnSpacing / 2f), after = m_Src.FrameAt(t + columnSpacing / 2f), here = m_Src.FrameAt(t);
        var a = new Vector3(before.Forward.X, 0f, before.Forward.Z);
        var b = new Vector3(after.Forward.X, 0f, after.Forward.Z);
        if (a.SqrLength < 1e-6f || b.SqrLength < 1e-6f) return;
        float turn = Maths.Acos(Maths.Clamp(Vector3.Dot(a.Normalized, b.Normalized), -1f, 1f)) * Maths.Rad2Deg;
        if (turn < cornerBraceThreshold) return;
        Vector3 inside = before.Position + after.Position - here.Position * 2f;
        inside = new Vector3(inside.X, 0f, inside.Z);
        if (inside.SqrLength < 1e-8f) return;
        inside = inside.Normalized;
        float reach = cornerBraceReach / 2f + cornerBraceReach / 2f * Maths.Clamp01((turn - cornerBraceThreshold) / (cornerBraceMaxTurn - cornerBraceThreshold));
        reach = Maths.Min(reach, (column.Top.Y - column.Bottom.Y) * cornerBraceHeightRatio);
        Vector3 legTop = column.Bottom + (column.Top - column.Bottom) * 0.92f;
        float legRadius = column.Radius * 0.85f;
        if (!TryAddLeg(builder, legTop, column.Bottom, -inside, reach, legRadius)) TryAddLeg(builder, legTop, column.Bottom, inside, reach, legRadius);
    }

    internal bool TryAddLeg(CoasterMeshBuilder builder, Vector3 legTop, Vector3 columnBottom, Vector3 direction, float reach, float radius)
    {
        var foot = new Vector3(columnBottom.X + direction.X * reach, columnBottom.Y, columnBottom.Z + direction.Z * reach);
        foot = new Vector3(foot.X, groundAt(foot), foot.Z);
        // A leg is a brace beside its column: one whose foot lies far above or below the column's, or that cuts
        // through a rise on its way down, would stand in the rock.
        if (Maths.Abs(foot.Y - columnBottom.Y) > mostLegStep || EntersGround(legTop, foot)) return false;
        if (forbidden(foot) || !IsClear(legTop, foot, radius)) return false;
        AddColumn(builder, foot, legTop, radius);
        builder.Submesh = SteelSlot;
        TryBeam(builder, (columnBottom + legTop) / 2f, (foot + legTop) / 2f, Vector3.Up, columnBraceSize);
        return true;
    }

    /// <summary>How far a corner leg's foot may lie above or below its column's, layout units (about a metre).</summary>
    private const float mostLegStep = 0.06f;

    // Members may dip this far into the ground where they meet it, as footings do.
    private const float groundTolerance = 0.004f;

    /// <summary>Whether a member from a down to b passes under the ground anywhere short of its own ends.</summary>
    private bool EntersGround(Vector3 a, Vector3 b)
    {
        const int samples = 16;
        for (int i = 1; i < samples; i++)
        {
            Vector3 p = a + (b - a) * (i / (float)samples);
            if (p.Y < groundAt(p) - groundTolerance) return true;
        }
        return false;
    }

    /// <summary>Shaft and flange in steel on a concrete footing.</summary>
    private static void AddColumn(CoasterMeshBuilder builder, Vector3 bottom, Vector3 top, float radius)
    {
        builder.Submesh = SteelSlot;
        AddCylinder(builder, bottom, top, radius, columnSides, true);
        AddCylinder(builder, bottom + Vector3.Up * 0.008f, bottom + Vector3.Up * 0.011f, radius * 1.45f, columnSides, true);
        builder.Submesh = ConcreteSlot;
        AddCylinder(builder, bottom - Vector3.Up * 0.002f, bottom + Vector3.Up * 0.008f, radius * 1.9f, columnSides, true);
    }
}
