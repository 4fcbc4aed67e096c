/*
 * Tests the frame loop of a scene through small components that record what is called on them. A
 * test builds a scene, adds game objects with components, advances time by Frame or through a
 * HeadlessHost, and then reads the recorded lists or the clock. Most scenes set
 * RethrowComponentExceptions, so an error inside a component fails the test instead of ending up
 * in the log.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public class SceneTests
{
    /// <summary>
    /// Appends one word per callback, so a single list shows both which callbacks ran and in what
    /// order.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_updates_then_late_updates()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var r = new GameObject(scene, "r").AddComponent<Recorder>();
        // The expected list needs 0.045 s to hold exactly two fixed steps, so changing the fixed
        // step length can change the count.
        scene.Frame(0.045f);
        Assert.Equal(["awake", "start", "fixed", "fixed", "update", "late"], r.Calls);
    }

    [Fact]
    public void Game_time_per_frame_is_capped_but_unscaled_time_is_not()
    {
        var scene = new Scene();
        scene.Frame(2f);
        // A 2 s frame moves game time by only a third of a second, while the unscaled delta still
        // reports the full 2 s.
        Assert.Equal(1f / 3f, scene.Clock.DeltaTime, 6);
        Assert.Equal(2f, scene.Clock.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_children_along()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var parent = new GameObject(scene, "parent");
        var child = new GameObject("child", parent.Transform);
        var rec = child.AddComponent<Recorder>();
        var mesh = parent.Own(new Mesh("m"));
        parent.Destroy();
        // The destroyed mark reaches the child at once, but its OnDestroy callback and the removal
        // from Roots are only expected after the next frame.
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain("destroy", rec.Calls);
        scene.Frame(0.01f);
        Assert.Contains("destroy", rec.Calls);
        Assert.True(mesh.IsDestroyed);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        // The rethrow flag stays unset here, because this test needs the exception to be logged
        // and not to leave Frame.
        var scene = new Scene();
        new GameObject(scene, "bad").AddComponent<Thrower>();
        var good = new GameObject(scene, "good").AddComponent<Recorder>();
        var lines = new List<string>();
        // The log is shared by the whole process, so tests running in parallel may write to this
        // sink from other threads. Hence the lock, and the search for specific text instead of a
        // line count.
        using (Log.AddSink((_, l) => { lock (lines) lines.Add(l); }))
            scene.Frame(0.01f);
        Assert.Contains("update", good.Calls);
        Assert.Contains(lines, l => l.Contains("Thrower on bad") && l.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Stepper : Component
    {
        public readonly List<long> Frames = [];

        protected internal override void Start() => StartRoutine(Steps());

        /// <summary>
        /// Each resumption notes the frame number, so the list shows how long every kind of wait
        /// took.
        /// </summary>
        private IEnumerator<object?> Steps()
        {
            Frames.Add(Clock.FrameCount);
            yield return null;
            Frames.Add(Clock.FrameCount);
            yield return Wait.Frames(3);
            Frames.Add(Clock.FrameCount);
            yield return Wait.Seconds(0.5f);
            Frames.Add(Clock.FrameCount);
        }
    }

    [Fact]
    public void Routines_resume_after_whole_frames_and_after_waits()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var stepper = new GameObject(scene, "s").AddComponent<Stepper>();
        var host = new HeadlessHost(scene, 0.1f);
        // At 0.1 s a frame, the 0.5 s wait that begins in frame 5 ends in frame 10. The two spare
        // frames let a late resumption show up as a wrong number.
        host.Step(12);
        // Frame 1 starts it; one frame later; three frames later; then the first frame at least 0.5 s on.
        Assert.Equal([1, 2, 5, 10], stepper.Frames);
    }
}
