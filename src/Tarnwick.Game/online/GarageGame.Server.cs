using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The controller as a room server: the room game the server drives, and the calls into the server.
public sealed partial class GarageGame : IRoomGame
{
    private RoomServer? server;
    private Phase sentPhase = Phase.Menu;
    internal double raceStartTime;

    /// <summary>The room server while this game runs one.</summary>
    public RoomServer? Server => server;

    /// <summary>The network time while a room network listens, else the game time, s.</summary>
    public double Now => (server?.Network ?? network) is { IsListening: true } net ? net.Time : Clock.Time;

    /// <summary>Called with an exit code when a headless process should end: an empty room closing, a port refused.</summary>
    public Action<int>? Exit { get; set; }

    /// <summary>
    /// Opens a room on the port: the room settings stored, any room left, bots placed and the lobby entered.
    /// False, with the menu notice, when the port cannot be had; no network is left behind then.
    /// </summary>
    public bool StartServerRoom(RoomOptions options)
    {
        Settings = options.Settings;
        Settings.Save(Scene.Settings);
        LeaveRoom();
        var room = new RoomServer(this) { RoomCode = options.Code, MasterPort = options.MasterPort, PrivateRoom = options.Private };
        Net = Mode.Server;
        if (DesktopCamera != null) DesktopCamera.Pivot = menuView;
        if (!room.Start(options.Port))
        {
            Net = Mode.Offline;
            room.Dispose();
            Notice("Couldn't start a server on port " + options.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (is it in use?)");
            return false;
        }
        server = room;
        sentPhase = State;
        return true;
    }

    /// <summary>A room on the port with the current settings, as the menu's test-server button opens one.</summary>
    public bool StartServerRoom(int port) => StartServerRoom(new RoomOptions(port, "", 0, false, Settings.Copy()));

    /// <summary>The server's duties after the phase update: the room state on every phase change, poses and reports.</summary>
    private void UpdateServer(float dt)
    {
        if (server == null) return;
        if (State != sentPhase)
        {
            if (State == Phase.Race) raceStartTime = Now + Maths.Max(countdown, 0f);
            sentPhase = State;
            server.SendRoomNow();
        }
        if (State == Phase.Lobby) LogReadyClients();
        server.Update(dt, (float)Clock.UnscaledTime);
    }

    private readonly bool[] readyLogged = new bool[RoomMessages.RoomState.MaxSlots];
    private readonly LineLimiter readyLines = new(20, 10);

    /// <summary>Wait between two rounds of not-ready lines, s of unscaled time.</summary>
    public const float ReadyLogInterval = 5f;

    internal double readyLogAt;
    internal float frameAverage = 1f / 60f;
    internal float frameWorst;

    // A client's car is parked only by what its poses say, so the moment it counts is worth a line, and so is
    // why it does not, now and then.
    private void LogReadyClients()
    {
        bool due = ReadyLogDue(Clock.UnscaledDeltaTime, Clock.UnscaledTime);
        foreach (var slot in slots)
        {
            if (slot.Index is < 0 or >= RoomMessages.RoomState.MaxSlots || slot.Proxy == null) continue;
            // Poses on and off the platform can make a client ready and not ready every frame.
            if (slot.Ready && !readyLogged[slot.Index] && readyLines.Allow(Clock.UnscaledTime, out int left))
                Log.Info("[room] " + slot.Name + " is ready" + LineLimiter.LeftOut(left));
            readyLogged[slot.Index] = slot.Ready;
            // A car still in its garage has nothing to measure.
            if (due && !slot.Ready && slot.Car != null) Log.Info(NotReadyLine(slot));
        }
        if (due) ReadyLogDone(Clock.UnscaledTime);
    }

    /// <summary>Takes in one frame's unscaled time; true when the not-ready lines are due this frame.</summary>
    internal bool ReadyLogDue(float unscaledDeltaSeconds, double unscaledTime)
    {
        frameAverage += (unscaledDeltaSeconds - frameAverage) * 0.05f;
        frameWorst = Maths.Max(frameWorst, unscaledDeltaSeconds);
        return Net == Mode.Server && unscaledTime >= readyLogAt;
    }

    /// <summary>After a round of not-ready lines: the worst frame starts over and the next round waits 5 s.</summary>
    internal void ReadyLogDone(double unscaledTime)
    {
        frameWorst = 0f;
        readyLogAt = unscaledTime + ReadyLogInterval;
    }

    private string NotReadyLine(PlayerSlot slot)
    {
        var car = slot.Car!;
        ReadyCheck(slot, out var seat, out float speed, out float poseAge);
        float behind = -1f;
        if (server != null && server.LastStates.TryGetValue(slot.Index, out var last))
            behind = ((car.Body?.Position ?? car.Transform.Position) - last.Position).Length;
        return NotReadyLine(slot.Name, Lobby.FromReadyCenter(seat), speed, poseAge, behind, frameAverage, frameWorst);
    }

    /// <summary>Why a client's car does not count as parked, with the server's own frame times.</summary>
    public static string NotReadyLine(string name, Vector3 fromReadyCenter, float speed, float poseAge, float proxyBehind,
        float frameAverageSeconds, float frameWorstSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        return "[room] " + name + " not ready: seat " + fromReadyCenter.X.ToString("0.0", c) + ", " + fromReadyCenter.Y.ToString("0.0", c) +
            ", " + fromReadyCenter.Z.ToString("0.0", c) + " from the platform's middle, speed " + (speed * 3.6f).ToString("0.0", c) +
            " km/h, pose " + (poseAge * 1000f).ToString("0", c) + " ms old, proxy " + proxyBehind.ToString("0.0", c) + " m behind; server " +
            (1f / Maths.Max(frameAverageSeconds, 0.0001f)).ToString("0", c) + " fps, worst frame " + (frameWorstSeconds * 1000f).ToString("0", c) + " ms";
    }

    /// <summary>After the game spawned a car for a slot: a new design version, sent to the clients that need it.</summary>
    public void ServerCarSpawned(PlayerSlot slot) => server?.ServerCarSpawned(slot);

    private void StopServer()
    {
        server?.Dispose();
        server = null;
        sentPhase = Phase.Menu;
    }

    /// <summary>The room's state for the performance lines.</summary>
    public string? PerfState() => server?.PerfState(courseGeneration is { IsCompleted: false });

    int IRoomGame.Phase => (int)State;
    bool IRoomGame.WaitingForRaceCourse => waitingForRaceCourse;
    int IRoomGame.GarageCount => Lobby.Slots;
    int IRoomGame.ColorCount => LobbyBuilder.PlayerColors.Length;
    IReadOnlyList<IRoomSlot> IRoomGame.Slots => slots;
    IRoomSlot? IRoomGame.SlotAt(int garage) => SlotAt(garage);
    IRoomSlot? IRoomGame.SlotWithColor(int color) => SlotWithColor(color);

    IRoomSlot IRoomGame.NewRemoteSlot(int garage, string name, ulong clientId) =>
        new PlayerSlot { Index = garage, Garage = Lobby.Garages[garage], Name = name, IsRemote = true, ClientId = clientId, GridIndex = RoomMessages.SlotState.NoGrid };

    IRoomSlot IRoomGame.NewBot(int garage) => NewBot(garage);
    void IRoomGame.AddSlot(IRoomSlot slot) => AddSlot((PlayerSlot)slot);
    void IRoomGame.RemoveSlot(IRoomSlot slot) => RemoveSlot((PlayerSlot)slot);
    void IRoomGame.SetSlotColor(IRoomSlot slot, int color) => SetSlotColor((PlayerSlot)slot, color);
    bool IRoomGame.RequestColor(IRoomSlot slot, int color) => RequestColor((PlayerSlot)slot, color);
    bool IRoomGame.StartTesting(IRoomSlot slot) => StartTesting((PlayerSlot)slot);
    void IRoomGame.StopTesting(IRoomSlot slot) => StopTesting((PlayerSlot)slot);
    void IRoomGame.ApplyVote(IRoomSlot slot, int position, int module) => ApplyVote((PlayerSlot)slot, position, module);
    VehicleDesign? IRoomGame.DesignOf(IRoomSlot slot) => DesignOf((PlayerSlot)slot);

    void IRoomGame.ClearVotes(int garage)
    {
        if (garage is < 0 or > 31) return;
        for (int i = 0; i < PlanVotes.Count; i++) PlanVotes[i] &= ~(1 << garage);
    }

    void IRoomGame.Quit() => Exit?.Invoke(0);

    /// <summary>The room as the server sends it; the server adds the host and the code.</summary>
    public RoomMessages.RoomState DescribeRoom()
    {
        var s = Settings;
        var room = new RoomMessages.RoomState
        {
            Phase = (byte)State,
            TimeLeft = TimeLeft,
            RaceStart = raceStartTime,
            // The results keep the first finish, but the count to the race's end is over.
            EndsIn = State == Phase.Race ? RaceEndsIn : -1f,
            Seed = CourseSeed,
            Dirt = (byte)s.DirtLevel,
            Laps = (byte)s.Laps,
            Cores = (byte)s.PowerCores,
            Build = (byte)s.BuildMinutes,
            Bots = (byte)s.Bots,
            Modules = s.Modules,
            ModuleCount = (byte)s.ModuleCount,
            Plan = [.. ModulePlan],
            Votes = [.. PlanVotes],
            Slots = new RoomMessages.SlotState?[Lobby.Slots],
        };
        foreach (var slot in slots)
        {
            if (slot.Index < 0 || slot.Index >= room.Slots.Length) continue;
            var r = slot.Result;
            room.Slots[slot.Index] = new RoomMessages.SlotState(slot.Name, (byte)Maths.Max(0, slot.ColorIndex), slot.IsBot || slot.Bot != null,
                slot.Ready, State == Phase.Lobby && slot.Car != null, (byte)slot.DesignVersion,
                slot.Run != null ? (byte)slot.Run.Slot : RoomMessages.SlotState.NoGrid,
                r.Racing, (byte)Maths.Clamp(r.Place, 0, 255), (byte)Maths.Clamp(r.Lap, 0, 255), r.Finished, r.Time, r.BestLap);
        }
        return room;
    }

    /// <summary>The ready check of a client's car on the server: its last pose stands for the car.</summary>
    private bool ServerReadyCheck(PlayerSlot slot, Vector3 seatOffset, out Vector3 seatPoint, out float speed, out float poseAge)
    {
        seatPoint = default;
        speed = 0f;
        poseAge = 0f;
        if (server == null || !server.LastStates.TryGetValue(slot.Index, out var last)) return false;
        seatPoint = last.Position + last.Rotation.Normalized * seatOffset;
        speed = last.Velocity.Length;
        poseAge = (float)(Now - last.Time);
        return true;
    }
}
