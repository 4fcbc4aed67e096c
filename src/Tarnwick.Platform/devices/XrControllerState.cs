namespace Tarnwick.Platform;

/// <summary>
/// One hand controller's buttons, trigger, grip and stick as of this frame, with this frame's presses. The host
/// feeds it through <see cref="InputState"/>; poses come from the <see cref="IHeadset"/>.
/// </summary>
public sealed class XrControllerState
{
    private const int ButtonCount = (int)XrButton.Primary2DAxisClick + 1;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];
    private readonly bool[] released = new bool[ButtonCount];

    internal XrControllerState(XrNode node) => Node = node;

    public XrNode Node { get; }

    /// <summary>Whether a controller is in this hand's slot at all.</summary>
    public bool Connected { get; set; }

    /// <summary>Trigger pull, 0 … 1.</summary>
    public float Trigger { get; private set; }

    /// <summary>Grip squeeze, 0 … 1.</summary>
    public float Grip { get; private set; }

    /// <summary>The thumbstick, −1 … 1 on each axis, y forward.</summary>
    public Vector2 Stick { get; private set; }

    public bool Held(XrButton b) => held[(int)b];
    public bool Pressed(XrButton b) => pressed[(int)b];
    public bool Released(XrButton b) => released[(int)b];

    public void ButtonDown(XrButton b)
    {
        if (!held[(int)b]) pressed[(int)b] = true;
        held[(int)b] = true;
    }

    public void ButtonUp(XrButton b)
    {
        if (held[(int)b]) released[(int)b] = true;
        held[(int)b] = false;
    }

    public void SetTrigger(float value) => Trigger = Maths.Clamp01(value);

    public void SetGrip(float value) => Grip = Maths.Clamp01(value);

    public void SetStick(Vector2 value) => Stick = new Vector2(Maths.Clamp(value.X, -1f, 1f), Maths.Clamp(value.Y, -1f, 1f));

    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }
}
