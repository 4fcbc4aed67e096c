using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A wide dirt arena with grandstands and two jumps.</summary>
public sealed class StadiumArea : AreaModule
{
    /// <summary>Ground paint of the arena floor.</summary>
    public static readonly Color Dirt = new(1, 0, 0, 0);

    public static readonly Color Concrete = new(0.62f, 0.62f, 0.64f, 1);
    public static readonly Color ConcreteDark = new(0.4f, 0.4f, 0.43f, 1);
    public static readonly Color Roof = new(0.86f, 0.86f, 0.9f, 1);

    /// <summary>The three seat colours, in bands three tiers high.</summary>
    public static readonly Color[] Seats =
    [
        new(0.75f, 0.15f, 0.12f, 1),
        new(0.94f, 0.94f, 0.94f, 1),
        new(0.15f, 0.26f, 0.62f, 1),
    ];

    /// <summary>Tiers of every grandstand.</summary>
    public const int Tiers = 7;

    /// <summary>Depth of one tier, m.</summary>
    public const float TierDepth = 3;

    /// <summary>Half the width of the gate opening in the end grandstands, m.</summary>
    public const float GateHalf = 19;

    public static readonly Color Mud = new(0.2f, 0.13f, 0.08f, 0.94f);
    public static readonly Color GateSign = new(0.9f, 0.75f, 0.1f, 1);
    public static readonly Color Screen = new(0.08f, 0.09f, 0.12f, 1);
    public static readonly Color ScreenPanel = new(1, 0.8f, 0.2f, 1);
    public static readonly Color Floodlight = new(1, 0.98f, 0.82f, 1);
    public static readonly Color Board = new(0.1f, 0.12f, 0.16f, 1);
    public static readonly Color Cone = new(0.95f, 0.45f, 0.1f, 1);

    // Jumps stand at these fractions of the floor between 100 m from either end.
    private static readonly float[] JumpAt = [0.33f, 0.66f];
    private const float JumpHeight = 3.4f;

    // A stretch of full width shorter than this many samples gets no stadium.
    private const int SmallestArena = 20;
    private const int Cones = 24;

    static StadiumArea()
    {
        Surfaces.Register(Concrete, SurfaceKind.Concrete);
        Surfaces.Register(ConcreteDark, SurfaceKind.Concrete);
        Surfaces.Register(Roof, SurfaceKind.Corrugated);
        foreach (var seat in Seats) Surfaces.Register(seat, SurfaceKind.Plastic);
    }

    public override string Name => "Stadium";
    public override float Widen => 150;
    public override float BoundaryHeight => 6;
    public override Color FloorPaint => Dirt;
    public override Color BoundaryPaint => Nature.RockPaint;

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        // The turn's direction is drawn first and used after the straight's draw.
        float turn = (float)random.NextDouble();
        path.Straight(200 + 40 * (float)random.NextDouble(), width);
        float radius = 90 + 20 * (float)random.NextDouble();
        float degrees = 20 + 15 * (float)random.NextDouble();
        path.Arc(radius, turn < 0.5f ? -degrees : degrees, width);
        path.Straight(120 + 40 * (float)random.NextDouble(), width);
    }

    /// <summary>Low noise bumps and two jumps across the racing line.</summary>
    protected override float FloorHeight(CourseData course, GroundQuery query)
    {
        float bumps = Maths.Max(0, Perlin.Noise(0.05f * query.Point.X + 3, 0.05f * query.Point.Y) - 0.45f) * 2.4f;
        float length = 2 * query.Steps, along = 2 * query.Step;
        float fromLine = Maths.Abs(query.Across - course.Line[query.Sample]);
        float lateral = Maths.SmoothStep01(Maths.Clamp01((fromLine - 17) / 8));
        float jump = 0;
        foreach (float at in JumpAt)
        {
            // Metres past the jump's crest: up over 16 m, level for 14 m, down over 8 m.
            float past = along - (100 + (length - 200) * at);
            float up = Maths.SmoothStep01(Maths.Clamp01((past + 22) / 16));
            float down = Maths.SmoothStep01(Maths.Clamp01((past - 8) / 8));
            jump = Maths.Max(jump, up * (1 - down) * (1 - lateral) * JumpHeight);
        }
        return bumps + jump;
    }

    /// <summary>The seat colour of a tier at a distance along a stand: bands three tiers high, changing every 16 m.</summary>
    public static Color Seat(int tier, float along) => Seats[(tier / 3 + Maths.FloorToInt(along / 16) + 30) % 3];

    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        if (!ArenaRange(site, out int k0, out int k1)) return;
        SpreadMud(site, props);
        for (int k = k0; k < k1; k += 4)
        {
            var facing = site.Facing(k);
            for (int s = -1; s <= 1; s += 2) Stand(site, props, k, s * (site.Half(k) + 1.5f), s, facing, 8, k / 4 % 6 == 5);
        }
        CloseTheEnd(site, props, k0, -1);
        CloseTheEnd(site, props, k1, 1);
        RaiseTheScreen(site, props, k1);
        RaiseFloodlights(site, props, k0, k1);
        SetOutCones(site, props, k0, k1);
    }

    /// <summary>The full-width part of the open floor: within 3 m of its widest.</summary>
    private static bool ArenaRange(ModuleSite site, out int k0, out int k1)
    {
        k0 = k1 = -1;
        if (site.SampleCount < 1) return false;
        float widest = float.MinValue;
        for (int k = 0; k < site.SampleCount; k++)
            if (IsOpen(site, k)) widest = Maths.Max(widest, site.Half(k));
        for (int k = 0; k < site.SampleCount; k++)
        {
            if (!IsOpen(site, k) || site.Half(k) < widest - 3) continue;
            if (k0 < 0) k0 = k;
            k1 = k;
        }
        return k0 >= 0 && k1 - k0 >= SmallestArena;
    }

    /// <summary>Translucent mud patches just above the floor that read as mud under a wheel.</summary>
    private static void SpreadMud(ModuleSite site, PropBuilder props)
    {
        foreach (var p in Spots(site, 60, 0, 6))
        {
            float halfX = site.Range(2.5f, 6), halfZ = site.Range(3, 9), yaw = site.Range(0, 360);
            var turn = Quaternion.Euler(0, yaw, 0);
            Vector3 corner(float x, float z) => p + turn * new Vector3(x, 0.08f, z);
            props.MudPanel(corner(-halfX, -halfZ), corner(halfX, -halfZ), corner(halfX, halfZ), corner(-halfX, halfZ), Mud);
        }
    }

    /// <summary>One 8 m grandstand section beside the floor: seven tiers, a back wall, a board, a roof and a column.</summary>
    public static void Stand(ModuleSite site, PropBuilder props, int k, float across0, int side, Quaternion facing, float length, bool aisle)
    {
        var right = site.Course.Right(site.At(k));
        Vector3 foot(float m)
        {
            var p = site.Point(k, across0 + side * m);
            return p with { Y = site.GroundY(p) };
        }
        for (int i = 0; i < Tiers; i++)
        {
            float h = 1.3f * i + 1.2f;
            var color = aisle ? ConcreteDark : Seat(i, 2 * k);
            var centre = foot(TierDepth * i + 1.5f);
            props.Box(centre + Vector3.Up * (0.5f * h - 1.5f), facing, new Vector3(TierDepth, h + 3, length), color, collide: true);
        }
        var back = foot(23);
        props.Box(back + Vector3.Up * 6, facing, new Vector3(1.6f, 18, length), Concrete, collide: true);
        if (k / 4 % 2 == 0)
            props.Box(back + Vector3.Up * 11 - right * (0.9f * side), facing, new Vector3(0.1f, 3.5f, 0.6f * length), Board, collide: false);
        props.Box(foot(16.5f) + Vector3.Up * 13.4f, facing, new Vector3(10, 0.5f, length), Roof, collide: false);
        if (k / 4 % 3 == 0)
        {
            var column = foot(15);
            Scenery.Beam(props, column, column + Vector3.Up * 13.2f, 0.28f, ConcreteDark, collide: true);
        }
    }

    /// <summary>Grandstands across one end of the arena facing in, with the gate opening in their middle.</summary>
    private static void CloseTheEnd(ModuleSite site, PropBuilder props, int e, int outward)
    {
        var tangent = site.Course.Tangents[site.At(e)];
        var turn = Quaternion.LookRotation(tangent * -outward, Vector3.Up);
        float half = site.Half(e);
        for (float x = -half - 3; x < half + 3; x += 8)
        {
            float a = x + 4;
            if (Maths.Abs(a) < GateHalf) continue;
            var p = site.Point(e, a);
            Vector3 ground(float m) => site.OnGround(p + tangent * (m * outward));
            for (int tier = 0; tier < Tiers; tier++)
            {
                float h = 1.3f * tier + 1.2f;
                props.Box(ground(TierDepth * tier + 3) + Vector3.Up * (0.5f * h - 1.5f), turn, new Vector3(8, h + 3, TierDepth), Seat(tier, x), collide: true);
            }
            props.Box(ground(24.5f) + Vector3.Up * 6, turn, new Vector3(8, 18, 1.6f), Concrete, collide: true);
            props.Box(ground(18) + Vector3.Up * 13.4f, turn, new Vector3(8, 0.5f, 10), Roof, collide: false);
        }
        var gate = site.OnGround(site.Point(e, 0) + tangent * (6 * outward));
        for (int s = -1; s <= 1; s += 2)
            props.Box(gate + turn * new Vector3(20.5f * s, 7, 0), turn, new Vector3(3, 15, 6), ConcreteDark, collide: true);
        props.Box(gate + Vector3.Up * 14.2f, turn, new Vector3(44, 3.2f, 6), ConcreteDark, collide: true);
        props.Box(gate + Vector3.Up * 10.5f + turn * Vector3.Back * 3.2f, turn, new Vector3(38, 1.2f, 0.2f), GateSign, collide: false);
    }

    /// <summary>A giant screen on two legs near the far end, facing back down the arena.</summary>
    private static void RaiseTheScreen(ModuleSite site, PropBuilder props, int k1)
    {
        var tangent = site.Course.Tangents[site.At(k1)];
        var foot = site.OnGround(site.Point(k1, 35) + tangent * 2);
        var turn = Quaternion.LookRotation(-tangent, Vector3.Up);
        var centre = foot + Vector3.Up * 20;
        props.Box(centre, turn, new Vector3(26, 9, 1.2f), Screen, collide: true);
        for (int i = -2; i <= 2; i++)
            props.Box(centre + turn * new Vector3(4.6f * i, 0, -0.7f), turn, new Vector3(3.4f, 5.4f, 0.1f), ScreenPanel, collide: false);
        foreach (float x in new[] { -9f, 9f })
            props.Box(foot + Vector3.Up * 8 + turn * new Vector3(x, 0, 0), turn, new Vector3(1.4f, 16, 1.4f), ConcreteDark, collide: true);
    }

    /// <summary>Four floodlight masts, two behind the stands at either end.</summary>
    private static void RaiseFloodlights(ModuleSite site, PropBuilder props, int k0, int k1)
    {
        foreach (int e in new[] { k0, k1 })
            for (int s = -1; s <= 1; s += 2)
            {
                var p = site.Point(e, s * (site.Half(e) + 24));
                var foot = new Vector3(p.X, site.GroundY(p), p.Z);
                Scenery.Beam(props, foot, foot + Vector3.Up * 40, 0.6f, ConcreteDark, collide: true);
                props.Box(foot + Vector3.Up * 40.5f, Quaternion.LookRotation(site.Course.Tangents[site.At(e)], Vector3.Up),
                    new Vector3(7, 3.2f, 0.8f), Floodlight, collide: false);
            }
    }

    /// <summary>Cones anywhere on the arena floor but within 8 m of its sides, the racing line included; they collide.</summary>
    private static void SetOutCones(ModuleSite site, PropBuilder props, int k0, int k1)
    {
        for (int i = 0; i < Cones; i++)
        {
            int k = site.Random.Next(k0 + 10, k1 - 10);
            float half = site.Half(k);
            var p = site.Point(k, site.Range(8 - half, half - 8));
            props.Prism(new Vector3(p.X, site.GroundY(p), p.Z), 0.6f, 0.4f, Cone, 8, 0.05f, collide: true);
        }
    }
}
