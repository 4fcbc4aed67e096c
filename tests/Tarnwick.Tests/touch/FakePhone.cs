/*
 * Stands in for the phone that the mobile diagnostics read and change, keeping everything in
 * memory. A test sets extras, clock and cameras first, lets the diagnostics run, and then reads
 * back what they changed.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Touch;

/// <summary>A phone for tests: a settable safe area and launch extras, and a record of the quality levels chosen.</summary>
internal sealed class FakePhone : IPhone
{
    private readonly Dictionary<string, string> extras = [];

    public Rect SafeArea { get; set; }
    public ScreenOrientations AllowedOrientations { get; set; } = ScreenOrientations.Portrait | ScreenOrientations.Landscape;
    public IReadOnlyList<string> QualityNames { get; set; } = ["Low", "Medium", "High", "Higher", "Ultra"];
    public int QualityLevel { get; private set; } = 1;
    public List<int> LevelsChosen { get; } = [];
    public int TargetFrameRate { get; set; } = 30;
    /// <summary>
    /// The starting values differ from those the renderer switches set, so each switch leaves a
    /// visible change.
    /// </summary>
    public RenderPipeline? Pipeline { get; set; } = new("Test pipeline", "Test") { Hdr = true, MsaaSamples = 4, RenderScale = 0.8f };
    public Dictionary<Camera, CameraRenderSettings> Cameras { get; } = [];
    public Exception? ExtraFailure { get; set; }
    public string GraphicsDeviceType => "TestGL";
    public string GraphicsDeviceVersion => "1.0";
    public string GraphicsDeviceName => "test device";
    public int RefreshRate => 60;

    /// <summary>
    /// The clock stands still unless a test sets it.
    /// </summary>
    public double SecondsSinceStartup { get; set; }

    public event Action<Camera>? CameraRendered;

    public string? LaunchExtra(string name)
    {
        // The failure comes before the lookup, so it also hides extras that were set.
        if (ExtraFailure != null) throw ExtraFailure;
        return extras.TryGetValue(name, out var value) ? value : null;
    }

    public void SetExtra(string name, string value) => extras[name] = value;

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        QualityLevel = level;
        // Levels are recorded in call order and without a range check, so a wrong choice shows up
        // in the test.
        LevelsChosen.Add(level);
    }

    public CameraRenderSettings? CameraSettings(Camera camera) => Cameras.TryGetValue(camera, out var s) ? s : null;

    /// <summary>
    /// Nothing else raises the event, so a test decides exactly which cameras have rendered.
    /// </summary>
    public void Rendered(Camera camera) => CameraRendered?.Invoke(camera);
}
