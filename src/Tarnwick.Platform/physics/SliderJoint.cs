using Jitter2.Dynamics.Constraints;
using SolverPrismatic = Jitter2.Dynamics.Constraints.PrismaticJoint;

namespace Tarnwick.Platform;

/// <summary>
/// A joint with one free linear axis, <see cref="Joint.Axis"/>, limited to ±<see cref="Limit"/> and driven toward
/// <see cref="TargetPosition"/> by a spring and damper; all rotation and the other two linear axes are locked.
/// </summary>
public sealed class SliderJoint : Joint
{
    private SolverPrismatic? slider;

    /// <summary>Travel either side of the pose the joint was made at, m.</summary>
    public float Limit { get; set; } = 0.1f;

    /// <summary>Where the spring pulls to along the axis, m.</summary>
    public float TargetPosition { get; set; }

    /// <summary>Spring stiffness, N/m.</summary>
    public float Stiffness { get; set; }

    /// <summary>Damper, N·s/m.</summary>
    public float Damper { get; set; }

    /// <summary>Most force the drive applies, N.</summary>
    public float MaxForce { get; set; } = float.PositiveInfinity;

    /// <summary>Displacement along the axis from the pose the joint was made at, m, as of the last step.</summary>
    public float Position { get; private set; }

    internal override bool IsBuilt => slider != null;

    internal override void Build(PhysicsWorld world, Rigidbody own, Rigidbody? connected)
    {
        var solver = world.Solver;
        var center = own.Transform.TransformPoint(Anchor).ToJ();
        var axis = own.Transform.TransformDirection(Axis).Normalized.ToJ();
        float travel = Maths.Max(0f, Limit);
        slider = new SolverPrismatic(solver, connected?.Body ?? solver.NullBody, own.Body!, center, axis,
            new LinearLimit(-travel, travel), JointDrive.Servo, true);
        slider.Slider.Softness = 0f;
        slider.Slider.Bias = 0.2f;
        slider.Slider.LimitSoftness = 0f;
        slider.Slider.LimitBias = 0.2f;
        slider.FixedAngle!.Softness = 0f;
        slider.FixedAngle.Bias = 0.2f;
    }

    internal override void UpdateDrive(PhysicsWorld world)
    {
        if (slider?.Servo == null) return;
        // A spring and damper as a soft servo: explicit spring forces blow up at these stiffnesses.
        float h = PhysicsWorld.SubstepSeconds;
        float k = Maths.Max(0f, Stiffness), c = Maths.Max(0f, Damper);
        float denominator = c + h * k;
        if (denominator <= 0f)
        {
            slider.Servo.MaximumForce = 0f;
            return;
        }
        slider.Servo.Softness = 1f / denominator;
        slider.Servo.Bias = h * k / denominator;
        slider.Servo.MaximumForce = MaxForce;
        slider.Servo.TargetPosition = TargetPosition;
    }

    internal override void ReadBack()
    {
        if (slider?.Servo != null) Position = slider.Servo.Position;
    }

    internal override void Release(PhysicsWorld world)
    {
        if (slider == null) return;
        try { slider.Remove(); }
        catch (InvalidOperationException) { }
        slider = null;
    }
}
