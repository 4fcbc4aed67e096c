using Tarnwick.Platform;

namespace Tarnwick.Game;

// The lobby and race steps with their end rules, the race start and the standings.
public sealed partial class GarageGame
{
    /// <summary>Average speed over the laps at which the race time limit is set, m/s.</summary>
    public const float LimitSpeed = 12f;

    /// <summary>Gap between the lobby's ground and the nearest ground of a race course, m.</summary>
    public const float CourseClearance = 300f;

    /// <summary>One lobby step on the authority: bots, the ready pass and the start rule.</summary>
    public void UpdateLobby(float dt)
    {
        TimeLeft -= dt;
        if (ModulePlan.Count == 0 && Net != Mode.Client) NewPlan();
        EnsureCourseGenerated();
        if (local != null && toggle != null && toggle.WasPressedThisFrame()) ToggleBuildDrive();
        for (int i = 0; i < slots.Count; i++)
            slots[i].Bot?.Update(this, dt);

        int ready = 0;
        foreach (var slot in slots)
        {
            slot.Ready = slot.Car != null && ReadyCheck(slot, out var seat, out float speed, out _) &&
                Lobby.InReadyArea(seat) && speed < LobbyBuilder.ReadySpeed;
            if (slot.Ready) ready++;
        }

        bool waiting = waitingForRaceCourse || raceBuildQueued;
        if (Net == Mode.Server && HumanCount() == 0)
        {
            TimeLeft = BuildTime;
            // Nobody is left to race: no loading screen waits for a course now.
            if (waiting) CancelCoursePreparation();
            return;
        }
        if (slots.Count > 0 && ready == slots.Count)
        {
            Say("Everyone's ready!");
            StartRace();
        }
        // A start that already waits for its course goes on when the course is ready, whatever its trigger does now.
        else if (TimeLeft <= 0f || (skip != null && skip.WasPressedThisFrame()) || waiting) StartRace();
    }

    /// <summary>One race step on the authority: countdown, course runs, standings and the end rules.</summary>
    public void UpdateRace(float dt)
    {
        if (countdown > 0f)
        {
            countdown -= dt;
            if (countdown <= 0f)
            {
                foreach (var slot in slots)
                {
                    if (slot.Run == null) continue;
                    slot.Run.Begin();
                    if (slot.Car != null) slot.Car.Locked = false;
                }
            }
        }
        else raceClock += dt;

        bool allFinished = true;
        List<PlayerSlot>? finishedNow = null;
        foreach (var slot in slots)
        {
            if (slot.Run == null) continue;
            bool before = slot.Run.Finished;
            slot.Run.Update(dt);
            if (!slot.Run.Finished) allFinished = false;
            else
            {
                if (firstFinish < 0f) firstFinish = raceClock;
                if (!before) (finishedNow ??= []).Add(slot);
            }
        }
        UpdateStandings();
        if (finishedNow != null)
            foreach (var slot in finishedNow.OrderBy(static s => s.Result.Place)) Log.Info(FinishLine(slot));
        if (local?.Car == null) FollowLeader();

        float length = Course.Course?.Length ?? 0f;
        bool graceOver = firstFinish >= 0f && raceClock - firstFinish > FinishGrace;
        float limit = RaceTimeLimit(length, Laps);
        if (graceOver || allFinished || raceClock > limit)
        {
            State = Phase.Results;
            TimeLeft = ResultsTime;
            string why = allFinished ? "everyone finished"
                : graceOver ? Whole(FinishGrace) + " s after the first finish"
                : "time limit of " + Whole(limit) + " s";
            foreach (var slot in standings)
                if (!slot.Result.Finished && slot.Run != null) Log.Info(NotFinishedLine(slot, slot.Run));
            Log.Info("[room] results, " + standings.Count(static s => s.Result.Finished) + " of " + standings.Count + " finished (" + why + ")");
        }
    }

    /// <summary>The log line of a car that has just finished, with its place, race time and best lap.</summary>
    private static string FinishLine(PlayerSlot slot) =>
        "[room] " + slot.Name + " finished " + Ordinal(slot.Result.Place) + " in " + CourseRun.FormatTime(slot.Result.Time)
        + " (best lap " + CourseRun.FormatTime(slot.Result.BestLap) + ")";

    /// <summary>The log line of a car still racing at the end: how far it got, and where on the loop it stands now.</summary>
    private string NotFinishedLine(PlayerSlot slot, CourseRun run)
    {
        string line = "[room] " + slot.Name + " did not finish: " + Whole(Maths.Max(0f, run.Best)) + " of " + Whole(run.C.Length * run.Laps) + " m";
        if (slot.Car is { Body: { } body }) line += ", now " + Whole(run.C.Distance[Course.Nearest(body.WorldCenterOfMass)]) + " m into a lap";
        return line;
    }

    private static string Whole(float seconds) => Maths.RoundToInt(seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The race time limit: the laps at 12 m/s on average, never less than <see cref="MaxRaceTime"/>.</summary>
    public float RaceTimeLimit(float courseLength, int laps) => TimeLimit(courseLength, laps, MaxRaceTime);

    /// <summary>The race time limit of a room whose lower bound is <paramref name="floor"/> seconds.</summary>
    public static float TimeLimit(float courseLength, int laps, float floor = DefaultMaxRaceTime) =>
        Maths.Max(floor, courseLength * laps / LimitSpeed);

    /// <summary>
    /// Starts the race once its course is ready: the lobby calls it every frame while its trigger holds. The
    /// build itself runs two frames later behind the loading screen.
    /// </summary>
    public void StartRace()
    {
        if (raceBuildQueued && !loadingPass) return;
        if (State != Phase.Lobby) return;
        if (ModulePlan.Count == 0) NewPlan();
        if (!TryGetGeneratedCourse(out var course) || course == null)
        {
            SetCourseLoading(true);
            return;
        }
        if (!loadingPass)
        {
            QueueRaceBuild(StartRace);
            return;
        }
        ClearLobbyForRace();
        BuildRaceCourse(course);
        PutCarsOnGrid(GridOrder());
        if (local?.Car != null) TakeSeat(local.Car);
        else FollowLeader();
        raceClock = 0f;
        State = Phase.Race;
        firstFinish = -1f;
        countdown = CountdownTime + (Net == Mode.Server ? 1.5f : 0f);
        UpdateStandings();
        Log.Info("[room] race on course " + CourseSeed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + standings.Count + " cars");
    }

    private void ClearLobbyForRace()
    {
        foreach (var slot in slots)
        {
            RemoveCar(slot);
            slot.WantsTesting = false;
        }
        Builder.SetActive(false);
        foreach (var garage in Lobby.Garages) garage.Snap(false);
        strip?.SetVisible(false);
    }

    private void BuildRaceCourse(CourseData course)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        PlaceCourseClearOfLobby(course);
        Course.Build(course, CourseSeed);
        if (DedicatedServer)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"[perf] course built in {watch.ElapsedMilliseconds} ms (main thread; {course.Length:0} m, {course.Modules.Count} modules)"));
        SetCourseLoading(false);
        Course.SetVisible(true);
        VehicleBody.SetCarCollisions(Scene, true);
    }

    /// <summary>
    /// Moves the race course north of the lobby, so that no course's ground, mountains included, meets the
    /// lobby's ground, which stays in the scene during races.
    /// </summary>
    private void PlaceCourseClearOfLobby(CourseData course)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue;
        foreach (var p in course.Points)
        {
            minX = Maths.Min(minX, p.X);
            maxX = Maths.Max(maxX, p.X);
            minZ = Maths.Min(minZ, p.Z);
        }
        float margin = Maths.Max(Course.GroundMargin, CourseBuilder.MountainMargin) + Course.GroundStep;
        var footprint = Lobby.Footprint;
        var lobbyNorth = Lobby.Transform.TransformPoint(new Vector3(footprint.Center.X, 0f, footprint.Max.Z));
        Course.Transform.SetPose(
            new Vector3(lobbyNorth.X - (minX + maxX) / 2, 0f, lobbyNorth.Z + CourseClearance + margin - minZ), Quaternion.Identity);
    }

    /// <summary>A random permutation of the slot positions: entry k is the slot on grid position k.</summary>
    private List<int> GridOrder()
    {
        var order = new List<int>();
        for (int i = 0; i < slots.Count; i++) order.Insert(draws.Next(0, order.Count + 1), i);
        return order;
    }

    /// <summary>Spawns every valid design on its grid position; an invalid one leaves its position empty.</summary>
    private void PutCarsOnGrid(List<int> order)
    {
        for (int k = 0; k < order.Count; k++)
        {
            var slot = slots[order[k]];
            slot.Result = default;
            var design = DesignOf(slot);
            bool canDrive = false;
            design?.Validate(out canDrive);
            if (design == null || !canDrive)
            {
                if (slot.IsLocal) Say("Your car can't drive, so you're watching this race");
                continue;
            }
            var car = SpawnCar(slot, design, Course.Transform.Position, Quaternion.Identity);
            var run = new CourseRun(Course, car, k) { Laps = Laps, AutoReset = slot.Proxy == null };
            slot.Run = run;
            car.Locked = true;
            if (slot.Bot != null) CourseAutopilot.Attach(car, Course, run).MaxSpeed = slot.Bot.RaceSpeed;
            OnCarSpawned(slot);
        }
    }

    /// <summary>Race order: slots with a run, finished by time before the rest by progress.</summary>
    public void UpdateStandings()
    {
        standings.Clear();
        if (Net == Mode.Client)
        {
            foreach (var slot in slots)
                if (slot.Result.Racing) standings.Add(slot);
            standings.Sort(static (a, b) => a.Result.Place.CompareTo(b.Result.Place));
            return;
        }
        // Insertion keeps equal runs in slot order and allocates nothing, every race frame.
        foreach (var slot in slots)
        {
            if (slot.Run == null) continue;
            int at = standings.Count;
            while (at > 0 && CourseRun.Compare(standings[at - 1].Run!, slot.Run) > 0) at--;
            standings.Insert(at, slot);
        }
        for (int k = 0; k < standings.Count; k++) standings[k].Result = RaceResult.From(standings[k].Run, k + 1);
    }

    /// <summary>Position in the standings from 1; 0 when the slot is not in them.</summary>
    public int PlaceOf(PlayerSlot slot) => standings.IndexOf(slot) + 1;

    /// <summary>Seconds until the race ends after the first finish, −1 before anyone finished; a client has the room's word for it.</summary>
    public float RaceEndsIn => Net == Mode.Client ? clientEndsIn : firstFinish >= 0f ? FinishGrace - (raceClock - firstFinish) : -1f;

    /// <summary>Seconds as minutes and two-digit seconds, both truncated; negative counts as 0.</summary>
    public static string ClockText(float seconds)
    {
        int whole = (int)Maths.Max(0f, seconds);
        return (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" +
            (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
