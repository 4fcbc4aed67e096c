using System.Diagnostics;
using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The next course generates on a worker while players build; slow main-thread work waits behind a loading screen.
public sealed partial class GarageGame
{
    public const string PreparingTitle = "Preparing the course…";
    public const string PreparingLine = "Building the road, mountains and tunnels";
    public const string JoiningTitle = "Joining the room…";
    public const string JoiningLine = "Connecting to the server";
    public const string AskLine = "Talking to the server";

    private Task<CourseData>? courseGeneration;
    private string? generationKey;
    private CourseData? generatedCourse;
    private string? generatedKey;
    internal bool waitingForRaceCourse;
    internal bool raceBuildQueued;
    internal string? loadingText;
    internal string? loadingSub;
    internal bool loadingPass;
    private Routine? raceBuild;

    /// <summary>The generation in progress or waiting to be collected; tests and the benchmark wait on it.</summary>
    public Task<CourseData>? CourseGeneration => courseGeneration;

    /// <summary>The title of the loading screen, or none while none is up.</summary>
    public string? LoadingText => loadingText;

    /// <summary>Names a course: seed, dirt level, module mask and plan, all in decimal.</summary>
    public string CurrentCourseKey(int seed) =>
        seed.ToString(CultureInfo.InvariantCulture) + ":" + Settings.DirtLevel.ToString(CultureInfo.InvariantCulture) + ":" +
        Settings.Modules.ToString(CultureInfo.InvariantCulture) + ":" +
        string.Join(",", ModulePlan.ConvertAll(static m => m.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Starts generating the current course on a worker unless it is ready, running, or another one still runs.</summary>
    public void EnsureCourseGenerated()
    {
        if (CourseSeed <= 0 || Settings == null) return;
        string key = CurrentCourseKey(CourseSeed);
        if (generatedKey == key) return;
        if (generationKey == key && courseGeneration != null) return;
        if (courseGeneration != null)
        {
            // One generation at a time; an outdated one runs to its end and is dropped unread.
            if (!courseGeneration.IsCompleted) return;
            courseGeneration = null;
            generationKey = null;
        }
        int seed = CourseSeed, dirt = Settings.DirtLevel, mask = Settings.Modules;
        var planned = new List<int>(ModulePlan);
        bool measure = DedicatedServer;
        generationKey = key;
        courseGeneration = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            var course = CourseGenerator.Generate(seed, dirt, mask, planned);
            if (measure)
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"[perf] course generated in {watch.ElapsedMilliseconds} ms (worker thread; {planned.Count} planned, {course.Modules.Count} placed)"));
            return course;
        });
    }

    /// <summary>The current course when its generation has finished.</summary>
    public bool TryGetGeneratedCourse(out CourseData? course)
    {
        EnsureCourseGenerated();
        course = null;
        string key = CurrentCourseKey(CourseSeed);
        if (generatedKey == key && generatedCourse != null)
        {
            course = generatedCourse;
            return true;
        }
        if (generationKey != key || courseGeneration is not { IsCompleted: true } task) return false;
        courseGeneration = null;
        generationKey = null;
        if (task.IsFaulted || task.IsCanceled)
        {
            // Dropped, so the next call starts it again.
            var error = task.Exception?.GetBaseException();
            Log.Error("Course generation failed: " + (error?.ToString() ?? "cancelled"));
            return false;
        }
        generatedCourse = task.Result;
        generatedKey = key;
        course = generatedCourse;
        return true;
    }

    /// <summary>Marks the race as waiting for its course and shows or clears the "Preparing the course…" screen.</summary>
    public void SetCourseLoading(bool show)
    {
        waitingForRaceCourse = show;
        if (show)
        {
            if (xr || DedicatedServer) return;
            loadingText = PreparingTitle;
            loadingSub = PreparingLine;
        }
        else if (loadingText == PreparingTitle)
        {
            loadingText = null;
            loadingSub = null;
        }
    }

    /// <summary>Runs the race build once, two frames from now, so the loading screen is drawn before it blocks.</summary>
    public void QueueRaceBuild(Action build)
    {
        if (raceBuildQueued) return;
        raceBuildQueued = true;
        SetCourseLoading(true);
        raceBuild = StartRoutine(BuildBehindScreen(build));
    }

    private IEnumerator<object?> BuildBehindScreen(Action build)
    {
        yield return Wait.Frames(1);
        yield return Wait.Frames(1);
        loadingPass = true;
        try
        {
            build();
        }
        finally
        {
            loadingPass = false;
            raceBuildQueued = false;
            raceBuild = null;
        }
    }

    /// <summary>
    /// Defers slow work behind a loading screen: true means the caller stops now and is called again with the
    /// screen up; false means go on with the work now.
    /// </summary>
    public bool BeginLoading(string text, string sub, Action again)
    {
        if (loadingPass)
        {
            loadingPass = false;
            return false;
        }
        if (xr || DedicatedServer) return false;
        if (loadingText != null) return true;
        loadingText = text;
        loadingSub = sub;
        StartRoutine(LoadBehindScreen(again));
        return true;
    }

    private IEnumerator<object?> LoadBehindScreen(Action again)
    {
        yield return Wait.Frames(2);
        loadingPass = true;
        try
        {
            again();
        }
        finally
        {
            loadingPass = false;
            loadingText = null;
            loadingSub = null;
        }
    }

    /// <summary>Drops the loading screen and any race build waiting behind it; the generation itself keeps running.</summary>
    private void CancelCoursePreparation()
    {
        raceBuild?.Stop();
        raceBuild = null;
        raceBuildQueued = false;
        loadingPass = false;
        waitingForRaceCourse = false;
        loadingText = null;
        loadingSub = null;
    }

    /// <summary>
    /// The title and line of the full-screen loading screen: slow work behind it, a join the room has not yet
    /// answered, or a master request with a caption; none when nothing is waited for.
    /// </summary>
    internal (string Title, string Line)? LoadingScreen()
    {
        if (loadingText != null) return (loadingText, loadingSub ?? "");
        if (Net == Mode.Client && !Welcomed) return (JoiningTitle, JoiningLine);
        if (AskCaption.Length > 0) return (AskCaption, AskLine);
        return null;
    }

    /// <summary>
    /// The full-screen loading screen, drawn first in the GUI pass; true when it is up, and then the pass draws
    /// nothing over it (the menu's translucent boxes would lay their rows across its title).
    /// </summary>
    private bool LoadingGui()
    {
        if (LoadingScreen() is not { } shown) return false;
        var (text, sub) = shown;
        var screen = Gui.ScreenSize;
        float w = screen.X, h = screen.Y;
        var before = Gui.Color;
        Gui.DrawRect(new Rect(0, 0, w, h), new Color(0.06f, 0.08f, 0.12f, 1f));
        var title = new GuiStyle(Gui.Skin.Label) { FontSize = 40, Bold = true, Alignment = GuiAlignment.MiddleCenter, RichText = false };
        title.Normal = new GuiStyleState { TextColor = Color.White };
        Gui.Label(new Rect(0, h / 2 - 70, w, 56), text, title);
        if (sub.Length > 0)
        {
            var line = new GuiStyle(Gui.Skin.Label) { FontSize = 18, Bold = false, Alignment = GuiAlignment.MiddleCenter, RichText = false };
            line.Normal = new GuiStyleState { TextColor = new Color(1f, 1f, 1f, 0.65f) };
            Gui.Label(new Rect(0, h / 2 - 12, w, 30), sub, line);
        }
        float track = Maths.Min(w - 80, 420), x0 = (w - track) / 2, y = h / 2 + 36;
        Gui.DrawRect(new Rect(x0, y, track, 6), new Color(1f, 1f, 1f, 0.15f));
        float p = Maths.Clamp((float)(Clock.UnscaledTime * 0.9 % 2.0), 0f, 2f);
        Gui.DrawRect(new Rect(x0 + (track - 90) * (1 - Maths.Abs(p - 1)), y, 90, 6), new Color(0.35f, 0.65f, 1f, 1f));
        Gui.Color = before;
        return true;
    }
}
