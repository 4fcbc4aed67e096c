using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A bot slot's lobby behaviour: it waits in its garage as if building, test-drives a few points and parks on
/// the READY platform. It also picks each bot's car design.
/// </summary>
public sealed class LobbyBot
{
    public const float WaypointReach = 6f;
    public const float WaypointGiveUp = 25f;
    public const float DriveSpeed = 16f;
    public const float ApproachSpeed = 12f;
    public const float FinalSpeed = 4f;
    public const float ApproachLength = 14f;
    public const float ApproachReach = 4f;
    public const float ParkReach = 1.8f;
    public const float StuckSpeed = 0.6f;
    public const float StuckTime = 2.5f;
    public const float ReverseTime = 1.6f;

    /// <summary>What the bot is doing in the lobby.</summary>
    public enum Phase
    {
        Building = 0,
        Driving = 1,
        Parking = 2,
        Parked = 3,
    }

    private readonly SeededRandom rng;
    private float timer;
    private float stuckFor;
    private float reverseFor;
    private float sinceWaypoint;
    private Vector3 target;
    private int waypointsLeft;

    /// <summary>A bot for the slot of the given garage, with its own random draws.</summary>
    public LobbyBot(int garageIndex, int seed)
    {
        GarageIndex = garageIndex;
        rng = new SeededRandom(seed);
        RaceSpeed = 22f + 8f * (float)rng.NextDouble();
        Restart();
    }

    public Phase State { get; private set; }

    /// <summary>The garage index of the bot's slot.</summary>
    public int GarageIndex { get; }

    /// <summary>The bot's autopilot top speed in races, m/s.</summary>
    public float RaceSpeed { get; }

    /// <summary>Where the bot drives now, in world space.</summary>
    public Vector3 Target => target;

    public int WaypointsLeft => waypointsLeft;

    /// <summary>Seconds the bot still waits in its garage before its test drive.</summary>
    public float WaitLeft => timer;

    /// <summary>Back to waiting in the garage for 8 to 35 s.</summary>
    public void Restart()
    {
        State = Phase.Building;
        timer = 8f + 27f * (float)rng.NextDouble();
    }

    /// <summary>One lobby step.</summary>
    public void Update(ILobbyBotHost host, float dt)
    {
        switch (State)
        {
            case Phase.Building: Wait(host, dt); break;
            case Phase.Driving: TestDrive(host, dt); break;
            case Phase.Parking: Park(host, dt); break;
        }
    }

    private void Wait(ILobbyBotHost host, float dt)
    {
        timer -= dt;
        // A car that cannot start its test drive tries again the next frame.
        if (timer > 0f || !host.StartTesting(this)) return;
        State = Phase.Driving;
        waypointsLeft = rng.Next(3, 7);
        target = host.Lobby.Garages[GarageIndex].Outside;
        sinceWaypoint = 0f;
    }

    private void TestDrive(ILobbyBotHost host, float dt)
    {
        if (host.CarOf(this) is not { } car)
        {
            Restart();
            return;
        }
        sinceWaypoint += dt;
        float distance = Drive(car, target, DriveSpeed, dt);
        if (distance >= WaypointReach && sinceWaypoint <= WaypointGiveUp) return;
        sinceWaypoint = 0f;
        waypointsLeft--;
        var lobby = host.Lobby;
        if (waypointsLeft <= 0)
        {
            State = Phase.Parking;
            target = lobby.ReadySpot(GarageIndex) + lobby.Transform.Forward * ApproachLength;
            return;
        }
        float u1 = (float)rng.NextDouble(), u2 = (float)rng.NextDouble(), u3 = (float)rng.NextDouble();
        float x = 30f + 45f * u1;
        if (u2 < 0.5f) x = -x;
        target = lobby.Transform.TransformPoint(new Vector3(x, 0f, 70f * u3));
    }

    private void Park(ILobbyBotHost host, float dt)
    {
        if (host.CarOf(this) is not { } car)
        {
            Restart();
            return;
        }
        var spot = host.Lobby.ReadySpot(GarageIndex);
        bool finalApproach = Flat(target - spot).SqrLength < 0.01f;
        float distance = Drive(car, target, finalApproach ? FinalSpeed : ApproachSpeed, dt);
        if (!finalApproach && distance < ApproachReach) target = spot;
        else if (finalApproach && distance < ParkReach)
        {
            car.Locked = true;
            State = Phase.Parked;
        }
    }

    /// <summary>Steers and throttles the car toward a point, backing out when stuck; the horizontal distance to it.</summary>
    public float Drive(VehicleBody car, Vector3 point, float speed, float dt)
    {
        var local = car.Transform.InverseTransformPoint(point);
        float distance = Maths.Sqrt(local.X * local.X + local.Z * local.Z);
        float angle = Maths.Atan2(local.X, local.Z);
        float moving = car.Velocity.Length;

        if (reverseFor > 0f)
        {
            reverseFor -= dt;
            car.Pedal = -1f;
            car.SteerInput = angle >= 0f ? -1f : 1f;
            return distance;
        }

        car.SteerInput = Maths.Clamp(2f * angle, -1f, 1f);
        float wanted = Maths.Min(speed, 0.6f * distance + 1.5f) * (1f - 0.6f * Maths.Min(Maths.Abs(angle) / Maths.Pi, 1f));
        car.Handbrake = false;
        if (moving < wanted)
        {
            car.Pedal = 1f;
            if (moving < StuckSpeed)
            {
                stuckFor += dt;
                if (stuckFor > StuckTime)
                {
                    stuckFor = 0f;
                    reverseFor = ReverseTime;
                }
            }
            return distance;
        }
        car.Pedal = moving > wanted + 1.5f ? -0.5f : 0f;
        stuckFor = 0f;
        return distance;
    }

    /// <summary>
    /// A bot's car: the starter car with its boxes and wedges in the colour; variant mod 3 = 1 has electric
    /// motors for engines, 2 off-road wheels grown outward. Read back from its stored form, so it is fresh.
    /// </summary>
    public static VehicleDesign DesignFor(int variant, Color color)
    {
        var design = VehicleDesign.Starter();
        int kind = variant % 3;
        for (int i = 0; i < design.Count; i++)
        {
            var block = design.Blocks[i];
            if (block.Type is BlockType.Box or BlockType.Wedge) block = block with { Color = color };
            else if (kind == 1 && block.Type == BlockType.SmallEngine)
                block = block with { Type = BlockType.ElectricMotor, Size = Int3.One, Color = BlockCatalog.DefaultColor(BlockType.ElectricMotor) };
            else if (kind == 2 && block.Type == BlockType.RoadWheel)
            {
                var min = block.Min.X < 0 ? block.Min with { X = block.Min.X - 1 } : block.Min;
                block = block with
                {
                    Type = BlockType.OffroadWheel,
                    Min = min,
                    Size = BlockCatalog.DefaultSize(BlockType.OffroadWheel),
                    Color = BlockCatalog.DefaultColor(BlockType.OffroadWheel),
                };
            }
            design.Replace(i, block);
        }
        return VehicleDesign.FromJson(design.ToJson());
    }

    public float Range(float a, float b) => a + (b - a) * (float)rng.NextDouble();

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
