using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Touch;

/// <summary>The whole game on a phone in landscape, headless, with fingers fed frame by frame.</summary>
internal sealed class PhoneRig : IDisposable
{
    public PhoneRig(float width = 2400, float height = 1080, Rect? safe = null, Action<Settings>? store = null)
    {
        Phone = new FakePhone { SafeArea = safe ?? new Rect(0, 0, width, height) };
        Harness = new GameHarness(store, scene =>
        {
            scene.Device = new DeviceInfo { Mobile = true, Phone = Phone };
            scene.Input.TouchScreen = true;
            scene.Input.ScreenSize = new Vector2(width, height);
        });
    }

    public FakePhone Phone { get; }
    public GameHarness Harness { get; }
    public Scene Scene => Harness.Scene;
    public GarageGame Game => Harness.Game;
    public InputState Input => Scene.Input;
    public TouchControls Controls => Game.TouchControls!;
    public TouchBuilder TouchBuilder => Game.TouchBuilder!;

    /// <summary>One frame with the given events fed before it.</summary>
    public void Frame(Action<InputState>? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke(Input);
        Scene.Frame(GameHarness.FrameSeconds);
    }

    public void Down(int id, Vector2 at) => Frame(i => i.TouchDown(id, at));

    public void Move(int id, Vector2 at) => Frame(i => i.TouchMoved(id, at));

    public void Up(int id) => Frame(i => i.TouchUp(id));

    /// <summary>A finger that goes down and up inside one frame.</summary>
    public void Tap(int id, Vector2 at) => Frame(i =>
    {
        i.TouchDown(id, at);
        i.TouchUp(id);
    });

    /// <summary>An offline room in its lobby with the local car out on a test drive.</summary>
    public void StartTestDrive()
    {
        Game.CreateRoom();
        Frame();
        Game.ToggleBuildDrive();
        Frame();
        if (!Game.Driving) throw new Xunit.Sdk.XunitException("no test drive");
    }

    public void Dispose() => Harness.Dispose();
}
