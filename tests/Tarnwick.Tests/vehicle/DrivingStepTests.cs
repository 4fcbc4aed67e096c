/*
 * Checks what a car does within one physics step: the caps on sudden pushes and wall hits,
 * steering and hinges, pedal and brakes, the steering lock and the drive force. Some tests call
 * the car's methods directly with made-up speeds and never step the scene. Others run frames and
 * use AfterCar to read or change the bodies after the car's own step but before they move, because
 * values read after the frame would include the solver's work. Expected figures are worked out
 * from the rule under test or written out in the test data.
 */
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class DrivingStepTests
{
    /// <summary>Runs in the same physics step right after the car's own step, before the bodies move.</summary>
    private sealed class AfterCar : Component
    {
        public Action? Step;
        protected internal override void FixedUpdate() => Step?.Invoke();
    }

    private static BlockData B(BlockType type, int x, int y, int z, int sx, int sy, int sz) => TestDesigns.B(type, x, y, z, sx, sy, sz);

    private static VehicleDesign Core(params BlockData[] more) => TestDesigns.Core(more);

    // One steering hinge with an upward pin, ahead of or behind the centre of mass.
    private static VehicleDesign OneHinge(bool front) => front
        ? Core(B(BlockType.SteeringHinge, 1, 2, 3, 1, 1, 1), B(BlockType.RoadWheel, 2, 1, 2, 1, 3, 3),
            B(BlockType.RoadWheel, -2, 1, -4, 1, 3, 3), B(BlockType.RoadWheel, 1, 1, -4, 1, 3, 3))
        : Core(B(BlockType.SteeringHinge, 1, 2, -4, 1, 1, 1), B(BlockType.RoadWheel, 2, 1, -5, 1, 3, 3),
            B(BlockType.RoadWheel, -2, 1, 1, 1, 3, 3), B(BlockType.RoadWheel, 1, 1, 1, 1, 3, 3));

    /// <summary>
    /// There is no ground, so nothing but the car's own step and the fall acts on it. Rethrowing
    /// makes an exception inside a component fail the test.
    /// </summary>
    private static Scene Empty() => new() { RethrowComponentExceptions = true };

    /// <summary>
    /// The cap on the whole gain also holds downward, where the cap on the rise does not apply: −9
    /// becomes −3. The gain (1, 2, −1) has a length of about 2.45, under 3, and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 3f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, 3f, 0f)]
    // The rise is capped to 3 first, then the whole gain to 3: (2, 3, 0) scaled to length 3.
    [InlineData(2f, 5f, 0f, 1.6641006f, 2.4961509f, 0f)]
    [InlineData(1f, 2f, -1f, 1f, 2f, -1f)]
    [InlineData(0f, -9f, 0f, 0f, -3f, 0f)]
    public void The_fling_guard_caps_what_one_step_adds_to_a_chassis_at_rest(float x, float y, float z, float ex, float ey, float ez)
    {
        var scene = Empty();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 50, 0), Quaternion.Identity);
        Vector3 seen = default;
        car.AddComponent<AfterCar>().Step = () => seen = car.Body!.Velocity;
        // Set between steps, the velocity looks to the guard like a gain from rest within one
        // step.
        car.Body!.Velocity = new Vector3(x, y, z);
        scene.Frame(Clock.FixedStep);
        Assert.Equal(ex, seen.X, 1e-4f);
        Assert.Equal(ey, seen.Y, 1e-4f);
        Assert.Equal(ez, seen.Z, 1e-4f);
    }

    [Fact]
    public void The_fling_guard_cuts_chassis_and_part_pushes_and_logs_at_most_once_in_two_seconds()
    {
        var scene = Empty();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(12.4f, 40.6f, -7.3f), Quaternion.Identity);
        var lines = new List<string>();
        using var sink = OwnLog.Listen((_, line) => { if (line.StartsWith("[Fling guard]", StringComparison.Ordinal)) lines.Add(line); });
        var body = car.Body!;
        var part = car.PartBodies[0];
        Action? check = null;
        // A check is cleared once it has run, so each one set below sees exactly one step and a
        // quiet frame runs none.
        car.AddComponent<AfterCar>().Step = () => { check?.Invoke(); check = null; };

        body.Velocity = new Vector3(10, 0, 0);
        body.AngularVelocity = new Vector3(0, 10, 0);
        Vector3 velocity = default, spin = default;
        check = () => (velocity, spin) = (body.Velocity, body.AngularVelocity);
        scene.Frame(Clock.FixedStep);
        // The 10 m/s push is cut to 3 m/s, and the 10 rad/s spin to 2 rad/s.
        Assert.Equal(3f, velocity.Length, 1e-4f);
        Assert.True(velocity.X > 2.9999f);
        Assert.Equal(2f, spin.Length, 1e-4f);
        // The place is rounded to whole metres: 12.4, 40.6 and −7.3 become 12, 41 and −7.
        Assert.Equal(["[Fling guard] Vehicle cut a sudden push at (12, 41, -7)"], lines);

        // The next step allows the speed the last step began with plus 3 m/s, and logs nothing new.
        var last = velocity;
        body.Velocity = new Vector3(20, 0, 0);
        check = () => velocity = body.Velocity;
        scene.Frame(Clock.FixedStep);
        Assert.Equal(last.Length + 3f, velocity.Length, 1e-3f);
        Assert.Single(lines);

        // A part may slip 8 m/s and spin 15 rad/s against the chassis, no more.
        var carried = body.GetPointVelocity(part.WorldCenterOfMass);
        var chassisSpin = body.AngularVelocity;
        // The push is added to the speed the chassis has at the part's centre, which includes its
        // spin. A part carried along rigidly therefore has no slip, and the 20 m/s added here is
        // slip alone.
        part.Velocity = carried + new Vector3(0, 0, 20);
        part.AngularVelocity = chassisSpin + new Vector3(40, 0, 0);
        Vector3 slip = default, partSpin = default;
        // Measured against the chassis as it stands after its own step, since that is what the
        // limits are relative to.
        check = () => (slip, partSpin) = (part.Velocity - body.GetPointVelocity(part.WorldCenterOfMass), part.AngularVelocity - body.AngularVelocity);
        scene.Frame(Clock.FixedStep);
        Assert.Equal(VehicleBody.MaxPartSlip, slip.Length, 0.01f);
        Assert.True(slip.Z > 7.99f);
        Assert.Equal(VehicleBody.MaxPartSpin, partSpin.Length, 0.01f);
        Assert.True(partSpin.X > 14.99f);
        Assert.Single(lines);

        // Past two seconds since the line, the next cut is logged again, at the car's new place.
        double logged = scene.Clock.FixedTime - 2 * Clock.FixedStep;
        while (scene.Clock.FixedTime < logged + 2.05) scene.Frame(Clock.FixedStep);
        // The wait runs slightly past two seconds, when a cut could be logged again. Free fall
        // adds far less than 3 m/s in a step, so none is made.
        Assert.Single(lines);
        string? expected = null;
        body.Velocity = body.Velocity + new Vector3(0, 0, 30);
        // The expected place is taken inside the step, because the guard logs before the bodies
        // move and the fast-falling car could round to another metre afterwards.
        check = () =>
        {
            var p = car.Transform.Position;
            expected = FormattableString.Invariant($"[Fling guard] Vehicle cut a sudden push at ({p.X:F0}, {p.Y:F0}, {p.Z:F0})");
        };
        scene.Frame(Clock.FixedStep);
        Assert.Equal(2, lines.Count);
        Assert.Equal(expected, lines[1]);
    }

    /// <summary>
    /// The tilt of the normal decides: an upward part of 0.44 still counts as a wall, 0.6 does not.
    /// Ground and ceiling, with normals straight up and down, are not walls either.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1f, false)]
    [InlineData(0f, -1f, false)]
    [InlineData(0.8f, 0.6f, false)]
    [InlineData(0.9f, 0.43588989f, true)]
    public void A_wall_hit_cannot_spin_the_car_past_3_radians_per_second_or_lift_it(float normalX, float normalY, bool wall)
    {
        var scene = Empty();
        var wallObject = new GameObject(scene, "Wall");
        var wallCollider = wallObject.AddComponent<BoxCollider>();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 50, 0), Quaternion.Identity);
        var body = car.Body!;
        var own = car.GameObject.GetComponentInChildren<Collider>()!;
        var normal = new Vector3(normalX, normalY, 0);
        // A ground point as well: one steep point is enough to count as a wall.
        ContactPoint[] points = [new(Vector3.Zero, Vector3.Up, 0f), new(Vector3.Zero, normal, 0f)];
        var contact = new Contact(own, wallCollider, null, points, normal, Vector3.Zero, Vector3.Zero);
        // The same contact, but against something with a rigidbody; LimitHit must leave that alone
        // even when the normal is a wall's.
        var moving = contact with { OtherBody = new GameObject(scene, "Crate").AddComponent<Rigidbody>() };

        Vector3 spin = default, velocity = default, spinAgainstBody = default;
        // A spin of 2 rad/s is just what the fling guard lets through from rest, so the step
        // begins with it uncut.
        body.AngularVelocity = new Vector3(0, 2, 0);
        car.AddComponent<AfterCar>().Step = () =>
        {
            // These are set after the car's own step, so the fling guard cannot cut them first and
            // only LimitHit acts on them.
            body.AngularVelocity = new Vector3(0, 6, 0);
            body.Velocity = new Vector3(5, 4, 0);
            // The movable object comes first, while the spin is still 6. After the wall call it
            // would already be 3, and a wrongly applied limit would not show.
            car.LimitHit(moving);
            spinAgainstBody = body.AngularVelocity;
            car.LimitHit(contact);
            (spin, velocity) = (body.AngularVelocity, body.Velocity);
        };
        scene.Frame(Clock.FixedStep);

        Assert.Equal(6f, spinAgainstBody.Y, 1e-4f);
        Assert.Equal(wall ? 3f : 6f, spin.Y, 1e-4f);
        Assert.Equal(0f, spin.X, 1e-4f);
        Assert.Equal(5f, velocity.X, 1e-4f);
        // Only the rise is cut, from 4 to 1 m/s; the sideways 5 m/s stays as it was.
        Assert.Equal(wall ? 1f : 4f, velocity.Y, 1e-4f);
    }

    /// <summary>
    /// The motor's speed is 25 times the angle still to turn, held within ±500: 2 degrees gives 50,
    /// and both 20 and 80 give 500. A hinge behind the centre of mass turns the opposite way for
    /// the same steering, so its signs are reversed.
    /// </summary>
    [Theory]
    [InlineData(true, 20f, 500f)]
    [InlineData(true, 2f, 50f)]
    [InlineData(true, -1f, -25f)]
    [InlineData(true, 80f, 500f)]
    [InlineData(false, 20f, -500f)]
    [InlineData(false, 2f, -50f)]
    [InlineData(false, -10f, 250f)]
    public void A_hinge_motor_aims_at_the_signed_steering_angle(bool front, float steerAngle, float targetVelocity)
    {
        var car = VehicleBody.Spawn(Empty(), OneHinge(front), new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Equal(1, car.HingeCount);
        car.DriveHinges(steerAngle);
        // The hinge must still be at 0, because only then is the angle left to turn equal to the
        // angle asked for.
        Assert.Equal(0f, car.HingeAngle(0), 0.05f);
        var joint = Assert.Single(car.GameObject.GetComponentsInChildren<HingeJoint>());
        Assert.Equal(targetVelocity, joint.MotorTargetVelocity, 1.5f);
    }

    [Fact]
    public void Steering_eases_from_centre_to_full_in_fifteen_steps_and_the_wheel_turns_with_it()
    {
        var scene = Empty();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 50, 0), Quaternion.Identity);
        var wheel = car.SteeringWheel!.Transform;
        car.SteerInput = 1f;
        // With a step of 0.02 s the steering gains 0.07 each time: 0.98 after fourteen steps, and
        // the cap of 1 on the fifteenth. The sixteenth shows that it stays there.
        for (int step = 1; step <= 16; step++)
        {
            scene.Frame(Clock.FixedStep);
            // The wheel's turn about its tilted axis, −120 degrees at full steer.
            var turn = BlockMeshes.SteeringWheelTilt.Inverse * wheel.LocalRotation;
            // With the tilt taken out, only a turn about z remains, and the angle of the turned x
            // axis gives it with its sign. Full steer is −120, so it never wraps at ±180.
            var side = turn * Vector3.Right;
            float degrees = Maths.Atan2(side.Y, side.X) * Maths.Rad2Deg;
            float expected = -120f * Maths.Min(1f, step * 3.5f * Clock.FixedStep);
            Assert.Equal(expected, degrees, 0.05f);
        }
    }

    /// <summary>
    /// A negative pedal drives backwards at half strength below 1 m/s forward and brakes with its
    /// own size from 1 m/s on. A pedal as light as 0.03 does not keep the 0.6 hold brake off below
    /// 0.4 m/s. Locked overrides all this with no drive and full brake, even where the pedal would
    /// reverse.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, false, -0.5f, 0f)]
    [InlineData(-1f, 0.99f, false, -0.5f, 0f)]
    [InlineData(-1f, 1f, false, 0f, 1f)]
    [InlineData(-1f, 5f, false, 0f, 1f)]
    [InlineData(-0.4f, 5f, false, 0f, 0.4f)]
    [InlineData(0.03f, 0.3f, false, 0.03f, 0.6f)]
    [InlineData(0.03f, 0.5f, false, 0.03f, 0f)]
    [InlineData(0.7f, 0f, false, 0.7f, 0f)]
    [InlineData(0.7f, 3f, true, 0f, 1f)]
    [InlineData(-1f, 0.5f, true, 0f, 1f)]
    public void The_pedal_becomes_drive_reverse_or_brake_by_the_forward_speed(float pedal, float forwardSpeed, bool locked, float drive, float brake)
    {
        var car = VehicleBody.Spawn(Empty(), VehicleDesign.Starter(), Vector3.Zero, Quaternion.Identity);
        // A car on the move: its pedal was pressed, so the parked brake has let go.
        car.Pedal = 1f;
        car.MapPedal(5f, out _, out _, out _);
        car.Pedal = pedal;
        car.Locked = locked;
        car.MapPedal(forwardSpeed, out float d, out float b, out bool reverse);
        Assert.Equal(drive, d, 1e-4f);
        Assert.Equal(brake, b, 1e-4f);
        Assert.Equal(drive < 0, reverse);
    }

    // Pedal and forward speed step by step from a car just set down: the parked brake holds up to 2 m/s until the pedal
    // is pressed, and comes on again once a released car slows below 0.4 m/s.
    [Theory]
    [InlineData("0 0.9:0.6|0 -1.9:0.6")]
    [InlineData("0 0.9:0.6|0.03 1.5:0.6|0.05 1.5:0|0 1.5:0|0 0.39:0.6|0 1.9:0.6")]
    [InlineData("0 2.1:0|0 1:0|0 0.3:0.6")]
    [InlineData("1 0:0|0 0.5:0|0 0.3:0.6")]
    public void The_parked_brake_holds_from_a_stop_until_the_pedal_is_pressed(string steps)
    {
        // One car goes through the whole row, because MapPedal remembers between calls whether the
        // parked brake is on.
        var car = VehicleBody.Spawn(Empty(), VehicleDesign.Starter(), Vector3.Zero, Quaternion.Identity);
        foreach (var step in steps.Split('|'))
        {
            // Each step reads "pedal speed:brake". In the second row a pedal of 0.03 leaves the
            // brake on and 0.05 lets it go; it stays off at 1.5 m/s with the pedal released,
            // returns at 0.39, and then holds even at 1.9.
            var parts = step.Split(' ', ':');
            car.Pedal = float.Parse(parts[0], CultureInfo.InvariantCulture);
            car.MapPedal(float.Parse(parts[1], CultureInfo.InvariantCulture), out _, out float brake, out _);
            Assert.True(Math.Abs(float.Parse(parts[2], CultureInfo.InvariantCulture) - brake) < 1e-5f, step + " gave brake " + brake);
        }
    }

    [Fact]
    public void Sliding_sideways_with_the_pedal_released_still_holds_the_parked_brake()
    {
        // The hold brake follows the speed along the heading, so a car shoved sideways keeps its brake on.
        var car = VehicleBody.Spawn(Empty(), VehicleDesign.Starter(), Vector3.Zero, Quaternion.Identity);
        // The total speed is about 2.002 m/s, just past the 2 m/s at which the brake lets go,
        // while the speed along the heading is only 0.1. Judging by the total would release it.
        car.Body!.Velocity = new Vector3(2, 0, 0.1f);
        car.MapPedal(0.1f, out _, out float brake, out _);
        Assert.Equal(0.6f, brake);
    }

    /// <summary>
    /// The handbrake adds 1.2 to the brake already applied, so 0.6 becomes 1.8, and cuts grip to
    /// 0.45. Steering wheels keep both values, which leaves the front able to steer.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0.7f, 0.7f, 0.7f, 1f, 1f)]
    [InlineData(true, 0f, 0f, 1.2f, 1f, 0.45f)]
    [InlineData(true, 0.6f, 0.6f, 1.8f, 1f, 0.45f)]
    public void The_handbrake_brakes_and_loosens_only_the_wheels_that_do_not_steer(
        bool handbrake, float brake, float steeringBrake, float otherBrake, float steeringGrip, float otherGrip)
    {
        var car = VehicleBody.Spawn(Empty(), VehicleDesign.Starter(), Vector3.Zero, Quaternion.Identity);
        car.Handbrake = handbrake;
        // Makes sure that steering wheels are present, or the loop would pass without testing
        // their case.
        Assert.Equal(2, car.Wheels.Count(w => w.Steers));
        foreach (var wheel in car.Wheels)
        {
            var (b, grip) = car.WheelBraking(wheel, brake);
            Assert.Equal(wheel.Steers ? steeringBrake : otherBrake, b, 1e-5f);
            Assert.Equal(wheel.Steers ? steeringGrip : otherGrip, grip, 1e-5f);
        }
    }

    /// <summary>
    /// At 10 m/s the grip limit is atan(1.3 · 9.81 / 100) ≈ 7.27 degrees plus 5, or 12.27, below
    /// the speed limit of 24. At 5 m/s the grip would allow about 32.03, so the speed limit of 28
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(0f, 32f)]
    [InlineData(5f, 28f)]
    [InlineData(10f, 12.2677f)]
    [InlineData(20f, 6.8261f)]
    [InlineData(30f, 5.8118f)]
    [InlineData(60f, 5.2030f)]
    public void A_car_without_wheels_steers_with_a_one_metre_wheelbase_and_grip_1(float speed, float lock_)
    {
        var car = VehicleBody.Spawn(Empty(), Core(), Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1f, car.Wheelbase);
        Assert.Equal(lock_, car.LockAngle(speed), 0.001f);
    }

    [Fact]
    public void The_steering_lock_is_the_smaller_of_the_speed_limit_and_what_the_grip_turns()
    {
        // The starter car on concrete: road tyres of grip 1.15, wheelbase between the steering and the fixed axle.
        var scene = HandlingBench.FlatScene();
        var car = HandlingBench.Settled(scene, VehicleDesign.Starter());
        Assert.Equal(4, car.GroundedWheels);
        float wheelbase = car.Wheelbase;
        float front = car.Wheels.Where(w => w.Steers).Average(w => w.Anchor.Z);
        float rear = car.Wheels.Where(w => !w.Steers).Average(w => w.Anchor.Z);
        Assert.Equal(Maths.Abs(front - rear), wheelbase, 1e-5f);
        foreach (float speed in new[] { 0f, 8f, 15f, 30f, 45f })
        {
            // The speed is taken as at least 1 m/s, which avoids dividing by zero at a standstill.
            double physical = Math.Atan(wheelbase * 1.15 * 1.3 * 9.81 / Math.Pow(Math.Max(speed, 1), 2)) * 180 / Math.PI;
            // The speed limit falls from 32 degrees at rest to 8 at 30 m/s and stays there, so 45
            // m/s tests the clamp.
            double expected = Math.Min(32 - 24 * Math.Clamp(speed / 30.0, 0, 1), physical + 5);
            Assert.Equal(expected, car.LockAngle(speed), 0.01);
        }
    }

    /// <summary>
    /// The share left is 1 − share²: half the top speed keeps 0.75, or 750 N of 1000, and at top
    /// speed nothing is left.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.75f)]
    public void The_drive_fades_with_the_square_of_the_share_of_top_speed(float share, float driveShare)
    {
        // The push along the heading with full pedal, less the push with none, is the drive alone.
        static float Push(float share, float pedal)
        {
            var scene = HandlingBench.FlatScene();
            var car = HandlingBench.Settled(scene, VehicleDesign.Starter());
            car.Launch(car.Transform.Forward * (car.Wheels[0].Spec.TopSpeed * share));
            car.Pedal = pedal;
            float along = float.NaN;
            car.AddComponent<AfterCar>().Step = () =>
            {
                // NaN marks that no reading has been taken, so only the first step after the
                // launch counts, before the speed has drifted from the share asked for.
                if (float.IsNaN(along))
                    along = car.GameObject.GetComponentsInChildren<Rigidbody>().Sum(rb => Vector3.Dot(rb.StepForce, car.Transform.Forward));
            };
            scene.Frame(Clock.FixedStep);
            // A wheel in the air could not pass on its part of the drive, so the reading is valid
            // only with all four on the ground.
            Assert.Equal(4, car.GroundedWheels);
            return along;
        }

        // At half top speed the engine's 1000 N is below its power over the speed, and is shared by four wheels.
        Assert.Equal(1000f * driveShare, Push(share, 1f) - Push(share, 0f), 2f);
    }
}
