using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using SolverHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Tarnwick.Platform;

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, with optional limits and motor.</summary>
public sealed class HingeJoint : Joint
{
    private SolverHinge? hinge;

    public bool UseLimits { get; set; }

    /// <summary>Limits in degrees from the pose at which the joint was made.</summary>
    public float MinAngle { get; set; } = -180f;
    public float MaxAngle { get; set; } = 180f;

    public bool UseMotor { get; set; }

    /// <summary>Motor target, degrees per second about the axis.</summary>
    public float MotorTargetVelocity { get; set; }

    /// <summary>Most torque the motor applies, N·m.</summary>
    public float MotorForce { get; set; }

    /// <summary>When on, the motor only drives toward the target and never brakes a faster spin.</summary>
    public bool FreeSpin { get; set; }

    /// <summary>Angle of this body about the axis relative to the connected body, degrees, as of the last step.</summary>
    public float Angle { get; private set; }

    /// <summary>Turn rate about the axis relative to the connected body, degrees per second.</summary>
    public float AngularSpeed { get; private set; }

    internal override bool IsBuilt => hinge != null;

    internal override void Build(PhysicsWorld world, Rigidbody own, Rigidbody? connected)
    {
        var solver = world.Solver;
        var center = own.Transform.TransformPoint(Anchor).ToJ();
        var axis = own.Transform.TransformDirection(Axis).Normalized.ToJ();
        var limit = UseLimits ? AngularLimit.FromDegree(MinAngle, MaxAngle) : AngularLimit.Full;
        hinge = new SolverHinge(solver, connected?.Body ?? solver.NullBody, own.Body!, center, axis, limit, JointDrive.Motor);
        // The defaults are soft enough to let parts tilt by degrees under load.
        hinge.HingeAngle.Softness = 0f;
        hinge.HingeAngle.Bias = 0.2f;
        hinge.HingeAngle.LimitSoftness = 0f;
        hinge.HingeAngle.LimitBias = 0.2f;
        hinge.BallSocket.Softness = 0f;
        hinge.BallSocket.Bias = 0.2f;
    }

    internal override void UpdateDrive(PhysicsWorld world)
    {
        if (hinge?.Motor == null) return;
        float target = MotorTargetVelocity * Maths.Deg2Rad;
        float torque = UseMotor ? Maths.Max(0f, MotorForce) : 0f;
        if (UseMotor && FreeSpin)
        {
            float rate = CurrentRate();
            if ((target >= 0 && rate >= target) || (target < 0 && rate <= target)) torque = 0f;
        }
        hinge.Motor.TargetVelocity = target;
        hinge.Motor.MaximumTorque = torque;
    }

    // Relative spin about the hinge axis, rad/s, signed like the motor's target.
    private float CurrentRate()
    {
        var own = OwnBody?.Body;
        if (own == null || hinge?.Motor == null) return 0f;
        var axis = JVector.Transform(hinge.Motor.LocalAxis2, own.Orientation);
        var other = ConnectedBody?.Body?.AngularVelocity ?? JVector.Zero;
        return JVector.Dot(own.AngularVelocity - other, axis);
    }

    internal override void ReadBack()
    {
        if (hinge == null) return;
        Angle = hinge.HingeAngle.Angle.Degree;
        AngularSpeed = CurrentRate() * Maths.Rad2Deg;
    }

    internal override void Release(PhysicsWorld world)
    {
        if (hinge == null) return;
        try { hinge.Remove(); }
        catch (InvalidOperationException) { }
        hinge = null;
    }
}
