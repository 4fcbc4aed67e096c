/*
 * Checks the builder that gathers vertices and triangles into numbered slots and turns them into a
 * mesh with one submesh per slot. Triangles go to the slot set in Submesh, and a facing vector
 * decides their corner order. Most tests start from the same three vertices, add triangles and
 * read the index lists back from ToMesh.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Coaster;

public class CoasterMeshBuilderTests
{
    /// <summary>
    /// Gives a builder with two slots and three vertices in the ground plane, but no triangle yet,
    /// so each test chooses slot, order and facing itself.
    /// </summary>
    private static CoasterMeshBuilder Triangle(out int a, out int b, out int c)
    {
        var builder = new CoasterMeshBuilder(2);
        a = builder.AddVertex(new(0, 0, 0), Vector3.Up);
        b = builder.AddVertex(new(1, 0, 0), Vector3.Up);
        c = builder.AddVertex(new(0, 0, 1), Vector3.Up);
        return builder;
    }

    [Fact]
    public void Either_corner_order_with_the_same_facing_emits_the_same_triangle()
    {
        // (1,0,0) × (0,0,1) = (0,−1,0): a, b, c faces down, so facing up emits a, c, b.
        var builder = Triangle(out int a, out int b, out int c);
        builder.AddTriangle(a, b, c, Vector3.Up);
        builder.AddTriangle(a, c, b, Vector3.Up);
        var mesh = builder.ToMesh("t");
        Assert.Equal([a, c, b, a, c, b], mesh.GetTriangles(0));
    }

    /// <summary>
    /// A zero vector has a dot product of 0 with any triangle normal, so it can't call for a flip.
    /// </summary>
    [Fact]
    public void A_zero_facing_keeps_the_given_order()
    {
        var builder = Triangle(out int a, out int b, out int c);
        builder.AddTriangle(a, b, c, Vector3.Zero);
        Assert.Equal([a, b, c], builder.ToMesh("t").GetTriangles(0));
    }

    /// <summary>
    /// Slot 1 is current before Clear. The quad added afterwards has two triangles, so its six
    /// indices in slot 0 show that the slot was reset, and the empty slot 1 shows that the old
    /// triangle is gone.
    /// </summary>
    [Fact]
    public void Clear_empties_every_slot_and_makes_slot_zero_current()
    {
        var builder = Triangle(out int a, out int b, out int c);
        builder.Submesh = 1;
        builder.AddTriangle(a, b, c, Vector3.Up);
        builder.Clear();
        Assert.Equal(0, builder.TriangleCount);
        Assert.Equal(0, builder.VertexCount);
        builder.AddFlatQuad(new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), Vector3.Up);
        var mesh = builder.ToMesh("t");
        Assert.Equal(6, mesh.GetTriangles(0).Length);
        Assert.Empty(mesh.GetTriangles(1));
    }

    [Fact]
    public void The_mesh_has_one_submesh_per_slot_even_when_empty_and_32_bit_indices()
    {
        var builder = new CoasterMeshBuilder(7);
        builder.Submesh = 3;
        builder.AddFlatQuad(new(0, 0, 0), new(0, 1, 0), new(0, 1, 1), new(0, 0, 1), Vector3.Right);
        var mesh = builder.ToMesh("seven");
        Assert.Equal(7, mesh.SubmeshCount);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
        Assert.Equal(new Vector3(0, 0.5f, 0.5f), mesh.Bounds.Center);
        // A flat quad faces its normal: (b − a) × (c − a) of the emitted corners points along +x.
        var t = mesh.GetTriangles(3);
        var p = mesh.Positions;
        Assert.True(Vector3.Dot(Vector3.Cross(p[t[1]] - p[t[0]], p[t[2]] - p[t[0]]), Vector3.Right) > 0);
    }

    /// <summary>
    /// A length of 1e-6 is too short to give a dependable direction, so zero is stored; (0, 3, 0)
    /// is scaled to length 1.
    /// </summary>
    [Fact]
    public void Short_normals_are_stored_as_zero_and_others_as_unit()
    {
        var builder = new CoasterMeshBuilder(1);
        Assert.Equal(Vector3.Zero, builder.GetNormal(builder.AddVertex(Vector3.Zero, new Vector3(1e-6f, 0, 0))));
        Assert.Equal(Vector3.Up, builder.GetNormal(builder.AddVertex(Vector3.Zero, new Vector3(0, 3, 0))));
    }
}
