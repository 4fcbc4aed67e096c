/*
 * Times course generation, course builds and a headless race, and puts each figure into BenchTable
 * with its target and whether the target was met. Run sets the order: a discarded first build,
 * then generation, builds of two sizes, the theme park, the module strip and the race. The
 * per-seed figures draw their module plans from small consecutive seeds through Plan, and builds
 * get a fresh builder in a scene of its own from Builder. Time supplies wall-clock milliseconds,
 * while RaceSpeed compares simulated time with real time.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Course figures of the benchmark: generation, builds, the module strip and a headless bot race.</summary>
internal static class CourseBench
{
    /// <summary>
    /// Both the loop limit and the divisor of the means. MeanOf spells the number out, so the two
    /// must change together.
    /// </summary>
    private const int Seeds = 5;
    private const int DefaultModules = 4;
    private const int MostModules = 12;
    private const int DefaultDirt = 1;

    public static void Run()
    {
        // Untimed first pass, so the timings leave out the JIT.
        Build(1, Plan(1, DefaultModules));
        // Plan is called inside the timed action, so drawing the plan counts towards generation.
        double generation = Mean(seed => Time(() => CourseGenerator.Generate(seed, DefaultDirt, -1, Plan(seed, DefaultModules))));
        BenchTable.Add("course generation, 4 modules", BenchTable.Ms(generation) + MeanOf, "at most 1000 ms", generation <= 1000);
        Builds(DefaultModules, 1500, 2000);
        Builds(MostModules, 6000, 8000);
        ThemePark();
        // The builder and its scene are created inside the timed action here, unlike in Builds.
        double strip = Time(() => Builder().BuildStrip());
        BenchTable.Add("module strip build, with scenery", BenchTable.Ms(strip), "at most 15000 ms", strip <= 15000);
        RaceSpeed();
    }

    private const string MeanOf = ", mean of 5 seeds";

    // One set of builds gives both figures: the whole build, and the build without the modules' scenery, whose
    // decoration the builder times placement by placement.
    private static void Builds(int modules, double targetWithout, double targetWith)
    {
        double with = 0, without = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var builder = Builder();
            double ms = Time(() => builder.Build(seed, DefaultDirt, -1, Plan(seed, modules)));
            with += ms;
            // A build of 1800 ms whose decoration entries add up to 500 ms gives 1800 to one sum
            // and 1300 to the other.
            without += ms - builder.DecorationTimes.Sum(t => t.Milliseconds);
        }
        with /= Seeds;
        without /= Seeds;
        string what = modules.ToString(CultureInfo.InvariantCulture) + " modules";
        BenchTable.Add("course build without scenery, " + what, BenchTable.Ms(without) + MeanOf, "at most " + BenchTable.Ms(targetWithout), without <= targetWithout);
        BenchTable.Add("course build with scenery, " + what, BenchTable.Ms(with) + MeanOf, "at most " + BenchTable.Ms(targetWith), with <= targetWith);
    }

    // The park's own decoration (coaster, supports, rides and props) in courses that hold it.
    private static void ThemePark()
    {
        int park = CourseModules.All.ToList().IndexOf(CourseModules.Find("Theme park")!);
        double total = 0, worst = 0;
        int courses = 0;
        // Tries at most 20 seeds and stops once 5 courses have counted.
        for (int seed = 1; courses < Seeds && seed <= 4 * Seeds; seed++)
        {
            var builder = Builder();
            // The park goes first and is filtered out of the drawn modules, so the plan never
            // holds it twice.
            builder.Build(seed, DefaultDirt, -1, [park, .. Plan(seed, DefaultModules - 1).Where(m => m != park)]);
            var times = builder.DecorationTimes.Where(t => t.Module == "Theme park").ToList();
            // A build without park decoration is left out rather than averaged in as zero.
            if (times.Count == 0) continue;
            double ms = times.Sum(t => t.Milliseconds);
            total += ms;
            worst = Math.Max(worst, ms);
            courses++;
        }
        // With no course counted, the divisor of 1 gives a mean of 0 instead of NaN.
        double mean = total / Math.Max(1, courses);
        // The target applies to the worst course, not to the mean.
        BenchTable.Add("what the theme park adds to a course build",
            string.Create(CultureInfo.InvariantCulture, $"{mean:0} ms ({worst:0} ms at worst), mean of {courses} seeds"), "at most 1000 ms", worst <= 1000);
    }

    private static List<int> Plan(int seed, int modules) =>
        CourseModules.MakePlan(new SeededRandom(seed), CourseModules.AllMask, modules);

    private static CourseBuilder Builder()
    {
        var scene = new Scene();
        return new GameObject(scene, "Course builder").AddComponent<CourseBuilder>();
    }

    /// <summary>
    /// The plan arrives ready-made and the builder exists before the clock starts, so neither is
    /// timed.
    /// </summary>
    private static double Build(int seed, List<int> plan)
    {
        var builder = Builder();
        return Time(() => builder.Build(seed, DefaultDirt, -1, plan));
    }

    /// <summary>
    /// Course and track are ready before the watch starts. A race that simulates 400 s in 16 s of
    /// real time scores 25.
    /// </summary>
    internal static void RaceSpeed()
    {
        var course = CourseGenerator.Generate(5, 0, RaceBench.PlainMask());
        var track = RaceBench.Build(course, 5);
        var watch = Stopwatch.StartNew();
        RaceBench.Race(track, 8, 1, 420f);
        double simulated = track.Scene.Clock.FixedTime;
        double times = simulated / watch.Elapsed.TotalSeconds;
        BenchTable.Add("race of 8 bots, headless",
            string.Create(CultureInfo.InvariantCulture, $"{times:0.0} times real time ({simulated:0} s in {watch.Elapsed.TotalSeconds:0.0} s)"),
            "at least 20 times", times >= 20);
    }

    private static double Mean(Func<int, double> run)
    {
        double sum = 0;
        for (int seed = 1; seed <= Seeds; seed++) sum += run(seed);
        return sum / Seeds;
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }
}
