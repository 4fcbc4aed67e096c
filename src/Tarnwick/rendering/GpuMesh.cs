/*
 * Keeps a GPU copy of a mesh and refreshes it when the mesh's version changes. For is the only way
 * in: it finds the copy stored on the mesh or makes a new one, then uploads if the versions
 * differ. Upload fills the buffers and records their layout in the vertex array, so drawing only
 * has to bind that. It also derives the submesh ranges, pieces and bounds from the same data,
 * which keeps them in step with the buffers.
 */
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;
using Tarnwick.Platform;
using Shader = Tarnwick.Platform.Shader;
using Texture = Tarnwick.Platform.Texture;

namespace Tarnwick;

/// <summary>A mesh's vertex array on the GPU: one buffer of attribute sections, 32-bit indices, submesh ranges.</summary>
internal sealed unsafe class GpuMesh : GpuResource
{
    /// <summary>
    /// Three rows of four floats for each instance, 48 bytes; Upload derives the stride from it.
    /// </summary>
    public const int InstanceFloats = 12;

    private uint vertexArray, vertexBuffer, indexBuffer;
    /// <summary>
    /// Mesh version now on the GPU; -1 marks a copy that has not been uploaded.
    /// </summary>
    private int uploadedVersion = -1;

    private GpuMesh(Renderer owner) : base(owner) { }

    /// <summary>Bounds computed from the vertices, for culling.</summary>
    public Bounds Bounds { get; private set; }
    /// <summary>
    /// Start and count are in indices, not triangles: submeshes of two and one triangles give (0,
    /// 6) and (6, 3).
    /// </summary>
    public (int Start, int Count)[] Submeshes { get; private set; } = [];

    /// <summary>
    /// Index ranges with their own bounds, culled one by one: a submesh with more than <see cref="MeshPieces.MaxTriangles"/>
    /// triangles is split into spatial pieces, a smaller one is a single piece.
    /// </summary>
    public MeshPieces.Piece[] Pieces { get; private set; } = [];

    /// <summary>The first piece of each submesh and how many it has.</summary>
    public (int First, int Count)[] SubmeshPieces { get; private set; } = [];
    public uint VertexArray => vertexArray;

    /// <summary>The renderer's copy of a mesh, uploaded again when the mesh changed.</summary>
    public static GpuMesh For(Renderer renderer, Mesh mesh)
    {
        // A copy that is not live for this renderer is useless here, so it is disposed and
        // replaced.
        if (mesh.RendererData is not GpuMesh gpu || !gpu.IsLiveFor(renderer))
        {
            mesh.RendererData?.Dispose();
            gpu = new GpuMesh(renderer);
            mesh.RendererData = gpu;
        }
        if (gpu.uploadedVersion != mesh.Version) gpu.Upload(renderer.Gl, renderer.InstanceBuffer, mesh);
        return gpu;
    }

    private void Upload(GL gl, uint instanceBuffer, Mesh mesh)
    {
        uploadedVersion = mesh.Version;
        // Later uploads reuse the same three objects, so the vertex array's name stays valid for
        // the life of the copy.
        if (vertexArray == 0)
        {
            vertexArray = gl.GenVertexArray();
            vertexBuffer = gl.GenBuffer();
            indexBuffer = gl.GenBuffer();
        }
        int n = mesh.VertexCount;
        var positions = mesh.Positions;
        // An attribute counts only if it has one entry per vertex; otherwise its section is left
        // out and a constant value is used.
        bool hasNormals = mesh.Normals.Length == n && n > 0;
        bool hasUvs = mesh.Uvs.Length == n && n > 0;
        bool hasColors = mesh.Colors.Length == n && n > 0;
        // Sections follow one another, and a missing one takes no space. With 100 vertices,
        // normals and colours but no texture coordinates, normals start at byte 1200, colours at
        // 2400, and the total is 4000.
        nint normalOffset = n * 12, uvOffset = normalOffset + (hasNormals ? n * 12 : 0);
        nint colorOffset = uvOffset + (hasUvs ? n * 8 : 0);
        nint total = colorOffset + (hasColors ? n * 16 : 0);

        gl.BindVertexArray(vertexArray);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertexBuffer);
        // Allocates without data, replacing the old storage whatever its size; the minimum keeps
        // an empty mesh from asking for a zero-sized buffer.
        gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)Math.Max(total, 16), null, BufferUsageARB.StaticDraw);
        SubData(gl, 0, MemoryMarshal.AsBytes(positions.AsSpan()));
        if (hasNormals) SubData(gl, normalOffset, MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
        if (hasUvs) SubData(gl, uvOffset, MemoryMarshal.AsBytes(mesh.Uvs.AsSpan()));
        if (hasColors) SubData(gl, colorOffset, MemoryMarshal.AsBytes(mesh.Colors.AsSpan()));
        Attribute(gl, 0, 3, 0, true);
        Attribute(gl, 1, 3, normalOffset, hasNormals);
        Attribute(gl, 2, 2, uvOffset, hasUvs);
        Attribute(gl, 3, 4, colorOffset, hasColors);

        // An attribute pointer remembers the array buffer bound when it is set, so this switch has
        // to wait until the mesh's own attributes are done.
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, instanceBuffer);
        for (uint row = 0; row < 3; row++)
        {
            gl.EnableVertexAttribArray(4 + row);
            gl.VertexAttribPointer(4 + row, 4, VertexAttribPointerType.Float, false, InstanceFloats * 4, (void*)(row * 16));
            // A divisor of 1 advances the row once per instance instead of once per vertex.
            gl.VertexAttribDivisor(4 + row, 1);
        }

        var indices = GatherIndices(mesh, n, out var ranges);
        Submeshes = ranges;
        (Pieces, SubmeshPieces) = MeshPieces.Split(positions, indices, ranges);
        // The index buffer binding belongs to the vertex array, so it must happen while that is
        // still bound.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indexBuffer);
        gl.BufferData(BufferTargetARB.ElementArrayBuffer, (ReadOnlySpan<uint>)indices, BufferUsageARB.StaticDraw);
        // Unbinding keeps later index buffer bindings from changing this mesh's vertex array.
        gl.BindVertexArray(0);
        Bounds = MeasureBounds(positions);
    }

    private static void SubData(GL gl, nint offset, ReadOnlySpan<byte> bytes) =>
        gl.BufferSubData(BufferTargetARB.ArrayBuffer, offset, bytes);

    private static void Attribute(GL gl, uint location, int size, nint offset, bool present)
    {
        // An earlier upload may have enabled this attribute, so its absence has to be set
        // explicitly.
        if (!present)
        {
            // The context's constant attribute value stands in (set once by the renderer).
            gl.DisableVertexAttribArray(location);
            return;
        }
        gl.EnableVertexAttribArray(location);
        gl.VertexAttribPointer(location, size, VertexAttribPointerType.Float, false, (uint)(size * 4), (void*)offset);
    }

    /// <summary>All submeshes in one index list; triangles naming a missing vertex are dropped rather than read out of bounds.</summary>
    private static uint[] GatherIndices(Mesh mesh, int vertexCount, out (int, int)[] ranges)
    {
        var all = new List<uint>(mesh.TriangleCount * 3);
        ranges = new (int, int)[mesh.SubmeshCount];
        bool dropped = false;
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            int start = all.Count;
            var tris = mesh.GetTriangles(s);
            // One or two leftover indices at the end form no triangle and are ignored.
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // The cast turns a negative index into a huge one, so a single comparison catches
                // both ends: -1 becomes 4294967295.
                if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount) { dropped = true; continue; }
                all.Add((uint)a); all.Add((uint)b); all.Add((uint)c);
            }
            ranges[s] = (start, all.Count - start);
        }
        if (dropped) Log.Warning("Mesh " + mesh.Name + " has triangles with vertex indices out of range; they are not drawn");
        return [.. all];
    }

    private static Bounds MeasureBounds(Vector3[] positions)
    {
        // Without vertices there is no first position to start from, so the bounds stay at their
        // default.
        if (positions.Length == 0) return default;
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    protected override void Delete(GL gl)
    {
        // Zero means nothing was ever uploaded, so there is nothing to delete.
        if (vertexArray == 0) return;
        gl.DeleteVertexArray(vertexArray);
        gl.DeleteBuffer(vertexBuffer);
        gl.DeleteBuffer(indexBuffer);
    }
}
