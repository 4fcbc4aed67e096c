using Tarnwick.Platform;

namespace Tarnwick.Game;

// The client-to-server messages. A message from a client without a slot is ignored.
public sealed partial class RoomServer
{
    /// <summary>Fastest pose a client may claim, m/s.</summary>
    private const float MaxPoseSpeed = PoseTravel.Speed;

    /// <summary>How far from its grid place a race car's first pose may be, m: the lobby lies hundreds of metres away.</summary>
    private const float FirstRacePoseReach = 50f;

    /// <summary>How long after a race car came out a far first pose still counts as the lobby's, s.</summary>
    private const double LobbyPoseWindow = 2.0;

    /// <summary>
    /// What one message takes of its sender's allowance (<see cref="RoomNetwork.CostPerSecond"/> a second,
    /// <see cref="RoomNetwork.CostPerPoll"/> a frame): a pose is the cheapest; a
    /// request that changes the room costs 5; a design is unpacked and may build a car, so it costs a frame's worth.
    /// A player keeps well inside it; a flood waits in the flooder's own queue, and what overflows it is dropped.
    /// </summary>
    internal const int PoseCost = 1, RequestCost = 5, DesignCost = 20;

    // Lines about what one client sent: a few per ten seconds, since a client can send hundreds a second.
    private readonly LineLimiter clientLines = new(20, 10);

    private void ClientLine(LogLevel level, string line)
    {
        // The reasons of an unreadable design can quote what the client sent.
        if (clientLines.Allow(unscaledTime, out int left)) Log.Write(level, VisibleText.Strip(line) + LineLimiter.LeftOut(left));
    }

    private void RegisterHandlers(RoomNetwork network)
    {
        network.Register(NetProtocol.Testing, OnTestingMessage, DesignCost);
        network.Register(NetProtocol.Vote, OnVoteMessage, RequestCost);
        network.Register(NetProtocol.MyDesign, OnMyDesignMessage, DesignCost);
        network.Register(NetProtocol.MyCar, OnMyCarMessage, PoseCost);
        network.Register(NetProtocol.Settings, OnSettingsMessage, RequestCost);
        network.Register(NetProtocol.PickColor, OnColorMessage, RequestCost);
        network.Register(NetProtocol.ColorReply, OnColorReplyMessage, RequestCost);
        network.Register(NetProtocol.Admin, OnAdminMessage, RequestCost);
    }

    private void OnTestingMessage(ulong sender, MessageReader reader)
    {
        if (SlotOfClient(sender) is not { } slot) return;
        bool on = reader.ReadBool();
        slot.WantsTesting = on;
        if (on)
        {
            // One line where the unpacking's own warning made two.
            var design = NetProtocol.Unpack(reader.ReadBytes(), out _);
            if (design == null)
            {
                ClientLine(LogLevel.Info, "[room] " + slot.Name + " test drives, but their design couldn't be read");
                return;
            }
            if (design.Count > BlockCatalog.PartCap)
            {
                ClientLine(LogLevel.Info, "[room] " + slot.Name + " test drives, but their design has too many parts");
                return;
            }
            slot.Design = design;
            if (slot.Car == null && !game.StartTesting(slot))
            {
                ClientLine(LogLevel.Info, "[room] " + slot.Name + " test drives, but the server can't build a drivable car from their design");
                // Otherwise every pose of that drive would try the same design again, with a line each time.
                slot.WantsTesting = false;
            }
        }
        else if (slot.Car != null && game.Phase == Lobby)
        {
            ClientLine(LogLevel.Info, "[room] " + slot.Name + " drove back into the garage");
            game.StopTesting(slot);
        }
        SendRoomNow();
    }

    private void OnMyDesignMessage(ulong sender, MessageReader reader)
    {
        if (SlotOfClient(sender) is not { } slot) return;
        var design = NetProtocol.Unpack(reader.ReadBytes(), out string? error);
        if (design == null) ClientLine(LogLevel.Warning, "Couldn't read a car design: " + error);
        else if (design.Count <= BlockCatalog.PartCap) slot.Design = design;
    }

    private void OnMyCarMessage(ulong sender, MessageReader reader)
    {
        if (SlotOfClient(sender) is not { } slot) return;
        var pose = CarState.Read(reader);
        // NaN would pass the speed test below and then every comparison the car makes. Such a pose is dropped, the
        // car keeps its last good one, and the room hears of it once rather than twenty times a second.
        if (!pose.IsSound)
        {
            if (unsoundPoseLogged.Add(sender)) ClientLine(LogLevel.Info, "[room] " + slot.Name + " sent a car pose that can't be real; dropping such poses");
            return;
        }
        if (pose.Velocity.SqrLength > MaxPoseSpeed * MaxPoseSpeed) return;
        // A pose taken before this car came out belongs to the car before it: a lobby pose must not move a race car.
        if (spawnedAt.TryGetValue(slot.Index, out double spawned) && (pose.Time < spawned || LobbyPoseForRaceCar(slot, pose, spawned))) return;
        if (game.Phase == Lobby && slot.Car == null && slot.WantsTesting && slot.Design != null)
        {
            ClientLine(LogLevel.Info, "[room] " + slot.Name + " is test driving but the server had no car for them: building it again");
            if (!game.StartTesting(slot))
            {
                slot.WantsTesting = false;
                return;
            }
        }
        pose = pose with { Slot = (byte)slot.Index, DesignVersion = (byte)slot.DesignVersion };
        lastStates[slot.Index] = pose;
        if (slot.Proxy is { } proxy) Replay(slot, proxy, pose);
    }

    /// <summary>
    /// A client learns of the race start a trip after the room put its car on the grid, and the lobby poses it takes
    /// meanwhile are newer than that car. One of them would carry the car back to the lobby, where the room's run of
    /// it loses the course for good; so a race car's first pose must be near its grid place, unless it comes late.
    /// </summary>
    private bool LobbyPoseForRaceCar(IRoomSlot slot, CarState pose, double spawned)
    {
        if (game.Phase != Race || slot.Proxy is not { LastReceived: < 0 } || slot.Car?.Body is not { } body) return false;
        if (pose.Time >= spawned + LobbyPoseWindow) return false;
        return (pose.Position - body.Position).SqrLength > FirstRacePoseReach * FirstRacePoseReach;
    }

    private void OnSettingsMessage(ulong sender, MessageReader reader)
    {
        var host = HostSlotOf();
        if (host == null || !host.IsRemote || host.ClientId != sender) return;
        if (game.WaitingForRaceCourse || (game.Phase != Lobby && game.Phase != Results)) return;
        var sent = RoomMessages.ReadSettings(reader);
        var s = game.Settings.Copy();
        s.Bots = Math.Min(sent.Bots, 7);
        s.DirtLevel = Math.Min(sent.DirtLevel, CourseGenerator.DirtLevels.Length - 1);
        s.PowerCores = Math.Clamp(sent.PowerCores, 1, 8);
        s.BuildMinutes = Math.Clamp(sent.BuildMinutes, 1, 10);
        s.Laps = Math.Clamp(sent.Laps, 1, 5);
        s.ModuleCount = Math.Clamp(sent.ModuleCount, RoomSettings.MinModuleCount, RoomSettings.MaxModuleCount);
        s.Modules = RoomSettings.CleanModules(sent.Modules);
        game.ChangeSettings(s);
        // The host may send settings twenty times a second.
        if (clientLines.Allow(unscaledTime, out _)) game.Say(host.Name + " changed the room settings");
        SendRoomNow();
    }

    private void OnAdminMessage(ulong sender, MessageReader reader)
    {
        var host = HostSlotOf();
        if (host == null || !host.IsRemote || host.ClientId != sender) return;
        var order = RoomMessages.Admin.Read(reader);
        if (game.SlotAt(order.Garage) is not { IsRemote: true } target || target == host) return;
        bool ban = order.Action == NetProtocol.Ban;
        if (ban && deviceOf.TryGetValue(target.ClientId, out var device) && device.Length > 0) bannedDevices.Add(device);
        ulong id = target.ClientId;
        game.Say(target.Name + (ban ? " was banned by " : " was removed by ") + host.Name);
        Log.Info("[server] " + host.Name + (ban ? " banned " : " kicked ") + target.Name + " (client " + id + ")");
        Network?.DisconnectClient(id, ban ? "The host banned you from this room." : "The host removed you from the room.");
        ServerClientDisconnected(id);
    }

    private void OnVoteMessage(ulong sender, MessageReader reader)
    {
        if (SlotOfClient(sender) is not { } slot) return;
        var vote = RoomMessages.Vote.Read(reader);
        game.ApplyVote(slot, vote.Position, vote.Module);
        SendRoomNow();
    }
}
