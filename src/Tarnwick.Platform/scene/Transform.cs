/*
 * Stores local poses in a tree and derives world poses from them on demand. Pose setters end in
 * MarkDirty, which flags the transform and its whole subtree; the next LocalToWorld read rebuilds
 * the matrix from the parent's and caches it. World-space setters convert through the parent, so
 * only local values are kept. SetParent relinks both sides of the tree, then has the GameObject
 * update scene roots and active state.
 */
namespace Tarnwick.Platform;

/// <summary>Where a scene object is: a local pose under an optional parent.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = [];
    private Matrix4x4 localToWorld;
    /// <summary>
    /// Starts true so that the first LocalToWorld read builds the matrix instead of returning the
    /// default one.
    /// </summary>
    private bool dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    /// <summary>Raised by every pose change here or above; physics uses it to sync moved colliders.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles { get => localRotation.EulerAngles; set => LocalRotation = Quaternion.Euler(value); }

    /// <summary>
    /// Writes both fields before a single MarkDirty, so the subtree is walked once and Version
    /// rises by one, not two.
    /// </summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                var local = Matrix4x4.TRS(localPosition, localRotation, localScale);
                localToWorld = parent == null ? local : parent.LocalToWorld * local;
                dirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// Not cached: each read inverts the matrix again, so keep the result when converting many
    /// points.
    /// </summary>
    public Matrix4x4 WorldToLocal => LocalToWorld.Inverse();

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.LocalToWorld.MultiplyPoint(localPosition);
        // Under an unrotated, unscaled parent at (10, 0, 0), setting (12, 0, 0) stores the local
        // position (2, 0, 0).
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Composed from rotations rather than taken from the matrix, so scale does not enter;
        // normalizing limits rounding drift down deep chains.
        get => parent == null ? localRotation : (parent.Rotation * localRotation).Normalized;
        set => LocalRotation = parent == null ? value : (parent.Rotation.Inverse * value).Normalized;
    }

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>World scale, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : Vector3.Scale(parent.LossyScale, localScale);

    public Vector3 Forward => Rotation * Vector3.Forward;
    public Vector3 Right => Rotation * Vector3.Right;
    public Vector3 Up => Rotation * Vector3.Up;

    public Vector3 TransformPoint(Vector3 p) => LocalToWorld.MultiplyPoint(p);
    public Vector3 InverseTransformPoint(Vector3 p) => WorldToLocal.MultiplyPoint(p);
    /// <summary>
    /// Applies rotation only, so scale has no effect, unlike TransformVector, which goes through
    /// the matrix.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Rotation.Inverse * d;
    public Vector3 TransformVector(Vector3 v) => LocalToWorld.MultiplyVector(v);

    /// <summary>Moves this transform under another. By default the local pose is kept, not the world pose.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = false)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting to self is refused too; a cycle
        // would make MarkDirty recurse without end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        // Read before relinking, because both getters go through the current parent.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        GameObject.ParentChanged();
        // Restores position and rotation only; the local scale stays, so world scale may change.
        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }
        MarkDirty();
    }

    /// <summary>The first direct child with this name, or none.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Also true when the other transform is this one.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Unlinks without ParentChanged or MarkDirty, for an object being torn down. It edits the
    /// parent's child list, which is why FinishDestroy loops over a copy.
    /// </summary>
    internal void Detach()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private void MarkDirty()
    {
        dirty = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
    }
}
