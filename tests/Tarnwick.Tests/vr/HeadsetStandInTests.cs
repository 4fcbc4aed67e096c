/*
 * Checks DesktopHeadset and HeadsetControls, which turn window events into headset poses and
 * controller state. The constructor starts the headset and runs one Frame of the controls, so the
 * tests begin with connected controllers. Events go in through methods such as KeyDown and
 * MouseMoved, whose bool result says whether the headset used the event; buttons and sticks come
 * out in the shared InputState, poses in the headset. Q and E decide whether the mouse moves the
 * head or a hand.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vr;

/// <summary>The window's mouse-and-keyboard headset, fed the events the window would give it.</summary>
public class HeadsetStandInTests
{
    private readonly DesktopHeadset headset = new();
    private readonly HeadsetControls controls;
    private readonly InputState input = new();

    public HeadsetStandInTests()
    {
        headset.Start();
        controls = new HeadsetControls(headset);
        controls.Frame(input);
    }

    [Fact]
    public void It_reports_a_tracked_headset_that_the_start_up_check_keeps_and_stops_when_told()
    {
        Assert.False(ServerStartup.ShouldSkipXR(false, false, headset.Model));
        Assert.True(headset.DisplayActive);
        Assert.True(GarageGame.HeadsetTracked(headset));
        Assert.True(headset.Pose(XrNode.Head).Tracked);
        // Stopping must turn the tracked state off and also lose the poses, so a caller can't go
        // on using the last hand position.
        headset.StopSubsystems();
        Assert.False(headset.DisplayActive);
        Assert.False(GarageGame.HeadsetTracked(headset));
        Assert.Equal(XrPose.Lost, headset.Pose(XrNode.RightHand));
    }

    [Theory]
    [InlineData(Key.F, XrNode.LeftHand, XrButton.TriggerButton)]
    [InlineData(Key.G, XrNode.LeftHand, XrButton.GripButton)]
    [InlineData(Key.X, XrNode.LeftHand, XrButton.PrimaryButton)]
    [InlineData(Key.C, XrNode.LeftHand, XrButton.SecondaryButton)]
    [InlineData(Key.Tab, XrNode.LeftHand, XrButton.MenuButton)]
    [InlineData(Key.J, XrNode.RightHand, XrButton.TriggerButton)]
    [InlineData(Key.H, XrNode.RightHand, XrButton.GripButton)]
    [InlineData(Key.K, XrNode.RightHand, XrButton.PrimaryButton)]
    [InlineData(Key.L, XrNode.RightHand, XrButton.SecondaryButton)]
    public void Each_button_key_presses_its_controllers_button_and_stays_out_of_the_keyboard(Key key, XrNode hand, XrButton button)
    {
        // True means the headset took the key. The caller can then keep it from the game, and the
        // last check shows that the controls don't pass it to the keyboard state themselves.
        Assert.True(controls.KeyDown(key, input));
        Assert.True(input.Xr(hand).Held(button));
        Assert.True(input.Xr(hand).Pressed(button));
        Assert.True(controls.KeyUp(key, input));
        Assert.False(input.Xr(hand).Held(button));
        Assert.False(input.Held(key));
    }

    [Fact]
    public void The_trigger_and_grip_read_fully_pulled_while_held_and_the_game_keeps_its_other_keys()
    {
        controls.KeyDown(Key.J, input);
        controls.KeyDown(Key.G, input);
        Assert.Equal(1f, input.Xr(XrNode.RightHand).Trigger);
        Assert.Equal(1f, input.Xr(XrNode.LeftHand).Grip);
        controls.KeyUp(Key.J, input);
        Assert.Equal(0f, input.Xr(XrNode.RightHand).Trigger);
        // False leaves the key to the game, so R and F5 keep working beside the headset.
        Assert.False(controls.KeyDown(Key.R, input));
        Assert.False(controls.KeyDown(Key.F5, input));
        Assert.True(input.Xr(XrNode.LeftHand).Connected);
    }

    [Fact]
    public void The_keys_push_the_sticks_and_opposite_keys_cancel()
    {
        controls.KeyDown(Key.W, input);
        controls.KeyDown(Key.D, input);
        // The axes are independent and the stick is not normalised: its length is 1.41 here, not
        // 1.
        Assert.Equal(new Vector2(1, 1), input.Xr(XrNode.LeftHand).Stick);
        controls.KeyDown(Key.A, input);
        Assert.Equal(new Vector2(0, 1), input.Xr(XrNode.LeftHand).Stick);
        controls.KeyDown(Key.Left, input);
        Assert.Equal(new Vector2(-1, 0), input.Xr(XrNode.RightHand).Stick);
        controls.KeyUp(Key.W, input);
        controls.KeyUp(Key.A, input);
        // After A is released D still counts, so the stick comes to rest with this last release
        // and not before.
        controls.KeyUp(Key.D, input);
        Assert.Equal(Vector2.Zero, input.Xr(XrNode.LeftHand).Stick);
    }

    [Fact]
    public void The_mouse_turns_the_head_until_Q_or_E_hands_it_to_a_hand()
    {
        var rightBefore = headset.Pose(XrNode.RightHand).Position;
        controls.MouseMoved(new Vector2(750, 0));
        // 750 pixels at 0.12 degrees each: a quarter turn to the right.
        VrStartTests.AssertNear(Vector3.Right, headset.Pose(XrNode.Head).Rotation * Vector3.Forward);
        // A turn of the head leaves the hand where it was.
        VrStartTests.AssertNear(rightBefore, headset.Pose(XrNode.RightHand).Position);

        controls.KeyDown(Key.E, input);
        // A hand moves 0.0012 m per pixel, so 100 pixels up give 0.12 m, and the 50 pixels to the
        // right further down give 0.06 m.
        controls.MouseMoved(new Vector2(0, 100));
        controls.KeyUp(Key.E, input);
        VrStartTests.AssertNear(rightBefore + Vector3.Up * 0.12f, headset.Pose(XrNode.RightHand).Position);

        var leftBefore = headset.Pose(XrNode.LeftHand).Position;
        controls.KeyDown(Key.Q, input);
        controls.MouseMoved(new Vector2(50, 0));
        // Across the view: the head looks along +x, so its right is −z.
        VrStartTests.AssertNear(leftBefore + Vector3.Back * 0.06f, headset.Pose(XrNode.LeftHand).Position);
        var eye = headset.Pose(XrNode.Head).Position;
        float reach = (headset.Pose(XrNode.LeftHand).Position - eye).Length;
        // Two notches push the hand 0.06 m further out on the line from the eye, 0.03 m each. The
        // wheel is taken just while a hand is being moved, which the last check confirms after Q
        // is let go.
        Assert.True(controls.Scrolled(2));
        Assert.Equal(reach + 0.06f, (headset.Pose(XrNode.LeftHand).Position - eye).Length, 4);
        controls.KeyUp(Key.Q, input);
        Assert.False(controls.Scrolled(2));
    }

    [Fact]
    public void A_hand_at_rest_points_ahead_and_a_moved_hand_points_from_its_shoulder_through_itself()
    {
        VrStartTests.AssertNear(Vector3.Forward, headset.Pose(XrNode.RightHand).Rotation * Vector3.Forward);
        controls.KeyDown(Key.E, input);
        // Moves the hand about 0.05 m right and 0.1 m down from its place of rest.
        controls.MouseMoved(new Vector2(40, -80));
        var hand = headset.Pose(XrNode.RightHand);
        var aim = (hand.Position - controls.Shoulder(XrNode.RightHand)).Normalized;
        VrStartTests.AssertNear(aim, hand.Rotation * Vector3.Forward);
        // Makes sure that the aim really went down and to the right; the comparison before it
        // would also hold for a hand that hardly moved.
        Assert.True(aim.Y < -0.1f && aim.X > 0.05f, $"aims {aim}");
    }

    [Fact]
    public void The_mouse_buttons_work_the_hand_being_moved_and_let_go_of_the_hand_they_pressed()
    {
        controls.ButtonDown(MouseButton.Left, input);
        Assert.True(input.Xr(XrNode.RightHand).Held(XrButton.TriggerButton));
        controls.KeyDown(Key.Q, input);
        controls.ButtonDown(MouseButton.Right, input);
        Assert.True(input.Xr(XrNode.LeftHand).Held(XrButton.GripButton));
        // Q goes up before the mouse button does. The release must still reach the left hand,
        // where the press went, or its grip would stay held with nothing left to free it.
        controls.KeyUp(Key.Q, input);
        controls.ButtonUp(MouseButton.Right, input);
        Assert.False(input.Xr(XrNode.LeftHand).Held(XrButton.GripButton));
        controls.ButtonUp(MouseButton.Left, input);
        Assert.False(input.Xr(XrNode.RightHand).Held(XrButton.TriggerButton));
        Assert.False(controls.ButtonDown(MouseButton.Middle, input));
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_everything()
    {
        controls.KeyDown(Key.G, input);
        controls.KeyDown(Key.W, input);
        controls.ButtonDown(MouseButton.Left, input);
        // E is still down when the focus goes, so ReleaseAll must also give the mouse back to the
        // head; the last lines check this by turning it.
        controls.KeyDown(Key.E, input);
        controls.ReleaseAll(input);
        Assert.False(input.Xr(XrNode.LeftHand).Held(XrButton.GripButton));
        Assert.Equal(0f, input.Xr(XrNode.LeftHand).Grip);
        Assert.False(input.Xr(XrNode.RightHand).Held(XrButton.TriggerButton));
        Assert.Equal(Vector2.Zero, input.Xr(XrNode.LeftHand).Stick);
        var head = headset.Pose(XrNode.Head).Rotation;
        controls.MouseMoved(new Vector2(100, 0));
        Assert.NotEqual(head, headset.Pose(XrNode.Head).Rotation);
    }

    [Fact]
    public void Haptic_impulses_are_kept_in_order()
    {
        headset.SendHapticImpulse(XrNode.RightHand, 0, 0.25f, 0.06f);
        // The amplitude of 3 is stored as 1, while the channel and the duration are kept as sent.
        headset.SendHapticImpulse(XrNode.LeftHand, 1, 3f, 0.5f);
        Assert.Equal(
            [new(XrNode.RightHand, 0, 0.25f, 0.06f), new(XrNode.LeftHand, 1, 1f, 0.5f)],
            headset.Impulses);
    }
}
