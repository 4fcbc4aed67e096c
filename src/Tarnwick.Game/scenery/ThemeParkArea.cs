using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A grass park on an S-bend with a coaster, rides and stalls.</summary>
public sealed partial class ThemeParkArea : AreaModule
{
    /// <summary>The five bright colours of stalls and rides.</summary>
    public static readonly Color[] Bright =
    [
        new(0.9f, 0.2f, 0.2f, 1),
        new(0.2f, 0.45f, 0.9f, 1),
        new(0.95f, 0.8f, 0.15f, 1),
        new(0.3f, 0.75f, 0.35f, 1),
        new(0.85f, 0.4f, 0.85f, 1),
    ];

    /// <summary>Ground paint of the paved paths: mostly dirt with a little sand.</summary>
    public static readonly Color PathPaint = new(0.9f, 0.1f, 0, 0);

    /// <summary>Metres between the cross paths along the park.</summary>
    public const float CrossPathEvery = 70;

    public static readonly Color BoothColor = new(0.95f, 0.92f, 0.85f, 1);
    public static readonly Color LampPostColor = new(0.15f, 0.15f, 0.18f, 1);
    public static readonly Color LampColor = new(1, 0.95f, 0.7f, 1);

    public override string Name => "Theme park";
    public override float Widen => 90;
    // A flat surround: the coaster and rides stand beside the floor.
    public override float BoundaryHeight => 0;

    /// <summary>Metres past the floor's edge that the surround lies level with the park: the widest coaster footprint, turned, with its gap.</summary>
    public const float LevelReach = 150;

    /// <summary>
    /// Metres over which the level surround gives way to the terrain beyond it: as far as the terrain's own valleys
    /// take to climb into mountain, so the park's rim is a hillside like theirs. Over 80 m it was a 120 m grey wall.
    /// </summary>
    public const float LevelFade = 110;

    /// <summary>
    /// Metres nearer the park than any other road from which its surround lies fully level; the surround climbs to
    /// the other road's ground over half this distance, which at 60 m stood a cliff between them.
    /// </summary>
    public const float OtherRoadFade = 160;

    // Another road's edge is seen from every ground vertex within this many metres (the ground's sample search
    // reaches at least 320 m from its centre); one farther off counts as this far, so that it cannot come and go
    // between neighbouring vertices and notch the hillside. No farther than the level reach plus the fade, so that
    // a road out of sight never lowers the level surround.
    private const float OtherRoadSight = LevelReach + OtherRoadFade;

    // The surround is levelled out to where the coasters stand, farther than the areas' usual reach.
    public override float GroundReach => LevelReach + LevelFade;

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(30, width);
        path.Arc(Range(random, 170, 220), s * Range(random, 45, 60), width);
        path.Straight(60, width);
        path.Arc(Range(random, 170, 220), -s * Range(random, 45, 60), width);
        path.Straight(20, width);
    }

    /// <summary>
    /// The surround brought level with the park's road, out to where a coaster may stand, except near other roads
    /// and the park's ends. The terrain's valley alone is flat for only 30 m past the floor before it climbs into
    /// mountain, which stood coasters on columns many times their own height and stations half in a hillside.
    /// </summary>
    protected override float Boundary(CourseData course, GroundQuery query)
    {
        float level = course.Points[query.Sample].Y - FloorBelowRoad;
        float near = 1 - Smooth((query.Edge - LevelReach) / LevelFade);
        // Given up toward the line where another road's ground takes over, so the two meet without a cliff.
        float other = Maths.Min(query.OtherEdge, OtherRoadSight);
        float clear = Maths.Clamp01((query.OtherEdge - 4) / 20) * Smooth((other - query.Edge) / OtherRoadFade);
        float ends = Smooth((FromEnd(query) - 30) / 50);
        // The lesser of the two fades, not their product, which would climb more steeply than either.
        return (level - query.Height) * Maths.Min(near, clear) * ends;
    }

    // The roadless floor lies this far under the road's height, so the surround meets it without a step.
    private const float FloorBelowRoad = 0.02f;

    // A metre either way.
    protected override float FloorHeight(CourseData course, GroundQuery query) =>
        (Perlin.Noise(0.03f * query.Point.X + 1, 0.03f * query.Point.Y) - 0.5f) * 2;

    /// <summary>An 8 m path along the racing line and a 6 m cross path every 70 m; grass elsewhere on the floor, nothing off it.</summary>
    public override Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge >= 0) return null;
        float along = Maths.Repeat(2 * query.Step, CrossPathEvery);
        bool onPath = Maths.Abs(query.Across - course.Line[query.Sample]) < 4 || Maths.Abs(along - CrossPathEvery / 2) < 3;
        return onPath ? PathPaint : new Color(0, 0, 0, 0);
    }

    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        float side = Side(site.Random);
        // The wheel goes to the far side from a coaster, so the two tall things do not crowd each other.
        if (PlaceCoaster(site, side, out var coaster)) side = -side;
        int count = site.SampleCount;
        FerrisWheel(site, (int)(0.4f * count), side);
        Carousel(site, (int)(0.62f * count), -side);
        SetOutStalls(site, props);
        LightThePaths(site, props);
        PlantTrees(site, props, coaster);
    }

    private static void SetOutStalls(ModuleSite site, PropBuilder props)
    {
        foreach (var p in Spots(site, 40, 9, 6))
        {
            var turn = Quaternion.AngleAxis(site.Range(0, 360), Vector3.Up);
            var awning = Bright[site.Random.Next(5)];
            props.Box(p + Vector3.Up * 1.2f, turn, new Vector3(3, 2.4f, 4), BoothColor, collide: true);
            props.Box(p + Vector3.Up * 2.7f, turn * Quaternion.Euler(0, 0, 10), new Vector3(3.8f, 0.3f, 4.6f), awning, collide: false);
        }
    }

    private static void LightThePaths(ModuleSite site, PropBuilder props)
    {
        foreach (var p in Spots(site, 40, 6, 4))
        {
            props.Prism(p, 4.5f, 0.12f, LampPostColor, 6, -1, collide: true);
            props.Box(p + Vector3.Up * 4.6f, new Vector3(0.6f, 0.4f, 0.6f), LampColor, collide: false);
        }
    }

    // How far a leafy tree's crown reaches from its trunk, per metre of its height.
    private const float CrownReach = 0.55f;

    private static void PlantTrees(ModuleSite site, PropBuilder props, CoasterFootprint? coaster)
    {
        // A tree that would grow through the coaster's track or station is drawn into nothing, so that the park's
        // later draws stay where they were.
        var unplanted = new PropBuilder();
        void Plant(Vector3 p, float height) =>
            Scenery.Leafy(coaster?.Crowds(p, CrownReach * height) == true ? unplanted : props, p, height, site.Random, Scenery.LeafGreen);
        foreach (var p in Spots(site, 60, 8, 3)) Plant(p, site.Range(5, 8));
        ModuleScatter.Beside(site, 10, 10, 60, (p, _) => Plant(p, site.Range(6, 10)), 2);
    }
}
