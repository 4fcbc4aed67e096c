using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Vr;

/// <summary>
/// The whole game headless on a simulated clock, started on a headset whose head and hands the test poses in
/// tracking space and whose buttons it presses.
/// </summary>
internal sealed class VrGame : IDisposable
{
    public const float FrameSeconds = GameHarness.FrameSeconds;

    public VrGame(FakeHeadset? headset = null, Action<Settings>? store = null)
    {
        Headset = headset ?? new FakeHeadset();
        Folder = Path.Combine(Path.GetTempPath(), "tarnwick-vr-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var settings = new Settings(Folder);
        store?.Invoke(settings);
        settings.Flush();
        Scene = new Scene { RethrowComponentExceptions = true, Settings = settings };
        Scene.Device = new DeviceInfo { Mobile = true, Headset = Headset };
        Headset.SetPose(XrNode.Head, new Vector3(0, 1.6f, 0), Quaternion.Identity);
        Headset.SetPose(XrNode.LeftHand, new Vector3(-0.2f, 1.2f, 0.4f), Quaternion.Identity);
        Headset.SetPose(XrNode.RightHand, new Vector3(0.2f, 1.2f, 0.4f), Quaternion.Identity);
        Game = GarageScene.Build(Scene);
        Host = new HeadlessHost(Scene, FrameSeconds);
        Host.Step(1);
    }

    public string Folder { get; }
    public FakeHeadset Headset { get; }
    public Scene Scene { get; }
    public GarageGame Game { get; }
    public HeadlessHost Host { get; }

    public Transform Origin => Game.XrOrigin!;
    public Transform Hand(XrNode hand) => Origin.Find(hand == XrNode.LeftHand ? "Left Controller" : "Right Controller")!;

    /// <summary>Hands the controllers to the game, as the VR menus do when they set up.</summary>
    public void UseControllers()
    {
        Game.vrLeft = Hand(XrNode.LeftHand);
        Game.vrRight = Hand(XrNode.RightHand);
        Game.Builder.RightController = Game.vrRight;
    }

    /// <summary>Poses a hand in tracking space so that it stands at a world point, pointing along a world direction.</summary>
    public void PlaceHand(XrNode hand, Vector3 world, Vector3? direction = null)
    {
        var rotation = Origin.Rotation.Inverse * Quaternion.LookRotation(direction ?? Origin.Forward, Origin.Up);
        Headset.SetPose(hand, Origin.InverseTransformPoint(world), rotation);
    }

    public void Hold(XrNode hand, XrButton button)
    {
        var state = Scene.Input.Xr(hand);
        state.ButtonDown(button);
        if (button == XrButton.TriggerButton) state.SetTrigger(1);
    }

    public void Release(XrNode hand, XrButton button)
    {
        var state = Scene.Input.Xr(hand);
        state.ButtonUp(button);
        if (button == XrButton.TriggerButton) state.SetTrigger(0);
    }

    /// <summary>One frame with a button pressed, then one with it let go.</summary>
    public void Click(XrNode hand, XrButton button)
    {
        Hold(hand, button);
        Host.Step(1);
        Release(hand, button);
        Host.Step(1);
    }

    public void Dispose()
    {
        foreach (var o in Scene.Roots.ToArray()) o.Destroy();
        Scene.Frame(0f);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
