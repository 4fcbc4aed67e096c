/*
 * Steers a car through a timed sequence of pedal, steering and handbrake settings while recording
 * how it behaves. Run spawns the car, attaches the component and hands it the vehicle. From then
 * on FixedUpdate advances the test time by one fixed step, applies the controls that Programme
 * gives for that time, updates the maxima and about once a second has Sample append a line to the
 * shared log. When the time reaches Length, Finish appends the totals, writes the log out and sets
 * Done, which stops further steps. Report can be read earlier, but lacks the totals line until
 * then.
 */
using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Drives a car through a fixed 24 s programme of manoeuvres and logs one "[DriveTest]" report.</summary>
public sealed class DriveTest : Component
{
    public const float Length = 24f;

    private readonly StringBuilder log = new();
    private float t;
    private float maxRoll;
    private float maxPitch;
    private float topSpeed;
    /// <summary>
    /// Seconds since the last sample line, counted in fixed steps.
    /// </summary>
    private float sampleTimer;
    private bool flipped;

    /// <summary>The car under test.</summary>
    public VehicleBody Vehicle { get; private set; } = null!;

    /// <summary>True once the programme has ended.</summary>
    public bool Done { get; private set; }

    public string Report => log.ToString();

    /// <summary>Spawns the test car at a position, turned by yaw degrees, and starts the programme.</summary>
    public static DriveTest Run(Scene scene, VehicleDesign design, Vector3 position, float yaw)
    {
        var car = VehicleBody.Spawn(scene, design, position, Quaternion.Euler(0, yaw, 0));
        car.GameObject.Name = "Drive test";
        var test = car.AddComponent<DriveTest>();
        // Assigned only after AddComponent has returned, so the component exists briefly without a
        // vehicle; the null check in FixedUpdate covers that gap.
        test.Vehicle = car;
        return test;
    }

    /// <summary>The phase name and controls at test time t; the handbrake is null where the programme leaves it.</summary>
    public static (string Phase, float Pedal, float Steer, bool? Handbrake) Programme(float t)
    {
        if (t < 6f) return ("accelerate", 1f, 0f, null);
        if (t < 10f) return ("full lock", 1f, 1f, null);
        // The sine changes sign every 1.2 s, which makes the steering jump between full locks: +1
        // from 10 to 11.2 s, -1 from 11.2 to 12.4 s, and so on for five swings up to 16 s.
        if (t < 16f) return ("slalom", 1f, Maths.Sin((t - 10f) * Maths.Pi / 1.2f) >= 0 ? 1f : -1f, null);
        if (t < 19f) return ("brake", -1f, 0f, null);
        // The handbrake is held only between 20.5 and 21.5 s; for the rest of this phase it is
        // explicitly false, not null, so it is released again.
        if (t < 23f) return ("handbrake turn", 1f, -1f, t > 20.5f && t < 21.5f);
        return ("done", 0f, 0f, false);
    }

    protected override void FixedUpdate()
    {
        // Repeated each step because the body can be missing; the test time then stands still, and
        // Sample may rely on a body being there.
        if (Done || Vehicle == null || Vehicle.Body == null) return;
        t += Clock.FixedStep;
        var (phase, pedal, steer, handbrake) = Programme(t);
        Vehicle.Pedal = pedal;
        Vehicle.SteerInput = steer;
        // A null leaves the handbrake in whatever state the car already has.
        if (handbrake is { } held) Vehicle.Handbrake = held;

        var car = Vehicle.Transform;
        // Positive when the car's right side points down. The clamp keeps rounding just beyond ±1
        // from turning the arcsine into NaN.
        float roll = -Maths.Asin(Maths.Clamp(Vector3.Dot(car.Right, Vector3.Up), -1f, 1f)) * Maths.Rad2Deg;
        float pitch = Maths.Asin(Maths.Clamp(Vector3.Dot(car.Forward, Vector3.Up), -1f, 1f)) * Maths.Rad2Deg;
        // The first second is left out so that the car settling after its spawn does not count as
        // roll or pitch; top speed and flipping are tracked from the start.
        if (t > 1f)
        {
            maxRoll = Maths.Max(maxRoll, Maths.Abs(roll));
            maxPitch = Maths.Max(maxPitch, Maths.Abs(pitch));
        }
        topSpeed = Maths.Max(topSpeed, Maths.Abs(Vehicle.SpeedKmh));
        // An up component below 0.2 means a tilt of more than about 78°. The flag stays set even
        // if the car rights itself.
        if (Vector3.Dot(car.Up, Vector3.Up) < 0.2f) flipped = true;

        sampleTimer += Clock.FixedStep;
        if (sampleTimer >= 1f)
        {
            sampleTimer = 0f;
            Sample(phase, roll, pitch);
        }
        // Comes after sampling, so a sample due in the last step still lands above the totals.
        if (t >= Length) Finish();
    }

    private void Sample(string phase, float roll, float pitch)
    {
        var body = Vehicle.Body!;
        var velocity = body.Velocity;
        float yaw = Vector3.Dot(body.AngularVelocity, Vector3.Up) * Maths.Rad2Deg;
        // Lateral acceleration in g as yaw rate in rad/s times speed over gravity: 30 deg/s at 20
        // m/s gives 0.524 × 20 / 9.81 ≈ 1.07. It carries the sign of the yaw rate. Below, slip is
        // logged as "-" at 1 m/s or less, where the direction of travel says little.
        float lateral = yaw * 0.017453292f * velocity.Length / 9.81f;
        log.Append(F(t, "0.0")).Append("s ").Append(phase).Append(": ").Append(F(Vehicle.SpeedKmh, "0"))
            .Append(" km/h, yaw ").Append(F(yaw, "0")).Append(" deg/s, lat ").Append(F(lateral, "0.00"))
            .Append(" g, slip ").Append(velocity.Length > 1f ? F(SlipAngle(velocity), "0") : "-")
            .Append(", roll ").Append(F(roll, "0")).Append(", pitch ").Append(F(pitch, "0"))
            .Append(", wheels ").Append(Vehicle.GroundedWheels.ToString(CultureInfo.InvariantCulture))
            .Append('/').Append(Vehicle.Wheels.Count.ToString(CultureInfo.InvariantCulture));
        if (Vehicle.SpringCount > 0)
        {
            log.Append(", springs cm");
            for (int i = 0; i < Vehicle.SpringCount; i++) log.Append(' ').Append(F(Vehicle.SpringCompression(i) * 100f, "0"));
        }
        log.Append('\n');
    }

    // Signed angle from the car's forward to its level velocity, positive when forward × velocity points up.
    private float SlipAngle(Vector3 velocity)
    {
        // Height is dropped from both vectors so that pitch and bouncing do not count as slip.
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        var forward = Vehicle.Transform.Forward;
        forward = new Vector3(forward.X, 0, forward.Z);
        float angle = Vector3.Angle(forward, flat);
        return Vector3.Dot(Vector3.Cross(forward, flat), Vector3.Up) < 0 ? -angle : angle;
    }

    private void Finish()
    {
        Done = true;
        log.Append("top ").Append(F(topSpeed, "0")).Append(" km/h, max roll ").Append(F(maxRoll, "0"))
            .Append(", max pitch ").Append(F(maxPitch, "0")).Append(", flipped ").Append(flipped ? "True" : "False").Append('\n');
        Log.Info("[DriveTest]\n" + log);
    }

    /// <summary>Largest speed in km/h, roll and pitch in degrees after the first second, and whether the car tipped over.</summary>
    public (float TopSpeedKmh, float MaxRoll, float MaxPitch, bool Flipped) Summary => (topSpeed, maxRoll, maxPitch, flipped);

    private static string F(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
