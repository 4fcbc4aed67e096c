using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The authority of one online room: opens the port, approves and seats joining clients, turns their requests
/// into changes of the room, and sends the room state, designs and poses; reports to its master when it has one.
/// The game flow stays the game's: this asks it through <see cref="IRoomGame"/>.
/// </summary>
public sealed partial class RoomServer(IRoomGame game) : IDisposable
{
    private readonly Dictionary<ulong, string> pendingNames = [];
    private readonly Dictionary<ulong, int> pendingColors = [];
    private readonly Dictionary<ulong, string> deviceOf = [];
    private readonly HashSet<string> bannedDevices = [];
    private readonly List<ulong> joinOrder = [];
    private readonly Dictionary<int, CarState> lastStates = [];
    private readonly Dictionary<int, double> spawnedAt = [];

    // Clients already told of in the log for a pose that can't be real: a hostile one sends twenty a second.
    private readonly HashSet<ulong> unsoundPoseLogged = [];
    private float sendTimer, roomTimer;

    /// <summary>The room's network while it listens.</summary>
    public RoomNetwork? Network { get; private set; }

    /// <summary>The room's code ("" none), given at start-up.</summary>
    public string RoomCode { get; set; } = "";

    /// <summary>Local UDP port of the master to report to; 0 for none.</summary>
    public int MasterPort { get; set; }

    public bool PrivateRoom { get; set; }

    public bool IsListening => Network is { IsListening: true };

    /// <summary>The last pose received from each remote car, by garage.</summary>
    public IReadOnlyDictionary<int, CarState> LastStates => lastStates;

    /// <summary>The shared network time, s.</summary>
    public double Now => Network?.Time ?? 0;

    /// <summary>
    /// Listens on every local address at the port and opens the room: bots, lobby. A port that cannot be had
    /// logs an error and leaves no network behind; the caller decides what the failure means.
    /// </summary>
    public bool Start(int port)
    {
        Stop();
        var network = new RoomNetwork();
        network.Approve = ApproveConnection;
        network.ClientConnected += ServerClientConnected;
        network.ClientDisconnected += ServerClientDisconnected;
        if (!network.StartServer(port))
        {
            Log.Error("[server] couldn't listen on port " + N(port));
            network.Dispose();
            return false;
        }
        Network = network;
        NetClock.Network = network;
        RegisterHandlers(network);
        joinOrder.Clear();
        bannedDevices.Clear();
        deviceOf.Clear();
        joinAllowance.Clear();
        unsoundPoseLogged.Clear();
        jumpLogged.Clear();
        travel.Clear();
        ForgetColorAsks();
        game.ApplySettings();
        game.ClearSlots();
        for (int i = 0; i < game.GarageCount && i < game.Settings.Bots; i++) game.AddSlot(game.NewBot(i));
        var s = game.Settings;
        Log.Info("[server] listening on port " + N(network.Port) + " (version " + NetProtocol.VersionText + ", protocol " + N(NetProtocol.Version)
            + "), " + N(s.Bots) + " bots, dirt " + CourseGenerator.DirtLevels[Math.Clamp(s.DirtLevel, 0, CourseGenerator.DirtLevels.Length - 1)]
            + ", " + N(s.PowerCores) + " power cores, " + N(s.BuildMinutes) + " min build, " + N(s.Laps) + " laps");
        game.EnterLobby();
        return true;
    }

    /// <summary>Closes the room: the clients are told, the tables emptied.</summary>
    public void Stop()
    {
        var network = Network;
        if (network == null) return;
        network.ClientConnected -= ServerClientConnected;
        network.ClientDisconnected -= ServerClientDisconnected;
        try { network.Dispose(); }
        catch (Exception e) { Log.Warning("Closing the connection: " + e.Message); }
        if (NetClock.Network == network) NetClock.Network = null;
        Network = null;
        pendingNames.Clear();
        pendingColors.Clear();
        lastStates.Clear();
        joinOrder.Clear();
        Log.Info("[server] stopped");
    }

    public void Dispose()
    {
        Stop();
        registrar?.Dispose();
        registrar = null;
    }

    /// <summary>The slot of the earliest-joined client that still has one.</summary>
    public IRoomSlot? HostSlotOf()
    {
        foreach (ulong id in joinOrder)
            if (SlotOfClient(id) is { } slot) return slot;
        return null;
    }

    /// <summary>Players in the room: every slot without a lobby bot.</summary>
    public int HumanCount() => game.Slots.Count(s => !s.IsBot);

    public IRoomSlot? SlotOfClient(ulong clientId) => game.Slots.FirstOrDefault(s => s.IsRemote && s.ClientId == clientId);

    /// <summary>Runs the callbacks and handlers of what came in, each client's within its allowance; at the start of the frame.</summary>
    public void Poll(float unscaledTime)
    {
        this.unscaledTime = unscaledTime;
        Network?.Poll(unscaledTime);
    }

    /// <summary>
    /// The network duties at the end of a frame: poses every 0.05 s, the room every 0.2 s and when the frame changed
    /// it, the master report every 2 s.
    /// </summary>
    public void Update(float deltaSeconds, float unscaledTime)
    {
        if (!IsListening) return;
        this.unscaledTime = unscaledTime;
        sendTimer -= deltaSeconds;
        roomTimer -= deltaSeconds;
        if (sendTimer <= 0)
        {
            sendTimer = NetProtocol.SendInterval;
            SendCars();
        }
        if (roomTimer <= 0 || roomChanged) SendRoom();
        if (MasterPort > 0) ReportWhenDue(deltaSeconds);
    }

    /// <summary>After the game spawned a car for a slot: a new design version, sent to the clients that need it.</summary>
    public void ServerCarSpawned(IRoomSlot slot)
    {
        slot.DesignVersion = (slot.DesignVersion + 1) % 250;
        lastStates.Remove(slot.Index);
        spawnedAt[slot.Index] = Now;
        StartTravel(slot);
        if (Network == null) return;
        foreach (ulong id in Network.ConnectedClients)
        {
            if (id == RoomNetwork.ServerId) continue;
            if (game.Phase == Lobby && slot.IsRemote && slot.ClientId == id) continue;
            SendDesign(slot, id);
        }
    }

    private const int Lobby = 1, Race = 2, Results = 3;
    private static readonly string[] PhaseNames = ["Menu", "Lobby", "Race", "Results"];

    /// <summary>The room in one phrase for the performance lines: phase, players, bots, cars, course work and pings.</summary>
    public string PerfState(bool generatingCourse)
    {
        var text = new System.Text.StringBuilder(PhaseNames[Math.Clamp(game.Phase, 0, PhaseNames.Length - 1)]);
        text.Append(", ").Append(HumanCount()).Append(" players + ").Append(game.Slots.Count(s => s.IsBot)).Append(" bots, ")
            .Append(game.Slots.Count(s => s.Car != null)).Append(" cars");
        if (generatingCourse) text.Append(", generating a course");
        if (Network is { IsListening: true } network)
        {
            var pings = network.ConnectedClients.Where(id => id != RoomNetwork.ServerId).Select(id => network.RoundTripMs(id).ToString(CultureInfo.InvariantCulture)).ToList();
            if (pings.Count > 0) text.Append(", ping ").Append(string.Join('/', pings)).Append(" ms");
        }
        return text.ToString();
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
