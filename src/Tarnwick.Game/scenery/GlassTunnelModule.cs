using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road that dives 18 m under a round lake, through a glass tube, and back up.</summary>
public sealed class GlassTunnelModule : CourseModule
{
    /// <summary>Metres the road dives below the land.</summary>
    public const float Depth = 18;

    /// <summary>Height of the tube's arch, m.</summary>
    public const float TubeHeight = 6.5f;

    /// <summary>Metres the water surface lies below the land.</summary>
    public const float WaterBelowLand = 1.2f;

    public const float LakeRadius = 175;

    public static readonly Color Glass = new(0.7f, 0.88f, 0.95f, 0.18f);
    public static readonly Color WaterColor = new(0.1f, 0.38f, 0.5f, 0.6f);
    public static readonly Color WaterBelow = new(0.25f, 0.55f, 0.6f, 0.88f);
    public static readonly Color Rib = new(0.5f, 0.53f, 0.57f, 1);
    public static readonly Color Murk = new(0.08f, 0.32f, 0.38f, 1);
    public static readonly Color Footing = new(0.45f, 0.47f, 0.46f, 1);

    public static readonly Color[] CoralColors =
    [
        new(0.95f, 0.45f, 0.55f, 1),
        new(1, 0.6f, 0.25f, 1),
        new(0.65f, 0.35f, 0.85f, 1),
        new(0.98f, 0.85f, 0.3f, 1),
        new(0.3f, 0.75f, 0.7f, 1),
        new(0.9f, 0.3f, 0.35f, 1),
    ];

    public static readonly Color[] FishColors =
    [
        new(1, 0.55f, 0.1f, 1),
        new(0.95f, 0.85f, 0.2f, 1),
        new(0.35f, 0.6f, 0.95f, 1),
        new(0.85f, 0.85f, 0.9f, 1),
    ];

    public static readonly Color Kelp = new(0.35f, 0.42f, 0.12f, 1);
    public static readonly Color KelpDark = new(0.25f, 0.32f, 0.1f, 1);

    private const float MurkDensity = 0.022f;
    private const int LakeSides = 48;
    private const int ArchPanels = 12;
    // Bed spots fall within this share of the lake's radius.
    private const float BedReach = 0.92f;
    private const int BedTries = 12;

    // Before any course looks these colours up.
    static GlassTunnelModule()
    {
        foreach (var color in CoralColors) Surfaces.Register(color, SurfaceKind.Coral);
        foreach (var color in FishColors) Surfaces.Register(color, SurfaceKind.Plastic);
        Surfaces.Register(Kelp, SurfaceKind.Straw);
        Surfaces.Register(KelpDark, SurfaceKind.Straw);
        Surfaces.Register(Rib, SurfaceKind.Galvanized);
    }


    public override string Name => "Glass tunnel";
    public override bool LevelGround => true;
    public override float Valley => 110;
    public override float GroundReach => 400;

    public override ModulePath Path(SeededRandom random)
    {
        // Each arc draws its radius, its angle, then its own side: the two may turn either way.
        var path = new PathBuilder(0).Straight(20, 0, 0).Rise(150, -Depth, 0);
        path.Arc(Range(random, 90, 120), Range(random, 35, 50) * Side(random), 0, 0).Straight(30, 0, 0);
        path.Arc(Range(random, 90, 120), Range(random, 35, 50) * Side(random), 0, 0);
        return path.Rise(150, 0, 0).Straight(20, 0, 0).Build(14, ModuleFlags.NoWalls);
    }

    /// <summary>The lake's centre: the road point halfway through the placement, at its road height.</summary>
    public static Vector3 Center(CourseData course, CourseData.Placement placement) =>
        course.Points[Middle(course, placement)];

    /// <summary>The land height at the lake: the base height of the middle point, under the module's lift.</summary>
    public static float Land(CourseData course, CourseData.Placement placement)
    {
        int middle = Middle(course, placement);
        return course.Points[middle].Y - course.Lift[middle];
    }

    /// <summary>The lake basin, its bed 1.2 m below the road's lowest point.</summary>
    public override void Features(CourseData course, CourseData.Placement placement, List<TerrainFeature> features)
    {
        var center = Center(course, placement);
        features.Add(new TerrainFeature(
            new Vector2(center.X, center.Z), LakeRadius, 0, 0, 0.5f, 0, 0, true, center.Y - WaterBelowLand));
    }

    /// <summary>
    /// Where the road is less than water, tube and half a metre below the land it is an ordinary covered
    /// tunnel; deeper it stays open for the glass tube.
    /// </summary>
    public override bool Roofed(CourseData course, CourseData.Placement placement, int k) =>
        course.Points[course.Wrap(placement.From + k)].Y > Land(course, placement) - WaterBelowLand - TubeHeight - 0.5f;

    /// <summary>The shore: inside 105 m the basin stays; beyond, the ground rises back to a noisy shore height.</summary>
    public override float Ground(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge < 0) return 0;
        var center = Center(course, placement);
        float x = query.Point.X, z = query.Point.Y;
        float shortfall = Land(course, placement) + 1.5f + (Perlin.Noise(0.03f * x, 0.03f * z) - 0.3f) * 6 - query.Height;
        if (shortfall <= 0) return 0;
        float dx = x - center.X, dz = z - center.Z;
        float distance = Maths.Sqrt(dx * dx + dz * dz);
        return shortfall * Smooth((distance - 0.6f * LakeRadius) / (0.3f * LakeRadius)) * Smooth((query.Edge - 1) / 6);
    }

    /// <summary>A sandy lake bed.</summary>
    public override Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        var center = Center(course, placement);
        float dx = query.Point.X - center.X, dz = query.Point.Y - center.Z;
        return Maths.Sqrt(dx * dx + dz * dz) < 0.85f * LakeRadius ? Nature.SandPaint : null;
    }

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        var lake = new Lake(site, Center(site.Course, site.Placement), Land(site.Course, site.Placement) - WaterBelowLand);
        LayTheSurface(props, lake);
        BuildTheTube(site, props, lake);
        var rocks = new MeshBuild();
        for (int i = 0; i < 30; i++)
            if (lake.BedSpot(2, 2) is { } spot)
                Nature.Outcrop(rocks, spot, site.Range(2, 6), site.Random, Nature.RockPaint, Nature.SandPaint);
        for (int i = 0; i < 140; i++)
            if (lake.BedSpot(2.5f, 0.5f) is { } spot) Coral(props, spot, site);
        for (int i = 0; i < 16; i++)
            if (lake.BedSpot(6, 1.5f) is { } spot) GrowKelp(site, lake, spot);
        for (int i = 0; i < 12; i++)
            if (lake.BedSpot(5, 0) is { } spot) ReleaseSchool(site, lake, spot);
        site.SpawnNature(rocks, "lake bed rocks", collide: true);
        site.Spawn(props, "props");
        site.Fog([lake.Center], LakeRadius, Murk, MurkDensity, lake.Water);
    }

    /// <summary>One coral at a lake-bed point: a mound, branches, a fan or a cluster; none of it collides.</summary>
    public static void Coral(PropBuilder p, Vector3 at, ModuleSite site)
    {
        var color = CoralColors[site.Random.Next(CoralColors.Length)];
        switch (site.Random.Next(4))
        {
            case 0:
                float r = site.Range(0.6f, 1.5f);
                p.Prism(at + Vector3.Down * 0.2f, 0.9f * r, r, color, 9, 0.55f * r, collide: false);
                break;
            case 1:
                for (int i = 0; i < 5; i++)
                {
                    float h = site.Range(0.8f, 2);
                    float x = site.Range(-35, 35), y = site.Range(0, 360), z = site.Range(-35, 35);
                    p.Prism(at, h, 0.12f, color, 5, 0.05f, collide: false, tilt: Quaternion.Euler(x, y, z));
                }
                break;
            case 2:
                float s = site.Range(1, 2.2f);
                float pitch = site.Range(-10, 10), yaw = site.Range(0, 360);
                p.Box(at + Vector3.Up * (s / 2), Quaternion.Euler(pitch, yaw, 0), new Vector3(s, s, 0.08f), color, collide: false);
                break;
            default:
                for (int i = 0; i < 4; i++)
                {
                    float dx = site.Range(-0.5f, 0.5f), dz = site.Range(-0.5f, 0.5f);
                    float h = site.Range(0.6f, 1.8f), radius = site.Range(0.15f, 0.3f);
                    p.Prism(new Vector3(at.X + dx, at.Y - 0.1f, at.Z + dz), h, radius, color, 6, -1, collide: false);
                }
                break;
        }
    }

    /// <summary>One wavy kelp strand of at least two segments from a foot in its clump's space, with leaves on odd segments.</summary>
    public static void KelpStrand(PropBuilder p, Vector3 foot, float height, ModuleSite site)
    {
        int segments = Maths.Max(2, Maths.RoundToInt(height / 1.4f));
        float bx = site.Range(-0.25f, 0.25f), bz = site.Range(-0.25f, 0.25f);
        float length = height / segments;
        for (int i = 0; i < segments; i++)
        {
            var v = new Vector3(bx + 0.2f * Maths.Sin(0.9f * i), 1, bz + 0.2f * Maths.Cos(0.7f * i)).Normalized;
            var next = foot + v * length;
            Scenery.Beam(p, foot, next, 0.12f, i % 2 == 0 ? Kelp : KelpDark);
            if (i % 2 == 1)
            {
                float x = site.Range(-30, 30), y = site.Range(0, 360), z = site.Range(20, 60);
                p.Box(next, Quaternion.Euler(x, y, z), new Vector3(0.05f, 0.9f, 0.35f), Kelp, collide: false);
            }
            foot = next;
        }
    }

    /// <summary>One fish: a body and a tail; draws nothing.</summary>
    public static void Fish(PropBuilder p, Vector3 at, Quaternion heading, float size, Color color)
    {
        p.Box(at, heading, new Vector3(0.45f * size, size, 2 * size), color, collide: false);
        p.Box(at + heading * new Vector3(0, 0, -1.25f * size), heading, new Vector3(0.1f * size, 0.9f * size, 0.6f * size), color, collide: false);
    }

    /// <summary>A 48-sided disc at the water level, see-through from above and from below.</summary>
    private static void LayTheSurface(PropBuilder props, Lake lake)
    {
        var above = props.Clear(WaterColor);
        var below = props.Clear(WaterBelow);
        var middle = new Vector3(lake.Center.X, lake.Water, lake.Center.Z);
        for (int i = 0; i < LakeSides; i++)
        {
            var a = lake.Shore(i);
            var b = lake.Shore(i + 1);
            above.Triangle(middle, a, b, Vector3.Up);
            below.Triangle(middle, a, b, Vector3.Down);
        }
    }

    /// <summary>Glass arches over the road under water, steel ribs every fourth sample and footings every second.</summary>
    private static void BuildTheTube(ModuleSite site, PropBuilder props, Lake lake)
    {
        var course = site.Course;
        for (int j = 0; j + 1 < site.SampleCount; j++)
        {
            int d = site.At(j), f = site.At(j + 1);
            if (site.InTunnel(j) || site.InTunnel(j + 1)) continue;
            if (course.Points[d].Y > lake.Water + 0.3f && course.Points[f].Y > lake.Water + 0.3f) continue;
            float s0 = site.Half(j) + 0.5f, s1 = site.Half(j + 1) + 0.5f;
            var inside = course.Points[d] + Vector3.Up;
            for (int k = 0; k < ArchPanels; k++)
            {
                var a = Arch(course, d, s0, k);
                var c = Arch(course, f, s1, k + 1);
                props.Panel(a, Arch(course, f, s1, k), c, Arch(course, d, s0, k + 1), (a + c) * 0.5f - inside, Glass,
                    clear: true, collide: true, twoSided: true);
            }
            if (j % 4 == 0)
            {
                float s = s0 + 0.15f;
                for (int l = 0; l < ArchPanels; l++)
                    Scenery.Beam(props, Rim(course, d, s, l), Rim(course, d, s, l + 1), 0.3f, Rib);
            }
            if (j % 2 == 0) SetFootings(site, props, j, s0);
        }
    }

    private static void SetFootings(ModuleSite site, PropBuilder props, int j, float span)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var e = site.Course.Edge(site.At(j), side * (span + 0.4f));
            float g = site.GroundY(e);
            if (e.Y - g <= 0.3f) continue;
            props.Box(new Vector3(e.X, (e.Y + g) / 2 - 0.2f, e.Z), site.Facing(j), new Vector3(1, e.Y - g + 0.6f, 4.2f), Footing);
        }
    }

    /// <summary>A clump of 6 to 13 kelp strands that sways as one, reaching no higher than a metre under the water.</summary>
    private static void GrowKelp(ModuleSite site, Lake lake, Vector3 spot)
    {
        var clump = new GameObject("Kelp", site.Root);
        clump.Transform.LocalPosition = spot;
        var kelp = new PropBuilder();
        int strands = site.Random.Next(6, 14);
        for (int i = 0; i < strands; i++)
        {
            float fx = site.Range(-5, 5), fz = site.Range(-5, 5), h = site.Range(6, 14);
            KelpStrand(kelp, new Vector3(fx, 0, fz), Maths.Min(h, lake.Water - spot.Y - 1), site);
        }
        kelp.Spawn(clump.Transform, "Kelp");
        var sway = clump.AddComponent<Sway>();
        float ax = site.Range(-1, 1), az = site.Range(-1, 1);
        var axis = new Vector3(ax, 0, az);
        sway.Axis = axis.Length < 0.00001f ? Vector3.Zero : axis / axis.Length;
        sway.Degrees = site.Range(2, 4);
        sway.Period = site.Range(4, 7);
        sway.Phase = site.Range(0, 1);
    }

    /// <summary>A ring of 8 to 21 fish of one colour, circling forward along their headings.</summary>
    private static void ReleaseSchool(ModuleSite site, Lake lake, Vector3 spot)
    {
        var school = new GameObject("Fish", site.Root);
        school.Transform.LocalPosition = spot + Vector3.Up * site.Range(1.5f, Maths.Max(lake.Water - spot.Y - 2, 2));
        var fish = new PropBuilder();
        var color = FishColors[site.Random.Next(FishColors.Length)];
        float radius = site.Range(3, 9);
        int count = site.Random.Next(8, 22);
        float size = site.Range(0.25f, 0.5f);
        for (int k = 0; k < count; k++)
        {
            float a = 2 * Maths.Pi * k / count + site.Range(-0.15f, 0.15f);
            float y = site.Range(-0.6f, 0.6f);
            float e = site.Range(-1, 1);
            var heading = Quaternion.LookRotation(new Vector3(-Maths.Sin(a), 0, Maths.Cos(a)), Vector3.Up);
            var at = new Vector3(Maths.Cos(a) * (radius + e), y * (radius + e), Maths.Sin(a) * (radius + e));
            Fish(fish, at, heading, size * site.Range(0.8f, 1.2f), color);
        }
        fish.Spawn(school.Transform, "School");
        school.AddComponent<Spin>().DegreesPerSecond = -6 * site.Range(8, 18) / radius;
    }

    /// <summary>The tube's arch at a course point: angle step k of 12 from the left edge over the top to the right, following the bank.</summary>
    private static Vector3 Arch(CourseData course, int i, float span, int k)
    {
        float angle = k * Maths.Pi / ArchPanels;
        return course.Edge(i, -Maths.Cos(angle) * span) + Vector3.Up * (TubeHeight * Maths.Sin(angle));
    }

    private static Vector3 Rim(CourseData course, int i, float span, int l)
    {
        float angle = l * Maths.Pi / ArchPanels;
        return course.Edge(i, -Maths.Cos(angle) * span) + Vector3.Up * (6.65f * Maths.Sin(angle));
    }

    private static float Smooth(float x) => Maths.SmoothStep01(x);

    private static int Middle(CourseData course, CourseData.Placement placement) =>
        course.Wrap(placement.From + course.Wrap(placement.To - placement.From) / 2);

    /// <summary>The lake of one placement: its centre, water level and the search for spots on its bed.</summary>
    private sealed class Lake(ModuleSite site, Vector3 center, float water)
    {
        public Vector3 Center => center;
        public float Water => water;

        public Vector3 Shore(int i)
        {
            float angle = 2 * Maths.Pi * i / LakeSides;
            return new Vector3(center.X + LakeRadius * Maths.Cos(angle), water, center.Z + LakeRadius * Maths.Sin(angle));
        }

        /// <summary>A spot on the bed at least minDepth under the water and clear of every road, in up to 12 tries.</summary>
        public Vector3? BedSpot(float minDepth, float clearOfRoad)
        {
            for (int i = 0; i < BedTries; i++)
            {
                float angle = site.Range(0, 2 * Maths.Pi);
                float r = site.Range(0, 1);
                float reach = Maths.Sqrt(r) * LakeRadius * BedReach;
                var q = new Vector3(center.X + Maths.Cos(angle) * reach, 0, center.Z + Maths.Sin(angle) * reach);
                if (site.NearAnyRoad(q, clearOfRoad) || !site.HasGround(q)) continue;
                float y = site.GroundY(q);
                if (y <= water - minDepth) return new Vector3(q.X, y, q.Z);
            }
            return null;
        }
    }
}
