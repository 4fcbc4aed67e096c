/*
 * Stores a box as centre plus half extent. Corners are recomputed on each read, and growing a box
 * takes the outermost corners and converts them back through FromMinMax.
 */
namespace Tarnwick.Platform;

/// <summary>An axis-aligned box given by its centre and half extent.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The bounds of this box after a transform.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        Vector3 c = m.MultiplyPoint(Center);
        // Absolute matrix entries add up the furthest reach along each axis, so the result
        // encloses the turned box. Extents (1, 0, 0) turned 45° about z become about (0.71, 0.71,
        // 0).
        Vector3 e = new(
            Maths.Abs(m.M00) * Extents.X + Maths.Abs(m.M01) * Extents.Y + Maths.Abs(m.M02) * Extents.Z,
            Maths.Abs(m.M10) * Extents.X + Maths.Abs(m.M11) * Extents.Y + Maths.Abs(m.M12) * Extents.Z,
            Maths.Abs(m.M20) * Extents.X + Maths.Abs(m.M21) * Extents.Y + Maths.Abs(m.M22) * Extents.Z);
        return new(c, e);
    }
}
