/*
 * Answers the solver's farthest-point queries by picking a box corner when points is null, and
 * otherwise by scanning the whole cloud, which must not be empty.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tarnwick.Platform;

/// <summary>Support mapping of a box (half extents) or a point cloud, in the collider's own frame.</summary>
internal readonly struct ConvexSupport(Vector3 halfExtents, Vector3[]? points, Vector3 center) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        if (points == null)
        {
            // Half extents (1, 2, 3) and direction (0, -1, 5) give (1, -2, 3); zero counts as
            // positive.
            result = new JVector(
                direction.X >= 0 ? halfExtents.X : -halfExtents.X,
                direction.Y >= 0 ? halfExtents.Y : -halfExtents.Y,
                direction.Z >= 0 ? halfExtents.Z : -halfExtents.Z);
            return;
        }
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            float d = p.X * direction.X + p.Y * direction.Y + p.Z * direction.Z;
            // The strict test keeps the first of equally far points.
            if (d > bestDot) { bestDot = d; best = i; }
        }
        result = points[best].ToJ();
    }

    public void GetCenter(out JVector point) => point = center.ToJ();
}
