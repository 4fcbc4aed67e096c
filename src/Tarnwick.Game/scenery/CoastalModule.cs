using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Three sweeping bends along a sea cliff: the sea with its rock stacks on one side, hills and a lighthouse on the other.</summary>
public sealed class CoastalModule : CourseModule
{
    public static readonly Color Bush = new(0.3f, 0.45f, 0.2f, 1);
    public static readonly Color LighthouseWhite = new(0.94f, 0.94f, 0.92f, 1);
    public static readonly Color LighthouseRed = new(0.8f, 0.14f, 0.12f, 1);
    public static readonly Color Gallery = new(0.2f, 0.2f, 0.22f, 1);
    public static readonly Color Lantern = new(1, 0.92f, 0.5f, 1);

    /// <summary>Sand-streaked rock of the cliff face.</summary>
    public static readonly Color CliffPaint = new(0, 0.25f, 0.75f, 0);

    private const float CliffDrop = 34;
    private const float HillHeight = 14;
    private const float WaterBelowBase = 24;
    private const int SeaStacks = 26;

    // The sea side of the last placement asked about. The ground builder asks once per vertex from several
    // threads, so the key and the value are published together in one reference.
    private volatile SeaCache? cached;

    public override string Name => "Coastal cliff";
    public override float Valley => 60;
    public override float GroundReach => 110;
    public override Color[] WallColors => [new(0.9f, 0.9f, 0.9f, 1), new(0.2f, 0.4f, 0.7f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        // Each bend's radius is drawn before its angle.
        float s = Side(random);
        var path = new PathBuilder(0).Straight(40, 0, 0);
        path.Arc(Range(random, 110, 150), s * Range(random, 35, 55), 0, 0).Straight(70, 0, 0);
        path.Arc(Range(random, 120, 170), -s * Range(random, 45, 70), 0, 0).Straight(50, 0, 0);
        path.Arc(Range(random, 100, 140), s * Range(random, 30, 50), 0, 0).Straight(50, 0, 0);
        return path.Build(14, ModuleFlags.None);
    }

    /// <summary>The cliff falls toward the sea past the road edge; on the land side noisy hills rise. Clear of other roads.</summary>
    public override float Ground(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge < 0) return 0;
        float clear = Maths.Clamp01((query.OtherEdge - 4) / 20);
        if (Maths.Sign(query.Across) == SeaSide(course, placement))
            return -CliffDrop * clear * Smooth((query.Edge - 3) / 22);
        float noise = Perlin.Noise(0.03f * query.Point.X, 0.03f * query.Point.Y) * 0.6f + 0.7f;
        return noise * clear * HillHeight * Smooth((query.Edge - 2) / 30);
    }

    public override Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge < 0) return null;
        return Maths.Sign(query.Across) == SeaSide(course, placement) ? CliffPaint : null;
    }

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        var rocks = new MeshBuild();
        int sea = SeaSide(site.Course, site.Placement);
        FloodTheSea(site, props, sea);
        RaiseSeaStacks(site, rocks, sea);
        BuildLighthouse(site, props, sea);
        DressTheShore(site, props, rocks, sea);
        site.SpawnNature(rocks, "sea stacks", collide: true);
        site.Spawn(props, "props");
    }

    /// <summary>The water 24 m below the base height, from 6 m to 200 m past the road edge.</summary>
    private static void FloodTheSea(ModuleSite site, PropBuilder props, int sea)
    {
        int n = site.SampleCount;
        float half = site.Half(n / 2);
        Scenic.WaterStrip(props, site, 0, n - 1, sea * (half + 6), sea * (half + 200), k => site.BaseHeight(k) - WaterBelowBase, Scenic.Water);
    }

    /// <summary>Rock stacks 20–110 m out, rooted a metre under the water.</summary>
    private static void RaiseSeaStacks(ModuleSite site, MeshBuild rocks, int sea)
    {
        int n = site.SampleCount;
        for (int i = 0; i < SeaStacks; i++)
        {
            int k = site.Random.Next(n);
            var ground = site.Beside(k, sea * (site.Half(k) + site.Range(20, 110)));
            float size = site.Range(4, 14);
            Nature.Outcrop(rocks, new Vector3(ground.X, site.BaseHeight(k) - WaterBelowBase - 1, ground.Z), size, site.Random, Nature.RockPaint);
        }
    }

    /// <summary>A striped lighthouse 22 m inland of the road edge, near the middle of the module.</summary>
    private static void BuildLighthouse(ModuleSite site, PropBuilder props, int sea)
    {
        int n = site.SampleCount;
        int k = Maths.Clamp(n / 2 + site.Random.Next(-30, 30), 0, n - 1);
        var g = site.Beside(k, -sea * (site.Half(k) + 22));
        var b = new Vector3(g.X, site.GroundY(g), g.Z);
        props.Prism(b, 7, 3.6f, LighthouseWhite, 12, 3);
        props.Prism(b + Vector3.Up * 7, 5, 3, LighthouseRed, 12, 2.7f);
        props.Prism(b + Vector3.Up * 12, 6, 2.7f, LighthouseWhite, 12, 2.3f);
        props.Prism(b + Vector3.Up * 18, 1.2f, 3.2f, Gallery, 12, 3.2f);
        props.Box(b + Vector3.Up * 20, new Vector3(2.2f, 2.2f, 2.2f), Lantern, collide: false);
        props.Prism(b + Vector3.Up * 21.2f, 1.6f, 2.8f, LighthouseRed, 12, 0.2f);
    }

    /// <summary>Bushes on the land side; now and then a rock at the cliff top.</summary>
    private static void DressTheShore(ModuleSite site, PropBuilder props, MeshBuild rocks, int sea) =>
        ModuleScatter.Beside(site, 6, 4, 60, (g, side) =>
        {
            if (side != sea) Scenery.Bush(props, g, site.Range(0.5f, 1.2f), site.Random, Bush);
            else if (site.Random.NextDouble() < 0.15) Nature.Outcrop(rocks, g, site.Range(1.5f, 4), site.Random, Nature.RockPaint);
        }, 2);

    private int SeaSide(CourseData course, CourseData.Placement placement)
    {
        var known = cached;
        if (known != null && ReferenceEquals(known.Course, course) && known.From == placement.From) return known.Sea;
        int sea = Scenic.Bias(course, placement, Scenic.Middle(course, placement));
        cached = new SeaCache(course, placement.From, sea);
        return sea;
    }

    private static float Smooth(float x) => Maths.SmoothStep01(x);

    private sealed record SeaCache(CourseData Course, int From, int Sea);
}
