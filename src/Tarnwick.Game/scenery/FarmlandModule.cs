/*
 * Lays a bumpy dirt road, shapes and paints the land beside it, and puts up fences, a farm, bales,
 * cows and flowers. Path draws the road from the seeded generator, while Ground and PaintAt answer
 * one query point at a time from position and noise alone, with no random draws. Yard ties terrain
 * to props: Ground flattens the land around the spot it returns, and BuildTheFarm asks for the
 * same spot and builds there. Decorate fills two builders through its helpers, which test slopes
 * with Grade, and spawns both once they are full.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A bumpy dirt road between fields and farm buildings.</summary>
public sealed class FarmlandModule : SceneryModule
{
    public static readonly Color Wheat = new(0.86f, 0.74f, 0.32f, 1);
    public static readonly Color Crop = new(0.35f, 0.55f, 0.2f, 1);
    public static readonly Color BarnRed = new(0.62f, 0.16f, 0.12f, 1);
    public static readonly Color BarnRoof = new(0.3f, 0.3f, 0.32f, 1);
    public static readonly Color Silo = new(0.75f, 0.76f, 0.78f, 1);
    public static readonly Color SiloCap = new(0.55f, 0.18f, 0.14f, 1);
    public static readonly Color Trim = new(0.94f, 0.92f, 0.88f, 1);
    public static readonly Color Hay = new(0.88f, 0.76f, 0.3f, 1);
    public static readonly Color WoodDark = new(0.32f, 0.2f, 0.12f, 1);
    public static readonly Color CowWhite = new(0.95f, 0.95f, 0.93f, 1);
    public static readonly Color CowBlack = new(0.12f, 0.12f, 0.12f, 1);
    public static readonly Color CowPink = new(0.9f, 0.62f, 0.62f, 1);

    /// <summary>The four flower colours, in draw order.</summary>
    public static readonly Color[] Flowers =
    [
        new(1, 0.85f, 0.2f, 1),
        new(0.95f, 0.95f, 0.98f, 1),
        new(0.9f, 0.35f, 0.5f, 1),
        new(0.6f, 0.45f, 0.9f, 1),
    ];

    // Farmyard distance from the middle of the road, m.
    private const float YardOffset = 38;

    /// <summary>
    /// Field initialisers run before this body, so the colours already hold their values here. A
    /// surface kind is tied to the colour itself, so props pick theirs up through the colour they
    /// are built with.
    /// </summary>
    static FarmlandModule()
    {
        Surfaces.Register(Wheat, SurfaceKind.Straw);
        Surfaces.Register(Hay, SurfaceKind.Straw);
        Surfaces.Register(Crop, SurfaceKind.Leaves);
        Surfaces.Register(BarnRed, SurfaceKind.Wood);
        Surfaces.Register(WoodDark, SurfaceKind.Wood);
        Surfaces.Register(Trim, SurfaceKind.Wood);
        Surfaces.Register(BarnRoof, SurfaceKind.Corrugated);
        Surfaces.Register(Silo, SurfaceKind.Galvanized);
        Surfaces.Register(SiloCap, SurfaceKind.Galvanized);
    }

    public override string Name => "Farmland";
    public override float Valley => 60;
    public override float GroundReach => 120;
    public override Color? GroundPaint => new Color(0.18f, 0, 0, 0);
    public override ModuleFlags TrackFlags => ModuleFlags.Dirt | ModuleFlags.GroundRoad;
    public override float WidthChange => -5;

    /// <summary>The wooded recipe with bumps: the bump seed is drawn first.</summary>
    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(random.Next()).Bumpy(0.14f, 12).Straight(45, WidthChange);
        // Drawn before Wiggle is handed the same generator; swapping the two would change the road
        // a seed gives.
        float length = Range(random, 150, 230);
        return path
            .Wiggle(random, length, 38, 75, WidthChange)
            .Straight(45, WidthChange)
            .Build(14, TrackFlags);
    }

    /// <summary>The farmyard 38 m beside the middle of the placement, on a side the seed picks without a draw.</summary>
    /// <remarks>
    /// Worked out afresh on every call rather than cached in this shared instance: the terrain asks from several
    /// threads at once, and a cache written by one thread handed another the yard of the other placement.
    /// </remarks>
    public static void Yard(CourseData c, CourseData.Placement p, out Vector2 yard, out Vector3 along)
    {
        // The inner Wrap gives the placement's length even across the lap's end. With 1000 points,
        // From 980 and To 20, it is 40, so the middle is 980 + 20, wrapped to 0.
        int mid = c.Wrap(p.From + c.Wrap(p.To - p.From) / 2);
        // Bit 128 of the product picks the side, and unchecked lets large seeds overflow quietly.
        // A sum of 1 gives 177, which has the bit, so -38; a sum of 2 gives 354, which lacks it,
        // so +38.
        float side = (unchecked((c.Seed + p.From) * 177) & 128) != 0 ? -YardOffset : YardOffset;
        var right = c.Right(mid);
        // The Vector2 holds world X and Z, so its Y is a ground coordinate, not a height.
        yard = new Vector2(c.Points[mid].X + right.X * side, c.Points[mid].Z + right.Z * side);
        along = c.Tangents[mid];
    }

    /// <summary>Low rolling hills away from the road, flat beside other roads and around the farmyard.</summary>
    public override float Ground(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        float edge = query.Edge;
        if (edge < 0) return 0;
        float x = query.Point.X, z = query.Point.Y;
        // Zero up to 4 m from another road's edge, one from 24 m.
        float awayFromOthers = Maths.Clamp01((query.OtherEdge - 4) / 20);
        // Zero up to 5 m from this road's edge, half at 16 m and one from 27 m, so the verge stays
        // level.
        float rising = Maths.SmoothStep01(Maths.Clamp01((edge - 5) / 22));
        // Two noise scales are blended, and what falls below 0.28 is cut to flat ground. A blend
        // of 0.78 leaves 0.5, which makes an 11 m hill where the other factors are one.
        float noise = Maths.Max(0, 0.75f * Perlin.Noise(0.012f * x + 40, 0.012f * z) + 0.25f * Perlin.Noise(0.03f * x, 0.03f * z + 9) - 0.28f);
        Yard(course, placement, out var yard, out _);
        // Level within 26 m of the yard's centre, full hills from 46 m. Farmstead counts on this
        // flat circle, since most of its pieces share one ground height.
        float yardFlat = Maths.SmoothStep01(Maths.Clamp01(((query.Point - yard).Length - 26) / 20));
        return awayFromOthers * rising * (22 * noise) * yardFlat;
    }

    /// <summary>Striped fields 1.7 m wide where the field noise is high enough, clear of the road.</summary>
    public override Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        float x = query.Point.X, z = query.Point.Y;
        if (query.Edge < 8 || Perlin.Noise(0.02f * x + 100, 0.02f * z) < 0.58f) return null;
        // (0.8, 0.6) has length one, so this counts 3.4 m pairs of stripes along a slanting line.
        float stripe = (0.8f * x + 0.6f * z) / 3.4f;
        // Floor, unlike truncation, keeps t between 0 and 1 on negative coordinates: -0.25 gives
        // 0.75.
        float t = stripe - Maths.Floor(stripe);
        return t < 0.5f ? new Color(0.9f, 0, 0, 0) : new Color(0.55f, 0, 0, 0);
    }

    /// <summary>The steepest ground slope from p to the points r metres away along ±x and ±z.</summary>
    public static float Grade(ModuleSite site, Vector3 p, float r)
    {
        // Only the centre and four points at distance r are sampled, so a bump between them goes
        // unseen. r must not be zero, as it divides the height difference.
        float h0 = site.GroundY(p);
        float steepest = 0;
        foreach (var direction in new[] { Vector3.Right, -Vector3.Right, Vector3.Forward, -Vector3.Forward })
        {
            float h = site.GroundY(p + direction * r);
            // Drops count like climbs: 0.8 m either way over 8 m gives 0.1.
            steepest = Maths.Max(steepest, Maths.Abs(h - h0) / r);
        }
        return steepest;
    }

    public override void Decorate(ModuleSite site)
    {
        // The helpers below share the site's random numbers, so reordering them changes the
        // scenery that follows for the same seed.
        var props = new PropBuilder();
        var stones = new MeshBuild();
        FenceTheRoad(site, props);
        BuildTheFarm(site, props);
        ModuleScatter.Beside(site, 24, 8, 70, (p, _) => RollBale(site, props, p), 2);
        ModuleScatter.Beside(site, 38, 14, 80, (p, _) => GrazeHerd(site, props, p), 6);
        ModuleScatter.Beside(site, 9, 6, 60, (p, _) => PlantFlowers(site, props, p), 3);
        ModuleScatter.Beside(site, 26, 30, 90, (p, _) => Scenery.Leafy(props, p, site.Range(7, 11), site.Random, Scenery.LeafGreen), 2);
        ModuleScatter.Beside(site, 40, 12, 50, (p, _) => Nature.Outcrop(stones, p, site.Range(0.8f, 2), site.Random, Nature.RockPaint), 2);
        site.SpawnNature(stones, "stones", collide: true);
        site.Spawn(props, "props");
    }

    /// <summary>Fences 3.5 m past both road edges, every eleventh 8 m section left open as a gateway.</summary>
    private static void FenceTheRoad(ModuleSite site, PropBuilder props)
    {
        // Stopping at SampleCount - 4 keeps i + 4 a valid sample; a site of four samples or fewer
        // gets no fence.
        for (int i = 0; i < site.SampleCount - 4; i += 4)
            for (int s = -1; s <= 1; s += 2)
            {
                // Sections 5, 16, 27 and so on stay open, that is i = 20, 64, 108. The test
                // ignores s, so gateways face each other across the road.
                if (site.InTunnel(i) || site.InTunnel(i + 4) || i / 4 % 11 == 5) continue;
                var a = site.Beside(i, s * (site.Half(i) + 3.5f));
                var b = site.Beside(i + 4, s * (site.Half(i + 4) + 3.5f));
                if (site.NearOtherRoad(a, 2) || site.NearOtherRoad(b, 2)) continue;
                Scenery.Fence(props, a, b, Scenery.Wood, 1.2f, 3);
            }
    }

    private void BuildTheFarm(ModuleSite site, PropBuilder props)
    {
        // Must be the same call Ground makes, or the farm would stand off its levelled circle.
        Yard(site.Course, site.Placement, out var yard, out var along);
        var ground = site.OnGround(new Vector3(yard.X, 0, yard.Y));
        // A crowded or steep yard gets no farm at all; no second spot is tried.
        if (site.NearAnyRoad(ground, 12) || Grade(site, ground, 8) >= 0.12f) return;
        Farmstead(site, props, ground, Quaternion.LookRotation(along, Vector3.Up), site.Random);
    }

    private static void RollBale(ModuleSite site, PropBuilder props, Vector3 p)
    {
        // Returns before the yaw is drawn, so a refused spot uses up no number here.
        if (Grade(site, p, 1.6f) > 0.16f) return;
        Bale(props, p, site.Range(0, 360));
    }

    private static void GrazeHerd(ModuleSite site, PropBuilder props, Vector3 p)
    {
        if (Grade(site, p, 2.5f) > 0.14f) return;
        // The upper bound is exclusive, so two to four cows.
        int cows = site.Random.Next(2, 5);
        float herd = site.Range(0, 360);
        for (int i = 0; i < cows; i++)
        {
            float dx = site.Range(-6, 6), dz = site.Range(-6, 6);
            var g = site.OnGround(p + new Vector3(dx, 0, dz));
            // A refused cow is skipped, not moved, so a herd can end up smaller or even empty.
            if (Grade(site, g, 1.4f) > 0.2f || site.NearAnyRoad(g, 6)) continue;
            Cow(props, g, herd + site.Range(-70, 70), site.Random);
        }
    }

    private static void PlantFlowers(ModuleSite site, PropBuilder props, Vector3 p)
    {
        var color = Flowers[site.Random.Next(4)];
        for (int i = 0; i < 7; i++)
        {
            float dx = site.Range(-2.5f, 2.5f), dz = site.Range(-2.5f, 2.5f);
            var g = site.OnGround(p + new Vector3(dx, 0, dz));
            // A quarter turn covers every look of a square-based box.
            float yaw = site.Range(0, 90);
            props.Box(g + Vector3.Up * 0.18f, Quaternion.AngleAxis(yaw, Vector3.Up), new Vector3(0.22f, 0.36f, 0.22f), color, collide: false);
        }
    }

    /// <summary>Barn, silo, hay stack, windmill, paddock and trough around the yard, laid out along the road; draws nothing.</summary>
    public static void Farmstead(ModuleSite site, PropBuilder props, Vector3 yard, Quaternion rot, SeededRandom rng)
    {
        _ = rng;
        // Turns farm coordinates into world ones: z runs along the road, x across it, and y up
        // from the yard's ground.
        Vector3 At(float x, float y, float z) => yard + rot * new Vector3(x, y, z);
        RaiseBarn(props, rot, At);
        // Three stacked prisms, each starting where the last ends: 12 + 1.6 + 1 makes 14.6 m.
        var silo = At(10, 0, -5.5f);
        props.Prism(silo, 12, 2.5f, Silo, 14, 2.4f);
        props.Prism(silo + Vector3.Up * 12, 1.6f, 2.5f, SiloCap, 14, 1.4f);
        props.Prism(silo + Vector3.Up * 13.6f, 1, 1.4f, SiloCap, 14, 0.2f);
        // Rows of four, three and two bales, each shifted 0.85 m, half the 1.7 m spacing, so upper
        // bales sit over the gaps.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j <= 3 - i; j++)
                props.Box(At(-9.5f, i + 0.5f, 0.85f * i + 1.7f * j - 6), rot, new Vector3(1.6f, 1, 0.9f), Hay);
        // About 27.7 m from the yard's centre, just outside the 26 m flat circle, so the mill
        // needs its own ground height and slope test.
        var mill = site.OnGround(At(-21.5f, 0, -17.5f));
        if (Grade(site, mill, 4) < 0.2f) RaiseWindmill(props, mill, rot);
        // The order matters: fences join neighbours in the list, and the missing join is last to
        // first.
        var corners = new[] { At(-12, 0, 10), At(-12, 0, 28), At(6, 0, 28), At(6, 0, 10) };
        for (int c = 0; c < corners.Length; c++) corners[c] = site.OnGround(corners[c]);
        // The side back toward the barn stays open.
        for (int c = 0; c < 3; c++) Scenery.Fence(props, corners[c], corners[c + 1], Scenery.Wood, 1.2f, 3);
        props.Box(At(-3, 0.35f, 19), rot, new Vector3(0.8f, 0.7f, 3), WoodDark);
    }

    private static void RaiseBarn(PropBuilder props, Quaternion rot, Func<float, float, float, Vector3> at)
    {
        props.Box(at(0, 2.5f, 0), rot, new Vector3(11, 5, 15), BarnRed);
        for (int s = -1; s <= 1; s += 2)
        {
            var slope = new Vector3(4.2f * s, 6.3f, 0);
            var facing = slope.Length > 0.00001f ? rot * (slope / slope.Length) : Vector3.Zero;
            // The eaves reach 0.8 m past the walls on all sides: 6.3 against 5.5, and 8.3 against
            // 7.5.
            props.Panel(at(6.3f * s, 4.5f, -8.3f), at(6.3f * s, 4.5f, 8.3f), at(0, 9.2f, 8.3f), at(0, 9.2f, -8.3f), facing, BarnRoof,
                clear: false, collide: true, twoSided: true);
            // The peak is given twice because a panel takes four corners and the gable is a
            // triangle.
            props.Panel(at(-5.5f, 5, 7.52f * s), at(5.5f, 5, 7.52f * s), at(0, 8.9f, 7.52f * s), at(0, 8.9f, 7.52f * s),
                rot * new Vector3(0, 0, s), BarnRed, clear: false, collide: true, twoSided: true);
            for (int t = -1; t <= 1; t += 2)
                props.Box(at(5.5f * t, 2.5f, 7.5f * s), rot, new Vector3(0.4f, 5, 0.4f), Trim, collide: false);
        }
        props.Box(at(0, 9.25f, 0), rot, new Vector3(0.5f, 0.3f, 17), WoodDark, collide: false);
        // The door's face lies at 7.64 and the trim strips' at 7.66, so the trim shows in front
        // instead of flickering in one plane.
        props.Box(at(0, 2.1f, 7.58f), rot, new Vector3(4.4f, 4.2f, 0.12f), WoodDark, collide: false);
        props.Box(at(-1.08f, 2.1f, 7.61f), rot, new Vector3(0.12f, 4.2f, 0.1f), Trim, collide: false);
        props.Box(at(1.08f, 2.1f, 7.61f), rot, new Vector3(0.12f, 4.2f, 0.1f), Trim, collide: false);
        props.Box(at(0, 4.4f, 7.58f), rot, new Vector3(1.6f, 1.4f, 0.12f), WoodDark, collide: false);
        Scenery.Beam(props, at(-2.1f, 0.2f, 7.64f), at(-0.1f, 4.1f, 7.64f), 0.1f, Trim);
        Scenery.Beam(props, at(2.1f, 0.2f, 7.64f), at(0.1f, 4.1f, 7.64f), 0.1f, Trim);
    }

    private static void RaiseWindmill(PropBuilder props, Vector3 mill, Quaternion rot)
    {
        props.Prism(mill, 9, 2.2f, Trim, 8, 1.3f);
        props.Prism(mill + Vector3.Up * 9, 1.4f, 1.5f, BarnRoof, 8, 0.2f);
        var forward = rot * Vector3.Forward;
        // At 8 m up the tower has narrowed to 1.4 m, so 1.5 m forward puts the hub just clear of
        // it.
        var hub = mill + Vector3.Up * 8 + forward * 1.5f;
        foreach (float angle in new float[] { 10, 100, 190, 280 })
        {
            // The blade angle applies first, in the mill's own frame, then the farm's turn, so all
            // four blades stay in the plane facing forward.
            var turn = rot * Quaternion.AngleAxis(angle, Vector3.Forward);
            var blade = turn * Vector3.Up;
            var across = turn * Vector3.Right;
            Scenery.Beam(props, hub, hub + blade * 5.2f, 0.12f, WoodDark);
            props.Panel(hub + blade * 1.2f, hub + blade * 5, hub + blade * 5 + across * 0.9f, hub + blade * 1.2f + across * 0.9f, forward, Trim,
                clear: false, collide: false, twoSided: true);
        }
    }

    /// <summary>A round bale 1.2 m long lying on its side, its axis 0.7 m above the ground.</summary>
    public static void Bale(PropBuilder props, Vector3 ground, float yaw)
    {
        var lying = Quaternion.Euler(90, yaw, 0);
        var axis = lying * Vector3.Up;
        // A prism grows from its base along the tilted axis, so stepping back 0.6 m, half its
        // length, centres the bale on the spot.
        props.Prism(ground + Vector3.Up * 0.7f - axis * 0.6f, 1.2f, 0.8f, Hay, 10, -1, collide: true, tilt: lying);
    }

    /// <summary>A grazing cow; its only draw is the number of black patches, after the legs.</summary>
    public static void Cow(PropBuilder props, Vector3 g, float yaw, SeededRandom rng)
    {
        var q = Quaternion.AngleAxis(yaw, Vector3.Up);
        void Piece(float x, float y, float z, Vector3 size, Color color, bool collide = false) =>
            props.Box(g + q * new Vector3(x, y, z), q, size, color, collide);
        // The body is the cow's only colliding piece.
        Piece(0, 1.15f, 0, new Vector3(0.9f, 0.85f, 1.9f), CowWhite, collide: true);
        Piece(0, 1.3f, 1.2f, new Vector3(0.55f, 0.5f, 0.55f), CowWhite);
        Piece(0, 1.1f, 1.5f, new Vector3(0.4f, 0.28f, 0.2f), CowPink);
        Piece(-0.18f, 1.62f, 1.1f, new Vector3(0.1f, 0.1f, 0.14f), CowBlack);
        Piece(0.18f, 1.62f, 1.1f, new Vector3(0.1f, 0.1f, 0.14f), CowBlack);
        foreach (float x in new[] { -0.3f, 0.3f })
            foreach (float z in new[] { -0.7f, 0.7f })
                Piece(x, 0.38f, z, new Vector3(0.18f, 0.76f, 0.18f), CowWhite);
        // Two or three patches, right, left, right from the rear forward.
        int patches = rng.Next(2, 4);
        for (int i = 0; i < patches; i++)
            Piece(i % 2 == 0 ? 0.2f : -0.2f, 1.45f, 0.55f * i - 0.6f, new Vector3(0.55f, 0.1f, 0.5f), CowBlack);
        Piece(0, 1.1f, -1, new Vector3(0.1f, 0.5f, 0.1f), CowBlack);
    }
}
