/*
 * Tests input actions from the binding text to the values and press edges that a game reads.
 * Device events are fed into the scene's input state within a simulated frame, and the action is
 * then queried as game code would after that frame. Other tests cover path parsing, refused
 * bindings, axis composites, stick dead zones, the choice between several gamepads and the
 * separate XR hands. xUnit creates a new instance for each test case, so the scene and its held
 * keys are not shared between them.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public class InputActionTests
{
    private readonly Scene scene = new() { RethrowComponentExceptions = true };

    /// <summary>One frame as a host runs it: forget last frame's edges, feed this frame's events, run the frame.</summary>
    private void Frame(Action<InputState>? feed = null)
    {
        // Must come before the feed: edges are remembered per frame, and clearing them afterwards
        // would wipe out the events just delivered.
        scene.Input.BeginFrame();
        feed?.Invoke(scene.Input);
        scene.Frame(1f / 60f);
    }

    /// <summary>
    /// Returns the action already enabled, with its bindings in the order given; tests that need a
    /// disabled action or a composite build their own.
    /// </summary>
    private InputAction Action(InputActionKind kind, params string[] paths)
    {
        var a = new InputAction(scene, "test", kind);
        foreach (var p in paths) a.Bind(p);
        a.Enable();
        return a;
    }

    [Theory]
    [InlineData("<Keyboard>/w", "Keyboard", null, "w")]
    [InlineData("<Gamepad>/leftStick/x", "Gamepad", null, "leftStick/x")]
    [InlineData("<XRController>{LeftHand}/{Primary2DAxis}/x", "XRController", "LeftHand", "{Primary2DAxis}/x")]
    public void Control_paths_split_into_device_usage_and_control(string text, string device, string? usage, string control)
    {
        var path = ControlPath.Parse(text);
        Assert.Equal(new ControlPath(device, usage, control), path);
        // Printing must give the text back exactly, so a parsed path can stand in for its source
        // string.
        Assert.Equal(text, path.ToString());
    }

    [Theory]
    [InlineData("Keyboard/w")]
    [InlineData("<>/w")]
    [InlineData("<Keyboard>")]
    [InlineData("<Keyboard>/")]
    [InlineData("<Gamepad>/leftStick//x")]
    [InlineData("<XRController>{LeftHand/x")]
    [InlineData("<Keyboard>/w x")]
    public void Malformed_paths_are_refused(string text) => Assert.Throws<FormatException>(() => ControlPath.Parse(text));

    /// <summary>
    /// These paths are well formed, so parsing accepts them and Bind must reject the control.
    /// Assert.Throws wants the exact type, which keeps this apart from the FormatException of
    /// malformed text.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/upArow")]
    [InlineData("<Gamepad>/rightTriger")]
    [InlineData("<Joystick>/trigger")]
    public void A_binding_to_a_control_no_device_has_is_refused(string text) =>
        Assert.Throws<ArgumentException>(() => new InputAction(scene, "x", InputActionKind.Button).Bind(text));

    [Fact]
    public void A_press_and_release_inside_one_frame_counts_as_a_press_and_a_release()
    {
        var a = Action(InputActionKind.Button, "<Keyboard>/r", "<Gamepad>/buttonNorth");
        // Both events arrive before the action is looked at, so comparing the state at frame ends
        // would miss the tap; the edges have to be recorded as they happen.
        Frame(i => { i.KeyDown(Key.R); i.KeyUp(Key.R); });
        Assert.True(a.WasPressedThisFrame());
        Assert.True(a.WasReleasedThisFrame());
        Assert.False(a.IsPressed());

        // An empty frame shows that the edges last for one frame only.
        Frame();
        Assert.False(a.WasPressedThisFrame() || a.WasReleasedThisFrame());

        scene.Input.GamepadAdded(7, "pad");
        Frame(i => { i.GamepadButtonDown(7, GamepadButton.North); i.GamepadButtonUp(7, GamepadButton.North); });
        Assert.True(a.WasPressedThisFrame() && a.WasReleasedThisFrame());
    }

    [Fact]
    public void A_held_button_is_pressed_once_and_released_when_its_last_binding_lets_go()
    {
        var a = Action(InputActionKind.Button, "<Keyboard>/space", "<Mouse>/leftButton");
        Frame(i => i.KeyDown(Key.Space));
        Assert.True(a.IsPressed() && a.WasPressedThisFrame());
        // The action is already held by the space key, so a second binding going down is no new
        // press.
        Frame(i => i.ButtonDown(MouseButton.Left));
        Assert.True(a.IsPressed());
        Assert.False(a.WasPressedThisFrame());
        // The mouse button still holds the action, so letting go of the space key is not a
        // release; that comes when no binding is down.
        Frame(i => i.KeyUp(Key.Space));
        Assert.True(a.IsPressed());
        Assert.False(a.WasReleasedThisFrame());
        Frame(i => i.ButtonUp(MouseButton.Left));
        Assert.False(a.IsPressed());
        Assert.True(a.WasReleasedThisFrame());
    }

    [Fact]
    public void A_disabled_action_reads_nothing_and_a_key_held_while_enabling_is_no_press()
    {
        var a = new InputAction(scene, "Reset", InputActionKind.Button).Bind("<Keyboard>/r");
        Frame(i => i.KeyDown(Key.R));
        Assert.False(a.IsPressed() || a.WasPressedThisFrame());
        Assert.Equal(0, a.ReadValue());

        // Enabling picks up the key's current state at once, without waiting for a frame, but the
        // key went down earlier and so must not appear as a press.
        a.Enable();
        Assert.True(a.IsPressed());
        Frame();
        Assert.True(a.IsPressed());
        Assert.False(a.WasPressedThisFrame());

        a.Disable();
        // The key goes up and down again while the action is disabled, so even a real edge has to
        // be ignored.
        Frame(i => { i.KeyUp(Key.R); i.KeyDown(Key.R); });
        Assert.False(a.IsPressed() || a.WasPressedThisFrame());
        // Disabling also takes the action off the scene's list of enabled ones.
        Assert.Empty(InputActions.Of(scene).Enabled);
    }

    [Theory]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f)]
    [InlineData(new[] { Key.Left }, -1f)]
    [InlineData(new[] { Key.A, Key.Right }, -1f)]
    public void A_1DAxis_reads_positive_minus_negative_and_the_first_strongest_binding_wins(Key[] held, float expected)
    {
        var a = new InputAction(scene, "Steer", InputActionKind.Value)
            .BindAxis("<Keyboard>/a", "<Keyboard>/d")
            .BindComposite("1DAxis", ("Positive", "<Keyboard>/rightArrow"), ("Negative", "<Keyboard>/leftArrow"));
        a.Enable();
        Frame(i => { foreach (var k in held) i.KeyDown(k); });
        Assert.Equal(expected, a.ReadValue());
    }

    /// <summary>
    /// Two parts are given, but both are Negative, so counting them is not enough: there must be
    /// one of each name.
    /// </summary>
    [Fact]
    public void A_composite_needs_exactly_its_two_parts() => Assert.Throws<ArgumentException>(() =>
        new InputAction(scene, "x", InputActionKind.Value).BindComposite("1DAxis", ("Negative", "<Keyboard>/a"), ("Negative", "<Keyboard>/b")));

    /// <summary>
    /// The dead zone works on the length of the stick vector, not on each axis: (0.1, 0.1) has
    /// length 0.14 and reads zero, while (0.6, 0.8) has length 1 and passes unchanged.
    /// </summary>
    [Theory]
    // Radial dead zone 0.15, rescaled so full tilt still reads 1: (0.575 − 0.15) / 0.85 = 0.5.
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    public void Sticks_have_a_radial_dead_zone(float x, float y, float expectedX, float expectedY)
    {
        var pad = scene.Input.GamepadAdded(1, "pad");
        scene.Input.GamepadAxisMoved(1, GamepadAxis.LeftX, x);
        scene.Input.GamepadAxisMoved(1, GamepadAxis.LeftY, y);
        Assert.Equal(expectedX, pad.Axis(GamepadAxis.LeftX), 5);
        Assert.Equal(expectedY, pad.Axis(GamepadAxis.LeftY), 5);
    }

    [Fact]
    public void Axis_actions_follow_the_pad_used_last_and_fall_back_when_it_is_unplugged()
    {
        var throttle = Action(InputActionKind.Value, "<Gamepad>/rightTrigger");
        var steer = Action(InputActionKind.Axis, "<Gamepad>/leftStick/x");
        Frame(i =>
        {
            i.GamepadAdded(1, "first");
            i.GamepadAxisMoved(1, GamepadAxis.RightTrigger, 0.8f);
        });
        Assert.Equal(0.8f, throttle.ReadValue());

        // Plugging in a pad makes it the one read until another is used; a resting stick's jitter is no use.
        Frame(i => i.GamepadAdded(2, "second"));
        Assert.Equal(0f, throttle.ReadValue());
        Frame(i => i.GamepadAxisMoved(1, GamepadAxis.LeftX, 0.05f));
        Assert.Equal(0f, throttle.ReadValue());
        // A full push is real use, so pad 1 is read again. Its trigger still gives 0.8 because a
        // pad's state is kept while another pad is the one being read.
        Frame(i => i.GamepadAxisMoved(1, GamepadAxis.LeftX, -1f));
        Assert.Equal(0.8f, throttle.ReadValue());
        Assert.Equal(-1f, steer.ReadValue());

        // A button press also counts as use. Pad 2's stick is at rest, so steering drops to 0
        // although pad 1's stick is still pushed over.
        Frame(i => i.GamepadButtonDown(2, GamepadButton.South));
        Assert.Equal(0f, steer.ReadValue());
        // Removing the current pad falls back to the one left, with the stick position it last
        // reported.
        Frame(i => i.GamepadRemoved(2));
        Assert.Equal(-1f, steer.ReadValue());
        // With no pad left, an action reads 0 and does not keep its last value.
        Frame(i => i.GamepadRemoved(1));
        Assert.Null(scene.Input.Gamepad);
        Assert.Equal(0f, steer.ReadValue());
    }

    [Fact]
    public void Triggers_read_0_to_1_and_a_trigger_past_half_presses_a_button_action()
    {
        var a = Action(InputActionKind.Button, "<Gamepad>/leftTrigger");
        // Negative trigger input is clamped to 0, so neither a value nor a press comes of it.
        Frame(i => { i.GamepadAdded(3, "pad"); i.GamepadAxisMoved(3, GamepadAxis.LeftTrigger, -0.5f); });
        Assert.Equal(0f, a.ReadValue());
        Frame(i => i.GamepadAxisMoved(3, GamepadAxis.LeftTrigger, 0.6f));
        Assert.True(a.WasPressedThisFrame());
        // A button action still returns the analogue value, not a plain 0 or 1.
        Assert.Equal(0.6f, a.ReadValue());
    }

    [Fact]
    public void Menu_actions_bind_tab_the_pad_start_button_the_xr_menu_button_and_f5()
    {
        var toggle = Action(InputActionKind.Button, "<Keyboard>/tab", "<Gamepad>/start", "<XRController>{LeftHand}/{MenuButton}");
        var skip = Action(InputActionKind.Button, "<Keyboard>/f5");
        Frame(i => i.KeyDown(Key.Tab));
        Assert.True(toggle.WasPressedThisFrame());
        Assert.False(skip.WasPressedThisFrame());
        // Tab has to be let go here: were it still held, the start button in the next frame would
        // join a press under way and give no new edge.
        Frame(i => { i.KeyUp(Key.Tab); i.KeyDown(Key.F5); i.GamepadAdded(4, "pad"); });
        Assert.True(skip.WasPressedThisFrame());
        Frame(i => i.GamepadButtonDown(4, GamepadButton.Start));
        Assert.True(toggle.WasPressedThisFrame());
        // Bindings keep the order in which they were added, so the XR path is the third.
        Assert.Equal("<XRController>{LeftHand}/{MenuButton}", toggle.Bindings[2].Path.ToString());
    }

    [Fact]
    public void Xr_bindings_read_their_own_hand_only()
    {
        var grip = Action(InputActionKind.Button, "<XRController>{RightHand}/{GripButton}");
        var trigger = Action(InputActionKind.Value, "<XRController>{LeftHand}/{Trigger}");
        var steer = Action(InputActionKind.Value, "<XRController>{LeftHand}/{Primary2DAxis}/x");
        // Each control is set on the hand that its action is not bound to, except the left
        // trigger, so a mix-up of hands would show as a pressed grip or a steering value of 0.9.
        Frame(i =>
        {
            i.Xr(XrNode.LeftHand).ButtonDown(XrButton.GripButton);
            i.Xr(XrNode.LeftHand).SetTrigger(0.7f);
            i.Xr(XrNode.RightHand).SetStick(new Vector2(0.9f, 0));
        });
        Assert.False(grip.IsPressed());
        Assert.Equal(0.7f, trigger.ReadValue(), 5);
        Assert.Equal(0f, steer.ReadValue());
        Frame(i => i.Xr(XrNode.RightHand).ButtonDown(XrButton.GripButton));
        Assert.True(grip.WasPressedThisFrame());
        // With no new events the button stays held, while its press edge is gone.
        Frame();
        Assert.True(grip.IsPressed());
        Assert.False(grip.WasPressedThisFrame());
    }
}
