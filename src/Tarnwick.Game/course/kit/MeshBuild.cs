using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A growable triangle mesh with normals, one uv channel and optional vertex colours, and its primitives.</summary>
public sealed class MeshBuild
{
    /// <summary>Above this many vertices a mesh needs 32-bit indexes.</summary>
    public const int MaxSixteenBitVertices = 65000;

    private const float DegenerateSquaredLength = 1e-10f;
    private const float ZeroNormalLength = 1e-5f;

    private readonly List<Vector3> verts = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> tris = [];
    private readonly List<Color> colors = [];

    /// <summary>Uv units per metre for generated uvs.</summary>
    public float UvPerMeter = 2f;

    public int VertexCount => verts.Count;
    public int TriangleCount => tris.Count / 3;

    /// <summary>The vertex indexes, three per triangle.</summary>
    public IReadOnlyList<int> Triangles => tris;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        verts.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        return verts.Count - 1;
    }

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color color)
    {
        colors.Add(color);
        return Vertex(p, n, uv);
    }

    public void Tri(int a, int b, int c)
    {
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    public Vector3 VertexAt(int i) => verts[i];
    public Vector3 NormalAt(int i) => normals[i];
    public Vector2 UvAt(int i) => uvs[i];

    /// <summary>Two triangles over the existing vertices a-b-c-d, wound to show their front toward facing.</summary>
    public void TriFacing(int a, int b, int c, int d, Vector3 facing)
    {
        bool flip = Flips(verts[a], verts[b], verts[c], verts[d], facing, out _);
        AddQuadTriangles(a, b, c, d, flip);
    }

    /// <summary>Four new flat-shaded vertices and two triangles facing facing.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        bool flip = Flips(a, b, c, d, facing, out var n);
        var normal = UnitOrZero(n);
        if (flip) normal = -normal;
        int ia = Vertex(a, normal, ua), ib = Vertex(b, normal, ub), ic = Vertex(c, normal, uc), id = Vertex(d, normal, ud);
        AddQuadTriangles(ia, ib, ic, id, flip);
    }

    /// <summary>Three new flat-shaded vertices with planar uvs and one triangle facing facing.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, facing) < 0)
        {
            n = -n;
            (b, c) = (c, b);
        }
        n = UnitOrZero(n);
        int ia = Vertex(a, n, PlanarUv(a)), ib = Vertex(b, n, PlanarUv(b)), ic = Vertex(c, n, PlanarUv(c));
        Tri(ia, ib, ic);
    }

    /// <summary>Six flat quads of a box of the given size centred on center and turned by rotation.</summary>
    public void Box(Vector3 center, Quaternion rotation, Vector3 size)
    {
        var h = size * 0.5f;
        float u = UvPerMeter;
        Vector3 Corner(float sx, float sy, float sz) => center + rotation * new Vector3(sx * h.X, sy * h.Y, sz * h.Z);
        void Face(Vector3 facing, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float width, float height) =>
            Quad(a, b, c, d, facing, new Vector2(0, 0), new Vector2(width * u, 0), new Vector2(width * u, height * u), new Vector2(0, height * u));

        var right = rotation * Vector3.Right;
        var up = rotation * Vector3.Up;
        var forward = rotation * Vector3.Forward;
        Face(right, Corner(1, -1, -1), Corner(1, -1, 1), Corner(1, 1, 1), Corner(1, 1, -1), size.Z, size.Y);
        Face(-right, Corner(-1, -1, 1), Corner(-1, -1, -1), Corner(-1, 1, -1), Corner(-1, 1, 1), size.Z, size.Y);
        Face(up, Corner(-1, 1, -1), Corner(1, 1, -1), Corner(1, 1, 1), Corner(-1, 1, 1), size.X, size.Z);
        Face(-up, Corner(-1, -1, 1), Corner(1, -1, 1), Corner(1, -1, -1), Corner(-1, -1, -1), size.X, size.Z);
        Face(forward, Corner(1, -1, 1), Corner(-1, -1, 1), Corner(-1, 1, 1), Corner(1, 1, 1), size.X, size.Y);
        Face(-forward, Corner(-1, -1, -1), Corner(1, -1, -1), Corner(1, 1, -1), Corner(-1, 1, -1), size.X, size.Y);
    }

    /// <summary>An axis-aligned box from its smallest corner.</summary>
    public void Block(Vector3 min, Vector3 size) => Box(min + size * 0.5f, Quaternion.Identity, size);

    /// <summary>A new engine mesh with copies of the lists; vertex colours only when every vertex has one.</summary>
    public Mesh ToMesh(string name, bool recalcNormals = false)
    {
        var mesh = new Mesh(name)
        {
            IndexFormat = verts.Count > MaxSixteenBitVertices ? IndexFormat.UInt32 : IndexFormat.UInt16,
            Positions = [.. verts],
            Normals = [.. normals],
            Uvs = [.. uvs],
        };
        if (colors.Count == verts.Count && colors.Count > 0) mesh.Colors = [.. colors];
        mesh.Triangles = [.. tris];
        if (recalcNormals) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A new object under parent (identity local pose) showing the mesh, with a mesh collider when collide.</summary>
    public GameObject Spawn(string name, Transform parent, Material material, bool collide = true)
    {
        var obj = new GameObject(name, parent);
        var mesh = obj.Own(ToMesh(name));
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        if (collide) obj.AddComponent<MeshCollider>().Mesh = mesh;
        return obj;
    }

    /// <summary>The face normal of a quad and whether it must be wound the other way to face facing.</summary>
    private static bool Flips(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, out Vector3 n)
    {
        n = Vector3.Cross(b - a, c - a);
        // a, b and c nearly in line: the other half of the quad still knows which way it faces.
        if (n.SqrLength < DegenerateSquaredLength) n = Vector3.Cross(c - a, d - a);
        return Vector3.Dot(n, facing) < 0;
    }

    private void AddQuadTriangles(int a, int b, int c, int d, bool flip)
    {
        if (flip)
        {
            Tri(a, d, c);
            Tri(a, c, b);
        }
        else
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }
    }

    private static Vector3 UnitOrZero(Vector3 v)
    {
        float length = v.Length;
        return length > ZeroNormalLength ? v / length : Vector3.Zero;
    }

    private Vector2 PlanarUv(Vector3 p) => new(p.X * UvPerMeter, p.Z * UvPerMeter);
}
