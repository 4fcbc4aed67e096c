using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// Eight bots race one lap headless on courses of the plain modules, until the game's own race time limit:
/// finishers, lap times and resets.
/// </summary>
internal static class Race
{
    private const int Bots = 8;
    private const int Laps = 1;
    // Spells this long beside one car are reported: passing takes a few seconds.
    private const float TogetherReported = 10f;

    /// <summary>One seed; without a plan the course is drawn from the plain modules.</summary>
    public static int One(string seed, string? dirt, string? plan)
    {
        CourseModules.Initialize();
        var tally = new Tally();
        Seed(Int(seed), dirt == null ? 0 : Int(dirt), plan == null ? null : CourseReport.ParsePlan(plan), tally);
        tally.Print();
        return 0;
    }

    public static int Range(string from, string to)
    {
        CourseModules.Initialize();
        var tally = new Tally();
        for (int seed = Int(from); seed <= Int(to); seed++) Seed(seed, 0, null, tally);
        tally.Print();
        return 0;
    }

    private static void Seed(int seed, int dirt, List<int>? plan, Tally tally)
    {
        var course = CourseGenerator.Generate(seed, dirt, plan == null ? RaceBench.PlainMask() : -1, plan);
        var track = RaceBench.Build(course, seed);
        var watch = Stopwatch.StartNew();
        var results = RaceBench.Race(track, Entrants(seed), Laps, GarageGame.TimeLimit(course.Length, Laps));
        watch.Stop();
        float raced = (float)track.Scene.Clock.FixedTime;
        tally.Simulated += raced;
        tally.Wall += watch.Elapsed.TotalSeconds;
        // Every pose in the scene, to the bit: a faster step must leave the same race behind.
        ulong endState = 14695981039346656037ul;
        foreach (var root in track.Scene.Roots) endState = Bench.Fingerprint(root.Transform, endState);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: {course.Length:0} m, {course.Checkpoints.Length} gates, {raced:0} s raced in {watch.Elapsed.TotalSeconds:0.0} s, end state {endState:x16}"));
        foreach (var r in results)
        {
            tally.Bots++;
            if (r.Finished) tally.Finishers++;
            tally.Resets += r.Resets + r.OffTrackResets;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Place + 1}. bot {r.Slot}: {(r.Finished ? CourseRun.FormatTime(r.LapTime) : string.Create(CultureInfo.InvariantCulture, $"did not finish: best {r.Best:0} m, at point {r.Sample} doing {r.Speed:0.0} m/s"))}, gates {r.Gates}{(r.GatesOutOfOrder > 0 ? " (" + r.GatesOutOfOrder + " out of order)" : "")}, stuck resets {r.Resets}, off-road resets {r.OffTrackResets}{(r.Together >= TogetherReported ? string.Create(CultureInfo.InvariantCulture, $", locked to bot {r.Partner} for {r.Together:0} s") : "")}"));
        }
    }

    /// <summary>Bots as a room makes them: each with its own design variant, colour and race speed.</summary>
    private static List<RaceBench.Entrant> Entrants(int seed)
    {
        var entrants = new List<RaceBench.Entrant>();
        for (int slot = 0; slot < Bots; slot++)
        {
            var bot = new LobbyBot(slot, unchecked(seed * 77 + slot + 1000));
            var colour = BlockCatalog.DefaultColor(BlockType.Box);
            entrants.Add(new RaceBench.Entrant(LobbyBot.DesignFor(slot, colour), bot.RaceSpeed));
        }
        return entrants;
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private sealed class Tally
    {
        public int Bots, Finishers, Resets;
        public double Simulated, Wall;

        public void Print() => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Finishers} of {Bots} bots finished ({100.0 * Finishers / Math.Max(1, Bots):0.0} %), {Resets} resets; {Simulated:0} s raced in {Wall:0.0} s, {Simulated / Math.Max(1e-9, Wall):0.0} times real time"));
    }
}
