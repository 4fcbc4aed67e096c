/*
 * Builds the small scenes that the picture tests capture: a box mesh, a lit material, and objects
 * carrying a renderer, camera or light. Box and Lit make the data, and Place joins them on a new
 * object in the caller's scene. Camera and Sun turn a direction into a rotation, so that direction
 * must not be zero.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

/// <summary>Meshes built here, independently of the game's block meshes.</summary>
internal static class TestMeshes
{
    /// <summary>A box centred on the origin with outward faces; grid faces count 0.25 m cells in their texture coordinates.</summary>
    public static Mesh Box(Vector3 size, bool grid = true)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        Vector3 half = size * 0.5f;
        Vector3[] faceNormals = [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];
        foreach (var n in faceNormals)
        {
            // u must not be parallel to n, or the cross product below would be zero; the up and
            // down faces therefore take Right instead of Up.
            Vector3 u = Math.Abs(n.Y) > 0.5f ? Vector3.Right : Vector3.Up;
            // With v = u × n, the quad (0,0) (0,1) (1,1) (1,0) turns its front along n.
            Vector3 v = Vector3.Cross(u, n);
            // u and v each lie along one axis, so the dot product picks that side of the box: for
            // n = Right, u is Up and v is −z, giving du = size.Y and dv = size.Z.
            float du = Math.Abs(Vector3.Dot(Abs(u), size)), dv = Math.Abs(Vector3.Dot(Abs(v), size));
            Vector3 centre = Vector3.Scale(n, half);
            int first = positions.Count;
            // Corners are not shared between faces, so each face keeps its own flat normal: 24
            // vertices and 36 indices in all.
            foreach (var (a, b) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                positions.Add(centre + u * (a * du * 0.5f) + v * (b * dv * 0.5f));
                normals.Add(n);
                // With the grid, a 1 m side runs from 0 to 4; without it all corners share one
                // coordinate, so nothing varies across the face.
                uvs.Add(grid ? new Vector2((a + 1) * 0.5f * du / 0.25f, (b + 1) * 0.5f * dv / 0.25f) : new Vector2(0.2f, 0.2f));
            }
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var mesh = new Mesh("box") { Positions = [.. positions], Normals = [.. normals], Uvs = [.. uvs], Triangles = [.. triangles] };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Abs(Vector3 v) => new(Math.Abs(v.X), Math.Abs(v.Y), Math.Abs(v.Z));

    public static Material Lit(Color color, float grid = 0f)
    {
        var m = new Material(Shader.Lit, "lit");
        m.SetColor("_BaseColor", color);
        m.SetFloat("_GridLines", grid);
        return m;
    }

    public static MeshRenderer Place(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new GameObject(scene, name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static Camera Camera(Scene scene, Vector3 position, Vector3 lookAt)
    {
        var o = new GameObject(scene, "camera");
        o.Transform.SetPose(position, Quaternion.LookRotation(lookAt - position));
        return o.AddComponent<Camera>();
    }

    public static Light Sun(Scene scene, Vector3 direction)
    {
        var o = new GameObject(scene, "sun");
        o.Transform.Rotation = Quaternion.LookRotation(direction);
        return o.AddComponent<Light>();
    }
}
