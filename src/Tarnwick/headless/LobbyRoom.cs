/*
 * Holds the state of an eight-garage lobby and hands itself to a RoomServer that Open creates and
 * starts. Until Open has run, Update returns at once; afterwards each frame polls the server,
 * counts the build timer down, enters the lobby again when the time is up and then updates the
 * server. Joining, colour changes and bots all work on the same slot list, kept in garage order.
 * New settings and a new lobby both end in FitBots, which matches the bots to the settings as far
 * as garages allow.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The room a headless server runs until the game controller runs rooms: garages with players and bots,
/// colours, settings and the build timer of an endless lobby. It builds no cars, so test drives are refused.
/// </summary>
public sealed class LobbyRoom : Component, IRoomGame
{
    private const int Garages = 8;

    private readonly List<Slot> slots = [];
    private RoomServer? server;
    /// <summary>
    /// Seconds left to build. It starts at 0, so the first Update after Open enters the lobby,
    /// which sets the phase and places the bots.
    /// </summary>
    private float timeLeft;

    /// <summary>One garage's player or bot.</summary>
    private sealed class Slot : IRoomSlot
    {
        public int Index { get; init; }
        public string Name { get; init; } = "";
        /// <summary>
        /// -1 stands for no colour yet; AddSlot replaces it with a free one.
        /// </summary>
        public int ColorIndex { get; set; } = -1;
        public bool IsBot { get; init; }
        public bool IsRemote { get; init; }
        public ulong ClientId { get; init; }
        public VehicleDesign? Design { get; set; }
        public int DesignVersion { get; set; }
        public bool WantsTesting { get; set; }
        public VehicleBody? Car => null;
        public CarProxy? Proxy => null;
    }

    public RoomSettings Settings { get; private set; } = new();
    public int Phase { get; private set; }
    public bool WaitingForRaceCourse => false;
    public int GarageCount => Garages;
    public int ColorCount => LobbyBuilder.PlayerColors.Length;
    public IReadOnlyList<IRoomSlot> Slots => slots;

    /// <summary>Called when an empty room that a master started closes.</summary>
    public Action? OnQuit { get; set; }

    /// <summary>Opens the room with the given switches; false when its port cannot be had.</summary>
    public bool Open(RoomOptions options)
    {
        Settings = options.Settings;
        server = new RoomServer(this) { RoomCode = options.Code, MasterPort = options.MasterPort, PrivateRoom = options.Private };
        return server.Start(options.Port);
    }

    public void Close() => server?.Dispose();

    /// <summary>The room's state for the performance lines.</summary>
    public string? PerfState() => server?.PerfState(generatingCourse: false);

    protected internal override void Update()
    {
        if (server == null) return;
        server.Poll((float)Clock.UnscaledTime);
        timeLeft -= Clock.DeltaTime;
        // Without races the lobby starts over each time its build timer runs out.
        if (timeLeft <= 0) EnterLobby();
        // Runs after the timer, so the server works with this frame's time left and with a lobby
        // that has just begun.
        server.Update(Clock.DeltaTime, (float)Clock.UnscaledTime);
    }

    protected internal override void OnDestroy() => Close();

    public IRoomSlot? SlotAt(int garage) => slots.FirstOrDefault(s => s.Index == garage);

    public IRoomSlot? SlotWithColor(int color) => slots.FirstOrDefault(s => s.ColorIndex == color);

    public IRoomSlot NewRemoteSlot(int garage, string name, ulong clientId) =>
        new Slot { Index = garage, Name = name, IsRemote = true, ClientId = clientId };

    public IRoomSlot NewBot(int garage) => new Slot { Index = garage, Name = "Bot " + (garage + 1), IsBot = true, ColorIndex = FreeColor(garage) };

    public void AddSlot(IRoomSlot slot)
    {
        // Only slots made by NewRemoteSlot or NewBot pass this cast, since Slot is private to the
        // room.
        var s = (Slot)slot;
        // A remote slot comes without a colour. It gets one before it joins the list, so it cannot
        // count as a holder itself.
        if (s.ColorIndex < 0) s.ColorIndex = FreeColor(s.Index);
        slots.Add(s);
        // FitBots relies on this order: the last bot in the list is the one in the highest garage.
        slots.Sort((a, b) => a.Index.CompareTo(b.Index));
    }

    public void RemoveSlot(IRoomSlot slot) => slots.Remove((Slot)slot);

    public void ClearSlots() => slots.Clear();

    public int FreeColor(int preferred)
    {
        // Bots and new players prefer the colour with their garage's number, so garage 3 gets
        // colour 3 unless somebody holds it.
        if (preferred >= 0 && preferred < ColorCount && SlotWithColor(preferred) == null) return preferred;
        for (int c = 0; c < ColorCount; c++)
            if (SlotWithColor(c) == null) return c;
        // With every colour held, two slots have to share one; the clamp only keeps the index
        // within the palette.
        return Math.Clamp(preferred, 0, ColorCount - 1);
    }

    public void SetSlotColor(IRoomSlot slot, int color) => ((Slot)slot).ColorIndex = color;

    /// <summary>
    /// A player's colour is refused to others, but a bot gives way by swapping. If a slot with
    /// colour 2 asks for 5 and a bot holds 5, the bot takes 2 and the slot takes 5.
    /// </summary>
    public bool RequestColor(IRoomSlot slot, int color)
    {
        if (color < 0 || color >= ColorCount) return false;
        if (slot.ColorIndex == color) return true;
        var holder = SlotWithColor(color);
        if (holder is { IsBot: false }) return false;
        // The bot moves first, while it still counts as holder of the wanted colour, so FreeColor
        // picks another one if any is free.
        if (holder != null) SetSlotColor(holder, slot.ColorIndex >= 0 ? slot.ColorIndex : FreeColor(holder.Index));
        SetSlotColor(slot, color);
        return true;
    }

    public void ApplySettings() => Settings.ApplyLimits();

    public void ChangeSettings(RoomSettings settings)
    {
        // Compared before Settings is replaced, because afterwards the old values are gone.
        bool restart = settings.RestartsBuildTimerFrom(Settings);
        Settings = settings;
        ApplySettings();
        // Read after ApplySettings, so the timer starts from the settings as the limits left them.
        if (restart) timeLeft = Settings.BuildTime;
        FitBots();
    }

    public void EnterLobby()
    {
        Phase = 1;
        timeLeft = Settings.BuildTime;
        FitBots();
        server?.SendRoomNow();
    }

    public bool StartTesting(IRoomSlot slot) => false;

    public void StopTesting(IRoomSlot slot) { }

    public void ApplyVote(IRoomSlot slot, int position, int module) { }

    public void ClearVotes(int garage) { }

    public VehicleDesign? DesignOf(IRoomSlot slot) => slot.Design;

    public void Say(string text) => Log.Info("[room] " + text);

    public void Quit() => OnQuit?.Invoke();

    public RoomMessages.RoomState DescribeRoom()
    {
        var s = Settings;
        var room = new RoomMessages.RoomState
        {
            Phase = (byte)Phase,
            TimeLeft = timeLeft,
            Dirt = (byte)s.DirtLevel,
            Laps = (byte)s.Laps,
            Cores = (byte)s.PowerCores,
            Build = (byte)s.BuildMinutes,
            Bots = (byte)s.Bots,
            Modules = s.Modules,
            ModuleCount = (byte)s.ModuleCount,
            Slots = new RoomMessages.SlotState?[Garages],
        };
        // The array is indexed by garage, so free garages stay null and a slot's Index must lie
        // between 0 and 7. A missing colour is sent as 0, since a byte cannot carry -1.
        foreach (var slot in slots)
            room.Slots[slot.Index] = new RoomMessages.SlotState(slot.Name, (byte)Math.Max(0, slot.ColorIndex), slot.IsBot, Ready: false,
                Out: false, (byte)slot.DesignVersion, RoomMessages.SlotState.NoGrid, false, 0, 0, false, 0, 0);
        return room;
    }

    // Bots fill the lowest free garages up to the bot count; extra bots leave from the highest garage.
    private void FitBots()
    {
        while (slots.Count(s => s.IsBot) > Settings.Bots) slots.Remove(slots.Last(s => s.IsBot));
        // With three bots wanted and players in garages 0 and 2, bots go to 1, 3 and 4. If the
        // garages run out first, the room has fewer bots than the settings ask for.
        for (int i = 0; i < Garages && slots.Count(s => s.IsBot) < Settings.Bots; i++)
            if (SlotAt(i) == null) AddSlot(NewBot(i));
    }
}
