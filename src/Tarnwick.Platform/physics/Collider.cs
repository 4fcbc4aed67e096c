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
    internal PhysicsWorld? World { get; set; }

    /// <summary>The body this collider moves with, found when the world last synced; none for static colliders.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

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

    // Pose of the shape's frame in the world, and its world box, as of the last sync.
    internal Vector3 WorldPosition;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Vector3 WorldMin, WorldMax;

    /// <summary>Radius around the shape frame's origin that encloses the shape.</summary>
    internal float Radius;

    internal virtual bool IsMesh => false;

    /// <summary>Where the shape's frame sits in the object's local space (scaled).</summary>
    internal virtual Vector3 ShapeOffset => Vector3.Zero;

    /// <summary>Shape-local support mapping with the collider's scale applied.</summary>
    internal abstract ConvexSupport Support { get; }

    /// <summary>Shape-local box with the scale applied, for bounds and automatic inertia.</summary>
    internal abstract void LocalBox(out Vector3 center, out Vector3 halfExtents);

    // The shape-local box as of the last full pose update; it holds until the next sync.
    private Vector3 localCenter, localHalfExtents;

    /// <summary>Recomputes the world pose from the attached body's pose or from the transform.</summary>
    internal virtual void UpdateWorldPose(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        LocalBox(out localCenter, out localHalfExtents);
        MoveWorldPose(bodyPosition, bodyRotation);
        Radius = localCenter.Length + localHalfExtents.Length;
    }

    /// <summary>Moves the world pose and box with the body, keeping the shape as of the last full update.</summary>
    internal void MoveWorldPose(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        WorldPosition = bodyPosition + bodyRotation * OffsetPosition;
        var q = (bodyRotation * OffsetRotation).Normalized;
        WorldRotation = q;
        var center = WorldPosition + q * localCenter;
        // The rotation matrix's terms, as Matrix4x4.Rotate forms them.
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float xx = x * x * 2, yy = y * y * 2, zz = z * z * 2;
        float xy = x * y * 2, xz = x * z * 2, yz = y * z * 2;
        float wx = w * x * 2, wy = w * y * 2, wz = w * z * 2;
        var h = localHalfExtents;
        var e = new Vector3(
            Maths.Abs(1 - yy - zz) * h.X + Maths.Abs(xy - wz) * h.Y + Maths.Abs(xz + wy) * h.Z,
            Maths.Abs(xy + wz) * h.X + Maths.Abs(1 - xx - zz) * h.Y + Maths.Abs(yz - wx) * h.Z,
            Maths.Abs(xz - wy) * h.X + Maths.Abs(yz + wx) * h.Y + Maths.Abs(1 - xx - yy) * h.Z);
        WorldMin = center - e;
        WorldMax = center + e;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);
    protected internal override void OnDestroy() => World?.RemoveCollider(this);
}
