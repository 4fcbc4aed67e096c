using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The controller as a client of a room server: it follows the server's room and owns only its own car.
public sealed partial class GarageGame
{
    /// <summary>Wait after the host's own settings change before a room state may set the settings again, s.</summary>
    public const float OwnSettingsHold = 0.8f;

    /// <summary>Life of a colour-swap popup on the client: the server's 30 s less one.</summary>
    public const float ColorAskShown = 29f;

    public const string NoAddressNotice = "Type the server's address.";
    public const string LostNotice = "Lost the connection to the server.";
    public const string UnreachableNotice = "Couldn't reach the server.";

    private const float DesignResendWait = 1f;
    private const float NetLogInterval = 10f;
    private const int Garages = RoomMessages.RoomState.MaxSlots;

    private RoomNetwork? network;
    private bool welcomed;
    private readonly PlayerSlot?[] remote = new PlayerSlot?[Garages];
    private int hostSlot = RoomMessages.RoomState.NoHost;
    private bool hostKnown;
    private double ignoreSettingsUntil;
    private double clientRaceStart;
    private bool clientRaceBegun;
    private float clientEndsIn = -1f;
    private int sentRevision = -1;
    private float designTimer;
    private float sendTimer;
    private int posesSent;
    private float netLogTimer = NetLogInterval;
    private readonly double[] poseSeenAt = new double[Garages];
    private readonly int[] poseVersion = new int[Garages];
    private readonly string[] poseSkipped = new string[Garages];
    private readonly List<CarState> receivedPoses = new(8);
    private Phase serverPhase = Phase.Menu;
    private string roomCode = "";
    internal int colorAskFrom = -1;
    internal int colorAskColor, colorAskOffer;
    internal double colorAskUntil;

    /// <summary>The client's connection to a room server, while it has one.</summary>
    public RoomNetwork? ClientNetwork => network;

    /// <summary>The server's welcome has arrived.</summary>
    public bool Welcomed => welcomed;

    /// <summary>Garage of the room's host as the last room state gave it, 255 none.</summary>
    public int HostGarage => hostSlot;

    /// <summary>The room's code from the room state, "" none.</summary>
    public string RoomCode => roomCode;

    /// <summary>The swap popup's question while it shows: asker's garage, the colour asked for and the colour offered.</summary>
    public (int From, int Color, int Offer)? ColorAsk =>
        colorAskFrom >= 0 && Clock.Time < colorAskUntil ? (colorAskFrom, colorAskColor, colorAskOffer) : null;

    /// <summary>Why the last pose of a garage was not shown; empty when it was.</summary>
    public string PoseSkipped(int garage) => garage is >= 0 and < Garages ? poseSkipped[garage] ?? "" : "";

    /// <summary>Leaves any room and connects to the room server at "host" or "host:port" (7777 by default).</summary>
    public void JoinRoom(string address, string name)
    {
        LeaveRoom();
        Notice("");
        SplitRoomAddress(address, out string host, out int port);
        if (host.Length == 0)
        {
            Notice(NoAddressNotice);
            return;
        }
        var net = EnsureNetwork();
        net.ClientDisconnected += ClientDisconnected;
        if (!net.StartClient(host, port, NetProtocol.ConnectPayload(name, PreferredColor, Scene.Settings)))
        {
            net.ClientDisconnected -= ClientDisconnected;
            net.Dispose();
            network = null;
            Notice("Couldn't connect to " + host + ".");
            return;
        }
        welcomed = false;
        Net = Mode.Client;
        hostKnown = false;
        hostSlot = RoomMessages.RoomState.NoHost;
        serverPhase = Phase.Menu;
        Array.Clear(remote);
        Array.Clear(poseSkipped);
        Array.Clear(poseSeenAt);
        net.Register(NetProtocol.Welcome, OnWelcome);
        net.Register(NetProtocol.Room, OnRoom);
        net.Register(NetProtocol.Design, OnDesign);
        net.Register(NetProtocol.Cars, OnCars);
        net.Register(NetProtocol.ColorAsk, OnColorAsk);
        net.Register(NetProtocol.Notice, OnNotice);
        colorAskFrom = -1;
    }

    /// <summary>
    /// "host:port" gives the port when the last ':' is not the first character and a 16-bit number follows it;
    /// anything else is a host name on port 7777.
    /// </summary>
    public static void SplitRoomAddress(string? address, out string host, out int port)
    {
        host = (address ?? "").Trim();
        port = NetProtocol.DefaultPort;
        int colon = host.LastIndexOf(':');
        if (colon > 0 && ushort.TryParse(host[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out ushort p))
        {
            port = p;
            host = host[..colon];
        }
    }

    private void ClientDisconnected(ulong clientId)
    {
        if (Net != Mode.Client || network == null) return;
        var net = network;
        string reason = net.DisconnectReason;
        net.ClientDisconnected -= ClientDisconnected;
        bool wasWelcomed = welcomed;
        Later(() =>
        {
            LeaveRoom();
            Notice(reason.Length > 0 ? reason : wasWelcomed ? LostNotice : UnreachableNotice);
        });
    }

    /// <summary>The client's room network, made on first use; every join after a stop makes a fresh one.</summary>
    private RoomNetwork EnsureNetwork() => network ??= new RoomNetwork();

    /// <summary>Stops a running server or client and drops its network; a former client forgets its room's code and host.</summary>
    private void StopNetwork(Mode previous)
    {
        StopServer();
        StopClient();
        if (previous != Mode.Client) return;
        roomCode = "";
        hostSlot = RoomMessages.RoomState.NoHost;
    }

    private void StopClient()
    {
        if (network == null) return;
        network.ClientDisconnected -= ClientDisconnected;
        network.Dispose();
        network = null;
        welcomed = false;
        Array.Clear(remote);
        // The room's settings were the server's: the player's own come back.
        Settings = RoomSettings.Load(Scene.Settings);
    }

    private void OnWelcome(ulong sender, MessageReader reader)
    {
        var welcome = RoomMessages.Welcome.Read(reader);
        // A garage past the lobby's would be indexed everywhere the local slot is used.
        if (welcome.Garage >= Lobby.Slots || welcome.Garage >= Garages) return;
        Settings = welcome.Settings();
        ApplySettings();
        MoveBuilderToGarage(welcome.Garage);
        var mine = new PlayerSlot
        {
            Index = welcome.Garage,
            Garage = Lobby.Garages[welcome.Garage],
            IsLocal = true,
            Name = Scene.Settings.GetString(BlockBuilder.PlayerNameKey, "You"),
            GridIndex = RoomMessages.SlotState.NoGrid,
        };
        local = mine;
        SetSlotColor(mine, welcome.Color);
        remote[welcome.Garage] = mine;
        welcomed = true;
        sentRevision = -1;
        if (DesktopCamera != null) DesktopCamera.Pivot = Builder.Transform;
        SendMyDesign();
    }

    private void OnRoom(ulong sender, MessageReader reader)
    {
        if (!welcomed) return;
        var room = RoomMessages.RoomState.Read(reader);
        CourseSeed = room.Seed;
        if (PlanFits(room.Plan))
        {
            ModulePlan.Clear();
            ModulePlan.AddRange(room.Plan);
            PlanVotes.Clear();
            PlanVotes.AddRange(room.Votes);
        }
        roomCode = room.Code;
        TakeHost(room.Host);
        TakeSettings(room);
        Laps = room.Laps;
        clientEndsIn = room.EndsIn;
        for (int i = 0; i < room.Slots.Length && i < Garages; i++) TakeSlot(i, room.Slots[i], (Phase)room.Phase);
        serverPhase = (Phase)room.Phase;
        var phase = (Phase)room.Phase;
        if (phase == Phase.Race)
        {
            if (State != Phase.Race) ClientStartRace(room.Seed, room.RaceStart);
            TimeLeft = room.TimeLeft;
            clientRaceStart = room.RaceStart;
            UpdateStandings();
            return;
        }
        if (phase != State && phase == Phase.Lobby) ClientEnterLobby();
        else if (phase != State && phase == Phase.Results) State = Phase.Results;
        TimeLeft = room.TimeLeft;
        UpdateStandings();
    }

    // A plan naming a module this game does not have cannot be built: the old plan stays.
    private static bool PlanFits(List<int> plan) => plan.TrueForAll(static m => m < CourseModules.All.Count);

    private void TakeHost(int host)
    {
        if (Net == Mode.Client && local != null && host == local.Index && hostSlot != local.Index && hostKnown)
            Say("You are the host now: you decide the room settings");
        hostSlot = host;
        hostKnown = true;
    }

    private void TakeSettings(RoomMessages.RoomState room)
    {
        if (Clock.Time >= ignoreSettingsUntil)
        {
            var s = Settings;
            bool apply = s.PowerCores != room.Cores || s.BuildMinutes != room.Build || s.Laps != room.Laps;
            s.Bots = room.Bots;
            s.DirtLevel = room.Dirt;
            s.PowerCores = room.Cores;
            s.BuildMinutes = room.Build;
            s.Laps = room.Laps;
            s.Modules = room.Modules;
            s.ModuleCount = room.ModuleCount;
            if (apply) ApplySettings();
        }
        else if ((Phase)room.Phase == Phase.Race)
        {
            // The mask and the dirt level name the course: with the host's own values it would build another one.
            Settings.Modules = room.Modules;
            Settings.DirtLevel = room.Dirt;
        }
    }

    private void TakeSlot(int i, RoomMessages.SlotState? read, Phase phase)
    {
        var s = remote[i];
        if (read == null)
        {
            if (s != null && !s.IsLocal)
            {
                RemoveSlot(s);
                remote[i] = null;
            }
            return;
        }
        // A room of an older build cleaned names less: what shows on a garage or in a log must be clean here too.
        read = read with { Name = NetProtocol.Clean(read.Name) };
        if (s == null)
        {
            s = new PlayerSlot { Index = i, Garage = Lobby.Garages[i], GridIndex = RoomMessages.SlotState.NoGrid };
            remote[i] = s;
        }
        else if (!s.IsLocal && slots.Contains(s) && (s.Name != read.Name || s.IsBot != read.Bot))
        {
            // Another player took the garage: the car and design were the one before's, and in a race nothing else removes them.
            RemoveCar(s);
            s.Design = null;
            s.DesignVersion = 0;
        }
        if (s.ColorIndex != read.Color) SetSlotColor(s, read.Color);
        if (!slots.Contains(s))
        {
            if (!s.IsLocal) s.Name = read.Name;
            AddSlot(s);
        }
        if (s.Name != read.Name && !s.IsLocal)
        {
            s.Name = read.Name;
            s.Garage.SetLabel(read.Name, Color.White);
        }
        s.IsBot = read.Bot;
        s.Ready = read.Ready;
        s.Testing = read.Out;
        s.GridIndex = read.Grid;
        s.Result = new RaceResult(read.Racing, read.Place, read.Lap, Laps, read.Finished, read.Time, read.BestLap);
        if (s.IsLocal) return;
        s.Garage.Open = read.Out;
        if (!read.Out && phase == Phase.Lobby && s.Car != null) RemoveCar(s);
    }

    /// <summary>The room state says Lobby: cars in, doors shut or open as the server says, the builder back.</summary>
    public void ClientEnterLobby()
    {
        SetCourseLoading(false);
        foreach (var slot in slots) RemoveCar(slot);
        State = Phase.Lobby;
        VehicleBody.SetCarCollisions(Scene, false);
        Course.SetVisible(false);
        foreach (var slot in slots) slot.Garage.Snap(slot.Testing && !slot.IsLocal);
        standings.Clear();
        Builder.ClearForNewRound();
        Builder.SetActive(true);
        PlacePlayerInGarage();
        sentRevision = -1;
    }

    /// <summary>
    /// The room state says Race: once the course for the seed is generated, builds it two frames later behind
    /// the loading screen and puts the local car on its grid position. Called again by each room state until then.
    /// </summary>
    public void ClientStartRace(int seed, double raceStart)
    {
        if (raceBuildQueued && !loadingPass) return;
        CourseSeed = seed;
        if (!TryGetGeneratedCourse(out var course) || course == null)
        {
            SetCourseLoading(true);
            return;
        }
        if (!loadingPass)
        {
            QueueRaceBuild(() => ClientStartRace(seed, raceStart));
            return;
        }
        foreach (var slot in slots) RemoveCar(slot);
        Builder.SetActive(false);
        foreach (var garage in Lobby.Garages) garage.Snap(false);
        State = Phase.Race;
        BuildRaceCourse(course);
        clientRaceBegun = false;
        clientRaceStart = raceStart;
        if (local is { Result.Racing: true, GridIndex: < 8 } mine && (mine.Design ?? Builder.CommittedDesign) is { } design)
        {
            var car = SpawnCar(mine, design, Course.Transform.Position, Quaternion.Identity);
            mine.Run = new CourseRun(Course, car, mine.GridIndex) { Laps = Laps };
            car.Locked = true;
            TakeSeat(car);
        }
        else
        {
            Say("You're watching this race");
            FollowLeader();
        }
    }

    /// <summary>A client's frame: it follows the server's phase, runs its own car and sends its pose.</summary>
    private void UpdateClient(float dt)
    {
        if (!welcomed)
        {
            State = Phase.Menu;
            return;
        }
        TimeLeft -= dt;
        double now = Now;
        switch (State)
        {
            case Phase.Results:
                local?.Run?.Update(dt);
                break;
            case Phase.Race:
                countdown = (float)(clientRaceStart - now);
                raceClock = (float)(now - clientRaceStart);
                if (countdown <= 0f && !clientRaceBegun)
                {
                    clientRaceBegun = true;
                    if (local?.Run is { } run)
                    {
                        run.Begin();
                        if (local.Car != null) local.Car.Locked = false;
                    }
                }
                local?.Run?.Update(dt);
                if (local?.Car == null) FollowLeader();
                break;
            case Phase.Lobby:
                EnsureCourseGenerated();
                if (toggle != null && toggle.WasPressedThisFrame()) ToggleBuildDrive();
                designTimer -= dt;
                if (designTimer <= 0f && Builder.Revision != sentRevision) SendMyDesign();
                break;
        }
        if (clientEndsIn >= 0f) clientEndsIn -= dt;
        AutoDrive(dt);
        LogNetState(dt);
        sendTimer -= dt;
        // Told Race but not yet built: the lobby car's pose must not reach the race car.
        bool between = serverPhase == Phase.Race && State != Phase.Race;
        if (sendTimer <= 0f && local?.Car is { } mine && mine.GetComponent<CarProxy>() == null && !between)
        {
            sendTimer = NetProtocol.SendInterval;
            using var w = NetProtocol.Writer(64);
            CarState.Of(mine, local.Index, 0, now).Write(w);
            network?.Send(NetProtocol.MyCar, RoomNetwork.ServerId, w, NetDelivery.Unreliable);
            posesSent++;
        }
    }

    private void OnDesign(ulong sender, MessageReader reader)
    {
        if (!welcomed) return;
        var message = RoomMessages.DesignOf.Read(reader);
        if (NetProtocol.Unpack(message.Packed) is not { } design) return;
        if (design.Count > BlockCatalog.PartCap)
        {
            Log.Warning("Couldn't read a car design: it has more than " + BlockCatalog.PartCap + " parts");
            return;
        }
        int i = message.Garage;
        if (i >= Garages || i >= Lobby.Slots) return;
        var s = remote[i];
        if (s == null)
        {
            s = new PlayerSlot { Index = i, Color = ColorOf(i), Garage = Lobby.Garages[i], Name = "Player", GridIndex = RoomMessages.SlotState.NoGrid };
            remote[i] = s;
        }
        s.Design = design;
        s.DesignVersion = message.Version;
        if (!s.IsLocal && s.Car != null && s.Proxy != null) RemoveCar(s);
    }

    private void OnCars(ulong sender, MessageReader reader)
    {
        if (!welcomed) return;
        receivedPoses.Clear();
        RoomMessages.ReadCars(reader, receivedPoses);
        double now = Now;
        foreach (var pose in receivedPoses)
        {
            int i = pose.Slot;
            if (i >= Garages || remote[i] is not { } s || s.IsLocal) continue;
            // A NaN or a zero rotation would poison the copy's bodies.
            if (!pose.IsSound) continue;
            poseSeenAt[i] = now;
            poseVersion[i] = pose.DesignVersion;
            if (s.Design == null)
            {
                poseSkipped[i] = "no design yet";
                continue;
            }
            if (pose.DesignVersion != s.DesignVersion)
            {
                poseSkipped[i] = "pose for design " + pose.DesignVersion + ", have " + s.DesignVersion;
                continue;
            }
            bool isOut = (State is Phase.Race or Phase.Results && s.Result.Racing) || (State == Phase.Lobby && s.Testing);
            if (!isOut || !slots.Contains(s))
            {
                poseSkipped[i] = "server says not out";
                continue;
            }
            poseSkipped[i] = "";
            if (s.Car == null)
            {
                SpawnCar(s, s.Design, pose.Position, pose.Rotation.Normalized);
                s.Proxy?.Snap(pose);
            }
            s.Proxy?.Push(pose);
        }
    }

    private void OnColorAsk(ulong sender, MessageReader reader)
    {
        var ask = RoomMessages.ColorAsk.Read(reader);
        colorAskFrom = ask.From;
        colorAskColor = ask.Color;
        colorAskOffer = ask.Offer;
        colorAskUntil = Clock.Time + ColorAskShown;
    }

    private void OnNotice(ulong sender, MessageReader reader) => Say(reader.ReadText());

    /// <summary>The host's settings go to the server; they are already applied here.</summary>
    public void SendSettings()
    {
        ignoreSettingsUntil = Clock.Time + OwnSettingsHold;
        using var w = NetProtocol.Writer(16);
        RoomMessages.WriteSettings(w, Settings);
        network?.Send(NetProtocol.Settings, RoomNetwork.ServerId, w, NetDelivery.ReliableSequenced);
    }

    public void SendColor(int color)
    {
        using var w = NetProtocol.Writer(8);
        w.WriteByte((byte)color);
        network?.Send(NetProtocol.PickColor, RoomNetwork.ServerId, w, NetDelivery.ReliableSequenced);
    }

    public void SendAdmin(byte action, int garage)
    {
        using var w = NetProtocol.Writer(8);
        new RoomMessages.Admin(action, (byte)garage).Write(w);
        network?.Send(NetProtocol.Admin, RoomNetwork.ServerId, w, NetDelivery.ReliableSequenced);
    }

    /// <summary>The builder's design to the server; at most once a second while it changes.</summary>
    public void SendMyDesign()
    {
        designTimer = DesignResendWait;
        sentRevision = Builder.Revision;
        // Not the design itself: a drag has a block taken out of it, and a cancelled drag changes no revision.
        var packed = NetProtocol.Pack(Builder.CommittedDesign);
        using var w = NetProtocol.Writer(packed.Length + 16);
        w.WriteBytes(packed);
        network?.Send(NetProtocol.MyDesign, RoomNetwork.ServerId, w, NetDelivery.ReliableFragmented);
    }

    /// <summary>The local car came out of the garage (with the design it drives) or went back in.</summary>
    public void ClientSendTesting(bool on)
    {
        var packed = on ? NetProtocol.Pack(Builder.CommittedDesign) : null;
        using var w = NetProtocol.Writer((packed?.Length ?? 0) + 16);
        new RoomMessages.Testing(on, packed).Write(w);
        network?.Send(NetProtocol.Testing, RoomNetwork.ServerId, w, NetDelivery.ReliableFragmented);
        if (on) sentRevision = Builder.Revision;
    }

    /// <summary>Answers the open swap request and closes its popup.</summary>
    public void SendColorReply(byte answer)
    {
        using var w = NetProtocol.Writer(8);
        new RoomMessages.ColorReply((byte)Maths.Max(0, colorAskFrom), answer).Write(w);
        network?.Send(NetProtocol.ColorReply, RoomNetwork.ServerId, w, NetDelivery.ReliableSequenced);
        colorAskFrom = -1;
    }

    /// <summary>The client's vote on a plan position: sent, and the own bit flipped here until the next room state.</summary>
    private void ClientVote(int position)
    {
        using var w = NetProtocol.Writer(8);
        new RoomMessages.Vote((byte)position, (byte)ModulePlan[position]).Write(w);
        network?.Send(NetProtocol.Vote, RoomNetwork.ServerId, w, NetDelivery.ReliableSequenced);
        if (local != null) plan.FlipVote(position, local.Index);
    }

    /// <summary>The own car's speed, its tilt from upright and the distance to the nearest other car.</summary>
    private void AppendCarState(StringBuilder line, VehicleBody car, Rigidbody body)
    {
        var at = car.Transform.Position;
        float tilt = Maths.Acos(Maths.Clamp(Vector3.Dot(car.Transform.Up, Vector3.Up), -1f, 1f)) * Maths.Rad2Deg;
        float nearest = float.MaxValue;
        foreach (var s in slots)
            if (!s.IsLocal && s.Car is { IsDestroyed: false } other) nearest = Maths.Min(nearest, (other.Transform.Position - at).Length);
        line.Append(", ").Append((body.Velocity.Length * 3.6f).ToString("0.0", CultureInfo.InvariantCulture)).Append(" km/h, tilted ")
            .Append(tilt.ToString("0", CultureInfo.InvariantCulture)).Append('°');
        if (nearest < float.MaxValue) line.Append(", nearest car ").Append(nearest.ToString("0.0", CultureInfo.InvariantCulture)).Append(" m");
    }

    private void LogNetState(float dt)
    {
        netLogTimer -= dt;
        if (netLogTimer > 0f || local == null) return;
        netLogTimer = NetLogInterval;
        double now = Now;
        var line = new StringBuilder("[net] ").Append(State).Append(", me garage ").Append(local.Index + 1)
            .Append(local.Car != null ? " (driving)" : " (in garage)").Append(", sent ").Append(posesSent).Append(" poses, ping ")
            .Append(network != null ? network.ServerRoundTripMs.ToString(CultureInfo.InvariantCulture) : "?")
            .Append(" ms, clock ").Append(now.ToString("0.0", CultureInfo.InvariantCulture));
        if (State == Phase.Race && local.Run is { } run)
        {
            line.Append(", race ").Append(Maths.Max(0f, run.Best).ToString("0", CultureInfo.InvariantCulture)).Append(" of ")
                .Append((run.C.Length * run.Laps).ToString("0", CultureInfo.InvariantCulture)).Append(" m");
            if (run.Finished) line.Append(" (finished)");
            if (local.Car?.GetComponent<CourseAutopilot>() is { } pilot) line.Append(", ").Append(pilot.Resets).Append(" stuck resets");
            if (local.Car is { Body: { } body } car) AppendCarState(line, car, body);
        }
        posesSent = 0;
        foreach (var s in slots)
        {
            if (s.IsLocal || s.IsBot) continue;
            line.Append(" | ").Append(s.Name).Append(": server says ").Append(s.Testing ? "out" : "in garage");
            if (s.Ready) line.Append(", ready");
            line.Append(", design ").Append(s.Design != null ? "v" + s.DesignVersion.ToString(CultureInfo.InvariantCulture) : "none")
                .Append(", car ").Append(s.Car != null ? "shown" : "none");
            int i = s.Index;
            if (i is >= 0 and < Garages && poseSeenAt[i] > 0)
                line.Append(", last pose ").Append(Math.Round((now - poseSeenAt[i]) * 1000).ToString(CultureInfo.InvariantCulture))
                    .Append(" ms ago (v").Append(poseVersion[i]).Append(')');
            else line.Append(", no pose yet");
            if (i is >= 0 and < Garages && !string.IsNullOrEmpty(poseSkipped[i])) line.Append(", skipped: ").Append(poseSkipped[i]);
            if (s.Proxy is { } proxy)
                line.Append(", replay ").Append(proxy.Received).Append(" in / ").Append(proxy.Dropped).Append(" dropped, buffer ")
                    .Append(proxy.BufferCount).Append(", their clock ")
                    .Append(Math.Round(proxy.ClockOffset * 1000).ToString(CultureInfo.InvariantCulture)).Append(" ms behind");
        }
        Log.Info(line.ToString());
    }
}
