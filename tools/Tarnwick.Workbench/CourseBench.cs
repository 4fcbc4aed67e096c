using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Course figures of the benchmark: generation, builds, the module strip and a headless bot race.</summary>
internal static class CourseBench
{
    private const int Seeds = 5;
    private const int DefaultModules = 4;
    private const int MostModules = 12;
    private const int DefaultDirt = 1;

    public static void Run()
    {
        // Untimed first pass, so the timings leave out the JIT.
        Build(1, Plan(1, DefaultModules));
        Report("course generation, 4 modules", Mean(seed => Time(() => CourseGenerator.Generate(seed, DefaultDirt, -1, Plan(seed, DefaultModules)))), "at most 1000 ms");
        Report("course build, 4 modules", Mean(seed => Build(seed, Plan(seed, DefaultModules))), "at most 1500 ms");
        Report("course build, 12 modules", Mean(seed => Build(seed, Plan(seed, MostModules))), "at most 6000 ms");
        ThemePark();
        Report("module strip build", Time(() => Builder().BuildStrip()), "at most 15000 ms", once: true);
        RaceSpeed();
    }

    // The park's own decoration (coaster, supports, rides and props) in courses that hold it.
    private static void ThemePark()
    {
        int park = CourseModules.All.ToList().IndexOf(CourseModules.Find("Theme park")!);
        double total = 0, worst = 0;
        int courses = 0;
        for (int seed = 1; courses < Seeds && seed <= 4 * Seeds; seed++)
        {
            var builder = Builder();
            builder.Build(seed, DefaultDirt, -1, [park, .. Plan(seed, DefaultModules - 1).Where(m => m != park)]);
            var times = builder.DecorationTimes.Where(t => t.Module == "Theme park").ToList();
            if (times.Count == 0) continue;
            double ms = times.Sum(t => t.Milliseconds);
            total += ms;
            worst = Math.Max(worst, ms);
            courses++;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[perf] theme park: its decoration adds {total / Math.Max(1, courses):0} ms to a course build ({worst:0} ms at worst), mean of {courses} seeds; target at most 1000 ms"));
    }

    private static List<int> Plan(int seed, int modules) =>
        CourseModules.MakePlan(new SeededRandom(seed), CourseModules.AllMask, modules);

    private static CourseBuilder Builder()
    {
        var scene = new Scene();
        return new GameObject(scene, "Course builder").AddComponent<CourseBuilder>();
    }

    private static double Build(int seed, List<int> plan)
    {
        var builder = Builder();
        return Time(() => builder.Build(seed, DefaultDirt, -1, plan));
    }

    private static void RaceSpeed()
    {
        var course = CourseGenerator.Generate(5, 0, RaceBench.PlainMask());
        var track = RaceBench.Build(course, 5);
        var watch = Stopwatch.StartNew();
        RaceBench.Race(track, 8, 1, 420f);
        double simulated = track.Scene.Clock.FixedTime;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[perf] race of 8 bots, headless: {simulated / watch.Elapsed.TotalSeconds:0.0} times real time ({simulated:0} s in {watch.Elapsed.TotalSeconds:0.0} s); target at least 20"));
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

    private static void Report(string what, double milliseconds, string target, bool once = false) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[perf] {what}: {milliseconds:0} ms{(once ? "" : $", mean of {Seeds} seeds")}; target {target}"));
}
