using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// Builds real theme-park courses and measures how their coasters stand on the ground: the tallest support, the
/// track's greatest height over its ground and the station's worst platform corner.
/// </summary>
public static class ParkReport
{
    private const int Park = 15;
    private const int MixedModules = 4;

    /// <summary>Track this high over its ground, m, counts as standing on a mountainside.</summary>
    public const float HighTrack = 40;

    /// <summary>A station corner this far off its ground, m, counts as buried or floating.</summary>
    public const float CornerOff = 2;

    /// <summary>One park build: its coaster and the three figures, in metres.</summary>
    public sealed record Build(int Seed, string Plan, string Coaster, float DesignHeight, float TallestSupport, float HighestTrack, float WorstCorner, float DeepestMember = 0)
    {
        /// <summary>The ground's greatest height over the track's underside within 2.5 m across it, m, and at which layout point.</summary>
        public float Buried { get; init; }
        public int BuriedAt { get; init; }

        /// <summary>The park's surround: its steepest 5 m step, m, how far past the road edge it starts, m, and the greatest rise over the band.</summary>
        public float Steepest { get; init; }
        public float SteepestAt { get; init; }
        public float BandRise { get; init; } = float.NaN;

        /// <summary>The steepest 5 m step between 140 and 270 m past the edge of the profiles that run out that far into open terrain, m.</summary>
        public float OuterSteepest { get; init; }
    }

    /// <summary>Ground this far over the track's underside, m, counts as rock the train runs into.</summary>
    public const float BuriedOver = 1;

    /// <summary>Metres across the track either side at which the ground is sampled for the buried figure.</summary>
    public const float BuriedAcross = 2.5f;

    // The steepest 5 m step of every profile beside the courses' other roads.
    private static readonly List<float> hillsides = [];

    // Support edges at least this long, m, are column and leg shafts; they are sampled for passing under the ground.
    private const float LongMember = 4;

    /// <summary>
    /// "parks" alone: plan 15 for seeds 1 … 150 and mixed four-module plans holding 15 for seeds 1 … 67; otherwise
    /// seeds FROM … TO with PLAN (indexes joined by commas, or "mixed"), and with "other" a second coaster placed
    /// for the other preferred side and measured instead.
    /// </summary>
    public static int Run(string[] args)
    {
        CourseModules.Initialize();
        var builds = new List<Build>();
        otherSide = args is [_, _, _, "other", ..];
        ParkSurround.Print = args is [_, _, _, "profile", ..];
        if (args.Length >= 3) Scan(Int(args[0]), Int(args[1]), args[2], builds);
        else
        {
            Scan(1, 150, Park.ToString(CultureInfo.InvariantCulture), builds);
            Scan(1, 67, "mixed", builds);
        }
        Summarise(builds);
        SummariseSurround(builds);
        return 0;
    }

    private static bool otherSide;

    private static void Scan(int from, int to, string planText, List<Build> builds)
    {
        for (int seed = from; seed <= to; seed++)
        {
            var plan = planText == "mixed"
                ? CourseModules.MakePlan(new SeededRandom(seed), CourseModules.AllMask, MixedModules, [Park])
                : CourseReport.ParsePlan(planText)!;
            var build = Measure(seed, plan);
            if (build == null) continue;
            builds.Add(build);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "seed {0,3} plan {1,-12} {2,-11} design {3,5:0.0}  support {4,6:0.0}  track {5,6:0.0}  corner {6,5:0.0}  under {7,5:0.0}  buried {8,5:0.0} at {9,4}  surround step {10,4:0.0} at {11,3:0} rise {12,5:0} outer step {13,4:0.0}",
                build.Seed, build.Plan, build.Coaster, build.DesignHeight, build.TallestSupport, build.HighestTrack, build.WorstCorner, build.DeepestMember,
                build.Buried, build.BuriedAt, build.Steepest, build.SteepestAt, build.BandRise, build.OuterSteepest));
        }
    }

    /// <summary>Builds one course and measures its park's coaster; null when the course has no park or the park no coaster.</summary>
    public static Build? Measure(int seed, IReadOnlyList<int> plan)
    {
        var scene = new Scene();
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.Build(seed, 1, -1, plan);
        var course = builder.Course!;
        var placement = course.Modules.FirstOrDefault(p => p.Module is ThemeParkArea);
        if (placement == null) return null;
        var root = builder.Transform.GetChild(0);
        if (otherSide)
        {
            // The park's own source, as its decoration starts it: its first draw picks the preferred side.
            var again = new ModuleSite { Course = course, Placement = placement, Root = root, GroundCollider = builder.GroundCollider, Random = new SeededRandom(unchecked(placement.From + seed * 31)) };
            foreach (var built in root.Children.Select(c => c.GameObject).Where(o => o.Name.StartsWith("Coaster: ", StringComparison.Ordinal)).ToList()) built.Name = "Placed " + built.Name;
            ThemeParkArea.PlaceCoaster(again, -CourseModule.Side(again.Random));
        }
        var coaster = root.Children.Select(c => c.GameObject).FirstOrDefault(o => o.Name.StartsWith("Coaster: ", StringComparison.Ordinal));
        var surround = SurroundOf(course, placement, root, builder.GroundCollider);
        if (coaster == null)
        {
            var bare = new Build(seed, PlanText(plan), "", 0, 0, 0, 0) { Steepest = surround.Steepest, SteepestAt = surround.SteepestAt, BandRise = surround.BandRise, OuterSteepest = surround.OuterSteepest };
            builder.GameObject.Destroy();
            scene.Frame(0);
            return bare;
        }
        var layout = CoasterLayout.Available().Select(a => CoasterLayout.Load(a, 1)).OfType<CoasterLayout>()
            .First(l => coaster.Name.StartsWith("Coaster: " + l.Name, StringComparison.Ordinal));
        var site = new ModuleSite { Course = course, Placement = placement, Root = root, GroundCollider = builder.GroundCollider, Random = new SeededRandom(0) };
        var origin = coaster.Transform.LocalPosition;
        var rotation = coaster.Transform.LocalRotation;
        Vector3 Local(Vector3 p) => origin + rotation * p;
        float Over(Vector3 p) => p.Y - site.GroundY(p);

        float design = layout.Points.Max(p => p.Y);
        float track = layout.Points.Max(p => Over(Local(p)));
        float support = 0, deepest = 0;
        if (coaster.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Supports")?.GameObject.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
        {
            var positions = mesh.Positions;
            for (int i = 0; i < positions.Length; i += 3) support = Maths.Max(support, Over(Local(positions[i] * CoasterLayout.Scale)));
            deepest = DeepestMember(mesh, p => -Over(Local(p * CoasterLayout.Scale)));
        }
        float corner = 0;
        foreach (var c in ThemeParkArea.StationCorners(layout))
        {
            float off = Over(Local(c));
            if (Maths.Abs(off) > Maths.Abs(corner)) corner = off;
        }
        float buried = float.MinValue;
        int buriedAt = 0;
        for (int i = 0; i < layout.Points.Count; i++)
        {
            var under = ThemeParkArea.TrackUnderside(layout, i);
            var across = ThemeParkArea.TrackAcross(layout, i);
            for (int s = -2; s <= 2; s++)
            {
                var p = Local(under + across * (s * BuriedAcross / 2));
                if (!site.HasGround(p)) continue;
                float over = site.GroundY(p) - Local(under).Y;
                if (over > buried)
                {
                    buried = over;
                    buriedAt = i;
                }
            }
        }
        var result = new Build(seed, PlanText(plan), layout.Name, design, support, track, corner, deepest)
        {
            Buried = buried,
            BuriedAt = buriedAt,
            Steepest = surround.Steepest,
            SteepestAt = surround.SteepestAt,
            BandRise = surround.BandRise,
            OuterSteepest = surround.OuterSteepest,
        };
        builder.GameObject.Destroy();
        scene.Frame(0);
        return result;
    }

    // The park's worst surround profile, and the hillsides beside the course's other roads into the common tally.
    private static (float Steepest, float SteepestAt, float BandRise, float OuterSteepest) SurroundOf(CourseData course, CourseData.Placement placement, Transform root, MeshCollider? ground)
    {
        var site = new ModuleSite { Course = course, Placement = placement, Root = root, GroundCollider = ground, Random = new SeededRandom(0) };
        var park = ParkSurround.Park(site);
        lock (hillsides) hillsides.AddRange(ParkSurround.Hillsides(site).Select(p => p.Steepest));
        if (park.Count == 0) return (0, 0, float.NaN, 0);
        var steepest = park.MaxBy(p => p.Steepest);
        if (ParkSurround.Print)
        {
            ParkSurround.Show(site, steepest.Point, steepest.Side);
            var open = park.Where(p => float.IsFinite(p.FadeSteepest)).OrderByDescending(p => p.FadeSteepest).FirstOrDefault();
            if (float.IsFinite(open.FadeSteepest)) ParkSurround.Show(site, open.Point, open.Side);
        }
        var rises = park.Select(p => p.BandRise).Where(float.IsFinite).ToList();
        float outer = park.Where(p => float.IsFinite(p.FadeSteepest)).Select(p => p.FadeSteepest).DefaultIfEmpty(0).Max();
        return (steepest.Steepest, steepest.SteepestAt, rises.Count > 0 ? rises.Max() : float.NaN, outer);
    }

    /// <summary>How deep any long steel member passes under the ground between its ends, m, sampled at eighths of its length.</summary>
    private static float DeepestMember(Mesh mesh, Func<Vector3, float> under)
    {
        var positions = mesh.Positions;
        var triangles = mesh.GetTriangles(CoasterSupports.SteelSlot);
        float deepest = 0, longest = LongMember / CoasterLayout.Scale;
        for (int t = 0; t < triangles.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                Vector3 a = positions[triangles[t + e]], b = positions[triangles[t + (e + 1) % 3]];
                if ((b - a).Length < longest) continue;
                for (int i = 1; i < 8; i++) deepest = Maths.Max(deepest, under(a + (b - a) * (i / 8f)));
            }
        return deepest;
    }

    private static string PlanText(IReadOnlyList<int> plan) => string.Join(",", plan.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    private static void Summarise(List<Build> all)
    {
        var o = CultureInfo.InvariantCulture;
        var builds = all.Where(b => b.Coaster.Length > 0).ToList();
        Console.WriteLine(string.Format(o, "{0} parks built, {1} without a coaster", all.Count, all.Count - builds.Count));
        Console.WriteLine(string.Format(o, "{0} park builds with a coaster", builds.Count));
        if (builds.Count == 0) return;
        Console.WriteLine(string.Format(o, "tallest support {0:0.0} m; highest track over its ground {1:0.0} m; worst station corner {2:0.0} m",
            builds.Max(b => b.TallestSupport), builds.Max(b => b.HighestTrack), builds.Max(b => Maths.Abs(b.WorstCorner))));
        Console.WriteLine(string.Format(o, "builds with track more than {0} m over its ground: {1}; with a station corner more than {2} m off: {3}",
            HighTrack, builds.Count(b => b.HighestTrack > HighTrack), CornerOff, builds.Count(b => Maths.Abs(b.WorstCorner) > CornerOff)));
        Console.WriteLine(string.Format(o, "track higher over its ground than its own design by more than 5 m: {0}", builds.Count(b => b.HighestTrack > b.DesignHeight + 5)));
        Console.WriteLine(string.Format(o, "builds with a column or leg more than 0.5 m under the ground between its ends: {0}; deepest {1:0.0} m",
            builds.Count(b => b.DeepestMember > 0.5f), builds.Max(b => b.DeepestMember)));
        Console.WriteLine(string.Format(o, "builds with ground more than {0} m over the track's underside within {1} m across: {2}; more than 2 m: {3}; worst {4:0.0} m",
            BuriedOver, BuriedAcross, builds.Count(b => b.Buried > BuriedOver), builds.Count(b => b.Buried > 2), builds.Max(b => b.Buried)));
        Console.WriteLine("worst by ground over the track: " + string.Join("; ", builds.OrderByDescending(b => b.Buried).Take(5).Select(b => Name(b, b.Buried) + " at point " + b.BuriedAt.ToString(o))));
        foreach (var group in builds.Where(b => b.Buried > BuriedOver).GroupBy(b => b.Coaster).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine(string.Format(o, "  buried over {0} m: {1,-11} {2}", BuriedOver, group.Key, group.Count()));
        foreach (var group in builds.GroupBy(b => b.Coaster).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine(string.Format(o, "  {0,-11} {1,3} builds, design {2,5:0.0} m, track over ground up to {3,6:0.0} m, support up to {4,6:0.0} m, corner up to {5,5:0.0} m",
                group.Key, group.Count(), group.First().DesignHeight, group.Max(b => b.HighestTrack), group.Max(b => b.TallestSupport), group.Max(b => Maths.Abs(b.WorstCorner))));
        Console.WriteLine("worst by track over ground: " + string.Join("; ", builds.OrderByDescending(b => b.HighestTrack).Take(3).Select(b => Name(b, b.HighestTrack))));
        Console.WriteLine("worst by support: " + string.Join("; ", builds.OrderByDescending(b => b.TallestSupport).Take(3).Select(b => Name(b, b.TallestSupport))));
        Console.WriteLine("worst by member under the ground: " + string.Join("; ", builds.OrderByDescending(b => b.DeepestMember).Take(3).Select(b => Name(b, b.DeepestMember))));
        Console.WriteLine("worst by station corner: " + string.Join("; ", builds.OrderByDescending(b => Maths.Abs(b.WorstCorner)).Take(3).Select(b => Name(b, b.WorstCorner))));
    }

    // The park's surround against the hillsides beside the courses' other roads.
    private static void SummariseSurround(List<Build> all)
    {
        var o = CultureInfo.InvariantCulture;
        if (all.Count == 0) return;
        var steps = all.Select(b => b.Steepest).Order().ToList();
        var rises = all.Select(b => b.BandRise).Where(float.IsFinite).Order().ToList();
        Console.WriteLine(string.Format(o, "park surround, {0} parks: steepest {1} m step median {2:0.0} m ({3:0} deg), worst {4:0.0} m ({5:0} deg); inside {6} m: {7}",
            all.Count, ParkSurround.Step, Median(steps), ParkSurround.Degrees(Median(steps)), steps[^1], ParkSurround.Degrees(steps[^1]), ParkSurround.BandFrom,
            all.Count(b => b.SteepestAt < ParkSurround.BandFrom)));
        var outer = all.Select(b => b.OuterSteepest).Where(v => v > 0).Order().ToList();
        if (outer.Count > 0)
            Console.WriteLine(string.Format(o, "  out into open terrain, {5} to {6} m past the edge: steepest {0} m step median {1:0.0} m ({2:0} deg), worst {3:0.0} m ({4:0} deg)",
                ParkSurround.Step, Median(outer), ParkSurround.Degrees(Median(outer)), outer[^1], ParkSurround.Degrees(outer[^1]), ParkSurround.FadeFrom, ParkSurround.FadeTo));
        if (rises.Count > 0)
            Console.WriteLine(string.Format(o, "  rise from {0} to {1} m past the edge: {2:0} to {3:0} m, median {4:0} m",
                ParkSurround.BandFrom, ParkSurround.BandTo, rises[0], rises[^1], Median(rises)));
        Console.WriteLine("  steepest: " + string.Join("; ", all.OrderByDescending(b => b.Steepest).Take(5).Select(b => Name(b, b.Steepest) + " at " + b.SteepestAt.ToString("0", o) + " m")));
        List<float> hills;
        lock (hillsides) hills = [.. hillsides.Order()];
        if (hills.Count == 0) return;
        float Quantile(float q) => hills[Math.Min(hills.Count - 1, (int)(q * hills.Count))];
        Console.WriteLine(string.Format(o, "other roads' hillsides, {0} profiles: steepest {1} m step median {2:0.0} m ({3:0} deg), 90 % {4:0.0} m ({5:0} deg), 99 % {6:0.0} m, worst {7:0.0} m",
            hills.Count, ParkSurround.Step, Quantile(0.5f), ParkSurround.Degrees(Quantile(0.5f)), Quantile(0.9f), ParkSurround.Degrees(Quantile(0.9f)), Quantile(0.99f), hills[^1]));
    }

    private static float Median(List<float> sorted) => sorted[sorted.Count / 2];

    private static string Name(Build b, float figure) =>
        string.Format(CultureInfo.InvariantCulture, "seed {0} plan {1} {2} {3:0.0} m", b.Seed, b.Plan, b.Coaster, figure);

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
