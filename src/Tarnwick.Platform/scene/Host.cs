namespace Tarnwick.Platform;

/// <summary>Runs a scene's frames: in a window with a real clock, or headless with a fixed one.</summary>
public abstract class Host : IDisposable
{
    protected Host(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Set to stop the loop at the end of the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs one frame and reports whether the loop should go on.</summary>
    public abstract bool RunFrame();

    /// <summary>Runs frames until quit is asked for.</summary>
    public void Run()
    {
        while (!QuitRequested && RunFrame()) { }
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>A host without screen or sound card: each frame advances the clock by a fixed amount.</summary>
public sealed class HeadlessHost(Scene scene, float frameSeconds = 1f / 60f) : Host(scene)
{
    public float FrameSeconds { get; set; } = frameSeconds;

    public override bool RunFrame()
    {
        Scene.Input.BeginFrame();
        Scene.Frame(FrameSeconds);
        return !QuitRequested;
    }

    /// <summary>Runs a number of frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until the given game time has passed.</summary>
    public void RunFor(float seconds)
    {
        double end = Scene.Clock.Time + seconds;
        while (Scene.Clock.Time < end - 1e-9 && !QuitRequested) RunFrame();
    }
}
