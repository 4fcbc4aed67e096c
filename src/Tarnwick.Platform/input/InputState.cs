namespace Tarnwick.Platform;

/// <summary>
/// Keyboard, mouse and gamepads as of this frame, built from the host's events, so a press and a release inside one
/// frame still counts as a press.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> released = [];
    private readonly bool[] buttonsHeld = new bool[3];
    private readonly bool[] buttonsPressed = new bool[3];
    private readonly bool[] buttonsReleased = new bool[3];
    private readonly System.Text.StringBuilder typed = new();
    private readonly List<GamepadState> gamepads = [];
    private long gamepadUses;

    /// <summary>Pointer position in pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer motion this frame in pixels (also while the cursor is locked).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel steps this frame; positive away from the user.</summary>
    public float Scroll { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText => typed.ToString();

    /// <summary>Whether the host has locked and hidden the cursor; game code asks for it, the host applies it.</summary>
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Window size in pixels, for turning pointer positions into GUI positions.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 800);

    /// <summary>The pads plugged in, in the order they were plugged in.</summary>
    public IReadOnlyList<GamepadState> Gamepads => gamepads;

    /// <summary>The pad the player used last (or, before any use, the last one plugged in); none without a pad.</summary>
    public GamepadState? Gamepad
    {
        get
        {
            GamepadState? best = null;
            foreach (var g in gamepads)
                if (best == null || g.LastUsed >= best.LastUsed) best = g;
            return best;
        }
    }

    public bool Held(Key k) => held.Contains(k);
    public bool Pressed(Key k) => pressed.Contains(k);
    public bool Released(Key k) => released.Contains(k);
    public bool Held(MouseButton b) => buttonsHeld[(int)b];
    public bool Pressed(MouseButton b) => buttonsPressed[(int)b];
    public bool Released(MouseButton b) => buttonsReleased[(int)b];

    public bool Shift => Held(Key.LeftShift) || Held(Key.RightShift);
    public bool Ctrl => Held(Key.LeftCtrl) || Held(Key.RightCtrl) || Held(Key.LeftMeta) || Held(Key.RightMeta);
    public bool Alt => Held(Key.LeftAlt) || Held(Key.RightAlt);

    /// <summary>Forgets the edges of the last frame; the host calls it before feeding a frame's events.</summary>
    public void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        Array.Clear(buttonsPressed);
        Array.Clear(buttonsReleased);
        foreach (var g in gamepads) g.BeginFrame();
        MouseDelta = Vector2.Zero;
        Scroll = 0;
        typed.Clear();
    }

    public void KeyDown(Key k)
    {
        if (held.Add(k)) pressed.Add(k);
    }

    public void KeyUp(Key k)
    {
        if (held.Remove(k)) released.Add(k);
    }

    public void ButtonDown(MouseButton b)
    {
        if (!buttonsHeld[(int)b]) buttonsPressed[(int)b] = true;
        buttonsHeld[(int)b] = true;
    }

    public void ButtonUp(MouseButton b)
    {
        if (buttonsHeld[(int)b]) buttonsReleased[(int)b] = true;
        buttonsHeld[(int)b] = false;
    }

    public void MouseMoved(Vector2 position, Vector2 delta)
    {
        MousePosition = position;
        MouseDelta += delta;
    }

    public void Scrolled(float steps) => Scroll += steps;

    public void Typed(string text) => typed.Append(text);

    /// <summary>A pad was plugged in; a pad already known under that id is kept.</summary>
    public GamepadState GamepadAdded(int id, string name)
    {
        var known = GamepadById(id);
        if (known != null) return known;
        var pad = new GamepadState(id, name) { LastUsed = ++gamepadUses };
        gamepads.Add(pad);
        return pad;
    }

    public void GamepadRemoved(int id)
    {
        var pad = GamepadById(id);
        if (pad == null) return;
        pad.Connected = false;
        gamepads.Remove(pad);
    }

    public GamepadState? GamepadById(int id)
    {
        foreach (var g in gamepads)
            if (g.Id == id) return g;
        return null;
    }

    public void GamepadButtonDown(int id, GamepadButton b)
    {
        if (GamepadById(id) is not { } pad) return;
        pad.ButtonDown(b);
        pad.LastUsed = ++gamepadUses;
    }

    public void GamepadButtonUp(int id, GamepadButton b) => GamepadById(id)?.ButtonUp(b);

    /// <summary>A stick axis −1 … 1 with y up, or a trigger 0 … 1.</summary>
    public void GamepadAxisMoved(int id, GamepadAxis a, float value)
    {
        if (GamepadById(id) is not { } pad) return;
        if (pad.SetAxis(a, value)) pad.LastUsed = ++gamepadUses;
    }

    /// <summary>
    /// Releases the keys and mouse buttons held, as when the window loses focus. Pads are left alone: their
    /// releases still arrive while the window is in the background.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var k in held) released.Add(k);
        held.Clear();
        for (int i = 0; i < 3; i++) ButtonUp((MouseButton)i);
    }
}
