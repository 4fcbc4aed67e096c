namespace Tarnwick.Platform;

/// <summary>A scene's time. The host hands in each frame's length, so tests run faster than real time.</summary>
public sealed class Clock
{
    /// <summary>Game time in a frame never advances by more than this, however long the frame took.</summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Length of one physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most physics steps one frame may catch up on.</summary>
    public const int MaxStepsPerFrame = 8;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Game time in seconds since the scene started.</summary>
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Game time of the physics step being run, or of the last one.</summary>
    public double FixedTime { get; private set; }

    /// <summary>How far the frame is between the last physics step and the next, 0 … 1, for drawing.</summary>
    public float StepFraction => (float)(accumulated / FixedStep);

    private double accumulated;

    /// <summary>Starts a frame of the given real length and returns how many physics steps it runs.</summary>
    internal int BeginFrame(float realSeconds)
    {
        if (!(realSeconds >= 0)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        DeltaTime = Maths.Min(realSeconds, MaxFrameTime) * TimeScale;
        Time += DeltaTime;
        FrameCount++;
        accumulated += DeltaTime;
        int steps = 0;
        while (accumulated >= FixedStep - 1e-9 && steps < MaxStepsPerFrame)
        {
            accumulated -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulated > FixedStep) accumulated = 0;
        if (accumulated < 0) accumulated = 0;
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedStep;
}
