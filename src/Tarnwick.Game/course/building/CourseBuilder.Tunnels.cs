/*
 * Builds the visible and solid tunnels from the planned runs: a rough rock arch, a mountain cover
 * above it, closing faces at the mouths, lamps and light pools. BuildTunnels gathers the runs into
 * shared meshes and turns them into parts at the end. It must follow the ground stage, because the
 * cover height reads the module features collected there. Runs are unwrapped index pairs, so loops
 * count straight through the course's seam and wrap each index only when reading the course.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    private const float TunnelWall = 0.5f;
    private const int ArchSegments = 12;
    private const int CoverColumns = 10;
    /// <summary>From −0.12 to π + 0.12 rad: each arch foot tucks about 1 m below the road.</summary>
    private const float ArchSweep = 3.3815925f;

    private void BuildTunnels()
    {
        if (tunnelRuns.Count == 0) return;
        var arch = new MeshBuild();
        var cover = new MeshBuild();
        var lamps = new MeshBuild();
        var pools = new MeshBuild();
        var walls = new PropBuilder();
        foreach (var (from, to) in tunnelRuns)
        {
            BuildTunnel(arch, cover, from, to, TunnelWall);
            BuildMouthWalls(walls, from, to, TunnelWall);
            BuildLamps(lamps, pools, from, to, TunnelWall);
        }
        if (arch.TriangleCount == 0) return;
        walls.Spawn(root!, "Tunnel walls");
        var rock = Part("Tunnel rock", arch.ToMesh("Tunnel rock", true), GroundMaterial);
        // The arch mesh also holds the mouth faces, so they are solid too. The mountain cover,
        // lamps and pools get no collider.
        rock.AddComponent<Surface>().FromVertexPaint = true;
        Part("Tunnel mountain", cover.ToMesh("Tunnel mountain", true), GroundMaterial, false);
        if (lamps.TriangleCount > 0)
            Part("Tunnel lamps", lamps.ToMesh("Tunnel lamps"), TunnelLighting.Lamp, false).GetComponent<MeshRenderer>()!.CastShadows = false;
        if (pools.TriangleCount > 0 && TunnelLighting.Pool is { } poolMaterial)
        {
            var renderer = Part("Tunnel light pools", pools.ToMesh("Tunnel light pools"), poolMaterial, false).GetComponent<MeshRenderer>()!;
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
        }
    }

    private float ArchRadius(int k, float thick) => Course!.Widths[k] * 0.5f + thick + 0.3f;

    /// <summary>
    /// The cover reaches at least 14 m past the tunnel wall, or 7 m past the strip of ground held
    /// flat (TunnelFlat) if that is more: 15 m at the default GroundStep of 4.
    /// </summary>
    private float CoverHalf(int k, float thick) => Course!.Widths[k] * 0.5f + thick + Maths.Max(14, GroundStep * 1.5f + 2 + 7);

    /// <summary>The cover height over a point: at least 9.5 m over the road, else the mountain and features there.</summary>
    private float CoverHeight(float roadY, Vector3 p) =>
        Maths.Max(roadY + TunnelHeight + 1.5f, roadY - 0.6f + FeatureLift(p.X, p.Z) + MountainAt(p.X, p.Z) + 0.4f);

    /// <summary>
    /// Adds one run to the shared meshes. Rings and rows keep the vertex indices, which the mouth
    /// faces need, so both grids must be complete before those are built.
    /// </summary>
    private void BuildTunnel(MeshBuild arch, MeshBuild cover, int from, int to, float thick)
    {
        var course = Course!;
        int m = to - from;
        var rings = new int[m + 1, ArchSegments + 1];
        for (int i = 0; i <= m; i++)
        {
            int k = course.Wrap(from + i);
            var p = course.Points[k];
            var right = course.Right(k);
            float radius = ArchRadius(k, thick), u = k * 0.31f;
            for (int j = 0; j <= ArchSegments; j++)
            {
                float t = j / (float)ArchSegments;
                // Roughness scales a point by 0.91 to 1.09 for noise from 0 to 1. The feet are
                // left exact, so they stay at their planned width and depth below the road.
                float rough = j == 0 || j == ArchSegments ? 1 : 1 + (Perlin.Noise(u, j * 0.7f) - 0.5f) * 0.18f;
                float angle = t * ArchSweep - 0.12f;
                var v = p + right * (-Maths.Cos(angle) * radius * rough) + Vector3.Up * (Maths.Sin(angle) * TunnelHeight * rough);
                rings[i, j] = arch.Vertex(v, Vector3.Up, Vector2.Zero, Rock);
            }
        }
        for (int i = 0; i < m; i++)
            for (int j = 0; j < ArchSegments; j++)
            {
                // Wound the opposite way to the cover's triangles: the arch is seen from the road
                // below, the cover from above.
                arch.Tri(rings[i, j], rings[i, j + 1], rings[i + 1, j]);
                arch.Tri(rings[i, j + 1], rings[i + 1, j + 1], rings[i + 1, j]);
            }

        var rows = new int[m + 1, CoverColumns + 1];
        for (int i = 0; i <= m; i++)
        {
            int k = course.Wrap(from + i);
            var p = course.Points[k];
            var right = course.Right(k);
            // The taper falls from 1 at a mouth to 0.5 four points in and 0 at eight, then goes
            // negative, where the weight below takes over.
            float half = CoverHalf(k, thick), taper = 1 - 0.125f * Maths.Min(i, m - i);
            for (int j = 0; j <= CoverColumns; j++)
            {
                float across = 2 * half * j / CoverColumns - half;
                var q = p + right * across;
                float y = CoverHeight(p.Y, q);
                // Sinks the rim by 12 m and the next column by 3 m, so that the cover's sides run
                // down towards the ground instead of ending in the air.
                if (j == 0 || j == CoverColumns) y -= 12;
                else if (j == 1 || j == CoverColumns - 1) y -= 3;
                float weight = Smooth01(Maths.Abs(across) / half);
                // Lifts the weight into 0.4 to 1, so the middle of the cover keeps some rock
                // paint: 0 becomes 0.4, 0.5 becomes 0.7, 1 stays.
                weight += (1 - weight) * 0.4f;
                float paint = Maths.Clamp01(Maths.Max(weight, taper));
                rows[i, j] = cover.Vertex(new Vector3(q.X, y, q.Z), Vector3.Up, Vector2.Zero, Rock * paint);
            }
        }
        for (int i = 0; i < m; i++)
            for (int j = 0; j < CoverColumns; j++)
            {
                cover.Tri(rows[i, j], rows[i + 1, j], rows[i, j + 1]);
                cover.Tri(rows[i, j + 1], rows[i + 1, j], rows[i + 1, j + 1]);
            }

        BuildMouthFace(arch, cover, rings, rows, 0, course.Wrap(from), -course.Tangents[course.Wrap(from)], thick);
        BuildMouthFace(arch, cover, rings, rows, m, course.Wrap(to), course.Tangents[course.Wrap(to)], thick);
    }

    /// <summary>A ring of quads closing the gap between the arch opening and the cover's outline at one mouth.</summary>
    private void BuildMouthFace(MeshBuild arch, MeshBuild cover, int[,] rings, int[,] rows, int row, int k, Vector3 facing, float thick)
    {
        var course = Course!;
        var p = course.Points[k];
        var right = course.Right(k);
        float half = CoverHalf(k, thick);
        // The cover's row with a foot 2 m below the road added at either end: 13 points, 12
        // segments.
        var outline = new Vector3[CoverColumns + 3];
        outline[0] = (p - right * half) with { Y = p.Y - 2 };
        for (int j = 0; j <= CoverColumns; j++) outline[j + 1] = cover.VertexAt(rows[row, j]);
        outline[^1] = (p + right * half) with { Y = p.Y - 2 };
        var lengths = new float[outline.Length];
        for (int i = 1; i < outline.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(outline[i - 1], outline[i]);
        float total = lengths[^1];
        int segments = outline.Length - 1;
        var outer = new int[ArchSegments + 1];
        var inner = new int[ArchSegments + 1];
        for (int i = 0; i <= ArchSegments; i++)
        {
            // The outline is resampled at equal steps of its length, giving one outer point for
            // each arch vertex whatever the cover's shape.
            float target = total * i / ArchSegments;
            int segment = 0;
            while (segment < segments - 1 && lengths[segment + 1] < target) segment++;
            float length = lengths[segment + 1] - lengths[segment];
            float s = length <= 0 ? 0 : Maths.Clamp01((target - lengths[segment]) / length);
            var o = Vector3.LerpUnclamped(outline[segment], outline[segment + 1], s);
            // Points on the two side segments, apart from the feet, are pushed 1 to 6 m back into
            // the mountain, which makes the flanks uneven.
            if (i >= 1 && i <= ArchSegments - 1 && (segment == 0 || segment == segments - 1))
                o -= facing * (Perlin.Noise(o.X * 0.3f, i * 0.7f + o.Z * 0.3f) * 5 + 1);
            outer[i] = arch.Vertex(o, facing, Vector2.Zero, new Color(0, 0, 0, 0));
            // The arch vertex is copied, not shared, because the face needs its own normal and a
            // paint with neither dirt nor rock.
            inner[i] = arch.Vertex(arch.VertexAt(rings[row, i]), facing, Vector2.Zero, new Color(0, 0, 0, 0));
        }
        for (int j = 0; j < ArchSegments; j++) arch.TriFacing(inner[j], outer[j], outer[j + 1], inner[j + 1], facing);
    }

    private void BuildLamps(MeshBuild lamps, MeshBuild pools, int from, int to, float thick)
    {
        var course = Course!;
        // Keeping 3 points from both mouths also keeps the pools, which reach 3 points each way,
        // inside the run. The shortest run, to - from = 6, gets one pair of lamps and one pool.
        for (int k = from + 3; k <= to - 3; k += 2)
        {
            int q = course.Wrap(k);
            var p = course.Points[q];
            var tangent = course.Tangents[q];
            var orientation = Quaternion.LookRotation(tangent, Vector3.Up);
            float radius = ArchRadius(q, thick);
            for (int side = -1; side <= 1; side += 2)
            {
                // For a 10 m road the radius is 5.8, so the lamps hang about 3.9 m either side of
                // the centre.
                var centre = p + course.Right(q) * (side * radius * 0.7289686f * 0.93f) + Vector3.Up * 4.928739f;
                lamps.Box(centre, orientation * Quaternion.AngleAxis(side * -35f, Vector3.Forward), new Vector3(0.7f, 0.16f, 1.9f));
            }
            // True at offsets 3, 7, 11, so every second lamp pair has a pool; pools are 6 points
            // long and overlap by 2.
            if ((k - from) % 4 != 3) continue;
            int f = course.Wrap(k - 3), g = course.Wrap(k + 3);
            float w = course.Widths[q] * 0.5f;
            // Raised 6 cm so that the pool does not flicker against the road surface.
            var lift = Vector3.Up * 0.06f;
            pools.Quad(course.Edge(f, -w) + lift, course.Edge(g, -w) + lift, course.Edge(g, w) + lift, course.Edge(f, w) + lift, Vector3.Up,
                new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        }
    }
}
