/*
 * Runs one scene frame per call and sleeps away what is left of its time slot, measured on a
 * stopwatch.
 */
using System.Diagnostics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A host without window or sound that runs the scene in real time at a target frame rate.</summary>
public sealed class PacedHost(Scene scene, int framesPerSecond) : Host(scene)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double frameSeconds = 1.0 / Math.Max(1, framesPerSecond);
    private double lastFrame = -1, nextFrame;

    public int FramesPerSecond { get; } = framesPerSecond;

    public override bool RunFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        // The first frame has no predecessor to measure from, so it gets the nominal length.
        float elapsed = lastFrame < 0 ? (float)frameSeconds : (float)(now - lastFrame);
        lastFrame = now;
        Scene.Input.BeginFrame();
        Scene.Frame(elapsed);
        // Slots advance by fixed steps, which evens out small delays; after a long stall the
        // schedule restarts from now instead of rushing through missed frames.
        nextFrame = Math.Max(nextFrame + frameSeconds, now);
        double wait = nextFrame - clock.Elapsed.TotalSeconds;
        if (wait > 0 && !QuitRequested) Thread.Sleep(TimeSpan.FromSeconds(wait));
        return !QuitRequested;
    }
}
