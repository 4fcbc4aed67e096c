using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The program's entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Scene();
        BuildYard(scene);
        try
        {
            using var host = new WindowHost(scene);
            host.Run();
            return 0;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>A sunny yard with a few painted blocks, shown until the garage takes over.</summary>
    private static void BuildYard(Scene scene)
    {
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(48, -62, 0);
        sun.AddComponent<Light>();

        Place(scene, "Ground", new Vector3(600, 0.2f, 600), new Vector3(0, -0.1f, 0), new Color(0.56f, 0.72f, 0.44f), 0f);
        Place(scene, "Block", new Vector3(1.5f, 0.5f, 2.5f), new Vector3(0, 0.25f, 0), new Color(0.95f, 0.62f, 0.12f), 1f);
        Place(scene, "Tower", new Vector3(1, 2, 1), new Vector3(-3, 1, 2), new Color(0.85f, 0.86f, 0.88f), 1f);
        Place(scene, "Crate", new Vector3(1, 1, 1), new Vector3(3, 0.5f, 1.5f), new Color(0.2f, 0.45f, 0.85f), 1f);

        var camera = new GameObject(scene, "Camera");
        var eye = new Vector3(4.5f, 3f, -6.5f);
        camera.Transform.SetPose(eye, Quaternion.LookRotation(new Vector3(0, 0.6f, 0.5f) - eye));
        camera.AddComponent<Camera>();
    }

    private static void Place(Scene scene, string name, Vector3 size, Vector3 position, Color color, float gridLines)
    {
        var material = new Material(Shader.Lit, name);
        material.SetColor("_BaseColor", color);
        material.SetFloat("_GridLines", gridLines);
        material.SetFloat("_Smoothness", 0.3f);
        var o = new GameObject(scene, name);
        o.Transform.Position = position;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = o.Own(Box(size));
        renderer.Material = o.Own(material);
    }

    /// <summary>A box whose faces count 0.25 m cells in their texture coordinates, fronts outward.</summary>
    private static Mesh Box(Vector3 size)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] faces = [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];
        foreach (var n in faces)
        {
            Vector3 u = Maths.Abs(n.Y) > 0.5f ? Vector3.Right : Vector3.Up;
            Vector3 v = Vector3.Cross(u, n);
            float du = Maths.Abs(Vector3.Dot(u, size)), dv = Maths.Abs(Vector3.Dot(v, size));
            Vector3 centre = Vector3.Scale(n, size * 0.5f);
            int first = positions.Count;
            foreach (var (a, b) in new[] { (0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f) })
            {
                positions.Add(centre + u * ((a - 0.5f) * du) + v * ((b - 0.5f) * dv));
                normals.Add(n);
                uvs.Add(new Vector2(a * du / 0.25f, b * dv / 0.25f));
            }
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var mesh = new Mesh("box") { Positions = [.. positions], Normals = [.. normals], Uvs = [.. uvs], Triangles = [.. triangles] };
        mesh.RecalculateBounds();
        return mesh;
    }
}
