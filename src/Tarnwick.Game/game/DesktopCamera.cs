using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The desktop and phone camera: orbits the builder or the menu point, chases a followed car, or sits in its
/// seat, blending between them and keeping clear of scenery.
/// </summary>
public sealed partial class DesktopCamera : Component
{
    public const float MouseSensitivity = 0.15f;
    public const float MinPitch = -25f;
    public const float LookReturnDelay = 1.5f;
    public const float LookReturnRate = 2.5f;
    public const float BlendTime = 0.7f;
    public const float PanArea = 5f;
    public const float SeatRestPitch = 12f;

    private const float OrbitDegreesPerPixel = 0.25f;
    private const float MaxOrbitPitch = 85f;
    private const float MinOrbitDistance = 2f, MaxOrbitDistance = 20f;
    private const float MinChaseDistance = 3f, MaxChaseDistance = 15f;
    private const float ChaseRestPitch = 14f;
    private const float ChaseGrowRate = 4f;
    private const float SeatNearClip = 0.04f;
    private const float CenterSmoothTime = 0.25f;
    private const float CenterSnapDistance = 20f;

    /// <summary>What the orbit view circles: the car builder, or the menu-view point.</summary>
    public Transform? Pivot;

    /// <summary>The car to follow; none gives the orbit view.</summary>
    public VehicleBody? Follow;

    /// <summary>Orbit centre override: the design's centre while the pivot is the builder.</summary>
    public Vector3? Focus;

    private float yaw = 215f, pitch = 28f, distance = 6f;
    private Vector3 center, centerVelocity, pan;
    private Transform? lastPivot;
    private bool centerKnown;
    private VehicleBody? following;
    private float followYaw;
    private float lookYaw, lookPitch = ChaseRestPitch;
    private float chaseDistance = 6f, chaseReach = 6f;
    private double lastLook;
    private float seatYaw, seatPitch = SeatRestPitch;
    private bool mouseFreed;
    private Vector3 fromPosition;
    private Quaternion fromRotation = Quaternion.Identity;
    private float blend = 1f;
    private bool placed;
    private Camera? cam;
    private float normalNear;

    /// <summary>Seat view instead of chase view while following a car.</summary>
    public bool FirstPerson { get; set; }

    /// <summary>Whether the player released the cursor with Escape.</summary>
    public bool MouseFreed => mouseFreed;

    /// <summary>The current orbit distance, in metres.</summary>
    public float OrbitDistance => distance;

    /// <summary>The orbit target's offset from its centre, in metres.</summary>
    public Vector3 PanOffset => pan;

    /// <summary>Every layer but the cars', the ray-ignoring layer (tracks, gates) and the builder's.</summary>
    private static int ObstructionMask => ~(VehicleBody.LayerMask | (1 << Layers.IgnoreRaycast) | (1 << Layers.Builder));

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        normalNear = cam?.Near ?? 0.1f;
    }

    protected override void OnDisable() => SetCursorLocked(false);

    /// <summary>Locks the cursor again after Escape freed it; the HUD calls it on a click in the game view.</summary>
    public void TakeMouseBack()
    {
        mouseFreed = false;
        SetCursorLocked(true);
    }

    protected override void LateUpdate()
    {
        var input = Scene.Input;
        VehicleBody? car = Follow is { IsDestroyed: false } ? Follow : null;
        if (!ReferenceEquals(Follow, following))
        {
            StartBlend();
            following = Follow;
            mouseFreed = false;
            if (car != null)
            {
                followYaw = car.Transform.Rotation.EulerAngles.Y;
                chaseReach = 0.8f;
                lookYaw = 0;
                lookPitch = ChaseRestPitch;
                seatYaw = 0;
                seatPitch = SeatRestPitch;
            }
        }
        if (car != null && input.Pressed(Key.C))
        {
            StartBlend();
            FirstPerson = !FirstPerson;
        }
        SetCursorLocked(car != null && !mouseFreed);

        (Vector3 position, Quaternion rotation) target;
        if (car != null && FirstPerson)
        {
            SetNear(SeatNearClip);
            target = Seat(car);
        }
        else if (car != null)
        {
            SetNear(normalNear);
            target = Chase(car);
        }
        else
        {
            SetNear(normalNear);
            target = Orbit();
        }

        Vector3 finalPosition = target.position;
        Quaternion finalRotation = target.rotation;
        if (blend < 1f)
        {
            blend = Maths.Min(1f, blend + Clock.DeltaTime / BlendTime);
            float s = blend * blend * (3f - 2f * blend);
            finalPosition = fromPosition + (target.position - fromPosition) * s;
            finalRotation = Quaternion.Slerp(fromRotation, target.rotation, s);
        }
        Transform.SetPose(finalPosition, finalRotation);
        placed = true;
    }

    private void SetNear(float near)
    {
        if (cam != null) cam.Near = near;
    }

    private void StartBlend()
    {
        if (!placed) return;
        fromPosition = Transform.Position;
        fromRotation = Transform.Rotation;
        blend = 0f;
    }

    private void SetCursorLocked(bool locked)
    {
        var input = Scene.Input;
        if (input.CursorLocked != locked) input.CursorLocked = locked;
        if (input.CursorVisible != !locked) input.CursorVisible = !locked;
    }

    private static Quaternion Euler(float pitchDegrees, float yawDegrees) => Quaternion.Euler(pitchDegrees, yawDegrees, 0f);

    private static float ScrollFactor(float scroll) => scroll > 0 ? 0.9f : 1.1f;
}
