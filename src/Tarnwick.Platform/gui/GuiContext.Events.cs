namespace Tarnwick.Platform;

public sealed partial class GuiContext
{
    private const double RepeatDelaySeconds = 0.45, RepeatIntervalSeconds = 0.035;

    /// <summary>Keys a text field acts on, in the order their events are made.</summary>
    private static readonly Key[] editKeys =
    [
        Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End,
        Key.Enter, Key.KeypadEnter, Key.Escape, Key.Tab, Key.A, Key.C, Key.V, Key.X,
    ];

    private readonly Dictionary<Key, double> repeatAt = [];
    private readonly List<GuiEvent> events = [];
    private Vector2 lastPointer;
    private static readonly Vector2 OffScreen = new(-1e6f, -1e6f);

    /// <summary>This frame's input as GUI events, ending with the repaint.</summary>
    private List<GuiEvent> BuildEvents()
    {
        var input = scene.Input;
        // While the cursor is locked its position is mouse look, not a place on the screen: it is off the
        // screen for the GUI, so that nothing lights up under it either.
        bool pointer = !PointerLocked;
        var at = pointer ? PointerOnScreen : OffScreen;
        // A finger moves the pointer without a look delta: a drag is a held button with either.
        bool moved = input.MouseDelta != Vector2.Zero || at != lastPointer;
        lastPointer = at;
        events.Clear();
        if (!pointer) HotControl = 0;
        for (int b = 0; pointer && b < 3; b++)
        {
            var button = (MouseButton)b;
            bool pressed = input.PressedRaw(button), released = input.ReleasedRaw(button), held = input.HeldRaw(button);
            GuiEvent Down() => new(GuiEventType.MouseDown, at) { Button = button, Shift = input.ShiftRaw, Ctrl = input.CtrlRaw };
            GuiEvent Up() => new(GuiEventType.MouseUp, at) { Button = button, Shift = input.ShiftRaw, Ctrl = input.CtrlRaw };
            // Held now after both edges: the release of an earlier press came first.
            if (pressed && released && held) { events.Add(Up()); events.Add(Down()); }
            else
            {
                if (pressed) events.Add(Down());
                if (released) events.Add(Up());
            }
            if (held && !pressed && moved)
                events.Add(new GuiEvent(GuiEventType.MouseDrag, at) { Button = button, Shift = input.ShiftRaw, Ctrl = input.CtrlRaw });
        }
        if (pointer && input.ScrollRaw != 0) events.Add(new GuiEvent(GuiEventType.ScrollWheel, at) { Scroll = input.ScrollRaw });
        string typed = input.TypedRaw;
        if (typed.Length > 0 && !input.CtrlRaw) events.Add(new GuiEvent(GuiEventType.KeyDown, at) { Text = typed, Shift = input.ShiftRaw });
        double now = scene.Clock.UnscaledTime;
        foreach (var key in editKeys)
        {
            bool fire = false;
            if (input.PressedRaw(key))
            {
                fire = true;
                repeatAt[key] = now + RepeatDelaySeconds;
            }
            else if (input.HeldRaw(key) && repeatAt.TryGetValue(key, out double next) && now >= next)
            {
                fire = true;
                repeatAt[key] = Math.Max(next + RepeatIntervalSeconds, now);
            }
            else if (!input.HeldRaw(key)) repeatAt.Remove(key);
            if (fire) events.Add(new GuiEvent(GuiEventType.KeyDown, at) { Key = key, Shift = input.ShiftRaw, Ctrl = input.CtrlRaw });
        }
        events.Add(repaintEvent.Reuse(at));
        return events;
    }
}
