/*
 * Checks how VehicleInput turns keys, pad controls and the touch and physical overrides into
 * pedal, steer, handbrake and reset. The constructor enables one VehicleInput on a fresh scene
 * with a pad, and xUnit builds a new instance per test case, so no held key leaks into the next.
 * Frame feeds events and steps the scene once; what it presses stays down until let go, and the
 * tests then read the state from drive.
 */
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

public class VehicleInputTests
{
    private readonly Scene scene = new() { RethrowComponentExceptions = true };
    private readonly VehicleInput drive;

    public VehicleInputTests()
    {
        drive = new VehicleInput(scene);
        drive.Enable();
        scene.Input.GamepadAdded(1, "pad");
    }

    /// <summary>
    /// Feeds one frame: "W" holds a key, "South" a pad button, "RightTrigger=0.7" moves a pad axis, "^W" lets go.
    /// </summary>
    private void Frame(params string[] controls)
    {
        var input = scene.Input;
        // Must come before the events: a press fed below then counts as new in this frame, while a
        // key fed again when already down does not.
        input.BeginFrame();
        foreach (var c in controls)
        {
            int eq = c.IndexOf('=');
            // The order of the cases matters: a pad button wins over a key of the same name, and a
            // name that is neither throws in Enum.Parse.
            if (c.StartsWith('^')) input.KeyUp(Enum.Parse<Key>(c[1..]));
            else if (eq > 0) input.GamepadAxisMoved(1, Enum.Parse<GamepadAxis>(c[..eq]), float.Parse(c[(eq + 1)..], CultureInfo.InvariantCulture));
            else if (Enum.TryParse<GamepadButton>(c, out var b)) input.GamepadButtonDown(1, b);
            else input.KeyDown(Enum.Parse<Key>(c));
        }
        scene.Frame(1f / 60f);
    }

    /// <summary>
    /// Opposite controls are summed: the right trigger's 1 less the left's 0.25 gives 0.75. A stick
    /// at -0.1 must read 0, and the last row holds controls that drive nothing.
    /// </summary>
    [Theory]
    [InlineData("W", 1f, 0f, false)]
    [InlineData("Up", 1f, 0f, false)]
    [InlineData("S", -1f, 0f, false)]
    [InlineData("Down", -1f, 0f, false)]
    [InlineData("W,S", 0f, 0f, false)]
    [InlineData("RightTrigger=0.7", 0.7f, 0f, false)]
    [InlineData("RightTrigger=1,LeftTrigger=0.25", 0.75f, 0f, false)]
    [InlineData("A", 0f, -1f, false)]
    [InlineData("D", 0f, 1f, false)]
    [InlineData("A,D", 0f, 0f, false)]
    [InlineData("Right", 0f, 1f, false)]
    [InlineData("Left,W", 1f, -1f, false)]
    [InlineData("LeftX=1", 0f, 1f, false)]
    [InlineData("LeftX=-0.1", 0f, 0f, false)]
    [InlineData("Space", 0f, 0f, true)]
    [InlineData("South", 0f, 0f, true)]
    [InlineData("Tab,East,Q", 0f, 0f, false)]
    public void Keyboard_and_pad_bindings_drive_pedal_steer_and_handbrake(string held, float pedal, float steer, bool handbrake)
    {
        Frame(held.Split(','));
        Assert.Equal(pedal, drive.Pedal, 5);
        Assert.Equal(steer, drive.Steer, 5);
        Assert.Equal(handbrake, drive.Handbrake);
    }

    [Fact]
    public void Input_counts_only_while_enabled()
    {
        drive.Disable();
        Frame("W", "D", "Space");
        Assert.Equal((0f, 0f, false), (drive.Pedal, drive.Steer, drive.Handbrake));
        // No frame runs between Enable and the reads, so the values come from keys still held, not
        // from a new press.
        drive.Enable();
        Assert.Equal((1f, 1f, true), (drive.Pedal, drive.Steer, drive.Handbrake));
    }

    [Fact]
    public void The_touch_override_adds_to_the_keys_within_the_limits()
    {
        Frame("W");
        drive.SetTouch(1, 3, false, false);
        Assert.Equal(1f, drive.Pedal);
        Assert.Equal(1f, drive.Steer);
        // Replaces the earlier touch state and is added to W's 1: 1 - 0.5 = 0.5, and 0 - 0.25 =
        // -0.25.
        drive.SetTouch(-0.5f, -0.25f, true, false);
        Assert.Equal(0.5f, drive.Pedal);
        Assert.Equal(-0.25f, drive.Steer);
        Assert.True(drive.Handbrake);

        drive.ClearTouch();
        Assert.Equal((1f, 0f, false), (drive.Pedal, drive.Steer, drive.Handbrake));
    }

    [Fact]
    public void The_physical_override_adds_to_the_keys_and_masks_nothing_but_the_vr_buttons()
    {
        Frame("S", "D");
        drive.VrButtons = false;
        // The override is limited before it is added: -2 becomes -1, which cancels D's 1. Limiting
        // just the sum would give 1 - 2 = -1.
        drive.SetPhysical(0.75f, -2, true);
        Assert.Equal(-0.25f, drive.Pedal);
        Assert.Equal(0f, drive.Steer);
        Assert.True(drive.Handbrake);
        drive.ClearPhysical();
        Assert.Equal((-1f, 1f, false), (drive.Pedal, drive.Steer, drive.Handbrake));
    }

    [Fact]
    public void Reset_fires_in_the_frame_its_key_or_button_goes_down_also_without_vr_buttons()
    {
        drive.VrButtons = false;
        Frame("R");
        Assert.True(drive.ResetPressed);
        Frame("R");
        Assert.False(drive.ResetPressed);
        Frame("^R");
        Assert.False(drive.ResetPressed);
        Frame("North");
        Assert.True(drive.ResetPressed);
    }

    [Fact]
    public void A_touch_reset_is_latched_once_until_polled_and_dropped_by_clearing()
    {
        // A second call does not queue a second reset, and a call without reset does not erase the
        // latch. Reading ResetPressed uses it up, so an extra read here would change the result.
        drive.SetTouch(0, 0, false, true);
        drive.SetTouch(0, 0, false, true);
        drive.SetTouch(0, 0, false, false);
        Assert.True(drive.ResetPressed);
        Assert.False(drive.ResetPressed);

        drive.SetTouch(0, 0, false, true);
        drive.ClearTouch();
        Assert.False(drive.ResetPressed);
    }

    [Fact]
    public void The_actions_are_made_in_order_and_keep_their_vr_controller_bindings()
    {
        string[] names = ["Throttle", "Brake", "Steer", "Handbrake", "Reset", "VR throttle", "VR brake", "VR steer", "VR handbrake"];
        Assert.Equal(names, drive.Actions.Select(a => a.Name));
        // Flattening keeps the order of the actions and of their bindings, so the expected list
        // below depends on both.
        string[] xr = drive.Actions.SelectMany(a => a.Bindings).SelectMany(b => b.Paths)
            .Where(p => p.Device == "XRController").Select(p => p.ToString()).ToArray();
        Assert.Equal([
            "<XRController>{RightHand}/{SecondaryButton}",
            "<XRController>{RightHand}/{Trigger}",
            "<XRController>{LeftHand}/{Trigger}",
            "<XRController>{LeftHand}/{Primary2DAxis}/x",
            "<XRController>{RightHand}/{PrimaryButton}",
        ], xr);
    }
}
