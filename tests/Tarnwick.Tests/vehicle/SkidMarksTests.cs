/*
 * Tests when a wheel lays a skid mark, what the ribbon looks like and how it ends. Rig builds a
 * car by hand, without physics wheels, so a test sets speed, slip and surface directly and then
 * runs frames. A wheel that wants a track gets a mark in the slot with its own index, and keeps it
 * through a short grace after the wish ends. The mark is then released to fade on its own, and the
 * ended ribbons wait in a queue of limited length. Some tests call Wants, Begin and End directly
 * to leave the frame logic out.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

// One class: the fading queue and the listener cache are shared by every car of the process.
public class SkidMarksTests
{
    /// <summary>
    /// The 0.24 is the tyre's width, from which the width of the track is worked out.
    /// </summary>
    private static readonly WheelSpec Tyre = new(0.375f, 0.24f, 1.15f, 30f, 0.012f, false);
    /// <summary>
    /// Coarse on purpose for counting: a grace of a quarter second outlasts two frames of 0.1 s but
    /// not three.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>A car standing at the origin (+z forward, +x right) whose wheels sit on flat ground.</summary>
    private sealed class Rig
    {
        public readonly Scene Scene = new() { RethrowComponentExceptions = true };
        public readonly VehicleBody Car;
        public readonly SkidMarks Marks;

        /// <summary>
        /// One wheel for each flag, set 1 m apart along x; with no flags there is a single wheel
        /// that does not steer. Contact and surface are filled in here, and the tests overwrite
        /// them between frames.
        /// </summary>
        public Rig(params bool[] steers)
        {
            var root = new GameObject(Scene, "Car");
            Car = root.AddComponent<VehicleBody>();
            if (steers.Length == 0) steers = [false];
            for (int i = 0; i < steers.Length; i++)
                Car.Wheels.Add(new RaycastWheel(Tyre, steers[i], false, new Vector3(i, 0.4f, 0), Vector3.Right, null, null, null)
                {
                    Grounded = true,
                    ContactPoint = new Vector3(i, 0, 0),
                    ContactNormal = Vector3.Up,
                    Surface = SurfaceType.Concrete,
                });
            Marks = root.AddComponent<SkidMarks>();
        }

        public RaycastWheel Wheel => Car.Wheels[0];
        /// <summary>
        /// Null while the first wheel lays nothing, including after its track has been released.
        /// </summary>
        public SkidMarks.Mark? Mark => Marks.Marks[0];

        public void Run(float seconds)
        {
            // The small margin absorbs rounding in the running sum: 0.3 s must give exactly three
            // frames, and a fourth would outlast a grace that should still hold.
            for (float t = 0; t < seconds - 1e-4f; t += Frame) Scene.Frame(Frame);
        }
    }

    /// <summary>
    /// The rows sit in pairs on either side of a limit. A slip of 1.05 is too little to start a
    /// track but enough to continue one, and 0.95 is too little for both. Hard braking marks at 9
    /// m/s but not at 7, nor when rolling backwards at 9. The handbrake marks only with wheels that
    /// do not steer.
    /// </summary>
    public static TheoryData<SurfaceType, float, float, float, bool, bool, bool, bool> WantsCases => new()
    {
        // surface, forward speed, sideways slip, pedal, handbrake, wheel steers, already laying → wanted
        { SurfaceType.Sand, 2f, 0f, 0f, false, false, false, false },
        { SurfaceType.Sand, 3f, 0f, 0f, false, false, false, true },
        { SurfaceType.Mud, 3f, 0f, 0f, false, true, false, true },
        { SurfaceType.Grass, 3f, 0f, 0f, false, false, false, false },
        { SurfaceType.Concrete, 10f, 2.0f, 0f, false, false, false, false },
        { SurfaceType.Concrete, 10f, 2.3f, 0f, false, false, false, true },
        { SurfaceType.Concrete, 10f, -2.3f, 0f, false, false, false, true },
        { SurfaceType.Concrete, 10f, 1.05f, 0f, false, false, true, true },
        { SurfaceType.Concrete, 10f, 1.05f, 0f, false, false, false, false },
        { SurfaceType.Concrete, 10f, 0.95f, 0f, false, false, true, false },
        { SurfaceType.Concrete, 9f, 0f, -0.6f, false, true, false, true },
        { SurfaceType.Concrete, 7f, 0f, -0.6f, false, true, false, false },
        { SurfaceType.Concrete, -9f, 0f, -0.6f, false, true, false, false },
        { SurfaceType.Concrete, 5f, 0f, 0f, true, false, false, true },
        { SurfaceType.Concrete, 5f, 0f, 0f, true, true, false, false },
        { SurfaceType.Concrete, 3.5f, 0f, 0f, true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(WantsCases))]
    public void A_wheel_wants_a_track_when_it_slides_brakes_hard_is_handbraked_or_rolls_on_soft_ground(
        SurfaceType surface, float forwardSpeed, float slip, float pedal, bool handbrake, bool steers, bool laying, bool expected)
    {
        var rig = new Rig(steers);
        rig.Car.ChassisVelocity = new Vector3(0, 0, forwardSpeed);
        rig.Car.Pedal = pedal;
        rig.Car.Handbrake = handbrake;
        rig.Wheel.Surface = surface;
        rig.Wheel.SlipLateral = slip;
        Assert.Equal(expected, rig.Marks.Wants(rig.Wheel, laying));
        // The same state with the wheel in the air: without ground contact no other reason counts.
        rig.Wheel.Grounded = false;
        Assert.False(rig.Marks.Wants(rig.Wheel, laying));
    }

    [Fact]
    public void The_car_sliding_sideways_counts_as_slip_even_when_the_tyre_reports_none()
    {
        var rig = new Rig();
        // The tyre's own slip stays at zero, so the sideways part of the car's velocity must be
        // what counts. It meets the same limit, between 2.0 and 2.3.
        rig.Car.ChassisVelocity = new Vector3(2.3f, 0, 10);
        Assert.True(rig.Marks.Wants(rig.Wheel, laying: false));
        rig.Car.ChassisVelocity = new Vector3(2.0f, 0, 10);
        Assert.False(rig.Marks.Wants(rig.Wheel, laying: false));
    }

    [Fact]
    public void A_concrete_track_starts_above_2_2_goes_on_down_to_1_and_ends_a_quarter_second_after_that()
    {
        var rig = new Rig();
        rig.Car.ChassisVelocity = new Vector3(0, 0, 10);
        rig.Wheel.SlipLateral = 2.0f;
        rig.Run(0.3f);
        Assert.Null(rig.Mark);

        rig.Wheel.SlipLateral = 2.3f;
        rig.Run(Frame);
        var mark = Assert.IsType<SkidMarks.Mark>(rig.Mark);
        // Below the starting limit but above the lower one, so ten more frames must leave the same
        // mark in place.
        rig.Wheel.SlipLateral = 1.05f;
        rig.Run(1f);
        Assert.Same(mark, rig.Mark);

        rig.Wheel.SlipLateral = 0.95f;
        rig.Wheel.ContactPoint = new Vector3(0, 0, 2);
        // Two frames bring the time lost to 0.2 s, still inside the grace.
        rig.Run(0.2f);
        Assert.Same(mark, rig.Mark);
        // Still placed while in grace: 3 cm above the new contact point.
        Assert.Equal(new Vector3(0, 0.03f, 2), mark.Trail.Transform.Position);
        Assert.False(mark.Trail.AutoDestruct);
        // The third frame makes it 0.3 s. The wheel lets go of the mark, but the ribbon stays in
        // the scene to fade and removes itself afterwards.
        rig.Run(Frame);
        Assert.Null(rig.Mark);
        Assert.True(mark.Trail.AutoDestruct);
        Assert.False(mark.Trail.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_track_wanted_again_within_the_grace_goes_on_as_the_same_ribbon()
    {
        var rig = new Rig();
        rig.Car.ChassisVelocity = new Vector3(0, 0, 10);
        rig.Wheel.SlipLateral = 3f;
        rig.Run(Frame);
        var mark = Assert.IsType<SkidMarks.Mark>(rig.Mark);
        rig.Wheel.SlipLateral = 0;
        rig.Run(0.2f);
        // About 0.2 s after two frames, so the grace is nearly used up when the slip returns.
        Assert.True(mark.Lost > 0.15f);
        rig.Wheel.SlipLateral = 3f;
        rig.Run(Frame);
        Assert.Same(mark, rig.Mark);
        Assert.Equal(0f, mark.Lost);
        // Shows that the grace began afresh: had the earlier 0.2 s been kept, these two frames
        // would bring it to 0.4 s and end the track.
        rig.Wheel.SlipLateral = 0;
        rig.Run(0.2f);
        Assert.Same(mark, rig.Mark);
    }

    [Fact]
    public void Crossing_from_concrete_onto_dirt_ends_the_dark_track_and_begins_a_brown_one_in_the_same_frame()
    {
        var rig = new Rig();
        rig.Car.ChassisVelocity = new Vector3(0, 0, 10);
        rig.Wheel.SlipLateral = 3f;
        rig.Run(Frame);
        var dark = Assert.IsType<SkidMarks.Mark>(rig.Mark);
        Assert.Equal(SurfaceType.Concrete, dark.Surface);

        rig.Wheel.Surface = SurfaceType.Dirt;
        // One frame is enough, so a change of ground skips the grace that a mere loss of slip
        // would get.
        rig.Run(Frame);
        var brown = Assert.IsType<SkidMarks.Mark>(rig.Mark);
        Assert.NotSame(dark, brown);
        Assert.Equal(SurfaceType.Dirt, brown.Surface);
        Assert.True(dark.Trail.AutoDestruct);
        // Alpha is set to 1 on the value read, so only the colour is compared; the dirt track
        // itself is partly transparent.
        Assert.Equal(new Color(0.16f, 0.1f, 0.05f, 1), brown.Trail.Colors.Evaluate(0.3f) with { A = 1 });
    }

    [Fact]
    public void A_new_track_is_an_unparented_ribbon_on_layer_2_lying_flat_3_cm_above_the_ground()
    {
        var rig = new Rig();
        rig.Car.ChassisVelocity = new Vector3(0, 0, 4);
        rig.Wheel.Surface = SurfaceType.Sand;
        rig.Wheel.ContactPoint = new Vector3(1, 2, 3);
        rig.Wheel.ContactNormal = new Vector3(0, 0.05f, 0);
        rig.Run(Frame);
        var trail = Assert.IsType<SkidMarks.Mark>(rig.Mark).Trail;
        Assert.Equal("Tire track", trail.GameObject.Name);
        Assert.Equal(2, trail.GameObject.Layer);
        Assert.Null(trail.Transform.Parent);
        Assert.Equal(TrailAlignment.Local, trail.Alignment);
        Assert.Equal(10f, trail.Time);
        Assert.Equal(0.3f, trail.MinVertexDistance);
        Assert.False(trail.CastShadows);
        Assert.False(trail.ReceiveShadows);
        Assert.Equal("Tarnwick/Skid", trail.Material?.Name);
        // 0.8 × 0.24 m; a too-short normal counts as straight up.
        Assert.Equal(0.192f, trail.Width, 5);
        Assert.Equal(new Vector3(1, 2.03f, 3), trail.Transform.Position);
        var along = trail.Transform.Forward;
        // With local alignment the ribbon faces along its transform's forward axis, so forward
        // must point up for it to lie flat.
        Assert.Equal(1f, along.Y, 5);

        // Sand (0.5, 0.4, 0.24, 0.5): full opacity for 55 % of a point's life, then linearly to nothing.
        Assert.Equal(new Color(0.5f, 0.4f, 0.24f, 0.5f), trail.Colors.Evaluate(0));
        Assert.Equal(0.5f, trail.Colors.Evaluate(0.55f).A, 5);
        // A fifth of the life is left out of the 0.45 spent fading, so the alpha is 0.5 × 0.2 /
        // 0.45, about 0.22.
        Assert.Equal(0.5f * (1 - 0.8f) / 0.45f, trail.Colors.Evaluate(0.8f).A, 5);
        Assert.Equal(0f, trail.Colors.Evaluate(1).A, 5);
    }

    [Fact]
    public void A_narrow_tyre_still_lays_a_track_15_cm_wide()
    {
        var rig = new Rig();
        // By the usual rule this tyre would give 0.8 × 0.1 = 0.08 m, so the lower limit of 0.15 m
        // decides. The wheel is replaced in place, which keeps its index and its mark's slot.
        rig.Car.Wheels[0] = new RaycastWheel(Tyre with { Width = 0.1f }, false, false, Vector3.Zero, Vector3.Right, null, null, null)
        { Grounded = true, ContactNormal = Vector3.Up, Surface = SurfaceType.Mud };
        rig.Car.ChassisVelocity = new Vector3(0, 0, 4);
        rig.Run(Frame);
        Assert.Equal(0.15f, Assert.IsType<SkidMarks.Mark>(rig.Mark).Trail.Width);
    }

    /// <summary>
    /// The last row is a value outside the named surfaces and must get the concrete colour.
    /// </summary>
    [Theory]
    [InlineData(SurfaceType.Concrete, 0.02f, 0.02f, 0.02f, 0.65f)]
    [InlineData(SurfaceType.Dirt, 0.16f, 0.1f, 0.05f, 0.6f)]
    [InlineData(SurfaceType.Grass, 0.09f, 0.15f, 0.05f, 0.55f)]
    [InlineData(SurfaceType.Sand, 0.5f, 0.4f, 0.24f, 0.5f)]
    [InlineData(SurfaceType.Snow, 0.55f, 0.6f, 0.65f, 0.5f)]
    [InlineData(SurfaceType.Mud, 0.12f, 0.08f, 0.05f, 0.7f)]
    [InlineData((SurfaceType)17, 0.02f, 0.02f, 0.02f, 0.65f)]
    public void Track_colours_follow_the_ground(SurfaceType surface, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), SkidMarks.ColorFor(surface));

    [Fact]
    public void The_41st_ended_track_destroys_the_oldest_fading_one_at_once()
    {
        var rig = new Rig();
        // ToList matters: a lazy sequence would lay new tracks each time it was walked, and the
        // marks checked later would not be the ones ended.
        var fillers = Enumerable.Range(0, SkidMarks.MaxFading).Select(_ => rig.Marks.Begin(rig.Wheel)).ToList();
        foreach (var m in fillers) SkidMarks.End(m);
        Assert.All(fillers, m => Assert.False(m.Trail.GameObject.IsDestroyed));

        var last = rig.Marks.Begin(rig.Wheel);
        // The queue is already full, so this end pushes out exactly one ribbon, the one that was
        // ended first.
        SkidMarks.End(last);
        Assert.True(fillers[0].Trail.GameObject.IsDestroyed);
        Assert.False(fillers[1].Trail.GameObject.IsDestroyed);
        Assert.False(last.Trail.GameObject.IsDestroyed);
    }

    [Fact]
    public void Another_scenes_ended_tracks_leave_this_scenes_fading_tracks_alone()
    {
        var rig = new Rig();
        var fillers = Enumerable.Range(0, SkidMarks.MaxFading).Select(_ => rig.Marks.Begin(rig.Wheel)).ToList();
        foreach (var m in fillers) SkidMarks.End(m);

        var other = new Rig();
        // Counted together with the first scene's full queue, these five would destroy its five
        // oldest ribbons, so the limit has to hold for each scene separately.
        for (int i = 0; i < 5; i++) SkidMarks.End(other.Marks.Begin(other.Wheel));
        Assert.All(fillers, m => Assert.False(m.Trail.GameObject.IsDestroyed));
    }

    [Fact]
    public void Ending_a_track_whose_object_is_gone_is_skipped()
    {
        var rig = new Rig();
        var fillers = Enumerable.Range(0, SkidMarks.MaxFading).Select(_ => rig.Marks.Begin(rig.Wheel)).ToList();
        foreach (var m in fillers) SkidMarks.End(m);
        var gone = rig.Marks.Begin(rig.Wheel);
        // The ribbon's object goes before the track is ended. End must then leave it out of the
        // queue, or the oldest filler would be pushed out for nothing.
        gone.Trail.GameObject.Destroy();
        SkidMarks.End(gone);
        Assert.False(gone.Trail.AutoDestruct);
        Assert.False(fillers[0].Trail.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(89f, true)]
    [InlineData(95f, false)]
    public void Tracks_are_laid_only_within_90_m_of_the_listener(float distance, bool laid)
    {
        var rig = new Rig();
        // The limit applies only where there is a listener; the other rigs have none and still lay
        // tracks. Sand at 3 m/s is reason enough for a track, so here the distance alone decides.
        var ear = new GameObject(rig.Scene, "Ears").AddComponent<AudioListener>();
        ear.Transform.Position = new Vector3(0, 0, distance);
        rig.Car.ChassisVelocity = new Vector3(0, 0, 3);
        rig.Wheel.Surface = SurfaceType.Sand;
        rig.Run(0.3f);
        Assert.Equal(laid, rig.Mark != null);
    }

    [Fact]
    public void A_car_that_moves_95_m_from_the_listener_ends_its_tracks_after_the_grace()
    {
        var rig = new Rig();
        var ear = new GameObject(rig.Scene, "Ears").AddComponent<AudioListener>();
        rig.Car.ChassisVelocity = new Vector3(0, 0, 3);
        rig.Wheel.Surface = SurfaceType.Sand;
        rig.Run(Frame);
        var mark = Assert.IsType<SkidMarks.Mark>(rig.Mark);
        // Only the car moves; the wheel's contact point stays at the origin beside the listener.
        // The distance must therefore be taken from the car.
        rig.Car.Transform.Position = new Vector3(95, 0, 0);
        rig.Run(0.2f);
        Assert.Same(mark, rig.Mark);
        rig.Run(Frame);
        Assert.Null(rig.Mark);
        Assert.True(mark.Trail.AutoDestruct);
        Assert.False(ear.IsDestroyed);
    }

    [Fact]
    public void The_handbrake_at_5_m_s_marks_with_the_non_steering_wheels_only()
    {
        var rig = new Rig(true, true, false, false);
        rig.Car.ChassisVelocity = new Vector3(0, 0, 5);
        rig.Car.Handbrake = true;
        rig.Run(Frame);
        // The slots follow the order of the wheels, and a wheel without a track has null in its
        // slot.
        Assert.Equal([false, false, true, true], rig.Marks.Marks.Select(m => m != null));
    }

    [Fact]
    public void Removing_the_car_lets_its_running_tracks_fade_on_by_themselves()
    {
        var rig = new Rig(false, false);
        rig.Car.ChassisVelocity = new Vector3(0, 0, 3);
        rig.Car.Wheels[0].Surface = rig.Car.Wheels[1].Surface = SurfaceType.Mud;
        rig.Run(Frame);
        var trails = rig.Marks.Marks.Select(m => Assert.IsType<SkidMarks.Mark>(m).Trail).ToList();
        // The ribbons have no parent, so they are not destroyed along with the car and have to be
        // released to fade by themselves.
        rig.Car.GameObject.Destroy();
        rig.Run(Frame);
        Assert.All(trails, t => Assert.True(t.AutoDestruct && !t.GameObject.IsDestroyed));
        // The fade time lets the last point laid run out, and the extra half second leaves a few
        // frames for the ribbons to remove themselves.
        rig.Run(SkidMarks.FadeTime + 0.5f);
        Assert.All(trails, t => Assert.True(t.GameObject.IsDestroyed));
    }
}
