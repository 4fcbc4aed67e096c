using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Builds a trail's ribbon through its laid points and its object's current position, coloured by age.</summary>
internal static class TrailMeshes
{
    /// <summary>Closer than this to the last laid point, the object's own position adds no vertex.</summary>
    private const float HeadEpsilon = 1e-3f;

    public static void Build(TrailRenderer trail, Vector3 eye, double now, Mesh mesh)
    {
        var path = Path(trail, now);
        int count = path.Count;
        int segments = Math.Max(0, count - 1);
        var positions = new Vector3[segments > 0 ? count * 2 : 0];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        var colors = new Color[positions.Length];
        var triangles = new int[segments * 6];
        float half = trail.Width * 0.5f;
        Vector3 lastSide = Vector3.Right * half;
        for (int i = 0; segments > 0 && i < count; i++)
        {
            var (position, facing, age) = path[i];
            Vector3 along = path[Math.Min(i + 1, count - 1)].Position - path[Math.Max(i - 1, 0)].Position;
            Vector3 normal = trail.Alignment == TrailAlignment.Local ? facing : eye - position;
            Vector3 side = Vector3.Cross(normal, along);
            // A point that doubles back on itself keeps the width direction of the one before.
            side = side.SqrLength > 1e-12f ? side.Normalized * half : lastSide;
            lastSide = side;
            int v = i * 2;
            positions[v] = position - side;
            positions[v + 1] = position + side;
            normals[v] = normals[v + 1] = normal.Normalized;
            uvs[v] = new Vector2(age, 0);
            uvs[v + 1] = new Vector2(age, 1);
            colors[v] = colors[v + 1] = trail.Colors.Evaluate(age);
        }
        for (int s = 0; s < segments; s++)
        {
            int v = s * 2, t = s * 6;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 3;
            triangles[t + 3] = v; triangles[t + 4] = v + 3; triangles[t + 5] = v + 2;
        }
        mesh.Triangles = [];
        mesh.Positions = positions;
        mesh.Normals = normals;
        mesh.Uvs = uvs;
        mesh.Colors = colors;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
    }

    /// <summary>Laid points oldest first, then the object where it stands now (age 0).</summary>
    private static List<(Vector3 Position, Vector3 Facing, float Age)> Path(TrailRenderer trail, double now)
    {
        var path = new List<(Vector3, Vector3, float)>(trail.Points.Count + 1);
        foreach (var p in trail.Points) path.Add((p.Position, p.Facing, trail.AgeFraction(p.Time, now)));
        var head = trail.Transform.Position;
        if (path.Count > 0 && (head - path[^1].Item1).SqrLength > HeadEpsilon * HeadEpsilon)
            path.Add((head, trail.Transform.Forward, 0f));
        return path;
    }
}
