using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The car in play: its bodies, joints, wheels and visuals, and the driver controls that move it.</summary>
public sealed partial class VehicleBody : Component
{
    // Masses (kg), lengths (m), speeds (m/s), angles (degrees), frequencies (Hz).
    public const float DriverMass = 45f;
    public const float CenterOfMassDrop = 0.12f;
    public const float MinSprungPartMass = 8f;
    public const float PartInertiaRadius = 0.5f;
    public const float MaxDepenetration = 3f;
    public const float HingeLimit = 70f;
    public const float HingeForce = 4000f;
    public const float SpringFrequency = 1.7f;
    public const float SpringDampingRatio = 0.65f;
    public const float SpringTravel = 0.17f;
    public const float MaxSteerAngle = 32f;
    public const float HighSpeedSteerAngle = 8f;
    public const float HighSpeed = 30f;
    public const float MinLockAngle = 0.8f;
    public const float SteerRate = 3.5f;
    public const float DragArea = 0.55f;
    public const float RollAssist = 0.45f;
    public const float ReverseTopSpeed = 5f;
    public const float HingeGain = 25f;
    public const float HingeMaxRate = 500f;
    public const float SteeringWheelTurn = 120f;
    public const float MaxHitSpin = 3f;
    public const float MaxHitLift = 1f;
    public const float MaxStepSpeedGain = 3f;
    public const float MaxStepRise = 3f;
    public const float MaxStepSpinGain = 2f;
    public const float MaxPartSlip = 8f;
    public const float MaxPartSpin = 15f;

    /// <summary>Cornering the steering lock allows for, in g.</summary>
    public static float MaxCorneringG { get; set; } = 1.3f;

    /// <summary>Degrees of lock beyond what the grip can turn.</summary>
    public static float SteerSlipAllowance { get; set; } = 5f;

    /// <summary>Above 0 throttle, below 0 brake, or reverse at half force when nearly stopped.</summary>
    public float Pedal;

    /// <summary>Steering request, −1 … 1, positive toward the car's right.</summary>
    public float SteerInput;

    public bool Handbrake;

    /// <summary>No drive and full brake: the grid before the start, parked bots.</summary>
    public bool Locked;

    /// <summary>Called instead of the upright reset when the seated player asks for a reset.</summary>
    public Action<VehicleBody>? ResetOverride;

    /// <summary>World velocity of a network copy, in m/s.</summary>
    public Vector3 ProxyVelocity;

    private readonly List<Hinge> hinges = [];
    private readonly List<Spring> springs = [];
    private readonly List<Rigidbody> partBodies = [];
    private readonly List<WheelLinkage> linkages = [];
    private readonly List<int> wheelPart = [];
    private readonly Dictionary<int, Transform> visuals = [];

    /// <summary>The wheels, in the order of their blocks in the design.</summary>
    public List<RaycastWheel> Wheels { get; } = [];

    /// <summary>True for a network copy, posed by the network instead of driven.</summary>
    public bool Proxy { get; private set; }

    /// <summary>The chassis rigid body on the root object.</summary>
    public Rigidbody? Body { get; private set; }

    /// <summary>The dashboard under the seat; none without a seat and on headless runs.</summary>
    public DashCluster? Dash { get; private set; }

    /// <summary>Wheels that found ground in the last physics step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>Sum of the attached engines' drive forces, in newtons.</summary>
    public float EngineForce { get; private set; }

    /// <summary>Sum of the attached engines' power, in watts.</summary>
    public float EnginePower { get; private set; }

    /// <summary>The attached engine with the most power; the small engine when there is none.</summary>
    public BlockType MainEngine { get; private set; } = BlockType.SmallEngine;

    /// <summary>The driver's head point in car space.</summary>
    public Vector3 HeadLocal { get; private set; }

    /// <summary>The seat's visual, or none without a seat.</summary>
    public GameObject? Seat { get; private set; }

    public GameObject? SteeringWheel { get; private set; }
    public GameObject? ThrottleLever { get; private set; }
    public GameObject? HandbrakeLever { get; private set; }

    public int SpringCount => springs.Count;

    /// <summary>Measured displacement of a sprung part along its travel, m; 0 outside the list.</summary>
    public float SpringCompression(int index) => index >= 0 && index < springs.Count ? springs[index].Compression : 0f;

    public int HingeCount => hinges.Count;

    /// <summary>Measured angle of a steering hinge, degrees; 0 outside the list.</summary>
    public float HingeAngle(int index) => index >= 0 && index < hinges.Count ? hinges[index].Angle : 0f;

    /// <summary>Speed along the car's forward axis, signed, in km/h.</summary>
    public float SpeedKmh => Body == null ? 0f : Vector3.Dot(Velocity, Transform.Forward) * 3.6f;

    /// <summary>A steering hinge between a swing and its parent body.</summary>
    public sealed class Hinge
    {
        public required HingeJoint Joint { get; init; }
        public required Rigidbody Body { get; init; }
        public required Rigidbody Parent { get; init; }

        /// <summary>Unit hinge axis in car space.</summary>
        public required Vector3 Pin { get; init; }

        /// <summary>Unit vector perpendicular to the pin in car space, to measure the angle by.</summary>
        public required Vector3 Reference { get; init; }

        /// <summary>Factor from steering angle to hinge target: hinges behind the centre of mass turn the other way.</summary>
        public required float Sign { get; init; }

        /// <summary>Measured angle, degrees.</summary>
        public float Angle { get; set; }
    }

    /// <summary>A sprung part on its slider joint.</summary>
    public sealed class Spring
    {
        public required SliderJoint? Joint { get; set; }
        public required Transform Body { get; init; }
        public required Transform Parent { get; init; }

        /// <summary>Unit travel axis in car space.</summary>
        public required Vector3 Travel { get; init; }
        public required SuspensionRig? Rig { get; init; }

        /// <summary>Measured displacement along the travel, m.</summary>
        public float Compression { get; set; }
    }

    /// <summary>A suspended wheel and the suspension rigs of its mount chain, which follow its compression.</summary>
    public sealed class WheelLinkage
    {
        public required RaycastWheel Wheel { get; init; }
        public List<SuspensionRig> Rigs { get; } = [];
    }
}
