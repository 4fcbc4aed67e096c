namespace Tarnwick.Game;

// The seated player's input, copied into the driver controls every frame.
public sealed partial class VehicleBody
{
    /// <summary>The driver input this car copies every frame, or none for bots, scripts and network copies.</summary>
    public VehicleInput? PlayerInput { get; private set; }

    /// <summary>Hands the car to a driver input (or to none), switching the old one's actions off and the new one's on.</summary>
    public void UsePlayerInput(VehicleInput? input)
    {
        PlayerInput?.Disable();
        PlayerInput = input;
        if (input != null && IsActive) input.Enable();
    }

    protected override void OnEnable() => PlayerInput?.Enable();

    protected override void OnDisable() => PlayerInput?.Disable();

    protected override void OnDestroy() => PlayerInput?.Disable();

    protected override void Update()
    {
        var input = PlayerInput;
        if (input == null) return;
        Pedal = input.Pedal;
        SteerInput = input.Steer;
        Handbrake = input.Handbrake;
        if (!input.ResetPressed) return;
        if (ResetOverride != null) ResetOverride(this);
        else ResetUpright();
    }
}
