using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarnwick.Platform;

/// <summary>
/// A rigid body: its object's pose follows the simulation. Colliders at or below the object form its shape.
/// Forces added during a step act from the next substep on, as velocity changes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private Vector3 centerOfMass;
    private bool automaticCenterOfMass = true;
    private Vector3 inertiaTensor = Vector3.One;
    private Quaternion inertiaTensorRotation = Quaternion.Identity;
    private bool automaticInertiaTensor = true;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool isKinematic;
    private Vector3 pendingVelocity, pendingAngularVelocity;

    internal RigidBody? Body;

    /// <summary>The centre of mass the solver's body origin sits at now.</summary>
    internal Vector3 SolverCenter;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = [];
    internal int WrittenTransformVersion = -1;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal Vector3 StepForce, StepTorque, SubstepForce, SubstepTorque;
    internal Vector3 PreviousPosition, CurrentPosition;

    /// <summary>The velocity the body brings into the current substep's solve, before contacts stop it.</summary>
    internal Vector3 ApproachVelocity;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal Vector3 WorldMin, WorldMax;
    internal float ShapeRadius;

    // The pose the colliders follow, stamped anew at every sync and substep, and the tree over their body-frame boxes.
    internal int PoseStamp;
    internal Vector3 PosePosition;
    internal Quaternion PoseRotation = Quaternion.Identity;
    internal readonly ColliderTree ColliderTree = new();
    internal bool ColliderTreeStale = true;

    /// <summary>The bodies a joint ties to this one without collision between them, as of the last contact pass.</summary>
    internal readonly List<Rigidbody> JoinedBodies = [];

    internal readonly GroundLeafCache GroundLeaves = new();

    public float Mass
    {
        get => mass;
        set { mass = Maths.Max(value, 1e-7f); World?.MarkShapesChanged(); }
    }

    /// <summary>Centre of mass in the object's local space; setting it turns the automatic centre off.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set { centerOfMass = value; automaticCenterOfMass = false; World?.MarkShapesChanged(); }
    }

    /// <summary>When on, the centre of mass is the volume-weighted centre of the colliders.</summary>
    public bool AutomaticCenterOfMass
    {
        get => automaticCenterOfMass;
        set { automaticCenterOfMass = value; World?.MarkShapesChanged(); }
    }

    /// <summary>Principal moments of inertia, kg·m², about axes turned by <see cref="InertiaTensorRotation"/>.</summary>
    public Vector3 InertiaTensor
    {
        get { World?.SyncMassIfNeeded(); return inertiaTensor; }
        set { inertiaTensor = value; automaticInertiaTensor = false; World?.MarkShapesChanged(); }
    }

    public Quaternion InertiaTensorRotation
    {
        get { World?.SyncMassIfNeeded(); return inertiaTensorRotation; }
        set { inertiaTensorRotation = value.Normalized; automaticInertiaTensor = false; World?.MarkShapesChanged(); }
    }

    /// <summary>When on, the inertia is derived from the colliders' boxes and the mass.</summary>
    public bool AutomaticInertiaTensor
    {
        get => automaticInertiaTensor;
        set { automaticInertiaTensor = value; World?.MarkShapesChanged(); }
    }

    /// <summary>Fraction of linear velocity lost per second.</summary>
    public float LinearDamping { get => linearDamping; set { linearDamping = Maths.Max(0, value); World?.ApplyDamping(this); } }

    /// <summary>Fraction of angular velocity lost per second.</summary>
    public float AngularDamping { get => angularDamping; set { angularDamping = Maths.Max(0, value); World?.ApplyDamping(this); } }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by <see cref="MovePosition"/> and <see cref="MoveRotation"/> and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; World?.ApplyMotionType(this); }
    }

    /// <summary>When on, drawing sees the pose blended between the last two steps.</summary>
    public bool Interpolate { get; set; }

    /// <summary>When on, contacts are also predicted by sweeping the shapes along their motion.</summary>
    public bool ContinuousDetection { get; set; } = true;

    /// <summary>Most speed, m/s, at which this body is pushed out of an overlap.</summary>
    public float MaxDepenetrationVelocity { get; set; } = 3f;

    /// <summary>Solver passes per substep; the world runs the largest any body asks for.</summary>
    public int SolverIterations { get; set; } = 8;

    /// <summary>Velocity relaxation passes per substep; the world runs the largest any body asks for.</summary>
    public int VelocityIterations { get; set; } = 2;

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToOurs() : pendingVelocity;
        set
        {
            if (Body != null && !isKinematic) Body.Velocity = value.ToJ();
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity, rad/s, in world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToOurs() : pendingAngularVelocity;
        set
        {
            if (Body != null && !isKinematic) Body.AngularVelocity = value.ToJ();
            else pendingAngularVelocity = value;
        }
    }

    internal Vector3 PendingVelocity => pendingVelocity;
    internal Vector3 PendingAngularVelocity => pendingAngularVelocity;

    /// <summary>The body's pose in the simulation (its object's origin); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body != null ? Body.Position.ToOurs() - Rotation * SolverCenter : Transform.Position;
        set
        {
            if (Body == null) { Transform.Position = value; return; }
            Body.Position = (value + Rotation * SolverCenter).ToJ();
            CurrentPosition = PreviousPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToOurs() : Transform.Rotation;
        set
        {
            if (Body == null) { Transform.Rotation = value; return; }
            var origin = Position;
            var q = value.Normalized;
            Body.Orientation = q.ToJ();
            Body.Position = (origin + q * SolverCenter).ToJ();
            CurrentRotation = PreviousRotation = q;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToOurs() : Transform.TransformPoint(SolverCenter);

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulateForce(force); break;
            case ForceMode.Acceleration: AccumulateForce(force * mass); break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulateTorque(torque); break;
            case ForceMode.Acceleration: AccumulateTorque(InertiaTimes(torque)); break;
            case ForceMode.Impulse: AngularVelocity += InverseInertiaTimes(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>A force at a world point: the force on the centre of mass plus its torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        AddForce(force, mode);
        if (mode is ForceMode.Force or ForceMode.Impulse) AddTorque(torque, mode);
    }

    /// <summary>Moves a kinematic body to this position over the next step, so that it pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!HasMoveTarget) MoveTargetRotation = Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to this rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveTarget) MoveTargetPosition = Position;
        MoveTargetRotation = rotation.Normalized;
        HasMoveTarget = true;
    }

    private void AccumulateForce(Vector3 f)
    {
        if (World is { InSubstep: true }) SubstepForce += f;
        else StepForce += f;
    }

    private void AccumulateTorque(Vector3 t)
    {
        if (World is { InSubstep: true }) SubstepTorque += t;
        else StepTorque += t;
    }

    /// <summary>World angular velocity change per unit world torque impulse.</summary>
    internal Vector3 InverseInertiaTimes(Vector3 worldTorque)
    {
        var q = (Rotation * inertiaTensorRotation).Normalized;
        var local = q.Inverse * worldTorque;
        var i = inertiaTensor;
        local = new Vector3(
            i.X > 1e-12f ? local.X / i.X : 0f,
            i.Y > 1e-12f ? local.Y / i.Y : 0f,
            i.Z > 1e-12f ? local.Z / i.Z : 0f);
        return q * local;
    }

    private Vector3 InertiaTimes(Vector3 worldAcceleration)
    {
        var q = (Rotation * inertiaTensorRotation).Normalized;
        return q * Vector3.Scale(inertiaTensor, q.Inverse * worldAcceleration);
    }

    internal void RememberWrittenPose()
    {
        WrittenTransformVersion = Transform.Version;
        WrittenPosition = Transform.Position;
        WrittenRotation = Transform.Rotation;
    }

    internal void SetDerivedMass(Vector3 center, Vector3 inertia)
    {
        if (automaticCenterOfMass) centerOfMass = center;
        if (automaticInertiaTensor)
        {
            inertiaTensor = inertia;
            inertiaTensorRotation = Quaternion.Identity;
        }
    }

    internal JSymmetricMatrix LocalInertia()
    {
        var r = Matrix4x4.Rotate(inertiaTensorRotation);
        var i = inertiaTensor;
        float At(int a, int b) =>
            Row(r, a).X * Row(r, b).X * i.X + Row(r, a).Y * Row(r, b).Y * i.Y + Row(r, a).Z * Row(r, b).Z * i.Z;
        return new JSymmetricMatrix(At(0, 0), At(0, 1), At(0, 2), At(1, 1), At(1, 2), At(2, 2));

        static Vector3 Row(in Matrix4x4 m, int row) => row switch
        {
            0 => new Vector3(m.M00, m.M01, m.M02),
            1 => new Vector3(m.M10, m.M11, m.M12),
            _ => new Vector3(m.M20, m.M21, m.M22),
        };
    }

    protected internal override void Update()
    {
        if (!Interpolate || Body == null) return;
        float f = Clock.StepFraction;
        var p = Vector3.LerpUnclamped(PreviousPosition, CurrentPosition, f);
        var q = Quaternion.Slerp(PreviousRotation, CurrentRotation, f);
        Transform.SetPose(p, q);
        RememberWrittenPose();
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);
    protected internal override void OnDestroy() => World?.RemoveBody(this);
}
