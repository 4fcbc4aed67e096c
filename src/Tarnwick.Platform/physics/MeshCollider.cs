namespace Tarnwick.Platform;

/// <summary>
/// A static collider over a mesh's triangles, kept in its own bounding-volume tree in world space. Moving its object
/// or changing the mesh rebuilds the tree at the next sync. On a rigid body it still acts as static ground.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private int builtVersion = -1;
    private int builtTransformVersion = -1;

    public Mesh? Mesh { get => mesh; set { mesh = value; builtVersion = -1; } }

    internal TriangleTree? Tree { get; private set; }

    internal override bool IsMesh => true;

    internal override ConvexSupport Support => new(Vector3.Zero, null, Vector3.Zero);

    internal override void LocalBox(out Vector3 center, out Vector3 halfExtents)
    {
        var b = Tree?.Bounds ?? default;
        center = b.Center;
        halfExtents = b.Extents;
    }

    /// <summary>Builds the tree when the mesh or the object's pose changed since the last build.</summary>
    internal void Refresh()
    {
        if (mesh == null) { Tree = null; return; }
        if (Tree != null && builtVersion == mesh.Version && builtTransformVersion == Transform.Version) return;
        builtVersion = mesh.Version;
        builtTransformVersion = Transform.Version;
        var matrix = Transform.LocalToWorld;
        var local = mesh.Positions;
        var world = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) world[i] = matrix.MultiplyPoint(local[i]);
        Tree = new TriangleTree(world, AllTriangles(mesh));
        WorldMin = Tree.Bounds.Min;
        WorldMax = Tree.Bounds.Max;
    }

    internal override void UpdateWorldPose(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        Refresh();
        if (Tree == null) { WorldMin = WorldMax = Vector3.Zero; return; }
        WorldMin = Tree.Bounds.Min;
        WorldMax = Tree.Bounds.Max;
    }

    private static int[] AllTriangles(Mesh m)
    {
        if (m.SubmeshCount == 1) return m.Triangles;
        int total = 0;
        for (int s = 0; s < m.SubmeshCount; s++) total += m.GetTriangles(s).Length;
        var all = new int[total];
        int at = 0;
        for (int s = 0; s < m.SubmeshCount; s++)
        {
            var t = m.GetTriangles(s);
            t.CopyTo(all, at);
            at += t.Length;
        }
        return all;
    }
}
