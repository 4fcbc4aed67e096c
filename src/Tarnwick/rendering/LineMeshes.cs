/*
 * Builds one quad per segment of a line and replaces the mesh's contents with them, taking local
 * points to world space first. The quads face the given eye position, so a moved camera needs a
 * new call.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Builds a line renderer's polyline as quads turned toward a camera.</summary>
internal static class LineMeshes
{
    public static void Build(LineRenderer line, Vector3 eye, Mesh mesh)
    {
        var points = line.Points;
        int count = points.Length;
        // Four points give 3 segments, or 4 when looped; two points never loop, since the way back
        // would repeat the same segment.
        int segments = count < 2 ? 0 : line.Loop && count > 2 ? count : count - 1;
        var positions = new Vector3[segments * 4];
        var triangles = new int[segments * 6];
        var world = line.Transform.LocalToWorld;
        float half = line.Width * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            Vector3 a = points[s], b = points[(s + 1) % count];
            if (line.Local) { a = world.MultiplyPoint(a); b = world.MultiplyPoint(b); }
            Vector3 along = b - a;
            // Perpendicular to both the segment and the view from its midpoint, and half a width
            // long.
            Vector3 side = Vector3.Cross(along, eye - (a + b) * 0.5f).Normalized * half;
            // Extend each end by half a width so corners between segments close.
            Vector3 extend = along.Normalized * half;
            int v = s * 4;
            positions[v] = a - extend - side;
            positions[v + 1] = a - extend + side;
            positions[v + 2] = b + extend + side;
            positions[v + 3] = b + extend - side;
            int t = s * 6;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        // Emptied first so that old indices never point past a shorter new position array.
        mesh.Triangles = [];
        mesh.Positions = positions;
        mesh.Normals = [];
        mesh.Uvs = [];
        mesh.Colors = [.. Enumerable.Repeat(line.Color, positions.Length)];
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
    }
}
