using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The six planes of a view-projection, for discarding boxes that cannot be seen.</summary>
internal readonly struct Frustum
{
    private readonly Vector4[] planes;

    /// <summary>The planes of a clip space whose depth runs −w … w, or 0 … w when <paramref name="zeroToOne"/>.</summary>
    public Frustum(in Matrix4x4 m, bool zeroToOne = false)
    {
        var r0 = new Vector4(m.M00, m.M01, m.M02, m.M03);
        var r1 = new Vector4(m.M10, m.M11, m.M12, m.M13);
        var r2 = new Vector4(m.M20, m.M21, m.M22, m.M23);
        var r3 = new Vector4(m.M30, m.M31, m.M32, m.M33);
        planes = [Add(r3, r0), Sub(r3, r0), Add(r3, r1), Sub(r3, r1), zeroToOne ? r2 : Add(r3, r2), Sub(r3, r2)];
    }

    public bool Intersects(Bounds b)
    {
        foreach (var p in planes)
        {
            float reach = Maths.Abs(p.X) * b.Extents.X + Maths.Abs(p.Y) * b.Extents.Y + Maths.Abs(p.Z) * b.Extents.Z;
            if (p.X * b.Center.X + p.Y * b.Center.Y + p.Z * b.Center.Z + p.W + reach < 0) return false;
        }
        return true;
    }

    private static Vector4 Add(Vector4 a, Vector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    private static Vector4 Sub(Vector4 a, Vector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);
}
