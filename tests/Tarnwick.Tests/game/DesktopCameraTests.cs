using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Game;

public class DesktopCameraTests
{
    private sealed class Rig
    {
        public readonly Scene Scene = new() { RethrowComponentExceptions = true };
        public readonly HeadlessHost Host;
        public readonly DesktopCamera Camera;

        public Rig()
        {
            Host = new HeadlessHost(Scene, 1f / 60f);
            var eye = new GameObject(Scene, "Camera");
            eye.AddComponent<Camera>();
            Camera = eye.AddComponent<DesktopCamera>();
            Scene.Input.ScreenSize = new Vector2(1920, 1080);
        }

        /// <summary>Runs one frame with the given input already fed.</summary>
        public void Frame(Action<InputState>? feed = null)
        {
            Scene.Input.BeginFrame();
            feed?.Invoke(Scene.Input);
            Scene.Frame(Host.FrameSeconds);
        }
    }

    [Fact]
    public void The_wheel_and_pinches_zoom_the_orbit_within_its_limits()
    {
        var rig = new Rig();
        for (int i = 0; i < 3; i++) rig.Frame(input => input.Scrolled(1));
        Assert.Equal(6f * 0.9f * 0.9f * 0.9f, rig.Camera.OrbitDistance, 4);
        for (int i = 0; i < 20; i++) rig.Frame(input => input.Scrolled(-1));
        Assert.Equal(20f, rig.Camera.OrbitDistance);

        var pinch = new Rig();
        pinch.Camera.TouchZoom(0);
        pinch.Camera.TouchZoom(float.NaN);
        Assert.Equal(6f, pinch.Camera.OrbitDistance);
        pinch.Camera.TouchZoom(10);
        Assert.Equal(20f, pinch.Camera.OrbitDistance);
    }

    [Fact]
    public void A_touch_pan_moves_the_target_by_the_same_share_of_the_screen_and_stays_near_the_pivot()
    {
        var rig = new Rig();
        rig.Frame();
        rig.Camera.TouchPan(new Vector2(100, 0));
        // 100 px on a 1080 px screen at distance 6: 100 × 6 × 0.0018 m, sideways only.
        Assert.Equal(1.08f, rig.Camera.PanOffset.Length, 4);
        Assert.Equal(0f, rig.Camera.PanOffset.Y, 5);

        // Turn the orbit to yaw 360, so that a sideways drag runs along the pivot's x axis.
        var bounded = new Rig();
        var pivot = new GameObject(bounded.Scene, "Builder");
        bounded.Camera.Pivot = pivot.Transform;
        bounded.Frame();
        bounded.Camera.TouchOrbit(new Vector2(145f * 1080f / 200f, 0));
        bounded.Camera.TouchPan(new Vector2(10f / (6f * 0.0018f), 0));
        Assert.Equal(-10f, bounded.Camera.PanOffset.X, 2);
        bounded.Frame();
        Assert.Equal(-DesktopCamera.PanArea, bounded.Camera.PanOffset.X, 3);
        Assert.Equal(0f, bounded.Camera.PanOffset.Z, 3);
    }

    [Fact]
    public void Pressing_C_without_a_followed_car_changes_nothing_and_the_cursor_stays_free()
    {
        var rig = new Rig();
        rig.Frame();
        rig.Frame(input => input.KeyDown(Key.C));
        Assert.False(rig.Camera.FirstPerson);
        Assert.False(rig.Scene.Input.CursorLocked);
        Assert.True(rig.Scene.Input.CursorVisible);
    }

    [Fact]
    public void The_orbit_looks_at_its_pivot_from_the_given_distance()
    {
        var rig = new Rig();
        var pivot = new GameObject(rig.Scene, "Builder");
        pivot.Transform.Position = new Vector3(10, 0, 5);
        rig.Camera.Pivot = pivot.Transform;
        rig.Frame();
        Vector3 target = new(10, 0.6f, 5);
        Assert.Equal(6f, Vector3.Distance(rig.Camera.Transform.Position, target), 3);
        Vector3 toTarget = (target - rig.Camera.Transform.Position).Normalized;
        Assert.True(Vector3.Dot(toTarget, rig.Camera.Transform.Forward) > 0.999f);
    }
}
