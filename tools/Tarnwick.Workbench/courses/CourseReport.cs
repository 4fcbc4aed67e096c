/*
 * Exercises the course generator in two ways: Digest prints a digest of one course, and Range
 * generates a span of seeds and prints statistics. In Range each seed goes through Check, which
 * generates a course, measures it with the check methods and adds the results to one shared Tally,
 * which Print turns into the report. Both entry points call CourseModules.Initialize before
 * generating. Faults found in a course are listed as text, while the exit code of Range reflects
 * exceptions alone.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Generates a range of seeds with the room's default settings and checks what came out.</summary>
public static class CourseReport
{
    private const int DefaultModuleCount = 4;
    private const int DefaultDirtLevel = 1;

    /// <summary>Prints the digest of one course; the plan is catalogue indexes joined by commas, or "-" for none.</summary>
    public static int Digest(string seed, string dirt, string mask, string plan)
    {
        CourseModules.Initialize();
        var course = CourseGenerator.Generate(Int(seed), Int(dirt), Int(mask), ParsePlan(plan));
        Console.WriteLine(CourseDigest.Of(course));
        return 0;
    }

    /// <summary>
    /// null and an empty list are kept apart: "-" or "none" gives null, an empty text gives a plan
    /// with no modules, and "3,7" gives [3, 7]. A part that is not an integer makes Int throw.
    /// </summary>
    public static List<int>? ParsePlan(string text) =>
        text is "-" or "none" ? null : text.Length == 0 ? [] : [.. text.Split(',').Select(Int)];

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private sealed class Tally
    {
        public int Courses, Fallbacks, Exceptions, SpacingFaults, TightCourses, CrowdedCourses, Placements, Jumps, DirtSections;
        /// <summary>
        /// The minima start at float.MaxValue so that the first measurement replaces them.
        /// </summary>
        public float MinSpacing = float.MaxValue, MaxSpacing, SmallestRadius = float.MaxValue, LengthSum;
        /// <summary>
        /// Indexed by catalogue position, as is the loop to 30 in Print, so these sizes and that
        /// bound must change together with the number of modules in CourseModules.All.
        /// </summary>
        public readonly int[] Planned = new int[30], PlacedWhenPlanned = new int[30], Filled = new int[30];
        public readonly List<string> Failures = [];
        public readonly SortedDictionary<int, int> AttemptCounts = [];
        public double Milliseconds;
    }

    public static int Range(string from, string to)
    {
        CourseModules.Initialize();
        var tally = new Tally();
        for (int seed = Int(from); seed <= Int(to); seed++) Check(seed, tally);
        Print(tally, Int(from), Int(to));
        return tally.Exceptions == 0 ? 0 : 1;
    }

    private static void Check(int seed, Tally tally)
    {
        // The room draws its plan from a clock-seeded source; the course seed stands in for it here.
        var plan = CourseModules.MakePlan(new SeededRandom(seed), CourseModules.AllMask, DefaultModuleCount);
        // Counted before generation, so a course that throws is included; Print subtracts
        // Exceptions to get the number the means are taken over.
        tally.Courses++;
        CourseData course;
        var watch = Stopwatch.StartNew();
        try
        {
            course = CourseGenerator.Generate(seed, DefaultDirtLevel, -1, plan);
        }
        catch (Exception e)
        {
            // A failing seed is recorded and the run goes on; returning here keeps it out of the
            // timing and the measurements.
            tally.Exceptions++;
            tally.Failures.Add(FormattableString.Invariant($"seed {seed}: {e.GetType().Name}: {e.Message}"));
            return;
        }
        tally.Milliseconds += watch.Elapsed.TotalMilliseconds;
        if (course.Fallback) tally.Fallbacks++;
        tally.AttemptCounts[course.Attempts] = tally.AttemptCounts.GetValueOrDefault(course.Attempts) + 1;
        tally.LengthSum += course.Length;
        tally.Placements += course.Modules.Count;
        tally.Jumps += course.Jumps.Count;
        tally.DirtSections += DirtSections(course);
        CheckSpacing(course, tally, seed);
        CheckRadius(course, tally, seed);
        CheckClearance(course, tally, seed);
        CountModules(course, plan, tally);
    }

    /// <summary>Runs of dirt that finishing laid, not counting modules that are dirt road of their own.</summary>
    private static int DirtSections(CourseData course)
    {
        int sections = 0;
        for (int k = 0; k < course.Count; k++)
        {
            bool laid = course.Dirt[k] && !course.Has(k, ModuleFlags.Dirt);
            bool before = course.Dirt[course.Wrap(k - 1)] && !course.Has(course.Wrap(k - 1), ModuleFlags.Dirt);
            // A run counts at its first point, and Wrap joins the end to the start: dirt at points
            // 98, 99, 0 and 1 of 100 starts at 98 alone and counts once.
            if (laid && !before) sections++;
        }
        return sections;
    }

    private static void CheckSpacing(CourseData course, Tally tally, int seed)
    {
        int n = course.Count;
        bool fault = false;
        for (int i = 0; i < n; i++)
        {
            var a = course.Points[i];
            // The modulus pairs the last point with the first, so the closing gap is measured too.
            var b = course.Points[(i + 1) % n];
            // Measured in plan, so height differences do not count.
            float spacing = new Vector2(b.X - a.X, b.Z - a.Z).Length;
            tally.MinSpacing = Maths.Min(tally.MinSpacing, spacing);
            tally.MaxSpacing = Maths.Max(tally.MaxSpacing, spacing);
            fault |= spacing < 1 || spacing > 3;
        }
        // One failure per course, however many gaps are out of range; gaps of exactly 1 or 3 pass.
        if (!fault) return;
        tally.SpacingFaults++;
        tally.Failures.Add(FormattableString.Invariant($"seed {seed}: a gap between neighbouring points outside 1 … 3 m"));
    }

    private static void CheckRadius(CourseData course, Tally tally, int seed)
    {
        int n = course.Count;
        var plan = new Vector2[n];
        for (int i = 0; i < n; i++) plan[i] = new Vector2(course.Points[i].X, course.Points[i].Z);
        float smallest = float.MaxValue;
        // Points that belong to a module are skipped, as the turn rule is applied to free road
        // here. If no point is free, smallest stays at float.MaxValue and the course passes.
        for (int i = 0; i < n; i++)
            if (course.ModuleAt[i] < 0) smallest = Maths.Min(smallest, CourseGenerator.RadiusAt(plan, i));
        tally.SmallestRadius = Maths.Min(tally.SmallestRadius, smallest);
        if (smallest >= CourseGenerator.MinTurnRadius) return;
        tally.TightCourses++;
        tally.Failures.Add(FormattableString.Invariant($"seed {seed}: free road bends at {smallest:0.0} m radius"));
    }

    /// <summary>The generator's clearance rule, checked again on the finished course for every pair of points.</summary>
    private static void CheckClearance(CourseData course, Tally tally, int seed)
    {
        var (crowded, worst) = CourseGenerator.ClearanceFaults(course);
        if (crowded == 0) return;
        tally.CrowdedCourses++;
        tally.Failures.Add(FormattableString.Invariant($"seed {seed}: {crowded} point pairs closer than the clearance rule allows (worst by {worst:0.0} m)"));
    }

    /// <summary>Placement indexes follow the order of splicing: the start module, the plan's successes, then the fill.</summary>
    private static void CountModules(CourseData course, List<int> plan, Tally tally)
    {
        var placed = course.Modules.OrderBy(p => p.Index).Select(p => p.Module).ToList();
        int next = placed.Count > 0 && placed[0] is StartModule ? 1 : 0;
        bool hasArea = false;
        foreach (int index in plan)
        {
            var module = CourseModules.All[index];
            // Once an area has been placed, further areas in the plan are passed over and not
            // counted as planned; a failed area leaves hasArea false, so the next one still
            // counts.
            if (module.IsArea && hasArea) continue;
            tally.Planned[index]++;
            // next moves only on a match, so a planned module that failed leaves it in place. With
            // plan 3, 5, 7 and placements 3, 7, 9 after the start, 3 and 7 match, 5 counts as
            // planned only, and 9 is left for the fill.
            if (next < placed.Count && placed[next] == module)
            {
                tally.PlacedWhenPlanned[index]++;
                hasArea |= module.IsArea;
                next++;
            }
        }
        for (; next < placed.Count; next++) tally.Filled[IndexOf(placed[next])]++;
    }

    private static int IndexOf(CourseModule module)
    {
        for (int j = 0; j < CourseModules.All.Count; j++)
            if (CourseModules.All[j] == module) return j;
        return -1;
    }

    private static void Print(Tally tally, int from, int to)
    {
        var o = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(o, "seeds {0} … {1}: {2} courses, dirt level {3}, all modules allowed, plans of {4} drawn from the seed", from, to, tally.Courses, DefaultDirtLevel, DefaultModuleCount));
        Console.WriteLine(string.Format(o, "exceptions: {0}", tally.Exceptions));
        Console.WriteLine(string.Format(o, "fell back to the oval: {0}", tally.Fallbacks));
        Console.WriteLine(string.Format(o, "closure: neighbouring points {0:0.000} … {1:0.000} m apart; courses with a gap outside 1 … 3 m: {2}", tally.MinSpacing, tally.MaxSpacing, tally.SpacingFaults));
        Console.WriteLine(string.Format(o, "radius: smallest on free road {0:0.00} m; courses below {1} m: {2}", tally.SmallestRadius, CourseGenerator.MinTurnRadius, tally.TightCourses));
        Console.WriteLine(string.Format(o, "clearance: courses with road parts closer than the generator's rule allows: {0}", tally.CrowdedCourses));
        // Math.Max(made, 1) below keeps the means from dividing by zero when no course was
        // generated.
        int made = tally.Courses - tally.Exceptions;
        Console.WriteLine(string.Format(o, "mean length {0:0} m, mean placements {1:0.00} (start included), mean generation {2:0} ms", tally.LengthSum / Math.Max(made, 1), (float)tally.Placements / Math.Max(made, 1), tally.Milliseconds / Math.Max(made, 1)));
        Console.WriteLine(string.Format(o, "jumps: {0} in all; dirt sections laid by finishing: {1} in all", tally.Jumps, tally.DirtSections));
        Console.WriteLine("attempts: " + string.Join(", ", tally.AttemptCounts.Select(p => string.Format(o, "{0}×{1}", p.Key, p.Value))));
        Console.WriteLine("module                placed/planned   filled");
        for (int j = 0; j < 30; j++)
        {
            // A module that was never planned shows a dash, which also avoids dividing by zero; 3
            // placed of 4 planned shows 75%.
            string share = tally.Planned[j] == 0 ? "   —" : string.Format(o, "{0,4:0}%", 100f * tally.PlacedWhenPlanned[j] / tally.Planned[j]);
            Console.WriteLine(string.Format(o, "{0,2} {1,-18} {2,4}/{3,-4} {4}  {5,4}", j, CourseModules.All[j].Name, tally.PlacedWhenPlanned[j], tally.Planned[j], share, tally.Filled[j]));
        }
        foreach (var failure in tally.Failures) Console.WriteLine(failure);
    }
}
