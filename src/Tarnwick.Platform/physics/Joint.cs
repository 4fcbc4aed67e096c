namespace Tarnwick.Platform;

/// <summary>
/// A joint from the rigid body on this object to a connected body (or to the world when none). It is made in the
/// solver at the first physics step after both bodies exist, at the pose they have then.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private bool enableCollision;

    /// <summary>Anchor point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.Right;

    /// <summary>The other body; none joins this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; World?.RemoveJoint(this); if (IsActive) PhysicsWorld.Of(Scene).AddJoint(this); }
    }

    /// <summary>Whether the two joined bodies collide with each other; off by default.</summary>
    public bool EnableCollision { get => enableCollision; set => enableCollision = value; }

    internal PhysicsWorld? World { get; set; }
    internal Rigidbody? OwnBody { get; private set; }

    internal abstract bool IsBuilt { get; }

    internal void Update(PhysicsWorld world)
    {
        if (!IsBuilt)
        {
            OwnBody = GetComponent<Rigidbody>();
            if (OwnBody?.Body == null || OwnBody.World != world) return;
            if (connectedBody != null && (connectedBody.Body == null || connectedBody == OwnBody)) return;
            Build(world, OwnBody, connectedBody);
        }
        UpdateDrive(world);
    }

    internal abstract void Build(PhysicsWorld world, Rigidbody own, Rigidbody? connected);
    internal abstract void UpdateDrive(PhysicsWorld world);
    internal abstract void ReadBack();
    internal abstract void Release(PhysicsWorld world);

    internal bool Joins(Rigidbody a, Rigidbody b) =>
        IsBuilt && !enableCollision && ((OwnBody == a && connectedBody == b) || (OwnBody == b && connectedBody == a));

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(Scene);
        World.AddJoint(this);
    }

    protected internal override void OnDisable() => World?.RemoveJoint(this);
    protected internal override void OnDestroy() => World?.RemoveJoint(this);
}
