using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Accumulates a coaster mesh: positions with normals and one triangle list per material slot, wound by a facing vector.</summary>
public sealed class CoasterMeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<int>[] submeshes;
    private List<int> triangles;

    public CoasterMeshBuilder(int slots)
    {
        submeshes = new List<int>[slots];
        for (int i = 0; i < slots; i++) submeshes[i] = [];
        triangles = submeshes[0];
    }

    /// <summary>The slot that receives the triangles added from now on.</summary>
    public int Submesh { set => triangles = submeshes[value]; }

    public int SlotCount => submeshes.Length;
    public int VertexCount => vertices.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var list in submeshes) n += list.Count / 3;
            return n;
        }
    }

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        foreach (var list in submeshes) list.Clear();
        triangles = submeshes[0];
    }

    /// <summary>Appends a vertex; its normal is stored normalised, or as zero when it is 1e-5 long or less.</summary>
    public int AddVertex(Vector3 position, Vector3 normal)
    {
        vertices.Add(position);
        normals.Add(normal.Normalized);
        return vertices.Count - 1;
    }

    public Vector3 GetNormal(int index) => normals[index];
    public Vector3 GetVertex(int index) => vertices[index];

    /// <summary>One triangle of existing vertices, wound so that its front looks along facing.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        Vector3 pa = vertices[a];
        Vector3 face = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        triangles.Add(a);
        if (Vector3.Dot(face, facing) < 0f)
        {
            triangles.Add(c);
            triangles.Add(b);
        }
        else
        {
            triangles.Add(b);
            triangles.Add(c);
        }
    }

    public void AddQuad(int a, int b, int c, int d, Vector3 facing)
    {
        AddTriangle(a, b, c, facing);
        AddTriangle(a, c, d, facing);
    }

    /// <summary>A flat-shaded quad of four new vertices that share the given normal.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int ia = AddVertex(a, normal), ib = AddVertex(b, normal), ic = AddVertex(c, normal), id = AddVertex(d, normal);
        AddTriangle(ia, ib, ic, normal);
        AddTriangle(ia, ic, id, normal);
    }

    /// <summary>The mesh with 32-bit indices and one submesh per slot, in slot order.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            IndexFormat = IndexFormat.UInt32,
            Positions = [.. vertices],
            Normals = [.. normals],
            SubmeshCount = submeshes.Length,
        };
        for (int i = 0; i < submeshes.Length; i++) mesh.SetTriangles([.. submeshes[i]], i);
        mesh.RecalculateBounds();
        return mesh;
    }
}
