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
    // The sea floor is held under the water out to the sea's far edge, so that no mountain rises out of the sea
    // beside the road, and then gives way to the terrain as a far shore.
    private const float SeaReach = 200;
    private const float ShoreRise = 100;
    private const float LandReach = 110;
    // The sea is laid on a grid of its own rather than as a strip along the road: inside a bend the strip's far
    // edge ran back past the bend's centre and folded its panels over one another into a dark patch.
    private const float SeaCell = 10;
    private const float DeepestSea = 16;

    // The sea side of the last placement asked about. The ground builder asks once per vertex from several
    // threads, so the key and the value are published together in one reference.
    private volatile SeaCache? cached;

    public override string Name => "Coastal cliff";
    public override float Valley => 60;
    public override float GroundReach => SeaReach + ShoreRise;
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

    /// <summary>
    /// The cliff falls toward the sea past the road edge to a floor 34 m below the road's base, which holds under the
    /// sea and rises back to the terrain past it; on the land side noisy hills rise. Clear of other roads.
    /// </summary>
    public override float Ground(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge < 0) return 0;
        float clear = Maths.Clamp01((query.OtherEdge - 4) / 20);
        if (Maths.Sign(query.Across) == SeaSide(course, placement))
        {
            // Toward a floor at a fixed depth rather than by a fixed drop: the terrain's mountains rise from 60 m out
            // and stood as a rock wall over the road with the sea at their foot.
            float floor = course.Points[query.Sample].Y - course.Lift[query.Sample] - CliffDrop;
            float hold = clear * Smooth((query.Edge - 3) / 22) * (1 - Smooth((query.Edge - SeaReach) / ShoreRise));
            return hold * (floor - query.Height);
        }
        if (query.Edge >= LandReach) return 0;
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

    /// <summary>
    /// The water 24 m below the base height of the nearest sample, from 6 m past the road edge on the sea side to
    /// where the far shore rises out of it, on a square grid so that no bend can fold it. A cell is laid where the
    /// ground under one of its corners lies below the water, and none where the ground under it falls far below, as
    /// it does toward a lower road.
    /// </summary>
    private static void FloodTheSea(ModuleSite site, PropBuilder props, int sea)
    {
        int n = site.SampleCount;
        var course = site.Course;
        float reach = SeaReach + ShoreRise;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int k = 0; k < n; k++)
        {
            var p = course.Points[site.At(k)];
            float r = site.Half(k) + reach;
            minX = Maths.Min(minX, p.X - r); maxX = Maths.Max(maxX, p.X + r);
            minZ = Maths.Min(minZ, p.Z - r); maxZ = Maths.Max(maxZ, p.Z + r);
        }
        int columns = Maths.CeilToInt((maxX - minX) / SeaCell), rows = Maths.CeilToInt((maxZ - minZ) / SeaCell);
        var level = new float[(columns + 1) * (rows + 1)];
        var ground = new float[level.Length];
        for (int row = 0; row <= rows; row++)
            for (int column = 0; column <= columns; column++)
            {
                int v = row * (columns + 1) + column;
                float x = minX + column * SeaCell, z = minZ + row * SeaCell;
                level[v] = SeaLevelAt(site, sea, x, z, reach);
                if (float.IsNaN(level[v])) continue;
                ground[v] = site.GroundY(new Vector3(x, level[v] + 1000, z), float.NegativeInfinity);
            }
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                int v = row * (columns + 1) + column;
                int[] corners = [v, v + 1, v + columns + 2, v + columns + 1];
                bool inSea = true, wet = false;
                foreach (int c in corners)
                {
                    if (float.IsNaN(level[c]) || ground[c] < level[c] - DeepestSea) inSea = false;
                    else if (ground[c] < level[c]) wet = true;
                }
                if (!inSea || !wet) continue;
                Vector3 Corner(int c) => new(minX + c % (columns + 1) * SeaCell, level[c], minZ + c / (columns + 1) * SeaCell);
                props.Panel(Corner(corners[0]), Corner(corners[1]), Corner(corners[2]), Corner(corners[3]), Vector3.Up, Scenic.Water,
                    clear: true, collide: false, twoSided: true);
            }
    }

    /// <summary>The sea's height at (x, z) from its nearest sample, or NaN off the sea: on the land side, within 6 m of the road edge or past the reach.</summary>
    private static float SeaLevelAt(ModuleSite site, int sea, float x, float z, float reach)
    {
        var course = site.Course;
        int nearest = -1;
        float best = float.MaxValue;
        for (int k = 0; k < site.SampleCount; k++)
        {
            var p = course.Points[site.At(k)];
            float dx = x - p.X, dz = z - p.Z, d = dx * dx + dz * dz;
            if (d < best) (best, nearest) = (d, k);
        }
        int i = site.At(nearest);
        var centre = course.Points[i];
        var right = course.Right(i);
        float across = (x - centre.X) * right.X + (z - centre.Z) * right.Z;
        float edge = Maths.Sqrt(best) - site.Half(nearest);
        if (Maths.Sign(across) != sea || edge < 6 || edge > reach) return float.NaN;
        return site.BaseHeight(nearest) - WaterBelowBase;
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
