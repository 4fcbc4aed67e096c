/*
 * Drives the desktop camera through headless frames and checks its orbit, touch, chase and seat
 * views. Most tests use a Rig, a bare scene with one camera: input is fed between BeginFrame and
 * Scene.Frame, and the camera is read afterwards. Touch calls act on the camera directly, though
 * some of their limits only take hold in the next frame. The chase tests place a parked car among
 * slabs, and the garage door test runs the whole game through GameHarness instead.
 */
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
            // The touch sums below count on this height of 1080 px, as drags are scaled by the
            // screen.
            Scene.Input.ScreenSize = new Vector2(1920, 1080);
        }

        /// <summary>Runs one frame with the given input already fed.</summary>
        public void Frame(Action<InputState>? feed = null)
        {
            // Has to come before the feed: it opens a new input frame, and what is fed after it is
            // what Scene.Frame sees.
            Scene.Input.BeginFrame();
            feed?.Invoke(Scene.Input);
            Scene.Frame(Host.FrameSeconds);
        }
    }

    [Fact]
    public void The_wheel_and_pinches_zoom_the_orbit_within_its_limits()
    {
        var rig = new Rig();
        // Each notch inwards takes a tenth off the distance: 6, 5.4, 4.86, then 4.374 m.
        for (int i = 0; i < 3; i++) rig.Frame(input => input.Scrolled(1));
        Assert.Equal(6f * 0.9f * 0.9f * 0.9f, rig.Camera.OrbitDistance, 4);
        for (int i = 0; i < 20; i++) rig.Frame(input => input.Scrolled(-1));
        // Compared without a tolerance, because the distance ends on the limit itself.
        Assert.Equal(20f, rig.Camera.OrbitDistance);

        var pinch = new Rig();
        // Zero and NaN are no usable pinch factors and must leave the distance at 6 m. A NaN let
        // through would spoil every later distance.
        pinch.Camera.TouchZoom(0);
        pinch.Camera.TouchZoom(float.NaN);
        Assert.Equal(6f, pinch.Camera.OrbitDistance);
        // A factor of 10 would take 6 m to 60 m, so the far limit of 20 m holds for pinches too.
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
        // A drag of one screen height turns the orbit 200 degrees, so these 783 px turn it by 145,
        // from 215 to 360.
        bounded.Camera.TouchOrbit(new Vector2(145f * 1080f / 200f, 0));
        // About 926 px, which at distance 6 comes to 10 m. Dragging right moves the target left,
        // hence the minus below.
        bounded.Camera.TouchPan(new Vector2(10f / (6f * 0.0018f), 0));
        Assert.Equal(-10f, bounded.Camera.PanOffset.X, 2);
        // TouchPan leaves the full 10 m in place; the limit around the pivot is applied when the
        // frame runs.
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
        // The orbit aims 0.6 m above the pivot, not at its origin.
        Vector3 target = new(10, 0.6f, 5);
        Assert.Equal(6f, Vector3.Distance(rig.Camera.Transform.Position, target), 3);
        Vector3 toTarget = (target - rig.Camera.Transform.Position).Normalized;
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(toTarget, rig.Camera.Transform.Forward) > 0.999f);
    }

    /// <summary>
    /// Parks a starter car at the origin facing +z, on ground whose top is at y = 0. A distance of
    /// 0 means no wall; with 2 the wall's near face stands at z = −2.5 and it reaches from y = −1
    /// to 7, too high for the view to pass over.
    /// </summary>
    private static VehicleBody ParkedCarBeforeAWall(Rig rig, float wallDistanceBehind)
    {
        var ground = new GameObject(rig.Scene, "Ground");
        ground.AddComponent<MeshCollider>().Mesh = Slab(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        var car = VehicleBody.Spawn(rig.Scene, VehicleDesign.Starter(), new Vector3(0, 0.1f, 0), Quaternion.Identity);
        if (wallDistanceBehind > 0)
        {
            var wall = new GameObject(rig.Scene, "Wall");
            // The chase view looks from behind and above the seat, at about z = −0.5 − reach.
            wall.AddComponent<MeshCollider>().Mesh = Slab(new Vector3(0, 3, -0.5f - wallDistanceBehind - 0.5f), new Vector3(20, 8, 1));
        }
        return car;
    }

    [Fact]
    public void Something_behind_the_car_pulls_the_chase_view_in_at_once()
    {
        var open = new Rig();
        open.Camera.Follow = ParkedCarBeforeAWall(open, 0);
        // Two seconds of frames, enough for the view to grow out to its full reach.
        for (int i = 0; i < 120; i++) open.Frame();
        var openCar = open.Camera.Follow!;
        // Reach is measured from a point 0.45 m above the seat, not from the car's origin.
        float openReach = Vector3.Distance(open.Camera.Transform.Position, openCar.Seat!.Transform.Position + new Vector3(0, 0.45f, 0));

        var walled = new Rig();
        walled.Camera.Follow = ParkedCarBeforeAWall(walled, 2f);
        for (int i = 0; i < 120; i++) walled.Frame();
        var car = walled.Camera.Follow!;
        float reach = Vector3.Distance(walled.Camera.Transform.Position, car.Seat!.Transform.Position + new Vector3(0, 0.45f, 0));

        // Without the wall the view grows to its 6 m; the wall about 2 m behind holds it well inside.
        Assert.True(openReach > 5.5f, $"open reach {openReach}");
        Assert.True(reach < 2.6f, $"reach behind a wall {reach}");
        Assert.True(walled.Scene.Input.CursorLocked, "following a car locks the cursor");
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(5.5f)]
    [InlineData(7f)]
    public void A_level_panel_over_the_car_and_the_chase_view_does_not_lift_the_camera_onto_it(float height)
    {
        // An open garage door: a thin level panel with a collider, reaching out over where the camera chases.
        var rig = new Rig();
        var car = ParkedCarBeforeAWall(rig, 0);
        // The panel spans z from −10 to 4, covering both the car and the camera behind it. It is
        // 0.1 m thick, so its underside is at height − 0.05, the bound checked below.
        new GameObject(rig.Scene, "Door").AddComponent<MeshCollider>().Mesh = Slab(new Vector3(0, height, -3), new Vector3(11, 0.1f, 14));
        rig.Camera.Follow = car;
        for (int i = 0; i < 120; i++) rig.Frame();
        var eye = rig.Camera.Transform.Position;
        Assert.True(eye.Y < height - 0.05f, $"camera at {eye.Y} m under a panel at {height} m");
        // The lower bound matters as well: ducking under the panel must not push the view below
        // the seat.
        Assert.True(eye.Y > car.Seat!.Transform.Position.Y, $"camera at {eye.Y} m dropped below the seat");
    }

    [Theory]
    [InlineData(14f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void Leaving_the_garage_under_its_open_door_the_chase_view_keeps_the_car_in_sight(float lookPitch)
    {
        using var h = new GameHarness(GameHarness.StarterCar);
        var game = h.Game;
        game.CreateRoom();
        h.Press(Key.Tab);
        var car = game.Vehicle!;
        var garage = game.Local!.Garage;
        garage.Snap(true);
        // Holds the car where MoveTo puts it, so it neither falls nor rolls while the camera
        // settles.
        car.Locked = true;
        var input = h.Scene.Input;
        var world = PhysicsWorld.Of(h.Scene);
        // Leaves the car's own parts and the builder out of the ray, so that a hit means something
        // of the surroundings stands in the way.
        int scenery = ~(VehicleBody.LayerMask | (1 << Layers.IgnoreRaycast) | (1 << Layers.Builder));
        var hidden = new List<string>();
        // From the pad out past the door, half a metre at a time, with the look raised to the pitch.
        for (float ahead = 0; ahead <= 20f; ahead += 0.5f)
        {
            // Each of the 41 stops gets 45 frames, 1.5 s, to settle, and only the view at the end
            // of a stop is judged.
            car.MoveTo(garage.PadPosition + garage.Transform.Forward * ahead + Vector3.Up * 0.6f, garage.Facing);
            for (int i = 0; i < 45; i++)
            {
                input.BeginFrame();
                // The first motion raises the look from its rest of 14 degrees; small wiggles keep it from drifting back.
                float dy = ahead == 0 && i == 0 ? (14f - lookPitch) / DesktopCamera.MouseSensitivity : i % 2 == 0 ? 0.2f : -0.2f;
                // The pointer's position is passed back unchanged and only the motion counts. For
                // a pitch of 30 the first motion is worth −16 degrees; for 14 it is zero.
                input.MouseMoved(input.MousePosition, new Vector2(0, dy));
                h.Scene.Frame(GameHarness.FrameSeconds);
            }
            var eye = game.DesktopCamera!.Transform.Position;
            var seat = car.Seat!.Transform.Position + new Vector3(0, 0.45f, 0);
            var toSeat = seat - eye;
            // The ray ends at the seat, so things beyond it do not count as hiding the car.
            if (world.Raycast(eye, toSeat.Normalized, out var hit, toSeat.Length, scenery))
                hidden.Add($"{ahead} m out: {hit.Collider.GameObject.Name} between, camera {eye.Y - garage.Transform.Position.Y:0.00} m up");
        }
        // Hits are gathered over the whole way out, so that a failure names every stop where the
        // car was hidden.
        Assert.True(hidden.Count == 0, string.Join("; ", hidden));
    }

    [Fact]
    public void The_seat_view_turns_at_most_140_degrees_and_escape_frees_the_mouse()
    {
        var rig = new Rig();
        var car = ParkedCarBeforeAWall(rig, 0);
        rig.Camera.Follow = car;
        // Lets the camera take up the car first, since C does nothing without one.
        rig.Frame();
        rig.Frame(input => input.KeyDown(Key.C));
        Assert.True(rig.Camera.FirstPerson);
        // Sixty motions of 40 px, 2400 px in all, to push the look up against its limit.
        for (int i = 0; i < 60; i++) rig.Frame(input => input.MouseMoved(Vector2.Zero, new Vector2(40, 0)));
        // The yaw is taken relative to the car, and DeltaAngle wraps it, so crossing 360 degrees
        // does not upset the result.
        float yaw = Maths.DeltaAngle(car.Transform.Rotation.EulerAngles.Y, rig.Camera.Transform.Rotation.EulerAngles.Y);
        Assert.Equal(140f, yaw, 0);

        rig.Frame(input => input.KeyDown(Key.Escape));
        Assert.True(rig.Camera.MouseFreed);
        Assert.False(rig.Scene.Input.CursorLocked);
        // Locks the cursor at once: the checks below run without another frame.
        rig.Camera.TakeMouseBack();
        Assert.False(rig.Camera.MouseFreed);
        Assert.True(rig.Scene.Input.CursorLocked);
    }

    /// <summary>
    /// Builds only the top and the two faces across z; there is no underside and there are no ends
    /// in x. Anything that must be hit from those sides needs more faces.
    /// </summary>
    private static Mesh Slab(Vector3 center, Vector3 size)
    {
        // P takes corners as −1 or 1 and scales them by half the size, so (−1, 1, −1) is the upper
        // corner at low x and low z.
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var mesh = new Mesh("slab")
        {
            Positions =
            [
                P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1),
                P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1),
                P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1),
            ],
            Triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 8, 10, 11],
        };
        // Needs the positions and triangles set. The faces share no vertices, so each keeps its
        // own flat normal instead of one averaged over the edge.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
