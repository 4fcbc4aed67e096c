using Tarnwick.Platform;

namespace Tarnwick.Game;

// The starts chosen by the command line, and the scripted driver of test clients and of "-autodrive" races.
public sealed partial class GarageGame
{
    /// <summary>Top speed of a test client's car on the course, m/s, unless "-speed" gives another.</summary>
    public const float AutoRaceSpeed = 24f;

    /// <summary>The range of "-speed", m/s.</summary>
    public const int MinAutoRaceSpeed = 5, MaxAutoRaceSpeed = 40;

    private bool autoDrive, autoPark;
    private float autoRaceSpeed = AutoRaceSpeed;
    private float autoSide = 1f, autoReverse, autoStuck, autoParkTimer;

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
        autoPark = CommandLine.HasArg("-park");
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
        autoPark = park;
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
            if (TestClient) DriveAroundTheLobby(car, dt);
        }
        else if (local.Run != null && car.GetComponent<CourseAutopilot>() == null)
            CourseAutopilot.Attach(car, Course, local.Run).MaxSpeed = autoRaceSpeed;
    }

    // Laps between two lobby points, out through the garage door; with "-park" onto the slot's spot after 6 s.
    private void DriveAroundTheLobby(VehicleBody car, float dt)
    {
        car.UsePlayerInput(null);
        var target = Lobby.Transform.TransformPoint(new Vector3(45f * autoSide, 0f, 35f));
        if (autoPark && autoParkTimer > 6f)
        {
            target = Lobby.ReadySpot(local!.Index);
            if (Horizontal(car.Transform.InverseTransformPoint(target)) < 2f)
            {
                car.Pedal = 0f;
                car.SteerInput = 0f;
                car.Handbrake = true;
                return;
            }
        }
        var garage = local!.Garage;
        var inGarage = garage.Transform.InverseTransformPoint(car.Transform.Position);
        if (inGarage.Z < 13f && Maths.Abs(inGarage.X) < 14f) target = garage.Outside;
        autoParkTimer += dt;
        var ahead = car.Transform.InverseTransformPoint(target);
        float angle = Maths.Atan2(ahead.X, ahead.Z);
        if (Horizontal(ahead) < 8f) autoSide = -autoSide;
        float speed = car.Body?.Velocity.Length ?? 0f;
        if (autoReverse > 0f)
        {
            autoReverse -= dt;
            car.Pedal = -1f;
            car.SteerInput = angle >= 0f ? -1f : 1f;
            return;
        }
        car.SteerInput = Maths.Clamp(2f * angle, -1f, 1f);
        car.Pedal = speed < 10f ? 0.8f : 0f;
        if (speed < 0.6f)
        {
            autoStuck += dt;
            if (autoStuck > 2f)
            {
                autoReverse = 1.5f;
                autoStuck = 0f;
            }
        }
        else autoStuck = 0f;
    }

    private static float Horizontal(Vector3 v) => Maths.Sqrt(v.X * v.X + v.Z * v.Z);
}
