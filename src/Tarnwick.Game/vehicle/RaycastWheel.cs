using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One wheel of a car: a ray suspension with a tyre-force model and its contact state.</summary>
public sealed partial class RaycastWheel : IAudibleWheel
{
    /// <summary>Most damping, as a multiple of the critical damping per step, that the chassis ray spring may use.</summary>
    public const float DamperLimit = 1.2f;

    public RaycastWheel(WheelSpec spec, bool steers, bool suspended, Vector3 anchor, Vector3 axleLocal,
        Transform? pivot, Transform? spinner, Rigidbody? rig)
    {
        Spec = spec;
        Steers = steers;
        Suspended = suspended;
        Anchor = anchor;
        AxleLocal = axleLocal;
        Pivot = pivot;
        Spinner = spinner;
        Rig = rig;
    }

    /// <summary>Lateral force follows a slip-angle curve above walking pace.</summary>
    public static bool SlipAngleTires { get; set; } = true;
    public static float TireStiffness { get; set; } = 9f;
    public static float TireShape { get; set; } = 1.5f;

    /// <summary>Extra grip of wheels that do not steer, so the car understeers rather than spins.</summary>
    public static float RearGripBias { get; set; } = 1.25f;

    /// <summary>Drive force limit as a fraction of the tyre's grip; 0 turns the limit off.</summary>
    public static float TractionLimit { get; set; } = 0.7f;

    /// <summary>Radius, width, grip, top speed and rolling resistance of the wheel type.</summary>
    public WheelSpec Spec { get; }

    /// <summary>The wheel's body is a swing or hangs below one.</summary>
    public bool Steers { get; }

    /// <summary>The wheel hangs on a suspension and is not on a sprung part: it gets the soft ray spring.</summary>
    public bool Suspended { get; }

    /// <summary>Wheel centre at zero compression, in car space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Unit axle direction in car space.</summary>
    public Vector3 AxleLocal { get; }

    /// <summary>The "Wheel pivot" and "Spinner" objects the wheel's visual hangs on.</summary>
    public Transform? Pivot { get; }
    public Transform? Spinner { get; }

    /// <summary>The body the wheel hangs on: chassis, swing or sprung part.</summary>
    public Rigidbody? Rig { get; }

    /// <summary>The car's chassis, whose mass the ray spring and the tyre work against.</summary>
    public Rigidbody? Chassis { get; set; }

    /// <summary>The wheel's body is a sprung part or hangs below one: a slider joint already springs it.</summary>
    public bool OnSprungPart { get; set; }

    /// <summary>The Spinner's local rotation at spin 0.</summary>
    public Quaternion SpinnerBase { get; set; } = Quaternion.Identity;

    /// <summary>Spring travel, m.</summary>
    public float Travel { get; private set; }

    /// <summary>Ray-spring stiffness, N/m.</summary>
    public float SpringRate { get; private set; }

    /// <summary>Ray-spring damping, N·s/m.</summary>
    public float Damping { get; private set; }

    /// <summary>The ray found ground in the last physics step.</summary>
    public bool Grounded { get; set; }

    /// <summary>Spring compression, 0 … travel, in metres.</summary>
    public float Compression { get; set; }

    /// <summary>Normal load of the last step, N.</summary>
    public float Load { get; private set; }

    /// <summary>Contact-point velocity across the tyre, in m/s.</summary>
    public float SlipLateral { get; set; }

    /// <summary>Contact-point velocity along the tyre's heading, in m/s.</summary>
    public float SpeedAlong { get; set; }

    public Vector3 ContactPoint { get; set; }
    public Vector3 ContactNormal { get; set; }

    /// <summary>The ground kind at the last contact.</summary>
    public SurfaceType Surface { get; set; }

    /// <summary>Grip factor of the last contact's surface.</summary>
    public float SurfaceGrip => surfaceGrip;

    private float lastCompression;
    private float lastPenetration;
    private float spinAngle;
    private float surfaceGrip = 1f;
    private float surfaceRolling = 1f;

    /// <summary>Sets travel, stiffness and damping for the share of the car's mass this wheel carries.</summary>
    public void Tune(float sprungMass)
    {
        const float SoftOmega = 10.681416f, StiffOmega = 26.389378f;
        (Travel, float omega, float dampingFactor) = (Suspended, OnSprungPart) switch
        {
            (true, _) when Spec.Radius > 0.3f => (VehicleBody.SpringTravel * 1.3f, SoftOmega, 1.3f),
            (true, _) => (VehicleBody.SpringTravel, SoftOmega, 1.3f),
            (false, true) => (0.07f, StiffOmega, 1.5f),
            (false, false) => (0.04f, StiffOmega, 1.5f),
        };
        SpringRate = omega * omega * sprungMass;
        Damping = dampingFactor * Maths.Sqrt(SpringRate * sprungMass);
    }

    /// <summary>Late in the frame: places the pivot at the compression and rolls the spinner.</summary>
    public void UpdateVisual(float dt, float freeSpinSpeed)
    {
        if (Pivot != null) Pivot.SetLocalPose(Anchor + new Vector3(0, Compression, 0), Quaternion.Identity);
        float speed = Grounded ? SpeedAlong : freeSpinSpeed;
        spinAngle += speed / Spec.Radius * Maths.Rad2Deg * dt;
        spinAngle -= Maths.Floor(spinAngle / 360f) * 360f;
        spinAngle = Maths.Clamp(spinAngle, 0f, 360f);
        float sign = Vector3.Dot(AxleLocal, Vector3.Right) >= 0 ? 1f : -1f;
        if (Spinner != null) Spinner.LocalRotation = Quaternion.AngleAxis(sign * spinAngle, AxleLocal) * SpinnerBase;
    }

    /// <summary>The spinner angle in degrees, 0 … 360.</summary>
    internal float SpinAngle => spinAngle;
}
