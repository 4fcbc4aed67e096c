/*
 * Tests the diagnostics that a phone's "diag" launch extra switches on. A test arranges a scene
 * with a fake phone, calls MobileDiagnostics.Begin, steps a headless host where frames matter, and
 * then checks the phone's settings and the "[diag] " log lines. The switches are static and are
 * read by Begin, so Begin has to come before any look at them. A test that reads the log opens its
 * collector before Begin, as the start line is written there.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Touch;

public sealed class MobileDiagnosticsTests
{
    private sealed class Lines : IDisposable
    {
        private readonly IDisposable sink;
        public readonly List<string> All = [];

        /// <summary>
        /// The lock is shared with Diag, so a line logged on another thread cannot change the list
        /// while it is being read.
        /// </summary>
        public Lines() => sink = Log.AddSink((_, line) => { lock (All) All.Add(line); });

        /// <summary>
        /// Returns a copy holding only diagnostic lines, so other logging does not disturb the
        /// counts and positions tested.
        /// </summary>
        public List<string> Diag() { lock (All) return [.. All.Where(l => l.StartsWith("[diag] ", StringComparison.Ordinal))]; }

        public void Dispose() => sink.Dispose();
    }

    /// <summary>
    /// With null the extra is left unset, and LaunchExtra then returns null. Begin is left to the
    /// caller, who may still want to change the phone or add cameras first.
    /// </summary>
    private static (Scene Scene, FakePhone Phone) PhoneScene(string? switches)
    {
        var phone = new FakePhone { SafeArea = new Rect(0, 0, 2400, 1080) };
        if (switches != null) phone.SetExtra("diag", switches);
        var scene = new Scene { RethrowComponentExceptions = true, Device = new DeviceInfo { Mobile = true, Phone = phone } };
        scene.Input.ScreenSize = new Vector2(2400, 1080);
        return (scene, phone);
    }

    /// <summary>
    /// The levels are listed in the order they are set. A frame rate of 30 is the fake's starting
    /// value and means it was left alone. "quality12" is one whole word, so it counts neither as
    /// quality1 nor as quality2.
    /// </summary>
    [Theory]
    // The digits are tried from 0 to 9, so the highest given wins; both are logged.
    [InlineData("quality3 quality1", new[] { 1, 3 }, 30)]
    [InlineData("quality12", new int[0], 30)]
    // Levels beyond the phone's five are skipped.
    [InlineData("quality7 quality4", new[] { 4 }, 30)]
    [InlineData("fps60  quality2", new[] { 2 }, 60)]
    // A tab is no separator: neither word stands between spaces.
    [InlineData("fps60\tquality2", new int[0], 30)]
    public void Switch_words_set_the_frame_rate_and_the_quality_levels(string switches, int[] levels, int frameRate)
    {
        using var lines = new Lines();
        var (scene, phone) = PhoneScene(switches);
        MobileDiagnostics.Begin(scene);
        Assert.Equal(levels, phone.LevelsChosen);
        Assert.Equal(frameRate, phone.TargetFrameRate);
        // Comparing whole sequences checks the order and that a skipped level logs no such line.
        Assert.Equal(levels.Select(l => "[diag] quality set to " + l), lines.Diag().Where(l => l.Contains("quality set")));
    }

    [Fact]
    public void Words_match_whole_between_single_spaces_and_not_before_a_tab()
    {
        // The double space must not hide the word after it, while the tab joins "nohdr" and
        // "scale1" into one word that matches neither.
        var (scene, _) = PhoneScene("label  nomsaa nohdr\tscale1");
        MobileDiagnostics.Begin(scene);
        Assert.True(MobileDiagnostics.Has("label"));
        Assert.True(MobileDiagnostics.Has("nomsaa"));
        Assert.False(MobileDiagnostics.Has("nohdr"));
        Assert.False(MobileDiagnostics.Has("scale1"));
        // The start of a given word is no match: "nomsaa" does not switch on "nomsa".
        Assert.False(MobileDiagnostics.Has("nomsa"));
    }

    [Fact]
    public void Renderer_switches_apply_to_the_pipeline_and_are_logged()
    {
        using var lines = new Lines();
        var (scene, phone) = PhoneScene("nohdr nomsaa scale1");
        MobileDiagnostics.Begin(scene);
        var p = phone.Pipeline!;
        Assert.False(p.Hdr);
        Assert.Equal(1, p.MsaaSamples);
        Assert.Equal(1f, p.RenderScale);
        // This line calls the pipeline by the second name given to it, "Test"; the start line uses
        // the first, "Test pipeline".
        Assert.Contains("[diag] Test: HDR False, MSAA 1, scale 1", lines.Diag());
    }

    [Fact]
    public void Without_the_extra_nothing_changes_but_the_start_line_and_the_progress_lines_are_written()
    {
        using var lines = new Lines();
        var (scene, phone) = PhoneScene(null);
        var diag = MobileDiagnostics.Begin(scene);
        Assert.NotNull(diag);
        Assert.Equal("Mobile diagnostics", diag!.GameObject.Name);
        // Index 0 also checks that the start line comes before all other diagnostic lines.
        // "Medium" is entry 1 of the fake's quality names.
        Assert.StartsWith("[diag] start: switches '', TestGL 1.0, test device, screen 2400x1080 @60, quality 1 (Medium), pipeline Test pipeline, XR active False", lines.Diag()[0]);
        Assert.Equal(4, phone.Pipeline!.MsaaSamples);
        Assert.Equal(0.8f, phone.Pipeline.RenderScale);
        Assert.Empty(phone.LevelsChosen);
        // Running 100 s, which is 200 frames, goes past the 90 s limit, so the count also shows
        // that the progress lines stop.
        var host = new HeadlessHost(scene, 0.5f);
        host.RunFor(100f);
        var progress = lines.Diag().Where(l => l.StartsWith("[diag] t ", StringComparison.Ordinal)).ToList();
        // Frames of 0.5 s: a line every 2 s below 20 s (0.5, 2.5 … 18.5), then every 10 s (20.5 … 80.5) until 90 s.
        Assert.Equal(10 + 7, progress.Count);
        Assert.Contains(lines.Diag(), l => l.StartsWith("[diag] first Start at frame 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Times_count_from_start_up_so_the_loading_before_the_first_frame_is_in_them()
    {
        using var lines = new Lines();
        var (scene, phone) = PhoneScene(null);
        MobileDiagnostics.Begin(scene);
        // The first frame of 0.5 s ends 8 s after start-up: 7.5 s went on loading before it.
        phone.SecondsSinceStartup = 8;
        // The phone's clock stays at 8 during the run, so later times have to come from the frames
        // themselves.
        new HeadlessHost(scene, 0.5f).RunFor(100f);
        var progress = lines.Diag().Where(l => l.StartsWith("[diag] t ", StringComparison.Ordinal)).ToList();
        Assert.Contains(lines.Diag(), l => l.StartsWith("[diag] first Start at frame 1, 8.0 s", StringComparison.Ordinal));
        // A line every 2 s below 20 s after start-up (8 … 18), then every 10 s (20 … 90), and none after 90 s.
        Assert.StartsWith("[diag] t 8.0 s, frame 1,", progress[0]);
        // Frame 1 ends at 8 s and 164 more frames of 0.5 s add 82 s, which makes 90 s at frame
        // 165. The line at the limit itself is still written.
        Assert.StartsWith("[diag] t 90.0 s, frame 165,", progress[^1]);
        Assert.Equal(6 + 8, progress.Count);
    }

    [Fact]
    public void Renders_into_textures_are_not_screen_frames_but_are_the_last_camera()
    {
        var (scene, phone) = PhoneScene("plaincam");
        var diag = MobileDiagnostics.Begin(scene)!;
        var host = new HeadlessHost(scene);
        host.Step(1);
        var plain = diag.PlainCamera!;
        Assert.Equal("Diag camera", plain.GameObject.Name);
        // The high depth places this camera after those of lower depth.
        Assert.Equal(100, plain.Depth);
        Assert.Equal(0, plain.CullingMask);
        var studio = new GameObject(scene, "Studio").AddComponent<Camera>();
        studio.Target = new RenderTexture(16, 16);
        phone.Rendered(plain);
        phone.Rendered(studio);
        // Two renders were reported but only the one without a target texture counts. The later
        // one still becomes the last camera, marked "->RT".
        Assert.Equal(1, diag.FramesRendered);
        Assert.Equal("Studio->RT", diag.LastCameras);
    }

    [Fact]
    public void Nopost_turns_post_processing_off_on_every_camera_that_has_it()
    {
        using var lines = new Lines();
        var (scene, phone) = PhoneScene("nopost");
        var cam = new GameObject(scene, "Main").AddComponent<Camera>();
        phone.Cameras[cam] = new CameraRenderSettings("Base") { PostProcessing = true };
        MobileDiagnostics.Begin(scene);
        // Two frames are run but a single line is expected: switching off is logged when it
        // happens, not again on each frame.
        new HeadlessHost(scene).Step(2);
        Assert.False(phone.Cameras[cam].PostProcessing);
        Assert.Single(lines.Diag(), l => l == "[diag] post-processing off on Main");
    }

    [Fact]
    public void A_failing_launch_read_is_logged_and_leaves_no_switches()
    {
        using var lines = new Lines();
        var (scene, phone) = PhoneScene("fps60");
        // The phone does hold "fps60", so the unchanged rate of 30 below shows that nothing of it
        // was applied once the read failed.
        phone.ExtraFailure = new InvalidOperationException("no activity");
        MobileDiagnostics.Begin(scene);
        // Switches is static, so Begin must also replace what an earlier test left there, even
        // when reading fails.
        Assert.Equal("", MobileDiagnostics.Switches);
        Assert.Equal(30, phone.TargetFrameRate);
        Assert.Contains("[diag] couldn't read the intent: no activity", lines.Diag());
    }

    [Fact]
    public void Off_a_phone_it_does_nothing()
    {
        // This scene is given no mobile device. Begin then returns null and must not leave an
        // object behind in the scene.
        var scene = new Scene();
        Assert.Null(MobileDiagnostics.Begin(scene));
        Assert.Empty(scene.Roots);
    }
}
