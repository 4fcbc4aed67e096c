/*
 * Checks how the XR rig moves between garage and car, and how the sticks move it on foot. Each
 * test starts from OfflineRoom, and the left menu button then toggles between taking a seat and
 * returning. Seated, the rig is a child of the car and walking is off; back in the garage it has
 * no parent and walking is on again. Poses and sticks are set on simulated devices and take effect
 * when the host is stepped.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Vr;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class VrSeatTests
{
    /// <summary>
    /// The settings and the starter car are stored before the game is built, and the controllers
    /// are in place before the room is made. The caller owns the returned game and must dispose it.
    /// </summary>
    private static VrGame OfflineRoom()
    {
        var game = new VrGame(store: s =>
        {
            GameHarness.QuickRoom(s, bots: 0);
            GameHarness.StarterCar(s);
        });
        game.UseControllers();
        game.Game.CreateRoom();
        game.Host.Step(1);
        return game;
    }

    [Fact]
    public void Taking_a_seat_carries_the_rig_in_the_car_with_the_head_on_the_drivers_head_point()
    {
        using var game = OfflineRoom();
        // The player looks 25 degrees to the right in tracking space when the car comes out.
        game.Headset.SetPose(XrNode.Head, new Vector3(0.1f, 1.6f, 0.05f), Quaternion.Euler(0, 25, 0));
        // The step lets the game read the turned head before the seat is taken, so the rig has a
        // real 25 degrees to make up for.
        game.Host.Step(1);
        game.Click(XrNode.LeftHand, XrButton.MenuButton);
        var car = game.Game.Vehicle!;
        Assert.NotNull(car);
        Assert.Same(car.Transform, game.Origin.Parent);
        Assert.False(game.Game.Locomotion!.ActiveSelf);
        Assert.NotNull(game.Game.Cockpit);
        Assert.Same(car, game.Game.Cockpit!.Car);
        var head = game.Game.XrCamera!;
        VrStartTests.AssertNear(car.Transform.TransformPoint(car.HeadLocal), head.Position, 0.01f);
        // Seen from the car, straight ahead is +Z. A look still 25 degrees off would give about
        // 0.91 and fail; 0.99 allows roughly 8 degrees.
        var look = car.Transform.InverseTransformDirection(head.Forward);
        Assert.True(look.Z > 0.99f, $"the head looks along {look} in the car");
        // The rig is turned about the car's up axis alone, so it doesn't tilt against the car.
        VrStartTests.AssertNear(car.Transform.Up, game.Origin.Up, 1e-3f);

        // The same button puts the car away, and the rig must be released with it rather than
        // vanish along with its parent.
        game.Click(XrNode.LeftHand, XrButton.MenuButton);
        Assert.Null(game.Game.Vehicle);
        Assert.Null(game.Origin.Parent);
        Assert.True(game.Game.Locomotion.ActiveSelf);
        Assert.Null(game.Game.Cockpit);
        Assert.True(game.Game.DriveInput!.VrButtons);
        var garage = game.Game.Lobby.Garages[game.Game.LocalSlot];
        // The player is put 3.2 units behind the pad, measured against the garage's forward
        // direction.
        VrStartTests.AssertNear(garage.PadPosition - garage.Transform.Forward * 3.2f, game.Origin.Position);
    }

    [Fact]
    public void Leaving_the_room_from_a_car_on_its_side_leaves_the_player_upright()
    {
        using var game = OfflineRoom();
        game.Click(XrNode.LeftHand, XrButton.MenuButton);
        var car = game.Game.Vehicle!;
        // The car is lifted by one unit and rolled by 80 degrees, and the rig tilts along as its
        // child.
        car.MoveTo(car.Transform.Position + Vector3.Up, Quaternion.Euler(0, 30, 80));
        game.Host.Step(1);
        game.Game.LeaveRoom();
        // No step follows LeaveRoom, so the call itself must release the rig and set it upright.
        Assert.Null(game.Origin.Parent);
        VrStartTests.AssertNear(Vector3.Up, game.Origin.Up);
        Assert.True(game.Game.Locomotion!.ActiveSelf);
    }

    [Fact]
    public void Without_both_controllers_no_cockpit_is_made()
    {
        using var game = OfflineRoom();
        // One missing hand is enough to go without a cockpit. The menu button still works, since
        // it is read from the input device, and the car comes out as usual.
        game.Game.vrLeft = null;
        game.Click(XrNode.LeftHand, XrButton.MenuButton);
        Assert.NotNull(game.Game.Vehicle);
        Assert.Null(game.Game.Cockpit);
    }

    [Fact]
    public void The_left_stick_walks_where_the_head_looks_and_the_right_stick_turns_in_steps()
    {
        using var game = OfflineRoom();
        // A head turned by 90 degrees looks along the rig's right, so pushing the stick forward
        // must move the rig that way and not along its own forward.
        game.Headset.SetPose(XrNode.Head, new Vector3(0, 1.6f, 0), Quaternion.Euler(0, 90, 0));
        var start = game.Origin.Position;
        var right = game.Origin.Right;
        game.Scene.Input.Xr(XrNode.LeftHand).SetStick(new Vector2(0, 1));
        game.Host.RunFor(1f);
        game.Scene.Input.Xr(XrNode.LeftHand).SetStick(Vector2.Zero);
        var walked = game.Origin.Position - start;
        // One second of walking must cover more than 1.8 units in that direction, with no change
        // in height.
        Assert.True(Vector3.Dot(walked, right) > 1.8f, $"walked {walked}");
        Assert.True(Maths.Abs(walked.Y) < 1e-4f);

        var facing = game.Origin.Forward;
        game.Scene.Input.Xr(XrNode.RightHand).SetStick(new Vector2(1, 0));
        // The stick is held for five steps and still gives a single turn of 45 degrees.
        game.Host.Step(5);
        Assert.Equal(45f, Vector3.Angle(facing, game.Origin.Forward), 1);
        // The next turn needs the stick back at the centre for a step first. The second push then
        // adds another 45, making 90 from the first facing.
        game.Scene.Input.Xr(XrNode.RightHand).SetStick(Vector2.Zero);
        game.Host.Step(1);
        game.Scene.Input.Xr(XrNode.RightHand).SetStick(new Vector2(1, 0));
        game.Host.Step(1);
        Assert.Equal(90f, Vector3.Angle(facing, game.Origin.Forward), 1);
    }
}
