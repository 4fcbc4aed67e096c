/*
 * Grips on a parked car's wheel, throttle and handbrake are turned into steer, pedal and handbrake
 * values, and the tests compare those with numbers worked out from angles. The constructor builds
 * a scene, a kinematic car, a VehicleInput and a VrCockpit that joins them to two bare hand
 * transforms. A test writes a hand's world position, calls Frame with a grip going down to grab,
 * moves the hand and calls Frame again before reading the cockpit or the input. The order matters,
 * because a grab needs the hand in reach in the frame of the press. Index 0 of cockpit.Hands is
 * the left hand and 1 the right.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vr;

/// <summary>The hands on a parked starter car's wheel and levers, with the hand objects placed by the test.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class VrCockpitTests : IDisposable
{
    private const float Dt = 1f / 30f;

    private readonly FakeHeadset headset = new();
    private readonly Scene scene;
    private readonly VehicleBody car;
    private readonly VehicleInput input;
    private readonly Transform left, right;
    private readonly VrCockpit cockpit;
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each its own settings
    /// folder and no stored mode leaks from one to another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-cockpit-" + Guid.NewGuid().ToString("N"));

    public VrCockpitTests()
    {
        Directory.CreateDirectory(folder);
        scene = new Scene { RethrowComponentExceptions = true, Settings = new Settings(folder) };
        scene.Device = new DeviceInfo { Mobile = true, Headset = headset };
        car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 2, 0), Quaternion.Euler(0, 30, 0));
        // A kinematic body is not moved by gravity or forces, so a world point worked out before a
        // frame still lies on the wheel or lever after it.
        car.Body!.IsKinematic = true;
        input = new VehicleInput(scene);
        input.Enable();
        left = new GameObject(scene, "Left Controller").Transform;
        right = new GameObject(scene, "Right Controller").Transform;
        // Some 7 m from the car, so a grip pressed before a test moves the hand finds nothing to
        // hold.
        left.Position = right.Position = new Vector3(5, 0, 5);
        VrCockpit.SetPhysical(scene.Settings, true);
        cockpit = VrCockpit.Create(car, input, left, right);
        Frame();
    }

    private Transform Wheel => car.SteeringWheel!.Transform;

    // The wheel's rim at an angle about its axis, measured from its own right.
    private Vector3 OnRim(float degrees) =>
        Wheel.Position + Quaternion.AngleAxis(degrees, Wheel.Forward) * Wheel.Right * 0.13f;

    // The point 0.2 m up a lever's stick when it is tilted the given degrees about its local x axis.
    private static Vector3 AlongLever(Transform lever, float degrees) =>
        lever.Parent!.TransformPoint(lever.LocalPosition + new Vector3(0, Maths.Cos(degrees * Maths.Deg2Rad), Maths.Sin(degrees * Maths.Deg2Rad)) * 0.2f);

    /// <summary>
    /// Follows the lever's present tilt, unlike AlongLever, which works in the parent's space and
    /// so does not shift as the lever moves.
    /// </summary>
    private static Vector3 Grip(GameObject lever, float height) => lever.Transform.TransformPoint(new Vector3(0, height, 0));

    /// <summary>
    /// BeginFrame comes first so that the button changes belong to the frame scene.Frame then runs.
    /// A grip stays down through later calls without arguments until its Up flag is passed, which
    /// is how the tests drag a held control.
    /// </summary>
    private void Frame(bool leftDown = false, bool rightDown = false, bool leftUp = false, bool rightUp = false)
    {
        var xrInput = scene.Input;
        xrInput.BeginFrame();
        if (leftDown) xrInput.Xr(XrNode.LeftHand).ButtonDown(XrButton.GripButton);
        if (rightDown) xrInput.Xr(XrNode.RightHand).ButtonDown(XrButton.GripButton);
        if (leftUp) xrInput.Xr(XrNode.LeftHand).ButtonUp(XrButton.GripButton);
        if (rightUp) xrInput.Xr(XrNode.RightHand).ButtonUp(XrButton.GripButton);
        scene.Frame(Dt);
    }

    [Fact]
    public void Turning_the_held_wheel_60_degrees_steers_minus_half_and_a_released_wheel_centres_at_3_5_per_second()
    {
        right.Position = OnRim(0);
        Frame(rightDown: true);
        Assert.Equal(VrCockpit.Grab.Wheel, cockpit.Hands[1].Holding);
        // Half a steer at 60 degrees puts full lock at 120, and a positive turn about the wheel's
        // forward axis steers negative.
        right.Position = OnRim(60);
        Frame();
        Assert.Equal(-0.5f, cockpit.Steer, 3);
        Assert.Equal(-0.5f, input.Steer, 3);
        // Centring starts in the release frame itself: -0.5 + 3.5 / 30 = -0.383.
        Frame(rightUp: true);
        Assert.Equal(-0.5f + 3.5f * Dt, cockpit.Steer, 3);
    }

    [Fact]
    public void A_car_turning_under_a_still_hand_does_not_turn_its_wheel()
    {
        // As a child of the car the hand keeps its place relative to the wheel. A turn measured in
        // world space would take the car's yaw from 30 to 75 degrees for steering.
        right.SetParent(car.Transform);
        right.Position = OnRim(0);
        Frame(rightDown: true);
        right.Position = OnRim(30);
        Frame();
        Assert.Equal(-0.25f, cockpit.Steer, 3);
        // The whole car yaws and pitches, carrying the hand along.
        car.Transform.Rotation = Quaternion.Euler(10, 75, 0);
        Frame();
        Frame();
        Assert.Equal(-0.25f, cockpit.Steer, 3);
    }

    [Fact]
    public void Two_hands_on_the_wheel_steer_by_their_mean_turn()
    {
        left.Position = OnRim(180);
        right.Position = OnRim(0);
        Frame(leftDown: true, rightDown: true);
        left.Position = OnRim(180 - 30);
        right.Position = OnRim(30);
        Frame();
        // One hand went 30 degrees back, the other 30 forward: no net turn.
        Assert.Equal(0f, cockpit.Steer, 3);
        // Counted from the grab, the left hand is at -6 degrees and the right at +66, so the mean
        // is 30.
        left.Position = OnRim(150 + 24);
        right.Position = OnRim(30 + 36);
        Frame();
        Assert.Equal(-30f / VrCockpit.WheelTurn, cockpit.Steer, 3);
    }

    [Theory]
    [InlineData(28f, 1f)]
    [InlineData(-14f, -0.5f)]
    [InlineData(40f, 1f)]
    public void The_throttle_lever_gives_the_pedal_by_its_tilt(float degrees, float pedal)
    {
        var lever = car.ThrottleLever!;
        // Grabbed 0.23 m up but dragged at 0.2 m, so the pedal has to come from the angle alone:
        // 28 degrees is full, -14 gives -0.5, and 40 is held at 1.
        right.Position = Grip(lever, 0.23f);
        Frame(rightDown: true);
        Assert.Equal(VrCockpit.Grab.Throttle, cockpit.Hands[1].Holding);
        right.Position = AlongLever(lever.Transform, degrees);
        Frame();
        Assert.Equal(pedal, cockpit.Pedal, 3);
        Assert.Equal(pedal, input.Pedal, 3);
    }

    [Theory]
    [InlineData(40f, false)]
    [InlineData(39f, true)]
    [InlineData(62f, false)]
    public void The_handbrake_is_on_past_55_percent_of_its_travel(float degrees, bool on)
    {
        var lever = car.HandbrakeLever!;
        left.Position = Grip(lever, 0.26f);
        Frame(leftDown: true);
        Assert.Equal(VrCockpit.Grab.Handbrake, cockpit.Hands[0].Holding);
        // Smaller angles are the braking side: 62 and 40 degrees read off, 39 reads on.
        left.Position = AlongLever(lever.Transform, degrees);
        Frame();
        Assert.Equal(on, cockpit.Handbrake);
        Assert.Equal(on, input.Handbrake);
        Frame(leftUp: true);
        Assert.False(cockpit.Handbrake);
    }

    [Fact]
    public void A_grip_out_of_reach_grabs_nothing_and_the_nearer_lever_wins()
    {
        var throttle = car.ThrottleLever!;
        var tip = Grip(throttle, 0.23f);
        right.Position = tip + car.Transform.Right * 0.13f;
        Frame(rightDown: true);
        Assert.Equal(VrCockpit.Grab.None, cockpit.Hands[1].Holding);
        // The grip must come up first, since only a fresh press can grab.
        Frame(rightUp: true);

        // The handbrake brought next to the throttle: 0.05 m from the throttle's grip beats 0.10 m from its own.
        var handbrake = car.HandbrakeLever!.Transform;
        var hand = tip + car.Transform.Up * 0.05f;
        // Shifts the whole lever by the gap between its grip and the wanted point, 0.10 m ahead of
        // the hand.
        handbrake.Position += hand + car.Transform.Forward * 0.10f - Grip(handbrake.GameObject, 0.26f);
        right.Position = hand;
        Frame(rightDown: true);
        Assert.Equal(VrCockpit.Grab.Throttle, cockpit.Hands[1].Holding);
        // Two presses but one pulse: the press that missed gives none.
        Assert.Equal([(XrNode.RightHand, 0, 0.25f, 0.06f)], headset.Impulses);
    }

    [Fact]
    public void A_grip_held_while_the_hand_moves_into_reach_takes_nothing()
    {
        // Pressed at the far parking place, so the frames after the move see a grip held down but
        // no new press.
        Frame(rightDown: true);
        right.Position = OnRim(0);
        Frame();
        Frame();
        Assert.Equal(VrCockpit.Grab.None, cockpit.Hands[1].Holding);
        Assert.Empty(headset.Impulses);
    }

    [Fact]
    public void The_controller_buttons_drive_when_the_mode_is_off_and_again_once_the_cockpit_goes()
    {
        right.Position = Grip(car.ThrottleLever!, 0.23f);
        Frame(rightDown: true);
        right.Position = AlongLever(car.ThrottleLever!.Transform, 28f);
        Frame();
        Assert.False(input.VrButtons);
        Assert.Equal(1f, input.Pedal, 3);

        // Switching the mode off drops the hold and zeroes the pedal in the next frame. A mere
        // release would spring back by 6 / 30 and leave 0.8.
        VrCockpit.SetPhysical(scene.Settings, false);
        Frame();
        Assert.True(input.VrButtons);
        Assert.Equal(0f, input.Pedal, 3);
        Assert.Equal(VrCockpit.Grab.None, cockpit.Hands[1].Holding);

        VrCockpit.SetPhysical(scene.Settings, true);
        Frame();
        Assert.False(input.VrButtons);
        cockpit.GameObject.Destroy();
        Frame();
        Assert.True(input.VrButtons);
    }

    [Fact]
    public void A_hand_whose_object_is_gone_lets_go_and_the_other_hand_still_drives()
    {
        right.Position = Grip(car.ThrottleLever!, 0.23f);
        left.Position = OnRim(0);
        Frame(leftDown: true, rightDown: true);
        right.Position = AlongLever(car.ThrottleLever!.Transform, 28f);
        left.Position = OnRim(60);
        Frame();
        Assert.Equal(1f, cockpit.Pedal, 3);
        // The grip is never released here; losing the hand's object alone has to end the hold.
        right.GameObject.Destroy();
        Frame();
        Frame();
        // The pedal springs back at 6 a second; the wheel stays where the left hand holds it.
        Assert.Equal(1f - 2 * 6f * Dt, cockpit.Pedal, 3);
        Assert.Equal(-0.5f, cockpit.Steer, 3);
    }

    [Fact]
    public void The_cockpit_goes_with_its_car()
    {
        car.GameObject.Destroy();
        Frame();
        Frame();
        Assert.True(cockpit.IsDestroyed);
        Assert.True(input.VrButtons);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_means_wheel_and_levers(int stored, bool physical)
    {
        // Writes the key directly, because SetPhysical stores only 0 or 1 and could not produce 2
        // or -1.
        scene.Settings.SetInt(VrCockpit.PrefKey, stored);
        Assert.Equal(physical, VrCockpit.IsPhysical(scene.Settings));
    }

    [Fact]
    public void Storing_the_mode_writes_it_at_once()
    {
        VrCockpit.SetPhysical(scene.Settings, false);
        // A second Settings on the same folder has to read what is on disk; -5 would come back if
        // the key had not been written.
        Assert.Equal(0, new Settings(folder).GetInt(VrCockpit.PrefKey, -5));
        VrCockpit.SetPhysical(scene.Settings, true);
        Assert.Equal(1, new Settings(folder).GetInt(VrCockpit.PrefKey, -5));
    }

    public void Dispose()
    {
        // Destroying roots can change the collection, so the loop walks a copy. The frame of zero
        // length then lets the scene deal with the destroyed objects before the folder goes.
        foreach (var o in scene.Roots.ToArray()) o.Destroy();
        scene.Frame(0f);
        // A folder that cannot be deleted yet must not fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
