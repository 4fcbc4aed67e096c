using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Bots racing a built course headless on a simulated clock: who finishes, lap times, gates and resets.</summary>
public static class RaceBench
{
    private const float SettleSeconds = 1f;

    /// <summary>The catalogue indexes of the modules that are only a road shape.</summary>
    public static readonly string[] PlainModules = ["Hairpin", "Chicane", "Banked sweeper", "Crests", "Esses", "Dip", "Double apex"];

    /// <summary>
    /// One bot's race: its place in the standings (0 first), first lap time, gates passed in order, gates out of order,
    /// and the longest time it spent without a break within <see cref="LockedDistance"/> of one other bot (Partner).
    /// </summary>
    public readonly record struct Result(
        int Slot, int Place, bool Finished, float LapTime, float BestLap, int Gates, int GatesOutOfOrder, int Resets,
        int OffTrackResets, float Best, int Sample, float Speed, float Together = 0, int Partner = -1);

    /// <summary>
    /// Cars whose origins stay this close are locked into each other rather than passing: a starter car is 2.5 m
    /// across its suspension arms, m.
    /// </summary>
    public const float LockedDistance = 2f;

    /// <summary>The module mask of the plain modules.</summary>
    public static int PlainMask()
    {
        int mask = 0;
        for (int i = 0; i < CourseModules.All.Count; i++)
            if (Array.IndexOf(PlainModules, CourseModules.All[i].Name) >= 0) mask |= 1 << i;
        return mask;
    }

    /// <summary>A scene with the course built under a builder at the origin.</summary>
    public static CourseBuilder Build(CourseData course, int seed)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var builder = new GameObject(scene, "Course builder").AddComponent<CourseBuilder>();
        builder.Build(course, seed);
        return builder;
    }

    /// <summary>One car on the grid: its design and its autopilot's top speed, m/s.</summary>
    public readonly record struct Entrant(VehicleDesign Design, float MaxSpeed);

    /// <summary>Starter cars at the autopilot's own top speed.</summary>
    public static List<Result> Race(CourseBuilder track, int bots, int laps, float maxSeconds) =>
        Race(track, [.. Enumerable.Repeat(new Entrant(VehicleDesign.Starter(), CourseAutopilot.DefaultMaxSpeed), bots)], laps, maxSeconds);

    /// <summary>
    /// The entrants with autopilots on the first grid slots, held for a second, then raced until every one has
    /// done its laps or the time runs out. Results come in standings order.
    /// </summary>
    public static List<Result> Race(CourseBuilder track, IReadOnlyList<Entrant> entrants, int laps, float maxSeconds)
    {
        var scene = track.Scene;
        var runs = new List<CourseRun>();
        var pilots = new List<CourseAutopilot>();
        for (int slot = 0; slot < entrants.Count; slot++)
        {
            var car = VehicleBody.Spawn(scene, entrants[slot].Design, track.WorldPoint(0), Quaternion.Identity, null, "Bot " + slot);
            var run = new CourseRun(track, car, slot) { Laps = laps };
            runs.Add(run);
            var pilot = CourseAutopilot.Attach(car, track, run);
            pilot.MaxSpeed = entrants[slot].MaxSpeed;
            pilots.Add(pilot);
            car.Locked = true;
        }
        int bots = entrants.Count;
        var gates = new int[bots];
        var wrongGates = new int[bots];
        var offTrack = new int[bots];
        var beside = new float[bots, bots];
        var together = new float[bots];
        var partner = new int[bots];
        Array.Fill(partner, -1);
        float dt = Clock.FixedStep;
        for (float t = 0; t < SettleSeconds; t += dt) Frame(scene, runs, dt, gates, wrongGates, offTrack);
        foreach (var run in runs)
        {
            run.Car.Locked = false;
            run.Begin();
        }
        for (float t = 0; t < maxSeconds && runs.Exists(r => !r.Finished); t += dt)
        {
            Frame(scene, runs, dt, gates, wrongGates, offTrack);
            Beside(runs, dt, beside, together, partner);
        }

        var order = new List<CourseRun>(runs);
        order.Sort(CourseRun.Compare);
        var results = new List<Result>();
        foreach (var run in order)
        {
            int i = runs.IndexOf(run);
            results.Add(new Result(run.Slot, results.Count, run.Finished, run.LastLap, run.BestLap, gates[i], wrongGates[i],
                pilots[i].Resets, offTrack[i], run.Best, run.Sample, run.Car.Body!.Velocity.Length, together[i],
                partner[i] < 0 ? -1 : runs[partner[i]].Slot));
        }
        return results;
    }

    /// <summary>How long each pair of racing bots has stayed locked together, and each bot's longest such spell.</summary>
    private static void Beside(List<CourseRun> runs, float dt, float[,] beside, float[] together, int[] partner)
    {
        for (int i = 0; i < runs.Count; i++)
            for (int j = i + 1; j < runs.Count; j++)
            {
                bool racing = !runs[i].Finished && !runs[j].Finished;
                bool near = (runs[i].Car.Body!.Position - runs[j].Car.Body!.Position).Length < LockedDistance;
                beside[i, j] = racing && near ? beside[i, j] + dt : 0;
                if (beside[i, j] > together[i]) (together[i], partner[i]) = (beside[i, j], j);
                if (beside[i, j] > together[j]) (together[j], partner[j]) = (beside[i, j], i);
            }
    }

    private static void Frame(Scene scene, List<CourseRun> runs, float dt, int[] gates, int[] wrongGates, int[] offTrack)
    {
        scene.Frame(dt);
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            int before = run.NextGate, lapBefore = run.Lap;
            var placeBefore = run.Car.Body!.Position;
            run.Update(dt);
            if (run.NextGate != before)
            {
                if (run.NextGate == (before + 1) % run.C.Checkpoints.Length) gates[i]++;
                else wrongGates[i]++;
            }
            else if (run.Lap != lapBefore) gates[i]++;
            // A run's own reset moves the car by more than any physics step does.
            if ((run.Car.Body.Position - placeBefore).Length > 5f) offTrack[i]++;
        }
    }
}
