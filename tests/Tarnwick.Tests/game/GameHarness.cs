using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Game;

/// <summary>The game's whole scene headless on a simulated clock, with its stored settings in a folder of its own.</summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 30f;

    /// <param name="device">Sets up the device (a phone, its screen) before the scene is built.</param>
    public GameHarness(Action<Settings>? store = null, Action<Scene>? device = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "tarnwick-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var settings = new Settings(Folder);
        store?.Invoke(settings);
        settings.Flush();
        Scene = new Scene { RethrowComponentExceptions = true, Settings = settings };
        Scene.Input.ScreenSize = new Vector2(1280, 800);
        device?.Invoke(Scene);
        Game = GarageScene.Build(Scene);
        Host = new HeadlessHost(Scene, FrameSeconds);
        Host.Step(1);
    }

    public string Folder { get; }
    public Scene Scene { get; }
    public GarageGame Game { get; }
    public HeadlessHost Host { get; }

    /// <summary>Quick rooms: two plain modules, one lap, the given bots.</summary>
    public static void QuickRoom(Settings settings, int bots)
    {
        var room = new RoomSettings { Bots = bots, Laps = 1, ModuleCount = 2, Modules = RaceBench.PlainMask(), BuildMinutes = 10 };
        settings.SetString(RoomSettings.Key, room.ToJson());
    }

    public static void StarterCar(Settings settings) => settings.SetString(BlockBuilder.SaveKey, VehicleDesign.Starter().ToJson());

    /// <summary>
    /// Runs frames until the condition holds; fails after the given game time. A course generation counts as
    /// instant: the simulated clock runs far faster than the worker, so each frame first waits for it.
    /// </summary>
    public void RunUntil(Func<bool> done, float seconds, string what)
    {
        double end = Scene.Clock.Time + seconds;
        while (!done())
        {
            if (Scene.Clock.Time > end) throw new Xunit.Sdk.XunitException("Gave up waiting " + seconds + " s for " + what);
            AwaitCourse();
            Host.Step(1);
        }
    }

    /// <summary>Blocks until the course generation in progress, if any, has finished.</summary>
    public void AwaitCourse() => ((IAsyncResult?)Game.CourseGeneration)?.AsyncWaitHandle.WaitOne();

    /// <summary>One frame with a key pressed and released in it.</summary>
    public void Press(Key key)
    {
        Scene.Input.BeginFrame();
        Scene.Input.KeyDown(key);
        Scene.Input.KeyUp(key);
        Scene.Frame(FrameSeconds);
    }

    /// <summary>Moves the local car onto its parking spot and holds it there.</summary>
    public void ParkLocalCar()
    {
        var car = Game.Vehicle!;
        var lobby = Game.Lobby;
        car.MoveTo(lobby.ReadySpot(Game.LocalSlot) + Vector3.Up * 0.6f, lobby.Transform.Rotation);
        car.Locked = true;
    }

    public void Dispose()
    {
        foreach (var o in Scene.Roots.ToArray()) o.Destroy();
        Scene.Frame(0f);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
