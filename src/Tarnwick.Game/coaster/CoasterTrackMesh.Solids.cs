/*
 * Turns 2D cross-sections and simple solids into triangles placed by track frames, where section x
 * runs along the frame's Right and y along its Up. Sweeps join a section from frame to frame, with
 * shared vertices for round shapes or separate strips for sharp edges, and close the ends that
 * m_CapStart and m_CapEnd ask for. Boxes, slabs, tubes and wheels are built directly from their
 * own axes. The output goes to m_Builder under whatever Submesh the caller has set. Sections have
 * to run counter-clockwise, because the flat sweep derives its outward normals from that order.
 */
using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

public sealed partial class CoasterTrackMesh
{
    /// <summary>[(left, bottom), (right, bottom), (right, top), (left, top)].</summary>
    public static Vector2[] Box(float left, float right, float bottom, float top) =>
        [new(left, bottom), new(right, bottom), new(right, top), new(left, top)];

    /// <summary>A k-gon of radius r centred at (cx, cy), counter-clockwise.</summary>
    public static Vector2[] Polygon(int sides, float radius, float cx, float cy)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // Starts on the +x side and turns towards +y: with six sides the second point lies at
            // 60°.
            float angle = 2f * Maths.Pi * i / sides;
            points[i] = new(cx + radius * Maths.Cos(angle), cy + radius * Maths.Sin(angle));
        }
        return points;
    }

    /// <summary>The thin handrail tube at (x, height).</summary>
    public static Vector2[] RailSection(float x, float height) => Polygon(6, 0.0015f, x, height);

    /// <summary>
    /// Returns a moved copy and leaves the given section unchanged, so a section can be reused at
    /// several places.
    /// </summary>
    public static Vector2[] Offset(Vector2[] points, float x, float y)
    {
        var moved = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) moved[i] = points[i] + new Vector2(x, y);
        return moved;
    }

    /// <summary>
    /// The mean of the corner points, not the centroid of the area. It lies inside a convex
    /// section, which the cap fan and the smooth normals depend on. The section must not be empty.
    /// </summary>
    public static Vector2 Center(Vector2[] section)
    {
        var sum = Vector2.Zero;
        foreach (var p in section) sum += p;
        return sum / section.Length;
    }

    private static Vector3 At(Frame frame, Vector2 p) => frame.Offset(p.X, p.Y);
    /// <summary>
    /// The direction counterpart of At: the frame's position is left out, so the result suits
    /// normals and not points.
    /// </summary>
    private static Vector3 Across(Frame frame, Vector2 direction) => frame.Right * direction.X + frame.Up * direction.Y;

    private void SweepConvex(Frame[] frames, Vector2[] section, bool smooth) => SweepSections(frames, _ => section, smooth);

    /// <summary>A section swept through the frames, smooth (shared vertices) or flat (one strip per edge), capped at open ends.</summary>
    private void SweepSections(Frame[] frames, Func<int, Vector2[]> sectionAt, bool smooth)
    {
        if (smooth) SweepSmooth(frames, sectionAt);
        else SweepFlat(frames, sectionAt);
        // Caps come after the sides and use vertices of their own, so the rim keeps a hard edge
        // even on a smooth sweep. With a cap flag set, frames must hold at least one entry.
        if (m_CapStart)
        {
            var section = sectionAt(0);
            AddSectionCap(frames[0], section, Center(section), -frames[0].Forward);
        }
        if (m_CapEnd)
        {
            int last = frames.Length - 1;
            var section = sectionAt(last);
            AddSectionCap(frames[last], section, Center(section), frames[last].Forward);
        }
    }

    /// <summary>
    /// Builds one ring of vertices per frame and joins neighbouring rings with quads. The point
    /// count is taken from the first section, so sectionAt has to return the same number of points,
    /// in matching order, for each frame.
    /// </summary>
    private void SweepSmooth(Frame[] frames, Func<int, Vector2[]> sectionAt)
    {
        int m = sectionAt(0).Length;
        var rings = new int[frames.Length, m];
        for (int i = 0; i < frames.Length; i++)
        {
            var section = sectionAt(i);
            var center = Center(section);
            // The normal points from the section's centre through the corner, which shades the
            // section as round; this suits tubes, while boxes go through SweepFlat.
            for (int j = 0; j < m; j++)
                rings[i, j] = m_Builder.AddVertex(At(frames[i], section[j]), Across(frames[i], (section[j] - center).Normalized));
        }
        for (int i = 0; i + 1 < frames.Length; i++)
            for (int j = 0; j < m; j++)
            {
                int next = (j + 1) % m;
                // The two normals come from opposite corners of the quad, so their sum points
                // outward from its middle; it is not of unit length.
                m_Builder.AddQuad(rings[i, j], rings[i, next], rings[i + 1, next], rings[i + 1, j],
                    m_Builder.GetNormal(rings[i, j]) + m_Builder.GetNormal(rings[i + 1, next]));
            }
    }

    /// <summary>
    /// Handles one section edge at a time along the whole track. Corners are doubled so that
    /// adjoining faces keep their own normals: a box over 10 frames takes 80 vertices and 36 quads.
    /// sectionAt is called again for each edge and frame, so it must give the same result every
    /// time.
    /// </summary>
    private void SweepFlat(Frame[] frames, Func<int, Vector2[]> sectionAt)
    {
        int m = sectionAt(0).Length;
        var first = new int[frames.Length];
        var second = new int[frames.Length];
        for (int j = 0; j < m; j++)
        {
            int next = (j + 1) % m;
            for (int i = 0; i < frames.Length; i++)
            {
                var section = sectionAt(i);
                Vector2 d = section[next] - section[j];
                // The edge turned clockwise by a quarter, which is outward for a counter-clockwise
                // section: a bottom edge running (1, 0) gives (0, -1).
                Vector3 normal = Across(frames[i], new Vector2(d.Y, -d.X).Normalized);
                first[i] = m_Builder.AddVertex(At(frames[i], section[j]), normal);
                second[i] = m_Builder.AddVertex(At(frames[i], section[next]), normal);
            }
            for (int i = 0; i + 1 < frames.Length; i++)
                m_Builder.AddQuad(first[i], second[i], second[i + 1], first[i + 1],
                    m_Builder.GetNormal(first[i]) + m_Builder.GetNormal(first[i + 1]));
        }
    }

    /// <summary>
    /// A triangle fan around the centre point, which covers the section properly only if it is
    /// convex. A six-sided rail end takes 7 vertices and 6 triangles.
    /// </summary>
    private void AddSectionCap(Frame frame, Vector2[] section, Vector2 center, Vector3 normal)
    {
        int middle = m_Builder.AddVertex(At(frame, center), normal);
        // Read after the centre vertex is added, so it is the index of the first rim vertex.
        int start = m_Builder.VertexCount;
        foreach (var p in section) m_Builder.AddVertex(At(frame, p), normal);
        int m = section.Length;
        for (int i = 1; i < m; i++) m_Builder.AddTriangle(middle, start + i - 1, start + i, normal);
        // Closes the fan from the last rim point back to the first, which the loop does not reach.
        m_Builder.AddTriangle(middle, start + m - 1, start, normal);
    }

    /// <summary>A flat-shaded box centred at (cx, cy) across the track and cz along it.</summary>
    private void AddBox(Frame frame, Vector3 center, Vector3 half)
    {
        // X and Y go through the frame's cross-section, Z is a shift along Forward. Half holds
        // half extents, so a box with centre height 0.0015 and half height 0.0015 rests on height
        // 0.
        Vector3 middle = frame.Offset(center.X, center.Y) + frame.Forward * center.Z;
        AddOrientedBox(middle, frame.Right * half.X, frame.Up * half.Y, frame.Forward * half.Z);
    }

    /// <summary>Six faces of the box middle ± x ± y ± z, in the order +x, −x, +y, −y, +z, −z.</summary>
    private void AddOrientedBox(Vector3 middle, Vector3 x, Vector3 y, Vector3 z)
    {
        Vector3 Corner(float sx, float sy, float sz) => middle + x * sx + y * sy + z * sz;
        // The half-extent vectors double as face directions, so they carry their length and are
        // not unit normals. Corners are listed so that the first edge crossed with the second
        // points along that direction, provided x cross y runs along z.
        m_Builder.AddFlatQuad(Corner(1, -1, -1), Corner(1, 1, -1), Corner(1, 1, 1), Corner(1, -1, 1), x);
        m_Builder.AddFlatQuad(Corner(-1, -1, -1), Corner(-1, -1, 1), Corner(-1, 1, 1), Corner(-1, 1, -1), -x);
        m_Builder.AddFlatQuad(Corner(-1, 1, -1), Corner(-1, 1, 1), Corner(1, 1, 1), Corner(1, 1, -1), y);
        m_Builder.AddFlatQuad(Corner(-1, -1, -1), Corner(1, -1, -1), Corner(1, -1, 1), Corner(-1, -1, 1), -y);
        m_Builder.AddFlatQuad(Corner(-1, -1, 1), Corner(1, -1, 1), Corner(1, 1, 1), Corner(-1, 1, 1), z);
        m_Builder.AddFlatQuad(Corner(-1, -1, -1), Corner(-1, 1, -1), Corner(1, 1, -1), Corner(1, -1, -1), -z);
    }

    /// <summary>
    /// A square post 0.002 thick from the frame's origin plane up to height. For handrails this is
    /// the centre of the rail tube, so the post top ends inside the rail.
    /// </summary>
    private void AddPost(Frame frame, float x, float height) =>
        AddBox(frame, new Vector3(x, height / 2f, 0f), new Vector3(0.001f, height / 2f, 0.001f));

    /// <summary>A tie slab from section point a to b: 0.008 thick across the line, 0.005 long along the track.</summary>
    private void AddTiePlate(Frame frame, Vector2 a, Vector2 b) => AddSlab(frame, a, b, 0.004f, 0.0025f, 0f, tieOrder: true);

    /// <summary>A plate over the line a–b, ±halfWidth across it, ±halfDepth along the track, reaching halfWidth/2 past both ends.</summary>
    private void AddPlate(Frame frame, Vector2 a, Vector2 b, float halfWidth, float halfDepth) =>
        AddSlab(frame, a, b, halfWidth, halfDepth, halfWidth / 2f, tieOrder: false);

    /// <summary>
    /// Shared body of tie slabs and plates. The line from a to b sets every axis, so the two points
    /// must differ. Extend lengthens both ends: a line from x = 0 to 0.1 with extend 0.005 covers
    /// -0.005 to 0.105.
    /// </summary>
    private void AddSlab(Frame frame, Vector2 a, Vector2 b, float halfAcross, float halfAlong, float extend, bool tieOrder)
    {
        Vector2 d = (b - a).Normalized;
        // The line direction turned a quarter counter-clockwise: (1, 0) gives (0, 1), so side +1
        // is the upper side of a line running right.
        Vector2 n = new(-d.Y, d.X);
        Vector2 start = a - d * extend, end = b + d * extend;
        Vector3 forward = frame.Forward * halfAlong;
        Vector3 Corner(Vector2 along, float side, float ahead) => At(frame, along + n * (side * halfAcross)) + forward * ahead;
        Vector3 sideNormal = Across(frame, n).Normalized, endNormal = Across(frame, d).Normalized;

        // Each helper lists its corners in the same order for both signs of s, so only the normal
        // passed along tells which way the face looks.
        void Ahead(float s) => m_Builder.AddFlatQuad(Corner(start, -1, s), Corner(end, -1, s), Corner(end, 1, s), Corner(start, 1, s), frame.Forward * s);
        void Side(float s) => m_Builder.AddFlatQuad(Corner(start, s, -1), Corner(end, s, -1), Corner(end, s, 1), Corner(start, s, 1), sideNormal * s);
        void End(Vector2 at, float s) => m_Builder.AddFlatQuad(Corner(at, -1, -1), Corner(at, 1, -1), Corner(at, 1, 1), Corner(at, -1, 1), endNormal * s);

        // Both branches add the same four faces; tieOrder changes only their sequence in the mesh.
        if (tieOrder)
        {
            Ahead(1); Ahead(-1); Side(1); Side(-1);
        }
        else
        {
            Side(1); Side(-1); Ahead(1); Ahead(-1);
        }
        End(end, 1);
        End(start, -1);
    }

    /// <summary>A six-sided tube from a to b without end caps; nothing between equal points.</summary>
    private void AddTube(Vector3 a, Vector3 b, float radius)
    {
        // The limit is on the squared length, so tubes shorter than 0.00001 are dropped before the
        // direction is normalized.
        if ((b - a).SqrLength < 1e-10f) return;
        Vector3 d = (b - a).Normalized;
        // A nearly vertical tube would make the cross product with Up vanish, so Right takes over
        // from |d.Y| = 0.9.
        Vector3 reference = Maths.Abs(d.Y) < 0.9f ? Vector3.Up : Vector3.Right;
        Vector3 s = Vector3.Cross(d, reference).Normalized;
        // Already of unit length, since d and s are perpendicular unit vectors.
        Vector3 t = Vector3.Cross(d, s);
        var normals = new Vector3[6];
        var atA = new int[6];
        var atB = new int[6];
        for (int i = 0; i < 6; i++)
        {
            float angle = 2f * Maths.Pi * i / 6f;
            normals[i] = s * Maths.Cos(angle) + t * Maths.Sin(angle);
            // Each vertex serves the two quads beside it with one radial normal, so the six sides
            // shade as a round tube.
            atA[i] = m_Builder.AddVertex(a + normals[i] * radius, normals[i]);
            atB[i] = m_Builder.AddVertex(b + normals[i] * radius, normals[i]);
        }
        for (int i = 0; i < 6; i++)
        {
            int next = (i + 1) % 6;
            m_Builder.AddQuad(atA[i], atA[next], atB[next], atB[i], normals[i] + normals[next]);
        }
    }

    /// <summary>A ten-sided wheel turning about the frame's right, with both side caps.</summary>
    private void AddWheel(Frame frame, Vector2 center, float radius, float halfWidth)
    {
        const int sides = 10;
        Vector3 middle = At(frame, center);
        var normals = new Vector3[sides];
        var left = new int[sides];
        var right = new int[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = 2f * Maths.Pi * i / sides;
            // Spokes lie in the plane of Up and Forward, leaving Right as the axle. They serve as
            // tread normals here and as rim directions for the caps below.
            normals[i] = frame.Up * Maths.Cos(angle) + frame.Forward * Maths.Sin(angle);
            left[i] = m_Builder.AddVertex(middle + normals[i] * radius - frame.Right * halfWidth, normals[i]);
            right[i] = m_Builder.AddVertex(middle + normals[i] * radius + frame.Right * halfWidth, normals[i]);
        }
        for (int i = 0; i < sides; i++)
        {
            int next = (i + 1) % sides;
            m_Builder.AddQuad(left[i], left[next], right[next], right[i], normals[i] + normals[next]);
        }
        // The caps repeat the rim points with a sideways normal, because sharing the tread's
        // vertices would round off the edge. The whole wheel takes 42 vertices: 20 for the tread
        // and 11 for each cap.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Vector3 normal = frame.Right * side;
            Vector3 hub = middle + normal * halfWidth;
            int centre = m_Builder.AddVertex(hub, normal);
            int start = m_Builder.VertexCount;
            for (int i = 0; i < sides; i++) m_Builder.AddVertex(hub + normals[i] * radius, normal);
            for (int i = 1; i < sides; i++) m_Builder.AddTriangle(centre, start + i - 1, start + i, normal);
            m_Builder.AddTriangle(centre, start + sides - 1, start, normal);
        }
    }
}
