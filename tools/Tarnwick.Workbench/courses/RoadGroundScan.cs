using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// Casts rays down across the road at every point of built courses and reports where the ground, or anything else
/// solid, stands above the road surface. Gates and jump ramps stand over the road by design and are counted apart;
/// open areas, roadless floors and ground roads, whose road is the ground itself, are left out.
/// </summary>
public static class RoadGroundScan
{
    /// <summary>Ground this far over the road (m) counts, and twice as far at the road's very edges.</summary>
    public const float Allowed = 0.3f;

    /// <summary>Solid things higher than this over the road (m) are overhead, not in a car's way.</summary>
    private const float Headroom = 4;

    private static readonly float[] Across = [-1, -0.75f, -0.5f, -0.25f, 0, 0.25f, 0.5f, 0.75f, 1];

    /// <summary>One point's worst: ground height over the road, at which lateral fraction, and any other object in the way.</summary>
    public readonly record struct Reading(int Point, float Over, float Fraction, float ObjectOver, string? Object);

    /// <summary>A run of points whose ground stands over the road.</summary>
    public sealed record Stretch(int From, int To, float Over, int At, float Fraction, string What, bool Gate, bool Tunnel);

    /// <summary>Every point's reading on a built course (the builder's scene holds its colliders).</summary>
    public static List<Reading> Read(CourseBuilder builder)
    {
        var course = builder.Course!;
        var physics = PhysicsWorld.Of(builder.Scene);
        var hits = new RaycastHit[24];
        var readings = new List<Reading>();
        for (int i = 0; i < course.Count; i++)
        {
            if (Skipped(course, i)) continue;
            float half = course.Widths[i] * 0.5f;
            float worst = float.MinValue, excess = float.MinValue, at = 0, objectOver = float.MinValue;
            string? obstacle = null;
            foreach (float f in Across)
            {
                var road = course.Edge(i, f * half);
                var origin = builder.Transform.TransformPoint(road + Vector3.Up * 60);
                int count = physics.Raycast(origin, Vector3.Down, 200, Layers.AllLayers, hits);
                float allowed = Math.Abs(f) >= 1 ? 2 * Allowed : Allowed;
                for (int h = 0; h < count; h++)
                {
                    var collider = hits[h].Collider;
                    float over = builder.Transform.InverseTransformPoint(hits[h].Point).Y - road.Y;
                    string name = collider.GameObject.Name;
                    if (name == "Ground")
                    {
                        if (over - allowed > excess)
                        {
                            excess = over - allowed;
                            worst = over;
                            at = f;
                        }
                    }
                    // Rails and walls stand at the very edges by design.
                    else if (Math.Abs(f) < 1 && !KeptApart(collider) && over > Allowed && over < Headroom && over > objectOver)
                    {
                        objectOver = over;
                        obstacle = name;
                    }
                }
            }
            readings.Add(new Reading(i, worst, at, objectOver, obstacle));
        }
        return readings;
    }

    /// <summary>The readings whose ground stands over the road, gathered into runs of neighbouring points.</summary>
    public static List<Stretch> Stretches(CourseData course, List<Reading> readings)
    {
        var stretches = new List<Stretch>();
        Reading? first = null, last = null, worst = null;
        foreach (var r in readings.Where(Over).Append(new Reading(int.MaxValue / 2, 0, 0, 0, null)))
        {
            if (last is { } l && r.Point - l.Point <= 3)
            {
                last = r;
                if (r.Over > worst!.Value.Over) worst = r;
                continue;
            }
            if (first is { } a && last is { } b && worst is { } w)
            {
                bool gate = course.Checkpoints.Any(g => Math.Abs(course.Wrap(g - w.Point + course.Count / 2) - course.Count / 2) <= 4);
                bool tunnel = Enumerable.Range(-20, 41).Any(d => course.Tunnel[course.Wrap(w.Point + d)]);
                stretches.Add(new Stretch(a.Point, b.Point, w.Over, w.Point, w.Fraction, What(course, w.Point), gate, tunnel));
            }
            first = last = worst = r;
        }
        return stretches;
    }

    private static void Profile(CourseBuilder builder, int from, int to)
    {
        var course = builder.Course!;
        var physics = PhysicsWorld.Of(builder.Scene);
        var hits = new RaycastHit[24];
        for (int k = from; k <= to; k++)
        {
            int i = course.Wrap(k);
            var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
                $"{i}: y {course.Points[i].Y:0.00}, lift {course.Lift[i]:0.00}, bank {course.Bank[i]:0.0}, {course.Flags[i]}{(course.Tunnel[i] ? ", tunnel" : "")} ({What(course, i)}):"));
            foreach (float f in Across)
            {
                var road = course.Edge(i, f * course.Widths[i] * 0.5f);
                int count = physics.Raycast(builder.Transform.TransformPoint(road + Vector3.Up * 60), Vector3.Down, 200, Layers.AllLayers, hits);
                float over = float.NaN;
                for (int h = 0; h < count; h++)
                    if (hits[h].Collider.GameObject.Name == "Ground") over = builder.Transform.InverseTransformPoint(hits[h].Point).Y - road.Y;
                line.Append(string.Create(CultureInfo.InvariantCulture, $" {over:0.00}"));
            }
            Console.WriteLine(line);
        }
    }

    private static bool Over(Reading r) => r.Over > (Math.Abs(r.Fraction) >= 1 ? 2 * Allowed : Allowed);

    /// <summary>
    /// `roadground course SEED DIRT PLAN [FROM TO]`: every stretch of one course and its other obstacles; with a range
    /// of points, also each point's ground over the road at every ray across it, left edge first.
    /// </summary>
    public static int One(string seedText, string dirtText, string planText, string? fromText = null, string? toText = null)
    {
        CourseModules.Initialize();
        int seed = Int(seedText);
        var plan = CourseReport.ParsePlan(planText);
        var course = CourseGenerator.Generate(seed, Int(dirtText), plan == null ? RaceBench.PlainMask() : -1, plan);
        var builder = RaceBench.Build(course, seed);
        var readings = Read(builder);
        foreach (var s in Stretches(course, readings)) Console.WriteLine(Line(seed, s));
        foreach (var r in readings.Where(r => r.Object != null))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: point {r.Point} ({What(course, r.Point)}): {r.Object} {r.ObjectOver:0.00} m over the road"));
        if (fromText != null && toText != null) Profile(builder, Int(fromText), Int(toText));
        var top = readings.MaxBy(r => r.Over);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: {readings.Count} points read, ground at most {top.Over:0.00} m over the road (point {top.Point})"));
        return 0;
    }

    /// <summary>
    /// `roadground scan FROM TO MODULES [DIRT [KEEP]]`: courses of seeds FROM … TO with plans of MODULES drawn from the
    /// seed (KEEP at the plan's front), each built and read.
    /// </summary>
    public static int Scan(string from, string to, string modules, string dirt = "1", string keep = "")
    {
        CourseModules.Initialize();
        int first = Int(from), last = Int(to), count = Int(modules), dirtLevel = Int(dirt);
        List<int>? kept = keep.Length == 0 ? null : CourseReport.ParsePlan(keep);
        int courses = 0, troubled = 0, stretches = 0, obstacles = 0;
        float worst = 0;
        var byWhat = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int seed = first; seed <= last; seed++)
        {
            var plan = CourseModules.MakePlan(new SeededRandom(seed), CourseModules.AllMask, count, kept);
            var course = CourseGenerator.Generate(seed, dirtLevel, -1, plan);
            var builder = RaceBench.Build(course, seed);
            var readings = Read(builder);
            var found = Stretches(course, readings);
            courses++;
            if (found.Count > 0) troubled++;
            string planText = string.Join(",", plan);
            foreach (var s in found)
            {
                stretches++;
                worst = Math.Max(worst, s.Over);
                byWhat[s.What] = byWhat.GetValueOrDefault(s.What) + 1;
                Console.WriteLine(Line(seed, s) + " plan " + planText);
            }
            foreach (var r in readings.Where(r => r.Object != null))
            {
                obstacles++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: point {r.Point} ({What(course, r.Point)}): {r.Object} {r.ObjectOver:0.00} m over the road, plan {planText}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seeds {first} … {last}, plans of {count}{(keep.Length > 0 ? " starting " + keep : "")}, dirt {dirtLevel}: ground over the road in {troubled} of {courses} courses, {stretches} stretches, the worst {worst:0.00} m; {obstacles} points with another object in the way"));
        foreach (var (what, n) in byWhat) Console.WriteLine($"  {what}: {n}");
        return 0;
    }

    private static string Line(int seed, Stretch s) => string.Create(CultureInfo.InvariantCulture,
        $"seed {seed}: points {s.From}-{s.To} ({s.What}{(s.Gate ? ", at a gate" : "")}{(s.Tunnel ? ", by a tunnel" : "")}): ground {s.Over:0.00} m over the road at point {s.At}, across {s.Fraction:0.00}");

    // Road is the ground itself on roadless floors and ground roads; open areas are floors, not roads.
    private static bool Skipped(CourseData course, int i) =>
        course.Has(i, ModuleFlags.Open) || course.Has(i, ModuleFlags.NoRoad) || course.Has(i, ModuleFlags.GroundRoad);

    // The road, its walls and bridges, and what stands over the road by design: gates and jump ramps.
    private static bool KeptApart(Collider collider)
    {
        string name = collider.GameObject.Name;
        return collider.GameObject.Layer == CourseBuilder.IgnoreRaycastLayer || name is "Road" or "Dirt road" or "Wall collision" or "Kickers"
            || name.StartsWith("Bridges", StringComparison.Ordinal) || name.StartsWith("Tunnel", StringComparison.Ordinal)
            || name.EndsWith("ramp", StringComparison.Ordinal);
    }

    private static string What(CourseData course, int i) => course.ModuleOf(i)?.Name ?? "free road";

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
