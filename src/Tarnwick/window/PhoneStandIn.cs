using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The phone of <c>-device phone</c>: the window plays the screen, with a notch strip kept out of the safe area,
/// launch extras from the command line, three quality levels that each carry the renderer's switches, and a
/// frame-rate target the window keeps to. Fingers come from a touch screen, or the mouse as one finger.
/// </summary>
public sealed class PhoneStandIn : IPhone
{
    /// <summary>Safe-area insets when none are given: a notch strip along the left side.</summary>
    public static readonly SafeInsets DefaultInsets = new(96, 0, 0, 0);

    /// <summary>The window of a phone held in landscape: 20 by 9.</summary>
    public const int WindowWidth = 1280, WindowHeight = 576;

    /// <summary>A phone's own frame-rate target until the game asks for another.</summary>
    public const int DefaultFrameRate = 30;

    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    private readonly RenderPipeline[] levels =
    [
        new("Phone pipeline (Low)", "Forward") { Hdr = false, MsaaSamples = 1, RenderScale = 0.75f },
        new("Phone pipeline (Medium)", "Forward") { Hdr = false, MsaaSamples = 2, RenderScale = 1f },
        new("Phone pipeline (High)", "Forward") { Hdr = true, MsaaSamples = 4, RenderScale = 1f },
    ];
    private readonly string[] levelNames = ["Low", "Medium", "High"];
    private Func<(int Width, int Height)> screen = () => (WindowWidth, WindowHeight);

    /// <summary>Pixels kept out of the safe area on each side.</summary>
    public readonly record struct SafeInsets(float Left, float Bottom, float Right, float Top);

    public PhoneStandIn(SafeInsets insets) => Insets = insets;

    public double SecondsSinceStartup => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;

    public SafeInsets Insets { get; }

    /// <summary>Whether the command line asks for the phone.</summary>
    public static bool Wanted(IReadOnlyList<string> args) => DeviceArg(args) == "phone";

    /// <summary>The word after <c>-device</c>, or none.</summary>
    public static string? DeviceArg(IReadOnlyList<string> args)
    {
        int i = IndexOf(args, "-device");
        return i >= 0 && i + 1 < args.Count ? args[i + 1] : null;
    }

    /// <summary>The phone the command line describes: <c>-safearea L,B,R,T</c> in pixels and <c>-diag "words"</c>.</summary>
    public static PhoneStandIn FromCommandLine(IReadOnlyList<string> args)
    {
        var insets = DefaultInsets;
        int s = IndexOf(args, "-safearea");
        if (s >= 0 && s + 1 < args.Count)
        {
            if (ParseInsets(args[s + 1]) is { } given) insets = given;
            else Log.Warning("-safearea wants four pixel counts L,B,R,T; using " + Text(DefaultInsets));
        }
        var phone = new PhoneStandIn(insets);
        int d = IndexOf(args, "-diag");
        if (d >= 0 && d + 1 < args.Count) phone.SetExtra(Game.MobileDiagnostics.ExtraName, args[d + 1]);
        return phone;
    }

    /// <summary>Four non-negative numbers separated by commas, or none.</summary>
    public static SafeInsets? ParseInsets(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var values = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !(values[i] >= 0)) return null;
        return new SafeInsets(values[0], values[1], values[2], values[3]);
    }

    private static string Text(SafeInsets i) => string.Join(",", new[] { i.Left, i.Bottom, i.Right, i.Top }.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    private static int IndexOf(IReadOnlyList<string> args, string option)
    {
        for (int i = 0; i < args.Count; i++)
            if (args[i] == option) return i;
        return -1;
    }

    /// <summary>The window whose pixel size is the screen's.</summary>
    public void UseScreen(Func<(int Width, int Height)> pixelSize) => screen = pixelSize;

    public void SetExtra(string name, string value) => extras[name] = value;

    public Rect SafeArea
    {
        get
        {
            var (w, h) = screen();
            float left = Maths.Min(Insets.Left, w), bottom = Maths.Min(Insets.Bottom, h);
            return new Rect(left, bottom, Maths.Max(0, w - left - Insets.Right), Maths.Max(0, h - bottom - Insets.Top));
        }
    }

    public ScreenOrientations AllowedOrientations { get; set; } = ScreenOrientations.Landscape | ScreenOrientations.Portrait;

    public string? LaunchExtra(string name) => extras.TryGetValue(name, out var value) ? value : null;

    public IReadOnlyList<string> QualityNames => levelNames;

    public int QualityLevel { get; private set; } = 1;

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        // The window's renderer takes every switch at the next frame, so the costly ones are never held back.
        QualityLevel = Math.Clamp(level, 0, levels.Length - 1);
    }

    public int TargetFrameRate { get; set; } = DefaultFrameRate;

    public RenderPipeline? Pipeline => levels[QualityLevel];

    // The window's renderer keeps nothing per camera: it has no post-processing.
    public CameraRenderSettings? CameraSettings(Camera camera) => null;

    public event Action<Camera>? CameraRendered;

    /// <summary>The window's renderer reports a camera it has drawn.</summary>
    public void Rendered(Camera camera) => CameraRendered?.Invoke(camera);

    public string GraphicsDeviceType { get; set; } = "OpenGLCore";
    public string GraphicsDeviceVersion { get; set; } = "";
    public string GraphicsDeviceName { get; set; } = "";
    public int RefreshRate { get; set; } = 60;
}
