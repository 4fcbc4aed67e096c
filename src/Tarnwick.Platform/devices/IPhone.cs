namespace Tarnwick.Platform;

/// <summary>
/// A phone or tablet as its platform reports it: the screen's safe area and orientations, the launch extras, the
/// quality levels, the frame-rate target and the renderer's switches. Touches arrive through
/// <see cref="InputState.Touches"/>.
/// </summary>
public interface IPhone
{
    /// <summary>The part of the screen no notch or rounded corner covers: pixels, origin at the bottom left.</summary>
    Rect SafeArea { get; }

    /// <summary>The orientations the screen may turn to by itself.</summary>
    ScreenOrientations AllowedOrientations { get; set; }

    /// <summary>A string extra of the launch, or none when it was not given.</summary>
    string? LaunchExtra(string name);

    /// <summary>The quality levels' names, lowest first.</summary>
    IReadOnlyList<string> QualityNames { get; }

    /// <summary>The current quality level, an index into <see cref="QualityNames"/>.</summary>
    int QualityLevel { get; }

    /// <summary>Selects a quality level; with <paramref name="applyExpensiveChanges"/> its costly settings change at once.</summary>
    void SetQualityLevel(int level, bool applyExpensiveChanges);

    /// <summary>Frames per second the game aims for; 0 or less leaves it to the platform.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>The active renderer settings when they are of the kind with HDR, MSAA and render scale; else none.</summary>
    RenderPipeline? Pipeline { get; }

    /// <summary>A camera's extra renderer settings, or none when the renderer keeps none for it.</summary>
    CameraRenderSettings? CameraSettings(Camera camera);

    /// <summary>Raised after each camera has rendered, on the main thread.</summary>
    event Action<Camera>? CameraRendered;

    string GraphicsDeviceType { get; }
    string GraphicsDeviceVersion { get; }
    string GraphicsDeviceName { get; }

    /// <summary>The screen's refresh rate in hertz.</summary>
    int RefreshRate { get; }

    /// <summary>Real seconds since the program started, the work before the first frame included.</summary>
    double SecondsSinceStartup { get; }
}
