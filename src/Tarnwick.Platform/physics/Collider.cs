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

    /// <summary>Recomputes the world pose from the attached body's pose or from the transform.</summary>
    internal virtual void UpdateWorldPose(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        WorldPosition = bodyPosition + bodyRotation * OffsetPosition;
        WorldRotation = (bodyRotation * OffsetRotation).Normalized;
        LocalBox(out var c, out var h);
        var center = WorldPosition + WorldRotation * c;
        var m = Matrix4x4.Rotate(WorldRotation);
        var e = new Vector3(
            Maths.Abs(m.M00) * h.X + Maths.Abs(m.M01) * h.Y + Maths.Abs(m.M02) * h.Z,
            Maths.Abs(m.M10) * h.X + Maths.Abs(m.M11) * h.Y + Maths.Abs(m.M12) * h.Z,
            Maths.Abs(m.M20) * h.X + Maths.Abs(m.M21) * h.Y + Maths.Abs(m.M22) * h.Z);
        WorldMin = center - e;
        WorldMax = center + e;
        Radius = c.Length + h.Length;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);
    protected internal override void OnDestroy() => World?.RemoveCollider(this);
}
