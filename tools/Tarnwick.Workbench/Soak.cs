using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// Offline rounds of the whole game in one process on a simulated clock, over every dirt level and module
/// count: errors logged, bots that finish, memory and the live meshes, colliders, bodies and GPU objects.
/// </summary>
internal static class Soak
{
    private const float FrameSeconds = 1f / 30f;
    private const int Bots = 7;
    private const int Laps = 1;
    private const int EarlyRound = 5;
    private const float DrawEverySeconds = 10f;
    private const int DrawWidth = 320, DrawHeight = 200;
    private const float PhaseLimitSeconds = 1500f;
    private const double FinishTarget = 0.95, MemoryTolerance = 0.10;

    /// <summary>
    /// A bot that had not finished but drove at least this fast, m/s, when the race ended, after no more than
    /// <see cref="CutOffResets"/> stuck resets, was only slower than the winner: the race end cut it off.
    /// </summary>
    private const float CutOffSpeed = 10f;

    private const int CutOffResets = 2;

    /// <summary>Names of the modules raced so far: textures and surfaces load the first time a module is built.</summary>
    private static readonly HashSet<string> RacedModules = [];

    public static int Run(int rounds, int seed)
    {
        CourseModules.Initialize();
        using var errors = new ErrorTally();
        var draw = Drawing.TryOpen();
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var watch = Stopwatch.StartNew();
        var figures = new List<Figures>();
        int botsStarted = 0, botsFinished = 0;
        try
        {
            var (scene, game, host) = StartGame(folder, seed);
            var modules = new ModuleCycle(seed);
            game.CreateRoom();
            Log.Info("soak: " + rounds + " offline rounds, " + Bots + " bots, " + Laps + " lap, seed " + seed + ", "
                + (draw != null ? "drawn offscreen every " + DrawEverySeconds + " s of game time" : "not drawn (" + Drawing.Unavailable + ")"));
            for (int round = 1; round <= rounds; round++)
            {
                Configure(game, round, modules);
                var result = PlayRound(scene, game, host, draw, round, errors);
                botsStarted += result.BotsStarted;
                botsFinished += result.BotsFinished;
                var measured = Measure(scene, game, host, draw, result);
                figures.Add(measured);
                Log.Info(measured.Line());
                if (result.Stuck != null)
                {
                    Log.Info("soak: stopped, " + result.Stuck);
                    break;
                }
            }
            foreach (var o in scene.Roots.ToArray()) o.Destroy();
            scene.Frame(0f);
        }
        finally
        {
            draw?.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return Summarise(figures, errors, botsStarted, botsFinished, watch.Elapsed);
    }

    private static (Scene, GarageGame, HeadlessHost) StartGame(string folder, int seed)
    {
        var settings = new Settings(folder);
        settings.SetString(RoomSettings.Key, new RoomSettings { Bots = Bots, Laps = Laps, BuildMinutes = 10 }.ToJson());
        settings.SetString(BlockBuilder.SaveKey, VehicleDesign.Starter().ToJson());
        settings.Flush();
        // The whole game as a player runs it: sounds, tyre tracks and dashboards are built too.
        Application.Headless = false;
        // Errors are logged and counted, as in the game, rather than thrown.
        var scene = new Scene { Settings = settings };
        scene.Input.ScreenSize = new Vector2(1280, 800);
        var game = GarageScene.Build(scene);
        game.draws = new Random(seed);
        var host = new HeadlessHost(scene, FrameSeconds);
        host.Step(1);
        return (scene, game, host);
    }

    /// <summary>Every dirt level and every module count in turn; the plan walks the whole catalogue.</summary>
    private static void Configure(GarageGame game, int round, ModuleCycle modules)
    {
        var next = game.Settings.Copy();
        next.DirtLevel = (round - 1) % CourseGenerator.DirtLevels.Length;
        next.ModuleCount = RoomSettings.MinModuleCount + (round - 1) % (RoomSettings.MaxModuleCount - RoomSettings.MinModuleCount + 1);
        next.Modules = CourseModules.AllMask;
        game.ChangeSettings(next);
        game.ModulePlan.Clear();
        game.ModulePlan.AddRange(modules.Next(next.ModuleCount));
        game.ResetPlanVotes();
    }

    /// <summary>One round from the lobby through the race and its results into the next lobby.</summary>
    private static RoundResult PlayRound(Scene scene, GarageGame game, HeadlessHost host, Drawing? draw, int round, ErrorTally errors)
    {
        int errorsBefore = errors.Count;
        var r = new RoundResult
        {
            Round = round,
            Seed = game.CourseSeed,
            Dirt = game.Settings.DirtLevel,
            Planned = game.ModulePlan.Count,
            // The workbench's race verb takes the same plan: race SEED DIRT PLAN.
            Plan = string.Join(",", game.ModulePlan.Select(static m => m.ToString(CultureInfo.InvariantCulture))),
            Watch = Stopwatch.StartNew(),
            GameStart = scene.Clock.Time,
        };
        game.ToggleBuildDrive();
        r.Stuck = RunUntil(scene, game, host, draw, () => game.Vehicle != null, "the local test drive");
        if (r.Stuck == null)
        {
            // The local player parks at once; the bots test-drive and park on their own.
            var car = game.Vehicle!;
            car.MoveTo(game.Lobby.ReadySpot(game.LocalSlot) + Vector3.Up * 0.6f, game.Lobby.Transform.Rotation);
            car.Locked = true;
            r.Stuck = RunUntil(scene, game, host, draw, () => game.State == GarageGame.Phase.Race, "the race to start");
        }
        r.LobbySeconds = scene.Clock.Time - r.GameStart;
        if (r.Stuck == null)
        {
            r.Placed = game.Course.Course?.Modules.Count ?? 0;
            foreach (var placement in game.Course.Course?.Modules ?? [])
                RacedModules.Add(placement.Module.Name);
            r.EveryModuleRaced = CourseModules.All.All(m => RacedModules.Contains(m.Name));
            r.LengthMeters = game.Course.Course?.Length ?? 0f;
            r.BotsStarted = game.Slots.Count(s => s.Bot != null && s.Run != null);
            double raceStart = scene.Clock.Time;
            r.Stuck = RunUntil(scene, game, host, draw, () => game.State == GarageGame.Phase.Results, "the race to end");
            r.RaceSeconds = scene.Clock.Time - raceStart;
            r.BotsFinished = game.Slots.Count(s => s.Bot != null && s.Result.Finished);
            foreach (var slot in game.Slots)
                if (slot.Bot != null && slot.Run is { Finished: false } run)
                {
                    r.Unfinished.Add(WhereStopped(slot.Name, run));
                    int resets = run.Car.GetComponent<CourseAutopilot>()?.Resets ?? 0;
                    if (run.Car.SpeedKmh / 3.6f >= CutOffSpeed && resets <= CutOffResets) r.CutOff++;
                }
        }
        r.Stuck ??= RunUntil(scene, game, host, draw, () => game.State == GarageGame.Phase.Lobby, "the next lobby");
        r.Errors = errors.Count - errorsBefore;
        r.FirstError = errors.FirstSince(errorsBefore);
        return r;
    }

    /// <summary>How far a bot that did not finish got, and where it was when the race ended.</summary>
    private static string WhereStopped(string name, CourseRun run)
    {
        var course = run.C;
        string module = course.ModuleOf(run.Sample)?.Name ?? "free road";
        int resets = run.Car.GetComponent<CourseAutopilot>()?.Resets ?? 0;
        return FormattableString.Invariant(
            $"{name} {run.Progress:0} of {course.Length * run.Laps:0} m, at point {run.Sample} ({module}), {run.Car.SpeedKmh / 3.6f:0.0} m/s, {resets} resets");
    }

    private static string? RunUntil(Scene scene, GarageGame game, HeadlessHost host, Drawing? draw, Func<bool> done, string what)
    {
        double end = scene.Clock.Time + PhaseLimitSeconds;
        while (!done())
        {
            if (scene.Clock.Time > end) return "gave up after " + PhaseLimitSeconds + " s of game time waiting for " + what;
            // The simulated clock outruns the worker: a course generation counts as instant.
            ((IAsyncResult?)game.CourseGeneration)?.AsyncWaitHandle.WaitOne();
            host.Step(1);
            draw?.MaybeDraw(scene, game);
        }
        return null;
    }

    /// <summary>
    /// The figures after a round, as the next lobby opens. The last race course stays hidden in the lobby until
    /// the next race replaces it, and the lobby starts generating the next course at once; so the course is
    /// cleared and the game's controller sits out the two frames that free it. Every round is then measured
    /// without a course, built or generated.
    /// </summary>
    private static Figures Measure(Scene scene, GarageGame game, HeadlessHost host, Drawing? draw, RoundResult round)
    {
        game.Course.Clear();
        game.Enabled = false;
        // The first frame destroys the course; the second drops the frame's last look at its components.
        host.Step(2);
        game.Enabled = true;
        draw?.Draw(scene, game);
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        long managed = GC.GetTotalMemory(true);
        TrimNativeHeap();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var physics = PhysicsWorld.Of(scene);
        return new Figures(round, managed, process.WorkingSet64, Mesh.LiveCount, physics.ColliderCount, physics.BodyCount,
            physics.SolverBodyCount, physics.JointCount, scene.AllComponents.Count, draw?.LiveObjects);
    }

    /// <summary>
    /// Hands freed native memory back to the system before the resident size is read, so that it shows what is
    /// held rather than the largest course so far: the software GL driver's buffers live in the C heap.
    /// </summary>
    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static int Summarise(List<Figures> figures, ErrorTally errors, int started, int finished, TimeSpan wall)
    {
        double share = started == 0 ? 0 : (double)finished / started;
        bool ok = errors.Count == 0 && share >= FinishTarget;
        Log.Info("soak: " + figures.Count + " rounds in " + wall.TotalMinutes.ToString("0.0", CultureInfo.InvariantCulture) + " min of wall time, "
            + figures.Sum(f => f.Round.LobbySeconds + f.Round.RaceSeconds).ToString("0", CultureInfo.InvariantCulture) + " s of lobby and race time");
        Log.Info("soak: errors logged " + errors.Count + "; target 0" + (errors.Count == 0 ? "" : "; first: " + errors.FirstSince(0)));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"soak: bots finished {finished} of {started} ({100 * share:0.0} %); target at least {100 * FinishTarget:0} %"));
        int cutOff = figures.Sum(f => f.Round.CutOff);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"soak: of the {started - finished} that did not finish, {cutOff} drove on at {CutOffSpeed:0} m/s or more after at most {CutOffResets} stuck resets when the race ended; {started - finished - cutOff} were stuck or had lost time to stuck resets"));
        int early = Math.Min(EarlyRound, figures.Count);
        if (early == 0) return 1;
        var a = figures[early - 1];
        var b = figures[^1];
        ok &= Compare("managed memory, MB", a.Round.Round, b.Round.Round, a.ManagedBytes / 1048576.0, b.ManagedBytes / 1048576.0, MemoryTolerance);
        ok &= Compare("process RSS, MB", a.Round.Round, b.Round.Round, a.ResidentBytes / 1048576.0, b.ResidentBytes / 1048576.0, MemoryTolerance);
        ok &= Compare("live meshes", a.Round.Round, b.Round.Round, a.Meshes, b.Meshes, 0);
        ok &= Compare("colliders", a.Round.Round, b.Round.Round, a.Colliders, b.Colliders, 0);
        ok &= Compare("bodies", a.Round.Round, b.Round.Round, a.Bodies, b.Bodies, 0);
        ok &= Compare("solver bodies", a.Round.Round, b.Round.Round, a.SolverBodies, b.SolverBodies, 0);
        ok &= Compare("joints", a.Round.Round, b.Round.Round, a.Joints, b.Joints, 0);
        ok &= Compare("scene components", a.Round.Round, b.Round.Round, a.Components, b.Components, 0);
        if (a.Gpu is { } ga && b.Gpu is { } gb)
        {
            ok &= Compare("GPU mesh buffers", a.Round.Round, b.Round.Round, ga.Meshes, gb.Meshes, 0);
            Compare("GPU textures", a.Round.Round, b.Round.Round, ga.Textures, gb.Textures, null);
            Compare("GPU objects in all", a.Round.Round, b.Round.Round, ga.Total, gb.Total, null);
        }
        else Log.Info("soak: GPU objects not measured: " + Drawing.Unavailable);
        // The first race on a module loads its textures and surfaces for good; from the round after which every
        // module has been raced, memory shows what the rounds themselves keep.
        var warm = figures.FirstOrDefault(f => f.Round.EveryModuleRaced);
        if (warm == null) Log.Info("soak: not every module was raced");
        else if (warm != b)
        {
            int w = warm.Round.Round;
            Compare("managed memory, MB", w, b.Round.Round, warm.ManagedBytes / 1048576.0, b.ManagedBytes / 1048576.0, null);
            Compare("process RSS, MB", w, b.Round.Round, warm.ResidentBytes / 1048576.0, b.ResidentBytes / 1048576.0, null);
            if (warm.Gpu is { } gw && b.Gpu is { } gl)
                Compare("GPU objects in all", w, b.Round.Round, gw.Total, gl.Total, null);
        }
        Log.Info("soak: " + (ok ? "every target met" : "a target missed"));
        return ok ? 0 : 1;
    }

    /// <summary>A figure after an early round beside the last; growth beyond the tolerance, if any is set, misses the target.</summary>
    private static bool Compare(string what, int earlyRound, int lastRound, double early, double last, double? tolerance)
    {
        double growth = early == 0 ? (last == 0 ? 0 : double.PositiveInfinity) : (last - early) / early;
        bool met = tolerance == null || growth <= tolerance + 1e-12;
        string target = tolerance switch
        {
            null => "no target",
            0 => "target no growth",
            { } t => "target within " + (100 * t).ToString("0", CultureInfo.InvariantCulture) + " %",
        };
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"soak: {what}: {early:0.#} after round {earlyRound}, {last:0.#} after round {lastRound} ({100 * growth:+0.0;-0.0;0} %); {target}{(met ? "" : ": MISSED")}"));
        return met;
    }

    /// <summary>What one round did.</summary>
    private sealed class RoundResult
    {
        public int Round, Seed, Dirt, Planned, Placed, BotsStarted, BotsFinished, Errors, CutOff;
        public bool EveryModuleRaced;
        public float LengthMeters;
        public double GameStart, LobbySeconds, RaceSeconds;
        public string? FirstError, Stuck;
        public string Plan = "";
        public List<string> Unfinished = [];
        public Stopwatch Watch = null!;
    }

    private sealed record Figures(RoundResult Round, long ManagedBytes, long ResidentBytes, int Meshes, int Colliders, int Bodies,
        int SolverBodies, int Joints, int Components, GpuObjectCounts? Gpu)
    {
        public string Line()
        {
            var r = Round;
            string gpu = Gpu is { } g ? string.Create(CultureInfo.InvariantCulture, $", GPU {g.Meshes} meshes {g.Textures} textures {g.Total} in all") : "";
            return FormattableString.Invariant(
                    $"round {r.Round}: course {r.Seed}, dirt {CourseGenerator.DirtLevels[r.Dirt]}, {r.Planned} modules planned ({r.Plan}), {r.Placed} placed, {r.LengthMeters:0} m; ")
                + FormattableString.Invariant($"lobby {r.LobbySeconds:0} s, race {r.RaceSeconds:0} s; bots finished {r.BotsFinished}/{r.BotsStarted}; errors {r.Errors}")
                + (r.FirstError != null ? " (first: " + r.FirstError + ")" : "")
                + (r.Unfinished.Count > 0 ? " (not finished: " + string.Join("; ", r.Unfinished) + ")" : "")
                + FormattableString.Invariant($"; managed {ManagedBytes / 1048576.0:0.0} MB, RSS {ResidentBytes / 1048576.0:0} MB; meshes {Meshes}, colliders {Colliders}, ")
                + FormattableString.Invariant($"bodies {Bodies} (solver {SolverBodies}), joints {Joints}, components {Components}{gpu}; {r.Watch.Elapsed.TotalSeconds:0} s wall");
        }
    }

    /// <summary>Counts the log's errors and keeps the first line of each of the first few.</summary>
    private sealed class ErrorTally : IDisposable
    {
        private readonly IDisposable sink;
        private readonly List<string> firstLines = [];
        private int count;

        public ErrorTally() => sink = Log.AddSink(Add);

        public int Count => Volatile.Read(ref count);

        /// <summary>The first line of the first error logged after the given count, or none.</summary>
        public string? FirstSince(int earlier)
        {
            lock (firstLines) return earlier < firstLines.Count ? firstLines[earlier] : null;
        }

        private void Add(LogLevel level, string line)
        {
            if (level != LogLevel.Error) return;
            Interlocked.Increment(ref count);
            lock (firstLines)
                if (firstLines.Count < 1000) firstLines.Add(line.Split('\n')[0]);
        }

        public void Dispose() => sink.Dispose();
    }

    /// <summary>Every plan entry in turn from a seeded order of the whole catalogue, so each module is raced.</summary>
    private sealed class ModuleCycle
    {
        private readonly SeededRandom random;
        private readonly List<int> owed = [];

        public ModuleCycle(int seed) => random = new SeededRandom(seed);

        /// <summary>
        /// A plan that wants the modules owed longest first. A plan holds one open area at most, so an area it
        /// leaves out stays owed, at the front, for the next round.
        /// </summary>
        public List<int> Next(int count)
        {
            if (owed.Count < count) owed.AddRange(Shuffled().Where(m => !owed.Contains(m)));
            var plan = CourseModules.MakePlan(random, CourseModules.AllMask, count, owed);
            foreach (int module in plan) owed.Remove(module);
            return plan;
        }

        private List<int> Shuffled()
        {
            var order = new List<int>();
            for (int i = 0; i < CourseModules.All.Count; i++) order.Insert(random.Next(order.Count + 1), i);
            return order;
        }
    }

    /// <summary>The window's renderer drawing the game's camera offscreen now and then, so meshes reach the GPU.</summary>
    private sealed class Drawing : IDisposable
    {
        private readonly OffscreenRenderer renderer;
        private double nextDraw;

        private Drawing(OffscreenRenderer renderer) => this.renderer = renderer;

        public static string Unavailable { get; private set; } = "";

        public GpuObjectCounts LiveObjects => renderer.LiveObjects;

        public static Drawing? TryOpen()
        {
            try
            {
                return new Drawing(new OffscreenRenderer());
            }
            catch (DisplayUnavailableException e)
            {
                Unavailable = e.Message;
                return null;
            }
        }

        public void MaybeDraw(Scene scene, GarageGame game)
        {
            if (scene.Clock.Time < nextDraw) return;
            nextDraw = scene.Clock.Time + DrawEverySeconds;
            Draw(scene, game);
        }

        public void Draw(Scene scene, GarageGame game)
        {
            var camera = game.DesktopCamera?.GetComponent<Camera>();
            if (camera != null) renderer.Render(scene, camera, DrawWidth, DrawHeight);
        }

        public void Dispose() => renderer.Dispose();
    }
}
