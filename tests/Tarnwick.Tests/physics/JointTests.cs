/*
 * Checks hinge and slider joints by stepping a headless scene and comparing the result with
 * figures worked out by hand. The hinge tests share a builder that hands back scene, body and
 * joint, so a test sets the motor rate, advances time, then reads both the joint's figures and the
 * body's transform. The slider test builds its own scene because gravity must load the spring.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Gravity is off, so the motor and the limits decide the turn; the test must set the target
    /// rate before it steps.
    /// </summary>
    private static (PhysicsTestScene, Rigidbody, HingeJoint) Hinged(bool limits)
    {
        var t = new PhysicsTestScene();
        var swing = t.Box(new Vector3(0, 2, 0), new Vector3(1, 0.2f, 0.4f), 5f, "Swing");
        swing.UseGravity = false;
        var hinge = swing.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.Up;
        hinge.UseMotor = true;
        hinge.MotorForce = 50f;
        hinge.UseLimits = limits;
        hinge.MinAngle = -30f;
        hinge.MaxAngle = 30f;
        return (t, swing, hinge);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-200f)]
    public void A_hinge_motor_reaches_its_target_rate(float degreesPerSecond)
    {
        var (t, swing, hinge) = Hinged(limits: false);
        hinge.MotorTargetVelocity = degreesPerSecond;
        t.Seconds(1f);
        Assert.Equal(degreesPerSecond, hinge.AngularSpeed, 2f);
        Assert.Equal(degreesPerSecond * Maths.Deg2Rad, swing.AngularVelocity.Y, 0.05f);
        // The anchor holds: the body turns in place.
        Assert.True((swing.Transform.Position - new Vector3(0, 2, 0)).Length < 0.01f);
    }

    [Fact]
    public void A_hinge_stops_at_its_limits_and_reports_its_angle()
    {
        var (t, swing, hinge) = Hinged(limits: true);
        hinge.MotorTargetVelocity = 180f;
        t.Seconds(1f);
        // This angle has no sign, so it bounds the size of the turn while the hinge's own angle
        // gives the direction.
        float turned = Quaternion.Angle(Quaternion.Identity, swing.Transform.Rotation);
        Assert.InRange(turned, 28f, 31.5f);
        Assert.InRange(Math.Abs(hinge.Angle), 28f, 31.5f);
        float positive = hinge.Angle;
        Assert.True(positive > 0, "the motor and the angle share a sign");
        hinge.MotorTargetVelocity = -180f;
        t.Seconds(1f);
        Assert.InRange(Quaternion.Angle(Quaternion.Identity, swing.Transform.Rotation), 28f, 31.5f);
        Assert.Equal(-positive, hinge.Angle, 1.5f);
    }

    [Fact]
    public void A_slider_spring_settles_at_its_static_sag()
    {
        var t = new PhysicsTestScene();
        float mass = 20f;
        float omega = 2 * Maths.Pi * 1.7f;
        // From ω = √(k/m): ω ≈ 10.68 rad/s gives k ≈ 2282 N/m for 20 kg. The sag mg/k is then
        // about 0.086 m, inside the 0.3 limit, so the spring carries the weight and not the stop.
        float stiffness = mass * omega * omega;
        var part = t.Box(new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), mass, "Sprung");
        var slider = part.GameObject.AddComponent<SliderJoint>();
        slider.Axis = Vector3.Up;
        slider.Limit = 0.3f;
        slider.Stiffness = stiffness;
        // A damping ratio of 1.3 / 2 = 0.65, so the bounce has died out well before 3 s.
        slider.Damper = 1.3f * Maths.Sqrt(stiffness * mass);
        t.Seconds(3f);
        float sag = mass * 9.81f / stiffness;
        Assert.Equal(3f - sag, part.Transform.Position.Y, sag * 0.05f);
        Assert.Equal(-sag, slider.Position, sag * 0.05f);
        Assert.True(Math.Abs(part.Transform.Position.X) < 1e-3f);
        // A sideways push does not move it off its axis.
        part.AddForce(new Vector3(500, 0, 0), ForceMode.Impulse);
        t.Seconds(0.5f);
        Assert.True(Math.Abs(part.Transform.Position.X) < 0.01f);
    }
}
