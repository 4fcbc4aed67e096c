using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The local player's driver input: keyboard, gamepad and VR-controller actions merged with the touch and the
/// physical (VR wheel and levers) overrides. One per game, lent to the car the player sits in.
/// </summary>
public sealed class VehicleInput
{
    private readonly InputAction throttle, brake, steer, handbrake, reset;
    private readonly InputAction xrThrottle, xrBrake, xrSteer, xrHandbrake;
    private readonly InputAction[] actions;

    private bool touchInUse;
    private float touchPedal, touchSteer;
    private bool touchHandbrake, touchResetLatch;

    private bool physicalInUse;
    private float physicalPedal, physicalSteer;
    private bool physicalHandbrake;

    /// <summary>Creates the actions of the scene, not yet enabled.</summary>
    public VehicleInput(Scene scene)
    {
        throttle = new InputAction(scene, "Throttle", InputActionKind.Value)
            .Bind("<Keyboard>/w").Bind("<Keyboard>/upArrow").Bind("<Gamepad>/rightTrigger");
        brake = new InputAction(scene, "Brake", InputActionKind.Value)
            .Bind("<Keyboard>/s").Bind("<Keyboard>/downArrow").Bind("<Gamepad>/leftTrigger");
        steer = new InputAction(scene, "Steer", InputActionKind.Value)
            .BindComposite("1DAxis", ("Negative", "<Keyboard>/a"), ("Positive", "<Keyboard>/d"))
            .BindComposite("1DAxis", ("Negative", "<Keyboard>/leftArrow"), ("Positive", "<Keyboard>/rightArrow"))
            .Bind("<Gamepad>/leftStick/x");
        handbrake = new InputAction(scene, "Handbrake", InputActionKind.Button)
            .Bind("<Keyboard>/space").Bind("<Gamepad>/buttonSouth");
        reset = new InputAction(scene, "Reset", InputActionKind.Button)
            .Bind("<Keyboard>/r").Bind("<Gamepad>/buttonNorth").Bind("<XRController>{RightHand}/{SecondaryButton}");
        xrThrottle = new InputAction(scene, "VR throttle", InputActionKind.Value)
            .Bind("<XRController>{RightHand}/{Trigger}");
        xrBrake = new InputAction(scene, "VR brake", InputActionKind.Value)
            .Bind("<XRController>{LeftHand}/{Trigger}");
        xrSteer = new InputAction(scene, "VR steer", InputActionKind.Value)
            .Bind("<XRController>{LeftHand}/{Primary2DAxis}/x");
        xrHandbrake = new InputAction(scene, "VR handbrake", InputActionKind.Button)
            .Bind("<XRController>{RightHand}/{PrimaryButton}");
        actions = [throttle, brake, steer, handbrake, reset, xrThrottle, xrBrake, xrSteer, xrHandbrake];
    }

    /// <summary>False while the physical controls drive: the four VR-controller actions are then ignored.</summary>
    public bool VrButtons { get; set; } = true;

    /// <summary>The nine actions in the order they were made.</summary>
    public IReadOnlyList<InputAction> Actions => actions;

    public void Enable()
    {
        foreach (var a in actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in actions) a.Disable();
    }

    /// <summary>−1 … 1: forward positive, brake or reverse negative.</summary>
    public float Pedal => Maths.Clamp(
        Maths.Clamp(throttle.ReadValue(), 0, 1) - Maths.Clamp(brake.ReadValue(), 0, 1) + XrPedal
        + (touchInUse ? touchPedal : 0) + (physicalInUse ? physicalPedal : 0), -1, 1);

    public float XrPedal => VrButtons
        ? Maths.Clamp(xrThrottle.ReadValue(), 0, 1) - Maths.Clamp(xrBrake.ReadValue(), 0, 1)
        : 0;

    /// <summary>−1 … 1; positive steers right.</summary>
    public float Steer => Maths.Clamp(
        Maths.Clamp(steer.ReadValue(), -1, 1) + (VrButtons ? Maths.Clamp(xrSteer.ReadValue(), -1, 1) : 0)
        + (touchInUse ? touchSteer : 0) + (physicalInUse ? physicalSteer : 0), -1, 1);

    public bool Handbrake =>
        (touchInUse && touchHandbrake) || (physicalInUse && physicalHandbrake)
        || handbrake.IsPressed() || (VrButtons && xrHandbrake.IsPressed());

    /// <summary>
    /// A pending touch reset (taken once), else whether "Reset" went down this frame. Its VR binding belongs to
    /// "Reset" itself, so it resets also while the physical controls drive.
    /// </summary>
    public bool ResetPressed
    {
        get
        {
            if (touchResetLatch)
            {
                touchResetLatch = false;
                return true;
            }
            return reset.WasPressedThisFrame();
        }
    }

    /// <summary>The touch controls' values this frame; a reset stays pending until polled.</summary>
    public void SetTouch(float pedal, float steer, bool handbrake, bool reset)
    {
        touchInUse = true;
        touchPedal = Maths.Clamp(pedal, -1, 1);
        touchSteer = Maths.Clamp(steer, -1, 1);
        touchHandbrake = handbrake;
        if (reset) touchResetLatch = true;
    }

    public void ClearTouch()
    {
        touchInUse = false;
        touchPedal = touchSteer = 0;
        touchHandbrake = touchResetLatch = false;
    }

    /// <summary>The VR wheel and levers' values this frame.</summary>
    public void SetPhysical(float pedal, float steer, bool handbrake)
    {
        physicalInUse = true;
        physicalPedal = Maths.Clamp(pedal, -1, 1);
        physicalSteer = Maths.Clamp(steer, -1, 1);
        physicalHandbrake = handbrake;
    }

    public void ClearPhysical()
    {
        physicalInUse = false;
        physicalPedal = physicalSteer = 0;
        physicalHandbrake = false;
    }
}
