using Tarnwick.Platform;

namespace Tarnwick.Game;

// The starts chosen by the command line, and the scripted driver of test clients and of "-autodrive" races.
public sealed partial class GarageGame
{
    /// <summary>Top speed of a test client's car on the course, m/s, unless "-speed" gives another.</summary>
    public const float AutoRaceSpeed = 24f;

    /// <summary>The range of "-speed", m/s.</summary>
    public const int MinAutoRaceSpeed = 5, MaxAutoRaceSpeed = 40;

    private bool autoDrive;
    private float autoRaceSpeed = AutoRaceSpeed;
    private readonly LobbyLapDriver lobbyDriver = new();

    /// <summary>A dedicated room server from the switches; a port that cannot be had ends the process with 1.</summary>
    public void StartDedicatedServer()
    {
        var options = RoomOptions.Read(CommandLine.Args, Settings);
        if (!StartServerRoom(options)) Exit?.Invoke(RoomOptions.PortRefusedExit);
    }

    /// <summary>A scripted test client: joins a room server, or creates or finds a room through a master.</summary>
    public void StartFromCommandLine()
    {
        autoDrive = CommandLine.HasArg("-autodrive");
        lobbyDriver.Park = CommandLine.HasArg("-park");
        autoRaceSpeed = Maths.Clamp(CommandLine.IntArg("-speed", (int)AutoRaceSpeed), MinAutoRaceSpeed, MaxAutoRaceSpeed);
        string name = NetProtocol.Clean(CommandLine.StringArg("-name", "Tester"));
        Scene.Settings.SetString(BlockBuilder.PlayerNameKey, name);
        playerName = name;
        bool create = CommandLine.HasArg("-create");
        if (!create && !CommandLine.HasArg("-joincode"))
        {
            JoinRoom(CommandLine.StringArg("-connect", "127.0.0.1"), name);
            return;
        }
        joinAddress = create ? CommandLine.StringArg("-create", "127.0.0.1") : CommandLine.StringArg("-via", "127.0.0.1");
        if (create)
        {
            var s = Settings.Copy();
            s.Bots = Maths.Clamp(CommandLine.IntArg("-bots", s.Bots), 0, 7);
            s.Laps = Maths.Clamp(CommandLine.IntArg("-laps", s.Laps), 1, 5);
            s.BuildMinutes = Maths.Clamp(CommandLine.IntArg("-build", s.BuildMinutes), 1, 10);
            Settings = s;
            CreateOnlineRoom();
        }
        else
        {
            joinCode = CommandLine.StringArg("-joincode", "");
            JoinWithCode();
        }
    }

    /// <summary>Switches the scripted driver on, as "-autodrive" and "-park" do.</summary>
    public void UseAutoDrive(bool park)
    {
        autoDrive = true;
        lobbyDriver.Park = park;
    }

    /// <summary>"-autodrive" in a window: the course autopilot races the player's car; the lobby stays the player's.</summary>
    private void ReadWindowedAutoDrive() => autoDrive = CommandLine.HasArg("-autodrive");

    private void AutoDrive(float dt)
    {
        if (!autoDrive || local == null) return;
        if (State == Phase.Lobby && local.Car == null && TestClient)
        {
            if (!Builder.CanDrive && Builder.Design.Count == 0) Builder.UseDesign(VehicleDesign.Starter());
            if (Builder.CanDrive) StartTesting(local);
        }
        if (local.Car is not { } car) return;
        if (State == Phase.Lobby)
        {
            if (TestClient) lobbyDriver.Drive(car, Lobby, local.Garage, local.Index, dt);
        }
        else if (local.Run != null && car.GetComponent<CourseAutopilot>() == null)
            CourseAutopilot.Attach(car, Course, local.Run).MaxSpeed = autoRaceSpeed;
    }
}
