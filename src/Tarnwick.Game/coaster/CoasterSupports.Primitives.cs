/*
 * Turns simple solids into quads and triangles on a CoasterMeshBuilder, in whichever submesh the
 * caller has selected. AddCappedBeam works out axes for a beam and hands them to AddBox, while
 * AddBeam emits its four sides directly and AddCylinder builds shared vertices by index. The
 * methods keep no state, so they can be called in any order.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CoasterSupports
{
    /// <summary>A flat-shaded box of six faces about three axes; a near-zero axis collapses its faces.</summary>
    public static void AddBox(CoasterMeshBuilder builder, Vector3 center, Vector3 xAxis, Vector3 yAxis, Vector3 zAxis, Vector3 half)
    {
        Vector3 x = xAxis.Normalized * half.X, y = yAxis.Normalized * half.Y, z = zAxis.Normalized * half.Z;
        void Face(Vector3 outward, Vector3 across, Vector3 along)
        {
            // Opposite faces use the same corner order, which turns the other way when seen from
            // outside, so the outward vector is what tells the builder which side is the front.
            Vector3 c = center + outward;
            builder.AddFlatQuad(c - across - along, c + across - along, c + across + along, c - across + along, outward);
        }
        Face(x, y, z);
        Face(-x, y, z);
        Face(y, x, z);
        Face(-y, x, z);
        Face(z, x, y);
        Face(-z, x, y);
    }

    /// <summary>An open-ended rectangular beam from a to b, its height turned toward upHint.</summary>
    public static void AddBeam(CoasterMeshBuilder builder, Vector3 a, Vector3 b, float width, float height, Vector3 upHint)
    {
        // Beams shorter than 1e-5 have no reliable direction and add nothing, so callers may pass
        // coinciding ends.
        if ((b - a).SqrLength < 1e-10f) return;
        Vector3 dir = (b - a).Normalized;
        Vector3 side = Vector3.Cross(upHint, dir);
        // A hint parallel to the beam gives no side direction, so world right stands in. With hint
        // up and a beam along Z, side is X and up is Y: width is measured along X, height along Y.
        if (side.SqrLength < 1e-6f) side = Vector3.Cross(Vector3.Right, dir);
        side = side.Normalized;
        Vector3 up = Vector3.Cross(dir, side).Normalized;
        Vector3 s = side * (width / 2f), u = up * (height / 2f);
        builder.AddFlatQuad(a + s - u, a + s + u, b + s + u, b + s - u, s);
        builder.AddFlatQuad(a - s - u, a - s + u, b - s + u, b - s - u, -s);
        builder.AddFlatQuad(a + u - s, a + u + s, b + u + s, b + u - s, u);
        builder.AddFlatQuad(a - u - s, a - u + s, b - u + s, b - u - s, -u);
    }

    /// <summary>The closed beam: a box from a to b.</summary>
    public static void AddCappedBeam(CoasterMeshBuilder builder, Vector3 a, Vector3 b, float width, float height, Vector3 upHint)
    {
        if ((b - a).SqrLength < 1e-10f) return;
        Vector3 dir = (b - a).Normalized;
        Vector3 xAxis = Vector3.Cross(upHint, dir);
        if (xAxis.SqrLength < 1e-6f) xAxis = Vector3.Cross(Vector3.Right, dir);
        Vector3 yAxis = Vector3.Cross(dir, xAxis.Normalized);
        // AddBox normalises the axes, so b - a can be passed at full length; the size comes only
        // from the half extents.
        AddBox(builder, (a + b) / 2f, xAxis, yAxis, b - a, new Vector3(width / 2f, height / 2f, (b - a).Length / 2f));
    }

    /// <summary>A smooth-sided cylinder without a bottom cap, with a flat top cap when asked.</summary>
    public static void AddCylinder(CoasterMeshBuilder builder, Vector3 bottom, Vector3 top, float radius, int sides, bool capTop)
    {
        Vector3 axis = (top - bottom).Normalized;
        // Within about 26 degrees of vertical, world up is too close to the axis for a stable
        // cross product, so right is used.
        Vector3 reference = Maths.Abs(axis.Y) < 0.9f ? Vector3.Up : Vector3.Right;
        Vector3 u = Vector3.Cross(axis, reference).Normalized, v = Vector3.Cross(axis, u);
        var ring = new Vector3[sides];
        int first = builder.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float angle = i * 2f * Maths.Pi / sides;
            ring[i] = u * Maths.Cos(angle) + v * Maths.Sin(angle);
            // Vertices go in pairs, bottom then top, so side i starts at first + 2i; the triangles
            // below depend on that order. Neighbouring sides share these vertices and their radial
            // normals, which makes the shading smooth.
            builder.AddVertex(bottom + ring[i] * radius, ring[i]);
            builder.AddVertex(top + ring[i] * radius, ring[i]);
        }
        for (int i = 0; i < sides; i++)
        {
            int next = (i + 1) % sides;
            int b0 = first + 2 * i, t0 = b0 + 1, b1 = first + 2 * next, t1 = b1 + 1;
            Vector3 facing = ring[i] + ring[next];
            builder.AddTriangle(b0, b1, t1, facing);
            builder.AddTriangle(b0, t1, t0, facing);
        }
        if (!capTop) return;
        // The cap gets its own vertices with the axis as normal, because sharing the side's would
        // round off the rim. The rim must follow the centre directly: its indices are center + 1 +
        // i.
        int center = builder.AddVertex(top, axis);
        for (int i = 0; i < sides; i++) builder.AddVertex(top + ring[i] * radius, axis);
        for (int i = 0; i < sides; i++) builder.AddTriangle(center, center + 1 + i, center + 1 + (i + 1) % sides, axis);
    }
}
