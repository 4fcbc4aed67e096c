/*
 * A car is driven out of its garage in the whole headless game, once by controller buttons and
 * once by hands on the wheel and levers, and a third test checks that leaving the car gives
 * control back to the buttons. TestDrive stores the control mode, creates a room and clicks the
 * menu button to enter the car. The tests then press buttons or pose hands through VrGame, run the
 * simulated clock, and judge the result by distance, heading and the values in DriveInput.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Vr;

/// <summary>A test drive out of the garage on a headset: with the controller buttons, then with the hands.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class VrDriveTests
{
    /// <summary>
    /// The mode goes in through the store callback, which VrGame runs before it builds the scene
    /// and the game. The controllers are handed over before the room is created, and the assertion
    /// stops the test early if the menu click did not produce a car.
    /// </summary>
    private static VrGame TestDrive(bool physical)
    {
        var game = new VrGame(store: s =>
        {
            GameHarness.QuickRoom(s, bots: 0);
            GameHarness.StarterCar(s);
            s.SetInt(VrCockpit.PrefKey, physical ? 1 : 0);
        });
        game.UseControllers();
        game.Game.CreateRoom();
        game.Host.Step(1);
        game.Click(XrNode.LeftHand, XrButton.MenuButton);
        Assert.NotNull(game.Game.Vehicle);
        // The door opens while the car settles on its pad.
        game.Host.RunFor(2f);
        return game;
    }

    /// <summary>
    /// Degrees from world +z towards +x, so a right turn raises the value.
    /// </summary>
    private static float Heading(VehicleBody car) => Maths.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * Maths.Rad2Deg;

    /// <summary>
    /// The signed shorter way round, so crossing ±180 does no harm: from 350 to 10 is (10 - 350 +
    /// 540) % 360 - 180 = 20, and from 10 to 350 is -20.
    /// </summary>
    private static float Turned(float from, float to) => (to - from + 540f) % 360f - 180f;

    /// <summary>
    /// Only movement along the garage's forward direction counts, so sliding sideways or settling
    /// on the pad adds nothing.
    /// </summary>
    private static float OutOfTheDoor(VrGame game, Vector3 start)
    {
        var garage = game.Game.Lobby.Garages[game.Game.LocalSlot];
        return Vector3.Dot(game.Game.Vehicle!.Transform.Position - start, garage.Transform.Forward);
    }

    [Fact]
    public void The_right_trigger_drives_the_left_stick_steers_and_the_primary_button_holds_the_handbrake()
    {
        using var game = TestDrive(physical: false);
        var car = game.Game.Vehicle!;
        var start = car.Transform.Position;
        game.Hold(XrNode.RightHand, XrButton.TriggerButton);
        game.Host.RunFor(2.5f);
        Assert.True(OutOfTheDoor(game, start) > 3f, $"drove {OutOfTheDoor(game, start)} m out of the door");
        Assert.True(car.SpeedKmh > 10f, $"{car.SpeedKmh} km/h");

        float heading = Heading(car);
        // The trigger is still held, so the car keeps moving while it turns; a standing car would
        // not change its heading.
        game.Scene.Input.Xr(XrNode.LeftHand).SetStick(new Vector2(1, 0));
        game.Host.RunFor(1.5f);
        Assert.True(Turned(heading, Heading(car)) > 10f, $"turned {Turned(heading, Heading(car))} degrees");
        game.Scene.Input.Xr(XrNode.LeftHand).SetStick(Vector2.Zero);

        game.Release(XrNode.RightHand, XrButton.TriggerButton);
        game.Hold(XrNode.RightHand, XrButton.PrimaryButton);
        game.Host.Step(2);
        Assert.True(car.Handbrake);
    }

    [Fact]
    public void The_grabbed_throttle_drives_the_grabbed_wheel_steers_and_the_pulled_lever_brakes()
    {
        using var game = TestDrive(physical: true);
        var car = game.Game.Vehicle!;
        var cockpit = game.Game.Cockpit!;
        var start = car.Transform.Position;

        var throttle = car.ThrottleLever!.Transform;
        game.PlaceHand(XrNode.RightHand, throttle.TransformPoint(new Vector3(0, 0.23f, 0)));
        game.Hold(XrNode.RightHand, XrButton.GripButton);
        game.Host.Step(1);
        Assert.Equal(VrCockpit.Grab.Throttle, cockpit.Hands[1].Holding);
        Assert.Contains(game.Headset.Impulses, i => i.Hand == XrNode.RightHand && i.Amplitude == 0.25f);
        // The hand is posed once in tracking space, and the pedal must still read 1 after 2.5
        // seconds of driving.
        game.PlaceHand(XrNode.RightHand, AlongLever(throttle, BlockMeshes.ThrottleTravel));
        game.Host.RunFor(2.5f);
        Assert.Equal(1f, game.Game.DriveInput!.Pedal, 3);
        Assert.True(OutOfTheDoor(game, start) > 3f, $"drove {OutOfTheDoor(game, start)} m out of the door");

        // The left hand takes the rim on the right of the hub and turns it 60 degrees in the wheel's positive
        // sense: half a steer to the left.
        var wheel = car.SteeringWheel!.Transform;
        // Hub, axis and spoke are kept in the car's space, taken before the wheel turns. The later
        // target is then 60 degrees from the original spoke, wherever the car has gone by then.
        var hub = car.Transform.InverseTransformPoint(wheel.Position);
        var axis = car.Transform.InverseTransformDirection(wheel.Forward);
        var spoke = car.Transform.InverseTransformDirection(wheel.Right) * 0.13f;
        game.PlaceHand(XrNode.LeftHand, car.Transform.TransformPoint(hub + spoke));
        game.Hold(XrNode.LeftHand, XrButton.GripButton);
        game.Host.Step(1);
        Assert.Equal(VrCockpit.Grab.Wheel, cockpit.Hands[0].Holding);
        float heading = Heading(car);
        game.PlaceHand(XrNode.LeftHand, car.Transform.TransformPoint(hub + Quaternion.AngleAxis(60f, axis) * spoke));
        game.Host.RunFor(1.5f);
        Assert.Equal(-0.5f, game.Game.DriveInput.Steer, 2);
        Assert.True(Turned(heading, Heading(car)) < -8f, $"turned {Turned(heading, Heading(car))} degrees");

        game.Release(XrNode.LeftHand, XrButton.GripButton);
        game.Release(XrNode.RightHand, XrButton.GripButton);
        var handbrake = car.HandbrakeLever!.Transform;
        // A step with both grips up, so that the left hand's next press counts as a new one.
        game.Host.Step(1);
        game.PlaceHand(XrNode.LeftHand, handbrake.TransformPoint(new Vector3(0, 0.26f, 0)));
        game.Hold(XrNode.LeftHand, XrButton.GripButton);
        game.Host.Step(1);
        Assert.Equal(VrCockpit.Grab.Handbrake, cockpit.Hands[0].Holding);
        game.PlaceHand(XrNode.LeftHand, AlongLever(handbrake, BlockMeshes.HandbrakeOn));
        game.Host.Step(2);
        Assert.True(car.Handbrake);
        // The wheel let go of swings back to the middle at 3.5 a second.
        game.Host.Step(3);
        Assert.Equal(0f, game.Game.DriveInput.Steer, 3);
    }

    [Fact]
    public void Getting_out_hands_the_driving_back_to_the_buttons()
    {
        using var game = TestDrive(physical: true);
        var car = game.Game.Vehicle!;
        game.PlaceHand(XrNode.RightHand, car.ThrottleLever!.Transform.TransformPoint(new Vector3(0, 0.23f, 0)));
        game.Hold(XrNode.RightHand, XrButton.GripButton);
        game.Host.Step(2);
        Assert.False(game.Game.DriveInput!.VrButtons);
        // The same click that started the drive ends it, with the right grip still down, so the
        // held throttle must not keep its claim on the input.
        game.Click(XrNode.LeftHand, XrButton.MenuButton);
        Assert.Null(game.Game.Vehicle);
        Assert.True(game.Game.DriveInput.VrButtons);
        Assert.Equal(0f, game.Game.DriveInput.Pedal);
    }

    /// <summary>
    /// The angle runs from the parent's up towards its forward: 0 degrees gives (0, 0.2, 0) from
    /// the pivot, 28 degrees about (0, 0.177, 0.094).
    /// </summary>
    private static Vector3 AlongLever(Transform lever, float degrees) =>
        lever.Parent!.TransformPoint(lever.LocalPosition + new Vector3(0, Maths.Cos(degrees * Maths.Deg2Rad), Maths.Sin(degrees * Maths.Deg2Rad)) * 0.2f);
}
