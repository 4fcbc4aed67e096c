namespace Tarnwick.Platform;

/// <summary>
/// Keyboard, mouse, gamepads and touches as of this frame, built from the host's events, so a press and a release inside one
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
    private readonly bool[] buttonsClaimed = new bool[3];
    private bool keysClaimed, scrollClaimed;
    private readonly System.Text.StringBuilder typed = new();
    private readonly List<GamepadState> gamepads = [];
    private long gamepadUses;
    private readonly XrControllerState xrLeft = new(XrNode.LeftHand), xrRight = new(XrNode.RightHand);
    // A new finger takes the lowest free slot, so the touch screen's order is not simply the order of touch-down.
    private readonly Touch?[] touchSlots = new Touch?[MaxTouches];
    private readonly List<Touch> touches = [];

    /// <summary>Fingers a touch screen follows at once; more are ignored.</summary>
    public const int MaxTouches = 10;

    /// <summary>Pointer position in pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer motion this frame in pixels (also while the cursor is locked).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel steps this frame; positive away from the user; 0 while the pointer is over the GUI.</summary>
    public float Scroll => scrollClaimed ? 0 : ScrollRaw;

    /// <summary>Text typed this frame; empty while a GUI text field has the keyboard.</summary>
    public string TypedText => keysClaimed ? "" : typed.ToString();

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

    /// <summary>Whether the device has a touch screen.</summary>
    public bool TouchScreen { get; set; }

    /// <summary>
    /// The fingers of this frame in the touch screen's order: those down, and those lifted in this frame (no longer
    /// pressed), so a tap that begins and ends inside one frame is still seen.
    /// </summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The finger with that id in this frame, or none.</summary>
    public Touch? TouchById(int id)
    {
        foreach (var t in touches)
            if (t.Id == id) return t;
        return null;
    }

    /// <summary>A hand controller of the headset; not connected when there is none.</summary>
    public XrControllerState Xr(XrNode hand) => hand switch
    {
        XrNode.LeftHand => xrLeft,
        XrNode.RightHand => xrRight,
        _ => throw new ArgumentOutOfRangeException(nameof(hand), hand, "Only hands have controllers."),
    };

    // The game's reads leave out what the GUI claimed: a press on a button, typing into a text field.
    public bool Held(Key k) => !keysClaimed && held.Contains(k);
    public bool Pressed(Key k) => !keysClaimed && pressed.Contains(k);
    public bool Released(Key k) => !keysClaimed && released.Contains(k);
    public bool Held(MouseButton b) => !buttonsClaimed[(int)b] && buttonsHeld[(int)b];
    public bool Pressed(MouseButton b) => !buttonsClaimed[(int)b] && buttonsPressed[(int)b];
    public bool Released(MouseButton b) => !buttonsClaimed[(int)b] && buttonsReleased[(int)b];

    public bool Shift => Held(Key.LeftShift) || Held(Key.RightShift);
    public bool Ctrl => Held(Key.LeftCtrl) || Held(Key.RightCtrl) || Held(Key.LeftMeta) || Held(Key.RightMeta);
    public bool Alt => Held(Key.LeftAlt) || Held(Key.RightAlt);

    /// <summary>Whether the GUI took this button's press: until its release the game sees the button up.</summary>
    public bool ClaimedByGui(MouseButton b) => buttonsClaimed[(int)b];

    /// <summary>Whether a GUI text field has the keyboard this frame.</summary>
    public bool KeysClaimedByGui => keysClaimed;

    internal float ScrollRaw { get; private set; }
    internal string TypedRaw => typed.ToString();
    internal bool HeldRaw(Key k) => held.Contains(k);
    internal bool PressedRaw(Key k) => pressed.Contains(k);
    internal bool HeldRaw(MouseButton b) => buttonsHeld[(int)b];
    internal bool PressedRaw(MouseButton b) => buttonsPressed[(int)b];
    internal bool ReleasedRaw(MouseButton b) => buttonsReleased[(int)b];
    internal bool ShiftRaw => HeldRaw(Key.LeftShift) || HeldRaw(Key.RightShift);
    internal bool CtrlRaw => HeldRaw(Key.LeftCtrl) || HeldRaw(Key.RightCtrl) || HeldRaw(Key.LeftMeta) || HeldRaw(Key.RightMeta);
    internal void Claim(MouseButton b) => buttonsClaimed[(int)b] = true;
    internal void ClaimScroll() => scrollClaimed = true;
    internal void ClaimKeys() => keysClaimed = true;

    /// <summary>Forgets the edges of the last frame; the host calls it before feeding a frame's events.</summary>
    public void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        Array.Clear(buttonsPressed);
        Array.Clear(buttonsReleased);
        for (int b = 0; b < 3; b++)
            if (!buttonsHeld[b]) buttonsClaimed[b] = false;
        keysClaimed = scrollClaimed = false;
        foreach (var g in gamepads) g.BeginFrame();
        xrLeft.BeginFrame();
        xrRight.BeginFrame();
        MouseDelta = Vector2.Zero;
        ScrollRaw = 0;
        typed.Clear();
        for (int i = 0; i < MaxTouches; i++)
            if (touchSlots[i] is { } t) touchSlots[i] = t.Pressed ? t with { Began = false } : null;
        RefreshTouches();
    }

    /// <summary>A finger went down; a finger already down under that id only moves.</summary>
    public void TouchDown(int id, Vector2 position)
    {
        int slot = SlotOf(id);
        if (slot >= 0 && touchSlots[slot]!.Value.Pressed)
        {
            TouchMoved(id, position);
            return;
        }
        if (slot < 0) slot = Array.IndexOf(touchSlots, null);
        if (slot < 0) return;
        touchSlots[slot] = new Touch(id, position, Pressed: true, Began: true);
        RefreshTouches();
    }

    public void TouchMoved(int id, Vector2 position)
    {
        int slot = SlotOf(id);
        if (slot < 0 || !touchSlots[slot]!.Value.Pressed) return;
        touchSlots[slot] = touchSlots[slot]!.Value with { Position = position };
        RefreshTouches();
    }

    /// <summary>A finger was lifted, or the platform cancelled it; it stays in the list, not pressed, until the next frame.</summary>
    public void TouchUp(int id)
    {
        int slot = SlotOf(id);
        if (slot < 0) return;
        touchSlots[slot] = touchSlots[slot]!.Value with { Pressed = false };
        RefreshTouches();
    }

    private int SlotOf(int id)
    {
        for (int i = 0; i < MaxTouches; i++)
            if (touchSlots[i] is { } t && t.Id == id) return i;
        return -1;
    }

    private void RefreshTouches()
    {
        touches.Clear();
        foreach (var t in touchSlots)
            if (t is { } touch) touches.Add(touch);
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
        if (!buttonsHeld[(int)b])
        {
            buttonsPressed[(int)b] = true;
            buttonsClaimed[(int)b] = false;
        }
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

    public void Scrolled(float steps) => ScrollRaw += steps;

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
    /// Releases the keys, mouse buttons and fingers held, as when the window loses focus. Pads are left alone: their
    /// releases still arrive while the window is in the background.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var k in held) released.Add(k);
        held.Clear();
        for (int i = 0; i < 3; i++) ButtonUp((MouseButton)i);
        foreach (var t in touches.ToArray()) TouchUp(t.Id);
    }
}
