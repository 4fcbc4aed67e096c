/*
 * Turns a parsed control path into a small reader object that an input binding can poll against
 * the frame's input state. Resolve picks the reader by device name and then control name, using
 * case-insensitive name tables, and throws when nothing matches. InputBinding calls it while a
 * binding is being made, so the name lookups are done once and later frames only call Read and
 * PressedThisFrame. The nested readers hold a key, button, axis or delegate but no input values,
 * so what they return depends on the InputState passed in.
 */
namespace Tarnwick.Platform;

/// <summary>A control path resolved to what it reads in the input state.</summary>
internal abstract class InputControl
{
    /// <summary>
    /// Buttons give 0 or 1, while axes give their own range, such as mouse motion in pixels.
    /// InputAction compares these numbers by magnitude and takes the largest.
    /// </summary>
    public abstract float Read(InputState input);

    /// <summary>Whether the control went down during this frame, even when it is up again by now.</summary>
    public virtual bool PressedThisFrame(InputState input) => false;

    private static readonly Dictionary<string, Key> keyNames = BuildKeyNames();

    /// <summary>
    /// Guide has no entry, so a path naming it ends in the exception of Resolve. The "dpad/…" keys
    /// include the slash, so the control part of a path must arrive whole.
    /// </summary>
    private static readonly Dictionary<string, GamepadButton> gamepadButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = GamepadButton.South,
        ["buttonEast"] = GamepadButton.East,
        ["buttonWest"] = GamepadButton.West,
        ["buttonNorth"] = GamepadButton.North,
        ["select"] = GamepadButton.Select,
        ["start"] = GamepadButton.Start,
        ["leftShoulder"] = GamepadButton.LeftShoulder,
        ["rightShoulder"] = GamepadButton.RightShoulder,
        ["leftStickPress"] = GamepadButton.LeftStickPress,
        ["rightStickPress"] = GamepadButton.RightStickPress,
        ["dpad/up"] = GamepadButton.DpadUp,
        ["dpad/down"] = GamepadButton.DpadDown,
        ["dpad/left"] = GamepadButton.DpadLeft,
        ["dpad/right"] = GamepadButton.DpadRight,
    };

    private static readonly Dictionary<string, GamepadAxis> gamepadAxes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftStick/x"] = GamepadAxis.LeftX,
        ["leftStick/y"] = GamepadAxis.LeftY,
        ["rightStick/x"] = GamepadAxis.RightX,
        ["rightStick/y"] = GamepadAxis.RightY,
        ["leftTrigger"] = GamepadAxis.LeftTrigger,
        ["rightTrigger"] = GamepadAxis.RightTrigger,
    };

    private static readonly Dictionary<string, MouseButton> mouseButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftButton"] = MouseButton.Left,
        ["rightButton"] = MouseButton.Right,
        ["middleButton"] = MouseButton.Middle,
    };

    /// <summary>Throws <see cref="ArgumentException"/> for a device or control this game does not know.</summary>
    public static InputControl Resolve(ControlPath path)
    {
        // A known device with an unknown control falls through the later device tests to the
        // throw, as does an unknown device.
        string device = path.Device, control = path.Control;
        if (Is(device, "Keyboard") && keyNames.TryGetValue(control, out var key)) return new KeyControl(key);
        if (Is(device, "Mouse"))
        {
            if (mouseButtons.TryGetValue(control, out var button)) return new MouseButtonControl(button);
            if (Is(control, "delta/x")) return new MouseAxisControl(static i => i.MouseDelta.X);
            if (Is(control, "delta/y")) return new MouseAxisControl(static i => i.MouseDelta.Y);
            if (Is(control, "scroll/y")) return new MouseAxisControl(static i => i.Scroll);
        }
        if (Is(device, "Gamepad"))
        {
            if (gamepadButtons.TryGetValue(control, out var button)) return new GamepadButtonControl(button);
            if (gamepadAxes.TryGetValue(control, out var axis)) return new GamepadAxisControl(axis);
        }
        // Without a left or right hand usage the path is rejected, since the reader needs one
        // definite hand.
        if (Is(device, "XRController") && XrHand(path.DeviceUsage) is { } hand)
        {
            // "{TriggerButton}" reads 0 or 1 and has a press edge; "{Trigger}" below reads the
            // analogue value and reports no edge of its own.
            if (xrButtons.TryGetValue(control, out var button)) return new XrButtonControl(hand, button);
            if (Is(control, "{Trigger}")) return new XrAxisControl(hand, static c => c.Trigger);
            if (Is(control, "{Grip}")) return new XrAxisControl(hand, static c => c.Grip);
            if (Is(control, "{Primary2DAxis}/x")) return new XrAxisControl(hand, static c => c.Stick.X);
            if (Is(control, "{Primary2DAxis}/y")) return new XrAxisControl(hand, static c => c.Stick.Y);
        }
        throw new ArgumentException("No control \"" + control + "\" on a device \"" + device + "\" (" + path + ").", nameof(path));
    }

    private static readonly Dictionary<string, XrButton> xrButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["{TriggerButton}"] = XrButton.TriggerButton,
        ["{GripButton}"] = XrButton.GripButton,
        ["{PrimaryButton}"] = XrButton.PrimaryButton,
        ["{SecondaryButton}"] = XrButton.SecondaryButton,
        ["{MenuButton}"] = XrButton.MenuButton,
        ["{Primary2DAxisClick}"] = XrButton.Primary2DAxisClick,
    };

    /// <summary>
    /// Guards are used because constant string patterns would be case-sensitive. A null usage
    /// matches neither hand and gives null.
    /// </summary>
    private static XrNode? XrHand(string? usage) => usage switch
    {
        _ when Is(usage ?? "", "LeftHand") => XrNode.LeftHand,
        _ when Is(usage ?? "", "RightHand") => XrNode.RightHand,
        _ => null,
    };

    /// <summary>
    /// Ordinal comparison keeps matching independent of the user's culture and in line with the
    /// tables' comparer.
    /// </summary>
    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
        {
            ["space"] = Key.Space,
            ["enter"] = Key.Enter,
            ["escape"] = Key.Escape,
            ["tab"] = Key.Tab,
            ["backspace"] = Key.Backspace,
            ["delete"] = Key.Delete,
            ["insert"] = Key.Insert,
            ["home"] = Key.Home,
            ["end"] = Key.End,
            ["pageUp"] = Key.PageUp,
            ["pageDown"] = Key.PageDown,
            ["leftArrow"] = Key.Left,
            ["rightArrow"] = Key.Right,
            ["upArrow"] = Key.Up,
            ["downArrow"] = Key.Down,
            ["leftShift"] = Key.LeftShift,
            ["rightShift"] = Key.RightShift,
            ["leftCtrl"] = Key.LeftCtrl,
            ["rightCtrl"] = Key.RightCtrl,
            ["leftAlt"] = Key.LeftAlt,
            ["rightAlt"] = Key.RightAlt,
            ["leftMeta"] = Key.LeftMeta,
            ["rightMeta"] = Key.RightMeta,
            ["minus"] = Key.Minus,
            ["equals"] = Key.Equals,
            ["leftBracket"] = Key.LeftBracket,
            ["rightBracket"] = Key.RightBracket,
            ["backslash"] = Key.Backslash,
            ["semicolon"] = Key.Semicolon,
            ["quote"] = Key.Quote,
            ["comma"] = Key.Comma,
            ["period"] = Key.Period,
            ["slash"] = Key.Slash,
            ["backquote"] = Key.Backquote,
            ["numpadPlus"] = Key.KeypadPlus,
            ["numpadMinus"] = Key.KeypadMinus,
            ["numpadEnter"] = Key.KeypadEnter,
        };
        // Needs the letters to be consecutive in Key: i = 22 maps "w" to Key.A + 22. The digits
        // and function keys below rely on the same layout, with "f12" becoming Key.F1 + 11.
        for (int i = 0; i < 26; i++) names[((char)('a' + i)).ToString()] = Key.A + i;
        for (int i = 0; i < 10; i++) names[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + i;
        for (int i = 1; i <= 12; i++) names["f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.F1 + (i - 1);
        return names;
    }

    private sealed class KeyControl(Key key) : InputControl
    {
        public override float Read(InputState input) => input.Held(key) ? 1 : 0;
        /// <summary>
        /// Catches a tap that Read misses: down and up within one frame reads 0 here, yet the
        /// action still reports both a press and a release for that frame.
        /// </summary>
        public override bool PressedThisFrame(InputState input) => input.Pressed(key);
    }

    private sealed class MouseButtonControl(MouseButton button) : InputControl
    {
        /// <summary>
        /// Held leaves out buttons the GUI has claimed, so a press on the GUI reads 0 until that
        /// button is released.
        /// </summary>
        public override float Read(InputState input) => input.Held(button) ? 1 : 0;
        public override bool PressedThisFrame(InputState input) => input.Pressed(button);
    }

    /// <summary>
    /// Has no press edge, so a button action sees a press only when the value reaches its press
    /// point. Values are not limited here: a motion of 12 pixels reads 12, and an Axis action
    /// clamps it to 1.
    /// </summary>
    private sealed class MouseAxisControl(Func<InputState, float> read) : InputControl
    {
        public override float Read(InputState input) => read(input);
    }

    /// <summary>Reads the pad used last, so picking up a second pad takes over at once.</summary>
    private sealed class GamepadButtonControl(GamepadButton button) : InputControl
    {
        /// <summary>
        /// The pad is looked up at each read, not stored. A button held on one pad therefore reads
        /// 0 once another pad is used, and no pad at all also reads 0.
        /// </summary>
        public override float Read(InputState input) => input.Gamepad?.Held(button) == true ? 1 : 0;
        public override bool PressedThisFrame(InputState input) => input.Gamepad?.Pressed(button) == true;
    }

    private sealed class GamepadAxisControl(GamepadAxis axis) : InputControl
    {
        /// <summary>
        /// Uses the value after the dead zone: raw x = 0.575 with y = 0 gives (0.575 − 0.15) /
        /// 0.85, about 0.5, which is the press point. Without a pad it reads 0.
        /// </summary>
        public override float Read(InputState input) => input.Gamepad?.Axis(axis) ?? 0;
    }

    private sealed class XrButtonControl(XrNode hand, XrButton button) : InputControl
    {
        public override float Read(InputState input) => input.Xr(hand).Held(button) ? 1 : 0;
        public override bool PressedThisFrame(InputState input) => input.Xr(hand).Pressed(button);
    }

    private sealed class XrAxisControl(XrNode hand, Func<XrControllerState, float> read) : InputControl
    {
        /// <summary>
        /// The delegate chosen in Resolve selects trigger, grip or one stick component, so one
        /// class serves them all.
        /// </summary>
        public override float Read(InputState input) => read(input.Xr(hand));
    }
}
