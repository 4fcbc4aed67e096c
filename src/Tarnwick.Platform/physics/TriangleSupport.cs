/*
 * Lets Jitter2's convex collision code treat a triangle as a zero-thickness shape, answering with
 * its furthest corner along a direction and its centroid.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tarnwick.Platform;

/// <summary>Support mapping of one world-space triangle.</summary>
internal readonly struct TriangleSupport(Vector3 a, Vector3 b, Vector3 c) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = a.X * direction.X + a.Y * direction.Y + a.Z * direction.Z;
        float db = b.X * direction.X + b.Y * direction.Y + b.Z * direction.Z;
        float dc = c.X * direction.X + c.Y * direction.Y + c.Z * direction.Z;
        // Ties go to the earlier corner, so a zero direction yields a; direction need not be unit
        // length, as only the dots' order matters.
        var p = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
        result = p.ToJ();
    }

    public void GetCenter(out JVector point) => point = ((a + b + c) * (1f / 3f)).ToJ();
}
