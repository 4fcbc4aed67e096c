namespace Tarnwick.Platform;

/// <summary>A routine that resumes after whole frames. Yield null for one frame, or a <see cref="Wait"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<object?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Component Owner { get; }
    internal IEnumerator<object?> Steps { get; }
    internal int FramesToSkip { get; set; }
    internal double ResumeAt { get; set; }

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>What a routine can yield to wait longer than one frame.</summary>
public abstract record Wait
{
    public static Wait Frames(int count) => new FrameWait(count);
    public static Wait Seconds(float seconds) => new TimeWait(seconds);

    internal sealed record FrameWait(int FrameCount) : Wait;
    internal sealed record TimeWait(float Duration) : Wait;
}
