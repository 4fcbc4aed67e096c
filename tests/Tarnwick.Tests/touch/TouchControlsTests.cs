/*
 * Checks the on-screen driving controls, from the position of fingers on the pad and buttons to
 * the pedal and steering values that DriveInput holds and the vehicle receives. Each test starts a
 * game in a PhoneRig, puts a car out with StartTestDrive or the seat button, and then feeds one
 * finger event per frame. A control remembers the id of the finger that pressed it, with -1 for
 * none, so the tests use different ids to tell hands apart. Control rectangles are in touch pixels
 * and are read only after a frame has run.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Touch;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class TouchControlsTests
{
    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// The scale is height / 1080 held between 0.8 and 2.4: 540 would give 0.5 and 3000 would give
    /// 2.78.
    /// </summary>
    [Theory]
    [InlineData(540, 0.8f)]
    [InlineData(1080, 1f)]
    [InlineData(2160, 2f)]
    [InlineData(3000, 2.4f)]
    public void The_layout_scales_with_the_screen_height_within_its_limits(float height, float scale)
    {
        using var rig = new PhoneRig(height * 2.2f, height);
        rig.Frame();
        Assert.Equal(scale, rig.Controls.scale, 4);
        // The gas button stands 16 in from the right and bottom edges, 200 × 150 at that scale.
        var gas = rig.Controls.gas;
        // 216 is the button's width of 200 plus the margin of 16.
        Assert.Equal(height * 2.2f - 216 * scale, gas.X, 2);
        Assert.Equal(new Vector2(200 * scale, 150 * scale), new Vector2(gas.Width, gas.Height));
    }

    [Fact]
    public void Steering_and_gas_work_at_once_and_a_lifted_finger_lets_go_of_its_control()
    {
        // A 1200-pixel-wide safe area at scale 1: the pad is 432 wide, so full lock takes 432 / 2 − 30 = 186 px.
        using var rig = new PhoneRig(1400, 1080, safe: new Rect(100, 0, 1200, 1080));
        rig.StartTestDrive();
        var c = rig.Controls;
        Assert.Equal(432, c.steerPad.Width, 3);
        var pad = Centre(c.steerPad);
        rig.Down(1, pad);
        rig.Down(2, Centre(c.gas));
        // Only the sideways part of the move steers; the 40 px upwards change nothing. The offset
        // counts from the pad's centre: 100 / 186 = 0.538.
        rig.Move(1, pad + new Vector2(100, 40));
        var drive = rig.Game.DriveInput!;
        Assert.Equal(1f, drive.Pedal);
        Assert.Equal(100f / 186f, drive.Steer, 4);
        // DriveInput has the values at once; the vehicle is checked after one further frame.
        rig.Frame();
        Assert.Equal(1f, rig.Game.Vehicle!.Pedal);
        Assert.Equal(100f / 186f, rig.Game.Vehicle!.SteerInput, 4);

        // 4 px lies in the dead zone around the centre and gives exactly zero.
        rig.Move(1, pad + new Vector2(4, 0));
        Assert.Equal(0f, drive.Steer);
        // 500 px is far beyond the 186 for full lock, so the value stops at -1.
        rig.Move(1, pad + new Vector2(-500, 0));
        Assert.Equal(-1f, drive.Steer);

        // Lifting the gas finger must leave the steering finger's value as it was.
        rig.Up(2);
        Assert.Equal(-1, c.gasFinger);
        Assert.Equal(0f, drive.Pedal);
        Assert.Equal(-1f, drive.Steer);
        rig.Up(1);
        Assert.Equal(-1, c.steerFinger);
        Assert.Equal(0f, drive.Steer);
    }

    [Fact]
    public void Gas_and_brake_together_cancel_and_the_brake_alone_reverses()
    {
        using var rig = new PhoneRig(2400, 1080);
        rig.StartTestDrive();
        var c = rig.Controls;
        rig.Down(1, Centre(c.gas));
        rig.Down(2, Centre(c.brake));
        // Gas counts +1 and brake -1, and the pedal is their sum.
        Assert.Equal(0f, rig.Game.DriveInput!.Pedal);
        rig.Up(1);
        Assert.Equal(-1f, rig.Game.DriveInput!.Pedal);
    }

    [Fact]
    public void A_finger_keeps_the_control_it_started_on_and_one_sliding_onto_a_control_presses_nothing()
    {
        using var rig = new PhoneRig(2400, 1080);
        rig.StartTestDrive();
        var c = rig.Controls;
        rig.Down(1, Centre(c.gas));
        // The finger is now far off the button, but the control was chosen at touch-down and stays
        // held until the lift.
        rig.Move(1, new Vector2(1200, 700));
        Assert.True(c.gasHeld);
        rig.Up(1);
        // This finger starts on empty screen, so sliding over the gas later does not claim it.
        rig.Down(2, new Vector2(1200, 700));
        rig.Move(2, Centre(c.gas));
        Assert.False(c.gasHeld);
        Assert.Equal(0f, rig.Game.DriveInput!.Pedal);
    }

    [Fact]
    public void Reset_fires_once_per_touch_down_and_shows_pressed_only_in_that_frame()
    {
        using var rig = new PhoneRig(2400, 1080);
        rig.StartTestDrive();
        var c = rig.Controls;
        int resets = 0;
        // The override counts resets, so the test needs no look at the car's position.
        rig.Game.Vehicle!.ResetOverride = _ => resets++;
        rig.Down(5, Centre(c.reset));
        Assert.True(c.resetTapped);
        // The finger stays down for these frames: a held button must not fire again.
        for (int i = 0; i < 5; i++) rig.Frame();
        Assert.False(c.resetTapped);
        Assert.Equal(1, resets);
        rig.Up(5);
        Assert.Equal(-1, c.resetFinger);
        // Down and up fall inside one frame here, so a tap that is already over when the frame
        // runs must still count.
        rig.Tap(6, Centre(c.reset));
        rig.Frame();
        Assert.Equal(2, resets);
    }

    [Fact]
    public void The_seat_button_starts_and_ends_the_test_drive_and_outside_a_room_the_override_is_cleared()
    {
        using var rig = new PhoneRig(2400, 1080);
        var c = rig.Controls;
        // One frame runs first, so that the controls are laid out before their rectangles are
        // used.
        rig.Frame();
        // In the menu a finger on the seat button's place does nothing.
        rig.Tap(1, Centre(c.seatButton));
        Assert.False(rig.Game.Driving);

        rig.Game.CreateRoom();
        rig.Frame();
        rig.Tap(2, Centre(c.seatButton));
        rig.Frame();
        Assert.True(rig.Game.Driving);
        rig.Down(3, Centre(c.gas));
        Assert.Equal(1f, rig.Game.DriveInput!.Pedal);

        rig.Tap(4, Centre(c.seatButton));
        rig.Frame();
        Assert.False(rig.Game.Driving);
        // The gas finger is still down, but with no car out the override is cleared.
        Assert.Equal(0f, rig.Game.DriveInput!.Pedal);
    }
}
