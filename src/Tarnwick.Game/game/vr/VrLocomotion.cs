using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Walks the XR origin with the controllers' sticks: the left stick moves along the ground where the head looks,
/// the right stick turns in steps about the head. Game flow switches its object off while the player is seated.
/// </summary>
public sealed class VrLocomotion : Component
{
    /// <summary>Walking speed at full stick, m/s.</summary>
    public const float WalkSpeed = 2f;

    /// <summary>Degrees of one snap turn.</summary>
    public const float SnapTurn = 45f;

    // A turn fires when the stick passes the first value and re-arms once it comes back below the second.
    private const float TurnPush = 0.7f;
    private const float TurnRearm = 0.3f;

    private const float StickDeadZone = 0.15f;

    private InputAction? moveX, moveY, turn;
    private bool turnArmed = true;

    public Transform? Origin { get; set; }
    public Transform? Head { get; set; }

    protected override void Awake()
    {
        moveX = new InputAction(Scene, "Walk sideways", InputActionKind.Value).Bind("<XRController>{LeftHand}/{Primary2DAxis}/x");
        moveY = new InputAction(Scene, "Walk", InputActionKind.Value).Bind("<XRController>{LeftHand}/{Primary2DAxis}/y");
        turn = new InputAction(Scene, "Snap turn", InputActionKind.Value).Bind("<XRController>{RightHand}/{Primary2DAxis}/x");
    }

    protected override void OnEnable()
    {
        moveX?.Enable();
        moveY?.Enable();
        turn?.Enable();
        turnArmed = true;
    }

    protected override void OnDisable()
    {
        moveX?.Disable();
        moveY?.Disable();
        turn?.Disable();
    }

    protected override void OnDestroy()
    {
        moveX?.Dispose();
        moveY?.Dispose();
        turn?.Dispose();
    }

    protected override void Update()
    {
        // A seated player rides the car; walking would tear the rig out of the seat.
        if (Origin == null || Origin.Parent != null) return;
        Walk(Clock.DeltaTime);
        SnapTurnStep();
    }

    private void Walk(float dt)
    {
        var stick = new Vector2(moveX!.ReadValue(), moveY!.ReadValue());
        if (stick.Length < StickDeadZone) return;
        var look = Head != null ? Head.Forward : Origin!.Forward;
        var ahead = new Vector3(look.X, 0, look.Z).Normalized;
        if (ahead.SqrLength < 0.5f) ahead = new Vector3(Origin!.Forward.X, 0, Origin.Forward.Z).Normalized;
        var side = new Vector3(ahead.Z, 0, -ahead.X);
        Origin!.Position += (ahead * stick.Y + side * stick.X) * (WalkSpeed * dt);
    }

    private void SnapTurnStep()
    {
        float x = turn!.ReadValue();
        if (!turnArmed)
        {
            if (Maths.Abs(x) < TurnRearm) turnArmed = true;
            return;
        }
        if (Maths.Abs(x) < TurnPush) return;
        turnArmed = false;
        var pivot = Head != null ? Head.Position : Origin!.Position;
        var step = Quaternion.AngleAxis(x > 0 ? SnapTurn : -SnapTurn, Vector3.Up);
        Origin!.SetPose(pivot + step * (Origin.Position - pivot), step * Origin.Rotation);
    }
}
