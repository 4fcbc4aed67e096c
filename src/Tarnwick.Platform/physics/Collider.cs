namespace Tarnwick.Platform;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> at or above its object,
/// forming one compound body with that body's other colliders, and is static when there is none.
/// </summary>
public abstract class Collider : Component
{
    private PhysicsMaterial? material;
    private bool isTrigger;

    internal int Id { get; set; }

    /// <summary>Where this collider stands in its world's list, the order queries meet colliders in.</summary>
    internal int ListIndex { get; set; } = -1;
    internal PhysicsWorld? World { get; set; }

    private Rigidbody? attachedRigidbody;

    /// <summary>The body this collider moves with, found when the world last synced; none for static colliders.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get => attachedRigidbody;
        internal set
        {
            // The pose it has now is kept until the next sync, as for any collider.
            EnsurePose();
            if (value != attachedRigidbody) OffsetInputs.Forget();
            attachedRigidbody = value;
            if (value != null) poseStamp = value.PoseStamp;
        }
    }

    /// <summary>The material used for friction and bounce; <see cref="PhysicsMaterial.Default"/> when none is set.</summary>
    public PhysicsMaterial? Material { get => material; set => material = value; }

    internal PhysicsMaterial EffectiveMaterial => material is { IsDestroyed: false } m ? m : PhysicsMaterial.Default;

    /// <summary>A trigger takes part in no contacts; queries skip it unless asked to include triggers.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>World bounds as of the last physics sync.</summary>
    public Bounds Bounds => Bounds.FromMinMax(WorldMin, WorldMax);

    // Pose of the shape's own frame relative to the body's centre of mass (or to the world when static).
    internal Vector3 OffsetPosition;
    internal Quaternion OffsetRotation = Quaternion.Identity;
    internal Vector3 OffsetScale = Vector3.One;
    internal readonly OffsetInputs OffsetInputs = new();

    // Pose of the shape's frame in the world, and its world box, as of the last sync or substep. A body's colliders
    // follow it lazily: each takes the body's pose when first read after the body moved.
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldMin, worldMax;
    private int poseStamp;

    internal Vector3 WorldPosition { get { EnsurePose(); return worldPosition; } }
    internal Quaternion WorldRotation { get { EnsurePose(); return worldRotation; } }
    internal Vector3 WorldMin { get { EnsurePose(); return worldMin; } set => worldMin = value; }
    internal Vector3 WorldMax { get { EnsurePose(); return worldMax; } set => worldMax = value; }

    /// <summary>The shape's box in the body's frame (about its centre of mass), as of the last sync.</summary>
    internal Vector3 BodyBoxCenter, BodyBoxHalfExtents;

    /// <summary>Radius around the shape frame's origin that encloses the shape.</summary>
    internal float Radius;

    internal virtual bool IsMesh => false;

    /// <summary>Where the shape's frame sits in the object's local space (scaled).</summary>
    internal virtual Vector3 ShapeOffset => Vector3.Zero;

    /// <summary>Shape-local support mapping with the collider's scale applied.</summary>
    internal abstract ConvexSupport Support { get; }

    /// <summary>Shape-local box with the scale applied, for bounds and automatic inertia.</summary>
    internal abstract void LocalBox(out Vector3 center, out Vector3 halfExtents);

    // What the world pose is made from, as of the last sync; it holds until the next one.
    private Vector3 localCenter, localHalfExtents, poseOffsetPosition;
    private Quaternion poseOffsetRotation = Quaternion.Identity;

    /// <summary>The shape-local box that the world box and the radius come from, as of the last sync.</summary>
    internal Vector3 LocalBoxCenter => localCenter;

    internal Vector3 LocalBoxHalfExtents => localHalfExtents;

    /// <summary>Recomputes the world pose from the attached body's pose or from the transform.</summary>
    internal virtual void UpdateWorldPose(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        TakeShape();
        MoveWorldPose(bodyPosition, bodyRotation);
    }

    /// <summary>Takes the shape and offsets of a body's collider; its world pose follows the body's next pose.</summary>
    internal void TakeBodyShape()
    {
        TakeShape();
        BodyBoxCenter = poseOffsetPosition + poseOffsetRotation * localCenter;
        BodyBoxHalfExtents = RotatedExtents(poseOffsetRotation, localHalfExtents);
    }

    private void TakeShape()
    {
        LocalBox(out localCenter, out localHalfExtents);
        poseOffsetPosition = OffsetPosition;
        poseOffsetRotation = OffsetRotation;
        Radius = localCenter.Length + localHalfExtents.Length;
    }

    private void EnsurePose()
    {
        var rb = attachedRigidbody;
        if (rb == null || poseStamp == rb.PoseStamp) return;
        poseStamp = rb.PoseStamp;
        MoveWorldPose(rb.PosePosition, rb.PoseRotation);
    }

    private void MoveWorldPose(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        worldPosition = bodyPosition + bodyRotation * poseOffsetPosition;
        var q = (bodyRotation * poseOffsetRotation).Normalized;
        worldRotation = q;
        var center = worldPosition + q * localCenter;
        var e = RotatedExtents(q, localHalfExtents);
        worldMin = center - e;
        worldMax = center + e;
    }

    /// <summary>Half extents of the axis-aligned box around a turned box, with the terms Matrix4x4.Rotate forms.</summary>
    internal static Vector3 RotatedExtents(Quaternion q, Vector3 h)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float xx = x * x * 2, yy = y * y * 2, zz = z * z * 2;
        float xy = x * y * 2, xz = x * z * 2, yz = y * z * 2;
        float wx = w * x * 2, wy = w * y * 2, wz = w * z * 2;
        return new Vector3(
            Maths.Abs(1 - yy - zz) * h.X + Maths.Abs(xy - wz) * h.Y + Maths.Abs(xz + wy) * h.Z,
            Maths.Abs(xy + wz) * h.X + Maths.Abs(1 - xx - zz) * h.Y + Maths.Abs(yz - wx) * h.Z,
            Maths.Abs(xz - wy) * h.X + Maths.Abs(yz + wx) * h.Y + Maths.Abs(1 - xx - yy) * h.Z);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);
    protected internal override void OnDestroy() => World?.RemoveCollider(this);
}
