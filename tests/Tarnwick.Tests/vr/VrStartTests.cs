/*
 * Checks how starting the game picks VR or desktop, and where the rig, builder, head camera and
 * hands then stand. The VR tests build a VrGame around a fake headset and dispose it through
 * using, while the desktop test builds a bare scene and clears it by hand. Expected places are
 * worked out in the space of the garage or the rig and compared through AssertNear.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vr;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class VrStartTests
{
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    public void The_game_runs_in_VR_only_with_a_running_display_and_a_tracked_head(bool display, bool tracked, bool vr, bool stopped)
    {
        // Display and tracked head together give VR. A display that runs without a tracked head
        // must also end up stopped, while without a display Stopped stays false.
        using var game = new VrGame(new FakeHeadset { DisplayActive = display, HeadTracked = tracked });
        Assert.Equal(vr, game.Game.InVr);
        Assert.Equal(stopped, game.Headset.Stopped);
        Assert.Equal(vr, game.Origin.GameObject.ActiveSelf);
        Assert.Equal(!vr, game.Game.DesktopCamera!.GameObject.ActiveSelf);
        Assert.Equal(vr, game.Game.Builder.UsingXR);
    }

    [Fact]
    public void In_VR_the_builder_stands_on_its_table_and_the_player_behind_it()
    {
        using var game = new VrGame();
        var garage = game.Game.Lobby.Garages[game.Game.LocalSlot];
        var builder = game.Game.Builder.Transform;
        Assert.Equal(0.25f, builder.LocalScale.X, 5);
        // The point is given in the garage's own space, so the check holds whichever slot the
        // local player has.
        AssertNear(garage.Transform.TransformPoint(new Vector3(0, 0.9f, -3.3f)), builder.Position);
        Assert.NotNull(builder.Find("Build table"));
        AssertNear(garage.PadPosition - garage.Transform.Forward * 3.2f, game.Origin.Position);
    }

    [Fact]
    public void A_desktop_start_leaves_the_rig_off()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var flat = GarageScene.Build(scene);
        new HeadlessHost(scene).Step(1);
        Assert.False(flat.InVr);
        Assert.False(flat.XrOrigin!.GameObject.ActiveSelf);
        Assert.Equal(1f, flat.Builder.Transform.LocalScale.X, 5);
        // The roots are copied first, so destroying them cannot disturb the loop.
        foreach (var o in scene.Roots.ToArray()) o.Destroy();
        scene.Frame(0f);
    }

    [Fact]
    public void The_head_camera_and_hands_follow_the_tracked_poses_in_the_rig()
    {
        using var game = new VrGame();
        game.Headset.SetPose(XrNode.Head, new Vector3(0.1f, 1.7f, 0.2f), Quaternion.Euler(0, 40, 0));
        game.Headset.SetPose(XrNode.RightHand, new Vector3(0.3f, 1.1f, 0.5f), Quaternion.Euler(10, 0, 0));
        game.Host.Step(1);
        var head = game.Game.XrCamera!;
        AssertNear(game.Origin.TransformPoint(new Vector3(0.1f, 1.7f, 0.2f)), head.Position);
        AssertNear(game.Origin.TransformPoint(new Vector3(0.3f, 1.1f, 0.5f)), game.Hand(XrNode.RightHand).Position);
        // Rig rotation first, then the head's own 40° yaw: the product turns a direction in the
        // head's space into one in the world.
        AssertNear(game.Origin.Rotation * Quaternion.Euler(0, 40, 0) * Vector3.Forward, head.Forward);
    }

    /// <summary>
    /// The length of the whole difference counts, not each axis: 0.0008 off on two axes is about
    /// 0.0011 and fails at the default 0.001.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Length < tolerance, $"expected {expected}, got {actual}");
}
