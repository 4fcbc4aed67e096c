namespace Tarnwick.Platform;

/// <summary>
/// A named game action (steer, reset, …) bound to controls on any device. While enabled it is read from its
/// scene's input once per frame, at the frame's start; disabled it reads 0 and never pressed.
/// </summary>
public sealed class InputAction : IDisposable
{
    /// <summary>Actuation at which a button counts as pressed, for axes bound to buttons.</summary>
    public const float PressPoint = 0.5f;

    private readonly InputActions owner;
    private readonly List<InputBinding> bindings = [];
    private float value;
    private bool pressed, pressedThisFrame, releasedThisFrame;
    private bool disposed;

    public InputAction(Scene scene, string name, InputActionKind kind)
    {
        owner = InputActions.Of(scene);
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public InputActionKind Kind { get; }
    public bool Enabled { get; private set; }
    public IReadOnlyList<InputBinding> Bindings => bindings;

    /// <summary>Adds a binding to one control, such as "&lt;Keyboard&gt;/w"; throws for a path no device has.</summary>
    public InputAction Bind(string path)
    {
        bindings.Add(new InputBinding(ControlPath.Parse(path)));
        return this;
    }

    /// <summary>Adds a composite binding; "1DAxis" takes a "Negative" and a "Positive" part.</summary>
    public InputAction BindComposite(string composite, params (string Part, string Path)[] parts)
    {
        if (composite != "1DAxis") throw new ArgumentException("Unknown composite \"" + composite + "\".", nameof(composite));
        string[] order = ["Negative", "Positive"];
        var found = new InputBinding.Part[order.Length];
        foreach (var (part, path) in parts)
        {
            int slot = Array.IndexOf(order, part);
            if (slot < 0 || found[slot].Name != null)
                throw new ArgumentException("A \"1DAxis\" takes one \"Negative\" and one \"Positive\" part, not \"" + part + "\".", nameof(parts));
            found[slot] = new InputBinding.Part(part, ControlPath.Parse(path));
        }
        if (Array.Exists(found, p => p.Name == null))
            throw new ArgumentException("A \"1DAxis\" needs both a \"Negative\" and a \"Positive\" part.", nameof(parts));
        var controls = Array.ConvertAll(found, p => InputControl.Resolve(p.Path));
        bindings.Add(new InputBinding(composite, found, controls));
        return this;
    }

    /// <summary>A "1DAxis" of two controls: the negative one reads −1, the positive one +1.</summary>
    public InputAction BindAxis(string negative, string positive) =>
        BindComposite("1DAxis", ("Negative", negative), ("Positive", positive));

    /// <summary>
    /// Starts reading. A control already held now is taken as the starting state, so holding a key while an
    /// action is switched on is not a press.
    /// </summary>
    public void Enable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Enabled) return;
        Enabled = true;
        owner.Add(this);
        Sample(owner.Input, edges: false);
    }

    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        owner.Remove(this);
        value = 0;
        pressed = pressedThisFrame = releasedThisFrame = false;
    }

    /// <summary>The strongest binding's value this frame (largest magnitude; the first of equals).</summary>
    public float ReadValue() => value;

    public bool IsPressed() => pressed;

    /// <summary>True in the frame the action went down, also when it went up again within that frame.</summary>
    public bool WasPressedThisFrame() => pressedThisFrame;

    public bool WasReleasedThisFrame() => releasedThisFrame;

    public void Dispose()
    {
        Disable();
        disposed = true;
    }

    /// <summary>Reads the bindings; with edges, compares against the last frame's state.</summary>
    internal void Sample(InputState input, bool edges)
    {
        float strongest = 0;
        bool wentDown = false;
        foreach (var b in bindings)
        {
            float v = b.Read(input);
            if (Maths.Abs(v) > Maths.Abs(strongest)) strongest = v;
            wentDown |= b.PressedThisFrame(input);
        }
        value = Kind == InputActionKind.Axis ? Maths.Clamp(strongest, -1f, 1f) : strongest;
        bool was = pressed;
        pressed = Maths.Abs(value) >= PressPoint;
        pressedThisFrame = edges && !was && (pressed || wentDown);
        releasedThisFrame = edges && (was || wentDown) && !pressed;
    }
}
