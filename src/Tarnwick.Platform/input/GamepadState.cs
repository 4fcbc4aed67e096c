namespace Tarnwick.Platform;

/// <summary>
/// One gamepad as of this frame: its buttons with this frame's presses and releases, its sticks with a dead zone
/// and its triggers. The host feeds it through <see cref="InputState"/>.
/// </summary>
public sealed class GamepadState
{
    /// <summary>Stick tilt, as a fraction of full tilt, that reads as centred; worn sticks rest a little off.</summary>
    public const float StickDeadZone = 0.15f;

    private const int ButtonCount = (int)GamepadButton.DpadRight + 1;
    private const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];
    private readonly bool[] released = new bool[ButtonCount];
    private readonly float[] raw = new float[AxisCount];

    internal GamepadState(int id, string name)
    {
        Id = id;
        Name = name;
    }

    /// <summary>The host's number for the pad, unique while it is plugged in.</summary>
    public int Id { get; }
    public string Name { get; }

    /// <summary>False once the pad was unplugged; its state then stays as it was last fed.</summary>
    public bool Connected { get; internal set; } = true;

    /// <summary>Order of last use among the pads; higher is more recent.</summary>
    internal long LastUsed { get; set; }

    public bool Held(GamepadButton b) => held[(int)b];
    public bool Pressed(GamepadButton b) => pressed[(int)b];
    public bool Released(GamepadButton b) => released[(int)b];

    public Vector2 LeftStick => Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
    public Vector2 RightStick => Stick(GamepadAxis.RightX, GamepadAxis.RightY);

    /// <summary>An axis as the game reads it: a stick axis after the dead zone (−1 … 1), a trigger 0 … 1.</summary>
    public float Axis(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX => LeftStick.X,
        GamepadAxis.LeftY => LeftStick.Y,
        GamepadAxis.RightX => RightStick.X,
        GamepadAxis.RightY => RightStick.Y,
        _ => Maths.Clamp01(raw[(int)a]),
    };

    /// <summary>An axis as fed, without the dead zone.</summary>
    public float RawAxis(GamepadAxis a) => raw[(int)a];

    /// <summary>
    /// The dead zone is radial, so a diagonal push is not cut to one axis; past it the tilt is rescaled to reach 1
    /// at full tilt, so small pushes still steer gently.
    /// </summary>
    private Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        float sx = raw[(int)x], sy = raw[(int)y];
        float tilt = Maths.Sqrt(sx * sx + sy * sy);
        if (tilt <= StickDeadZone) return Vector2.Zero;
        float scale = Maths.Min(1f, (tilt - StickDeadZone) / (1f - StickDeadZone)) / tilt;
        return new Vector2(sx * scale, sy * scale);
    }

    internal void ButtonDown(GamepadButton b)
    {
        if (!held[(int)b]) pressed[(int)b] = true;
        held[(int)b] = true;
    }

    internal void ButtonUp(GamepadButton b)
    {
        if (held[(int)b]) released[(int)b] = true;
        held[(int)b] = false;
    }

    /// <summary>Stores an axis; true when the value counts as using the pad (past the dead zone).</summary>
    internal bool SetAxis(GamepadAxis a, float value)
    {
        bool trigger = a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        raw[(int)a] = trigger ? Maths.Clamp01(value) : Maths.Clamp(value, -1f, 1f);
        return Maths.Abs(raw[(int)a]) > StickDeadZone;
    }

    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }
}
