using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A tester's aid on phones: switch words from the launch extra "diag" change the frame rate, quality and renderer
/// at start-up, and a lasting component logs rendering progress for the first 90 s and can add a plain camera,
/// strip post-processing and show a frame counter.
/// </summary>
public sealed class MobileDiagnostics : Component
{
    public const string ExtraName = "diag";
    public const string ObjectName = "Mobile diagnostics";
    public const string CameraName = "Diag camera";

    /// <summary>Real seconds after start-up during which the progress lines are written.</summary>
    public const float LogSeconds = 90f;

    private static readonly Color LabelColor = new(1f, 0.9215686f, 0.01568628f, 1f);
    private static readonly Color PlainClear = new(1f, 0f, 1f, 1f);

    private static string switches = "";

    private int framesRendered;
    private int framesAtLastLog;
    private string lastCameras = "";
    private double nextLog;
    private Camera? plain;
    // Real seconds from start-up to the scene's clock at zero: the scene's clock only runs from the first frame.
    private double startupLead;

    /// <summary>The switch text of this run, "" until it is read.</summary>
    public static string Switches => switches;

    /// <summary>Camera renders that went to the screen.</summary>
    public int FramesRendered => framesRendered;

    /// <summary>The last camera rendered, as its name and where it drew.</summary>
    public string LastCameras => lastCameras;

    /// <summary>The added plain camera, or none.</summary>
    public Camera? PlainCamera => plain;

    /// <summary>Whether the switch word was given: words are separated by single spaces and compared exactly.</summary>
    public static bool Has(string word) => (" " + switches + " ").Contains(" " + word + " ", StringComparison.Ordinal);

    /// <summary>
    /// Runs once before the first scene is built: on a phone, reads the switches, logs the device, applies the
    /// frame-rate, quality and renderer switches and leaves the lasting component in the scene.
    /// </summary>
    public static MobileDiagnostics? Begin(Scene scene)
    {
        switches = "";
        if (!scene.Device.Mobile || scene.Device.Phone is not { } phone) return null;
        switches = ReadIntentSwitches(phone);
        Log.Info(StartLine(scene, phone));
        if (Has("fps60")) phone.TargetFrameRate = 60;
        for (int i = 0; i <= 9; i++)
        {
            if (!Has("quality" + i) || i >= phone.QualityNames.Count) continue;
            phone.SetQualityLevel(i, applyExpensiveChanges: true);
            Log.Info("[diag] quality set to " + i);
        }
        if (phone.Pipeline is { } pipeline)
        {
            if (Has("nohdr")) pipeline.Hdr = false;
            if (Has("nomsaa")) pipeline.MsaaSamples = 1;
            if (Has("scale1")) pipeline.RenderScale = 1f;
            Log.Info("[diag] " + pipeline.Label + ": HDR " + TrueFalse(pipeline.Hdr) + ", MSAA " + pipeline.MsaaSamples
                + ", scale " + pipeline.RenderScale.ToString(CultureInfo.InvariantCulture));
        }
        return new GameObject(scene, ObjectName).AddComponent<MobileDiagnostics>();
    }

    /// <summary>The launch extra "diag", or "" when it is absent or cannot be read.</summary>
    public static string ReadIntentSwitches(IPhone phone)
    {
        try
        {
            return phone.LaunchExtra(ExtraName) ?? "";
        }
        catch (Exception e)
        {
            Log.Info("[diag] couldn't read the intent: " + e.Message);
            return "";
        }
    }

    private static string StartLine(Scene scene, IPhone phone)
    {
        var screen = scene.Input.ScreenSize;
        int level = phone.QualityLevel;
        string levelName = level >= 0 && level < phone.QualityNames.Count ? phone.QualityNames[level] : "";
        var headset = scene.Device.Headset;
        return "[diag] start: switches '" + switches + "', " + phone.GraphicsDeviceType + " " + phone.GraphicsDeviceVersion
            + ", " + phone.GraphicsDeviceName + ", screen " + Whole(screen.X) + "x" + Whole(screen.Y) + " @" + phone.RefreshRate
            + ", quality " + level + " (" + levelName + "), pipeline " + (phone.Pipeline?.Name ?? "none")
            + ", XR active " + TrueFalse(headset?.DisplayActive == true) + " (" + (headset?.DisplayName ?? "") + ")";
    }

    protected override void OnEnable()
    {
        if (Scene.Device.Phone is { } phone) phone.CameraRendered += OnCameraRendered;
    }

    protected override void OnDisable()
    {
        if (Scene.Device.Phone is { } phone) phone.CameraRendered -= OnCameraRendered;
    }

    /// <summary>After each camera has rendered: screen frames are counted, every render is remembered.</summary>
    public void OnCameraRendered(Camera cam)
    {
        if (cam.Target == null) framesRendered++;
        lastCameras = cam.GameObject.Name + (cam.Target != null ? "->RT" : "->screen");
    }

    /// <summary>Real seconds since start-up, the loading before the first frame included.</summary>
    private double SinceStartup => startupLead + Clock.UnscaledTime;

    protected override void Start()
    {
        if (Scene.Device.Phone is { } phone) startupLead = Math.Max(0, phone.SecondsSinceStartup - Clock.UnscaledTime);
        Log.Info("[diag] first Start at frame " + Clock.FrameCount + ", " + OneDecimal(SinceStartup) + " s");
        if (!Has("plaincam")) return;
        // Clears to magenta over everything and draws nothing: whether anything reaches the screen at all.
        var camera = new GameObject(Scene, CameraName).AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = PlainClear;
        camera.CullingMask = 0;
        camera.Depth = 100;
        plain = camera;
    }

    protected override void Update()
    {
        if (Has("nopost")) StripPostProcessing();
        double t = SinceStartup;
        if (t > LogSeconds || t < nextLog) return;
        nextLog = t < 20 ? t + 2 : t + 10;
        Log.Info(ProgressLine(t));
        framesAtLastLog = framesRendered;
    }

    private void StripPostProcessing()
    {
        if (Scene.Device.Phone is not { } phone) return;
        foreach (var cam in Scene.ComponentsOf<Camera>())
        {
            if (phone.CameraSettings(cam) is not { PostProcessing: true } settings) continue;
            settings.PostProcessing = false;
            Log.Info("[diag] post-processing off on " + cam.GameObject.Name);
        }
    }

    private string ProgressLine(double t)
    {
        var screen = Scene.Input.ScreenSize;
        var line = new StringBuilder("[diag] t ").Append(OneDecimal(t)).Append(" s, frame ").Append(Clock.FrameCount)
            .Append(", screen frames drawn ").Append(framesRendered).Append(" (+").Append(framesRendered - framesAtLastLog).Append(')')
            .Append(", last ").Append(lastCameras).Append(", ").Append(Whole(screen.X)).Append('x').Append(Whole(screen.Y))
            .Append(", dt ").Append((Clock.UnscaledDeltaTime * 1000f).ToString("0", CultureInfo.InvariantCulture)).Append(" ms, cameras:");
        var phone = Scene.Device.Phone;
        foreach (var cam in Scene.ComponentsOf<Camera>())
        {
            line.Append(" [").Append(cam.GameObject.Name);
            if (!cam.IsActive) line.Append(" off");
            // Every camera here draws its whole view, into one image: the rectangle is the unit square, the eye mono.
            line.Append(" depth ").Append(cam.Depth.ToString(CultureInfo.InvariantCulture)).Append(" rect (0, 0, 1, 1)");
            if (cam.Target != null) line.Append(" RT ").Append(cam.Target.Name);
            line.Append(" eye Mono");
            if (phone?.CameraSettings(cam) is { } settings)
            {
                line.Append(' ').Append(settings.RenderType);
                if (settings.PostProcessing) line.Append(" post");
            }
            var p = cam.Transform.Position;
            line.Append(" pos (").Append(Whole(p.X)).Append(", ").Append(Whole(p.Y)).Append(", ").Append(Whole(p.Z)).Append(")]");
        }
        return line.ToString();
    }

    protected override void OnGui()
    {
        if (!Has("label")) return;
        var style = new GuiStyle(Gui.Skin.Label);
        style.Normal.TextColor = LabelColor;
        Gui.Label(new Rect(20, 20, 1200, 40), "[diag] frame " + Clock.FrameCount + " drawn " + framesRendered, style);
    }

    private static string TrueFalse(bool value) => value ? "True" : "False";

    private static string Whole(float value) => value.ToString("0", CultureInfo.InvariantCulture);

    private static string OneDecimal(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
