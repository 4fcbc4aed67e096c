namespace Tarnwick.Platform;

/// <summary>Width of a mesh's indices on the GPU.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}

/// <summary>Triangles with positions, normals, one texture channel, optional vertex colours and submeshes.</summary>
public sealed class Mesh : Asset
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private readonly List<int[]> submeshes = [[]];
    private static int liveCount;

    public Mesh() => Interlocked.Increment(ref liveCount);
    public Mesh(string name) : this() => Name = name;

    /// <summary>Meshes made in this process and not yet destroyed: a leak shows as growth over rounds.</summary>
    public static int LiveCount => Volatile.Read(ref liveCount);

    /// <summary>Raised by every change, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt32;

    public Bounds Bounds { get; set; }

    public int VertexCount => positions.Length;

    public Vector3[] Positions { get => positions; set { positions = value; Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value; Changed(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value; Changed(); } }

    /// <summary>Vertex colours, one per vertex, or empty.</summary>
    public Color[] Colors { get => colors; set { colors = value; Changed(); } }

    public int SubmeshCount
    {
        get => submeshes.Count;
        set
        {
            while (submeshes.Count < value) submeshes.Add([]);
            if (submeshes.Count > value) submeshes.RemoveRange(value, submeshes.Count - value);
            Changed();
        }
    }

    /// <summary>Triangles of submesh 0, three indices each.</summary>
    public int[] Triangles { get => submeshes[0]; set => SetTriangles(value, 0); }

    public int[] GetTriangles(int submesh) => submeshes[submesh];

    public void SetTriangles(int[] triangles, int submesh)
    {
        if (submesh >= submeshes.Count) SubmeshCount = submesh + 1;
        submeshes[submesh] = triangles;
        Changed();
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in submeshes) n += s.Length / 3;
            return n;
        }
    }

    public void RecalculateBounds()
    {
        if (positions.Length == 0) { Bounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        foreach (var tris in submeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized;
        Normals = n;
    }

    protected override void OnDestroyed() => Interlocked.Decrement(ref liveCount);

    private void Changed() => Version++;
}
