/*
 * Scales the mesh's points by OffsetScale, caches them with their bounding box, and serves them as
 * a support mapping, so no hull faces are built. Support and LocalBox both go through Refresh,
 * which redoes the work only when the mesh version or the scale differs from the cached one.
 */
namespace Tarnwick.Platform;

/// <summary>A convex collider around the points of a mesh (its hull, by support mapping over the points).</summary>
public sealed class ConvexCollider : Collider
{
    private Mesh? mesh;
    private Vector3[] scaledPoints = [];
    private Vector3 scaledFor = new(float.NaN, 0, 0);
    private int meshVersion = -1;
    private Vector3 boxCenter, boxHalf;

    /// <summary>
    /// Resetting the version forces a rebuild even if the new mesh carries the same version number
    /// as the old one.
    /// </summary>
    public Mesh? Mesh { get => mesh; set { mesh = value; meshVersion = -1; World?.MarkShapesChanged(); } }

    private void Refresh()
    {
        if (mesh == null) { scaledPoints = []; boxCenter = boxHalf = Vector3.Zero; return; }
        if (meshVersion == mesh.Version && scaledFor == OffsetScale) return;
        meshVersion = mesh.Version;
        scaledFor = OffsetScale;
        var src = mesh.Positions;
        scaledPoints = new Vector3[src.Length];
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = -min;
        for (int i = 0; i < src.Length; i++)
        {
            scaledPoints[i] = Vector3.Scale(src[i], OffsetScale);
            min = Vector3.Min(min, scaledPoints[i]);
            max = Vector3.Max(max, scaledPoints[i]);
        }
        // With no points, min and max still hold their inverted start values, which would give a
        // negative infinite half extent.
        if (src.Length == 0) min = max = Vector3.Zero;
        boxCenter = (min + max) * 0.5f;
        boxHalf = (max - min) * 0.5f;
    }

    internal override ConvexSupport Support
    {
        get
        {
            Refresh();
            // An empty cloud becomes a zero-sized box, since SupportMap reads points[0].
            return scaledPoints.Length == 0
                ? new ConvexSupport(Vector3.Zero, null, Vector3.Zero)
                : new ConvexSupport(default, scaledPoints, boxCenter);
        }
    }

    internal override void LocalBox(out Vector3 center, out Vector3 halfExtents)
    {
        Refresh();
        center = boxCenter;
        halfExtents = boxHalf;
    }
}
