using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The scene's one controller: start-up, the room (mode, phase, timers, slots, seed, settings) and the per-frame
/// loop that moves a room through menu, lobby, race and results.
/// </summary>
public sealed partial class GarageGame : Component, ILobbyBotHost
{
    /// <summary>A room's phase; sent as one byte in the room state.</summary>
    public enum Phase
    {
        Menu = 0,
        Lobby = 1,
        Race = 2,
        Results = 3,
    }

    /// <summary>Whether this game runs a room alone, as a room server or as a client of one.</summary>
    public enum Mode
    {
        Offline = 0,
        Server = 1,
        Client = 2,
    }

    /// <summary>The start menu's page.</summary>
    public enum MenuPage
    {
        Main = 0,
        Browse = 1,
    }

    /// <summary>The VR menu's page.</summary>
    public enum VrPage
    {
        Main = 0,
        Browse = 1,
        Keys = 2,
    }

    /// <summary>The text edited on the VR keyboard.</summary>
    public enum VrKey
    {
        Name = 0,
        Code = 1,
        Address = 2,
    }

    /// <summary>The tab of the VR garage wall.</summary>
    public enum VrTab
    {
        Garage = 0,
        Room = 1,
        Course = 2,
        Players = 3,
    }

    /// <summary>A colour swap one player asked another for, as a room server holds it.</summary>
    public readonly record struct ColorAskOpen(int From, int To, int Color, float Until);

    /// <summary>Colour of the "Empty" label of a free garage.</summary>
    public static readonly Color EmptyLabel = new(1f, 1f, 1f, 0.5f);

    /// <summary>The VR keyboard's characters.</summary>
    public const string KeyChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789.:";
    public const int VrKeyColumns = 8;
    public const int VrBrowseRows = 5;

    /// <summary>Seconds between periodic saves of a changing car.</summary>
    public const float SaveInterval = 2f;

    // Scene references: set when the scene is put together, before the controller is added.
    public BlockBuilder Builder = null!;
    public DesktopCamera? DesktopCamera;
    public Transform? XrOrigin;
    public GameObject? Locomotion;
    public CourseBuilder Course = null!;
    public LobbyBuilder Lobby { get; set; } = null!;

    // Tunables.
    /// <summary>Length of the lobby phase, s; the room settings overwrite it.</summary>
    public float BuildTime = 300f;
    public float CountdownTime = 3f;
    /// <summary>Race time left after the first finish, s.</summary>
    public float FinishGrace = 45f;
    /// <summary>Lower bound of the race time limit, s.</summary>
    public float MaxRaceTime = DefaultMaxRaceTime;
    public const float DefaultMaxRaceTime = 600f;
    public float ResultsTime = 12f;
    public int Laps = 3;
    /// <summary>Garage index of the local player.</summary>
    public int LocalSlot = 3;

    private readonly List<PlayerSlot> slots = [];
    private readonly List<PlayerSlot> standings = [];
    private PlayerSlot? local;
    private Transform? menuView;
    private VehicleInput? driveInput;
    private InputAction? toggle, skip;
    private bool xr;
    private bool touchUi;
    internal string message = "";
    internal double messageUntil;
    internal float raceClock;
    internal float countdown;
    internal float firstFinish = -1f;
    private int savedRevision = -1;
    private double nextSave;
    private Action? later;

    // The process-wide generator of seeds, grid orders and bot draws; tests hand in a seeded one.
    internal Random draws = Random.Shared;

    /// <summary>The current phase.</summary>
    public Phase State { get; set; } = Phase.Menu;

    public Mode Net { get; private set; } = Mode.Offline;

    /// <summary>Seconds left of the lobby phase or of the results phase.</summary>
    public float TimeLeft { get; set; }

    /// <summary>Seed of the next course, 1 to 999999; 0 before the first lobby.</summary>
    public int CourseSeed { get; set; }

    public RoomSettings Settings { get; private set; } = new();

    public IReadOnlyList<PlayerSlot> Slots => slots;

    /// <summary>The race order, rebuilt every race frame.</summary>
    public IReadOnlyList<PlayerSlot> Standings => standings;

    /// <summary>The local player's slot, or none.</summary>
    public PlayerSlot? Local => local;

    public bool InLobby => State == Phase.Lobby;

    /// <summary>The local slot's car, or none.</summary>
    public VehicleBody? Vehicle => local?.Car;

    /// <summary>The local slot's course run, or none.</summary>
    public CourseRun? Race => local?.Run;

    /// <summary>Whether the local car is out of the garage (a test drive or a race).</summary>
    public bool Driving => local?.Car != null;

    /// <summary>The short on-screen message while it shows, else empty.</summary>
    public string Message => Clock.Time < messageUntil ? message : "";

    /// <summary>The one shared driver input of the local player.</summary>
    public VehicleInput? DriveInput => driveInput;

    /// <summary>True when the command line asks for a dedicated room or master server.</summary>
    public static bool DedicatedServer { get; } = CommandLine.DedicatedServer;

    /// <summary>True when the command line starts a scripted test client.</summary>
    public static bool TestClient { get; } = CommandLine.TestClient;

    protected override void Awake()
    {
        Lobby.Build();
        Settings = RoomSettings.Load(Scene.Settings);
        MoveBuilderToGarage(LocalSlot);
        var view = new GameObject("Menu view", Lobby.Transform);
        view.Transform.LocalPosition = new Vector3(0f, 0f, -18f);
        menuView = view.Transform;
        foreach (var garage in Lobby.Garages) garage.SetLabel("Empty", EmptyLabel);
    }

    protected override void Start()
    {
        xr = DecideXr();
        if (XrOrigin != null) XrOrigin.GameObject.SetActive(xr);
        if (DesktopCamera != null) DesktopCamera.GameObject.SetActive(!xr);
        Builder.UsingXR = xr;
        if (xr) SetUpVrBuilder();
        if (DesktopCamera != null)
        {
            Builder.DesktopCamera = DesktopCamera.GetComponent<Camera>();
            DesktopCamera.Pivot = Builder.Transform;
        }
        driveInput = new VehicleInput(Scene);
        StartTouch();
        toggle = new InputAction(Scene, "Build or drive", InputActionKind.Button)
            .Bind("<Keyboard>/tab").Bind("<Gamepad>/start").Bind("<XRController>{LeftHand}/{MenuButton}");
        toggle.Enable();
        skip = new InputAction(Scene, "Skip timer", InputActionKind.Button).Bind("<Keyboard>/f5");
        skip.Enable();
        if (!DedicatedServer && !TestClient)
        {
            if (BlockBuilder.LoadSaved(Scene.Settings) is { } stored) Builder.UseDesign(stored);
            else if (touchUi) Builder.UseDesign(LobbyBot.DesignFor(LocalSlot, ColorOf(LocalSlot)));
            savedRevision = Builder.Revision;
            ReadWindowedAutoDrive();
        }
        LeaveRoom();
        // The master server runs without a game scene; these two are the game's own starts.
        if (DedicatedServer && !CommandLine.HasArg("-masterserver")) StartDedicatedServer();
        else if (TestClient && !DedicatedServer) StartFromCommandLine();
        else if (xr) SetupVrMenu();
    }

    protected override void Update()
    {
        server?.Poll((float)Clock.UnscaledTime);
        network?.Poll();
        SaveCarIfChanged(false);
        if (later != null)
        {
            var action = later;
            later = null;
            action();
            return;
        }
        if (PollMaster()) return;
        float dt = Clock.DeltaTime;
        if (Net == Mode.Client)
        {
            UpdateClient(dt);
            return;
        }
        switch (State)
        {
            case Phase.Results:
                TimeLeft -= dt;
                foreach (var slot in slots) slot.Run?.Update(dt);
                if (TimeLeft <= 0f) EnterLobby();
                break;
            case Phase.Race: UpdateRace(dt); break;
            case Phase.Lobby: UpdateLobby(dt); break;
        }
        AutoDrive(dt);
        UpdateServer(dt);
    }

    protected override void LateUpdate()
    {
        if (DedicatedServer) return;
        VrUpdate();
        if (!xr && DesktopCamera != null)
            DesktopCamera.Focus = DesktopCamera.Pivot == Builder.Transform ? DesignCenter() : null;
        if (local == null) return;
        Builder.Paint = local.Color;
        UpdateDashboard(local.Car?.Dash);
    }

    private void UpdateDashboard(DashCluster? dash)
    {
        if (dash == null) return;
        bool show = xr || (DesktopCamera != null && DesktopCamera.FirstPerson && DesktopCamera.Follow == local?.Car);
        if (dash.GameObject.ActiveSelf != show) dash.GameObject.SetActive(show);
        string lap = "", place = "";
        if (State == Phase.Race && local?.Run is { } run)
        {
            lap = "LAP\n" + Maths.Min(run.Lap + 1, Maths.Max(run.Laps, 1)) + "/" + run.Laps;
            place = "POS\n" + PlaceOf(local) + "/" + standings.Count;
        }
        dash.Set(Maths.Abs(local!.Car!.SpeedKmh), lap, place);
    }

    /// <summary>At quit: the car is stored at once when it changed.</summary>
    public void OnApplicationQuit() => SaveCarIfChanged(true);

    protected override void OnDestroy()
    {
        toggle?.Disable();
        skip?.Disable();
        StopNetwork(Net);
    }

    /// <summary>Stores the action to run at the start of the next frame, replacing any earlier one.</summary>
    public void Later(Action action) => later = action;

    /// <summary>Starts an offline room: the local player in garage 3 and bots in the lowest free garages.</summary>
    public void CreateRoom()
    {
        // A store that fails only warns: the room opens with the settings in memory.
        Settings.Save(Scene.Settings);
        Net = Mode.Offline;
        ApplySettings();
        ClearSlots();
        MoveBuilderToGarage(3);
        local = new PlayerSlot { Index = LocalSlot, Garage = Lobby.Garages[LocalSlot], IsLocal = true, Name = "You" };
        int preferred = PreferredColorIn(Scene.Settings);
        SetSlotColor(local, FreeColor(preferred >= 0 ? preferred : LocalSlot));
        AddSlot(local);
        int bots = 0;
        for (int i = 0; i < Lobby.Slots && bots < Settings.Bots; i++)
        {
            if (SlotAt(i) != null) continue;
            AddSlot(NewBot(i));
            bots++;
        }
        if (DesktopCamera != null) DesktopCamera.Pivot = Builder.Transform;
        EnterLobby();
    }

    /// <summary>Starts a lobby phase: cars back in, a new plan and seed, the timer full.</summary>
    public void EnterLobby()
    {
        SetCourseLoading(false);
        foreach (var slot in slots)
        {
            RemoveCar(slot);
            slot.WantsTesting = false;
        }
        State = Phase.Lobby;
        if (Net != Mode.Client)
        {
            NewPlan();
            CourseSeed = draws.Next(1, 1000000);
            FitBots();
        }
        TimeLeft = BuildTime;
        VehicleBody.SetCarCollisions(Scene, false);
        Course.SetVisible(false);
        strip?.SetVisible(true);
        foreach (var slot in slots)
        {
            slot.Garage.Snap(false);
            slot.Bot?.Restart();
            slot.Result = default;
        }
        standings.Clear();
        Log.Info("[room] lobby, next course " + CourseSeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (local != null)
        {
            Builder.ClearForNewRound();
            Builder.SetActive(true);
            PlacePlayerInGarage();
        }
    }

    /// <summary>Back to the start menu, with no room, no loading screen and no race build waiting.</summary>
    public void LeaveRoom()
    {
        var old = Net;
        StopNetwork(old);
        Net = Mode.Offline;
        // A former client has its own stored settings back; they must also be in play, not the host's limits.
        if (old == Mode.Client) ApplySettings();
        ClearSlots();
        CancelCoursePreparation();
        Course.SetVisible(false);
        VehicleBody.SetCarCollisions(Scene, false);
        Builder.SetActive(false);
        if (DesktopCamera != null)
        {
            DesktopCamera.Follow = null;
            DesktopCamera.Pivot = menuView;
        }
        State = Phase.Menu;
    }

    /// <summary>Empties the room: every car removed, every garage shut, labelled empty and in its own colour.</summary>
    public void ClearSlots()
    {
        foreach (var slot in slots)
        {
            RemoveCar(slot);
            slot.Garage.Snap(false);
            slot.Garage.SetLabel("Empty", EmptyLabel);
            slot.Garage.Paint(ColorOf(slot.Index));
        }
        slots.Clear();
        standings.Clear();
        local = null;
    }

    /// <summary>
    /// Stores the builder's car when it changed since the last successful store: at most every 2 s, at once
    /// when asked. A store that failed is tried again.
    /// </summary>
    public void SaveCarIfChanged(bool now)
    {
        if (DedicatedServer || TestClient || Builder == null) return;
        int revision = Builder.Revision;
        if (revision == savedRevision) return;
        if (!now && Clock.UnscaledTime < nextSave) return;
        nextSave = Clock.UnscaledTime + SaveInterval;
        if (Builder.SaveCar()) savedRevision = revision;
    }
}
