/*
 * Checks the geometry MeshBuild collects and the meshes and objects it hands out. The first tests
 * compare index order, normals and uvs for quads, triangles and boxes, with FrontOf working out
 * from the stored indexes which side a triangle shows. The later ones turn the collected vertices
 * into a Mesh through ToMesh, or into a scene object through Spawn, and check colours, index
 * width, recomputed normals and the collider. Each test fills its own builder, so vertex numbers
 * start at 0 in each.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

public class MeshBuildTests
{
    /// <summary>The side a triangle shows its front to, by the ordinary cross product.</summary>
    private static Vector3 FrontOf(MeshBuild m, int triangle)
    {
        // Three consecutive indexes make one triangle, so triangle 1 reads entries 3 to 5. The
        // result is not normalised and is zero for a degenerate triangle; callers use its sign in
        // a dot product.
        var t = m.Triangles;
        Vector3 a = m.VertexAt(t[triangle * 3]), b = m.VertexAt(t[triangle * 3 + 1]), c = m.VertexAt(t[triangle * 3 + 2]);
        return Vector3.Cross(b - a, c - a);
    }

    // The quad (0,0,0) (1,0,0) (1,0,1) (0,0,1) in this order faces down: (1,0,0) × (1,0,1) = (0,−1,0).
    [Theory]
    [InlineData(1f, new[] { 0, 3, 2, 0, 2, 1 })]
    [InlineData(-1f, new[] { 0, 1, 2, 0, 2, 3 })]
    public void A_quad_is_wound_and_shaded_toward_its_facing(float up, int[] triangles)
    {
        var m = new MeshBuild();
        var facing = new Vector3(0, up, 0);
        m.Quad(new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), facing, default, default, default, default);
        Assert.Equal(triangles, m.Triangles);
        // The normals follow the requested facing and not the corner order, so both rows expect
        // the same corners with opposite normals.
        for (int i = 0; i < 4; i++) Assert.Equal(facing, m.NormalAt(i));
        Assert.True(Vector3.Dot(FrontOf(m, 0), facing) > 0 && Vector3.Dot(FrontOf(m, 1), facing) > 0);
    }

    [Fact]
    public void A_quad_whose_first_three_corners_are_in_line_takes_its_normal_from_the_other_half()
    {
        var m = new MeshBuild();
        // Corners a, b and c lie on the x axis, so (b − a) × (c − a) is zero and cannot tell which
        // way the quad faces.
        m.Quad(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(1, 0, 1), Vector3.Up, default, default, default, default);
        // (c − a) × (d − a) = (2,0,0) × (1,0,1) = (0,−2,0): facing up flips it.
        Assert.Equal([0, 3, 2, 0, 2, 1], m.Triangles);
        Assert.Equal(Vector3.Up, m.NormalAt(0));
    }

    [Fact]
    public void A_fully_degenerate_quad_gets_zero_normals_and_the_plain_winding()
    {
        var m = new MeshBuild();
        var p = new Vector3(3, 1, 2);
        // With four equal corners both halves have a zero cross product, so nothing can be
        // compared with the facing and the corner order is kept.
        m.Quad(p, p, p, p, Vector3.Up, default, default, default, default);
        Assert.Equal([0, 1, 2, 0, 2, 3], m.Triangles);
        Assert.Equal(Vector3.Zero, m.NormalAt(2));
    }

    [Fact]
    public void TriFacing_against_the_corner_order_winds_a_d_c_and_a_c_b_over_existing_vertices()
    {
        var m = new MeshBuild();
        // Six filler vertices push the quad's corners to indexes 6 to 9. Without them the corners
        // would be 0 to 3, and code that ignored the passed indexes could still pass.
        for (int i = 0; i < 6; i++) m.Vertex(new Vector3(i, 9, 9), Vector3.Right, default);
        int a = m.Vertex(new(0, 0, 0), Vector3.Right, default), b = m.Vertex(new(0, 1, 0), Vector3.Right, default);
        int c = m.Vertex(new(1, 1, 0), Vector3.Right, default), d = m.Vertex(new(1, 0, 0), Vector3.Right, default);
        // (b − a) × (c − a) = (0,1,0) × (1,1,0) = (0,0,−1); facing +z is opposite.
        m.TriFacing(a, b, c, d, Vector3.Forward);
        Assert.Equal([a, d, c, a, c, b], m.Triangles);
        // TriFacing adds indexes alone: the count stays at 6 fillers plus 4 corners, and the
        // corners keep the normal they were given, not the facing.
        Assert.Equal(10, m.VertexCount);
        Assert.Equal(Vector3.Right, m.NormalAt(a));
    }

    [Fact]
    public void A_triangle_against_its_facing_swaps_two_corners_and_gets_planar_uvs()
    {
        var m = new MeshBuild { UvPerMeter = 0.5f };
        Vector3 a = new(0, 0, 0), b = new(2, 0, 0), c = new(0, 0, 4);
        // (b − a) × (c − a) = (0,−8,0): facing up needs b and c swapped.
        m.Triangle(a, b, c, Vector3.Up);
        Assert.Equal(c, m.VertexAt(1));
        Assert.Equal(b, m.VertexAt(2));
        Assert.Equal(Vector3.Up, m.NormalAt(0));
        // For a triangle facing up the uvs come from x and z times UvPerMeter: c at z = 4 gives
        // (0, 2) and b at x = 2 gives (1, 0).
        Assert.Equal(new Vector2(0, 2), m.UvAt(1));
        Assert.Equal(new Vector2(1, 0), m.UvAt(2));
    }

    [Fact]
    public void Every_face_of_a_turned_box_shows_outward_with_flat_unit_normals()
    {
        var m = new MeshBuild();
        var center = new Vector3(1, 2, 3);
        var rotation = Quaternion.Euler(20, 35, -10);
        m.Box(center, rotation, new Vector3(1, 2, 3));
        // Six faces with four corners of their own make 24 vertices. Sharing corners between faces
        // would blend the normals that must stay flat.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(12, m.TriangleCount);
        for (int t = 0; t < 12; t++)
        {
            int i = m.Triangles[t * 3];
            var centroid = (m.VertexAt(i) + m.VertexAt(m.Triangles[t * 3 + 1]) + m.VertexAt(m.Triangles[t * 3 + 2])) / 3f;
            // The box is convex, so the line from its centre to a triangle's centroid points
            // outward, and a positive dot product proves the winding whatever the rotation.
            Assert.True(Vector3.Dot(FrontOf(m, t), centroid - center) > 0, $"triangle {t} faces inward");
            Assert.True(Vector3.Dot(m.NormalAt(i), centroid - center) > 0);
            Assert.Equal(1f, m.NormalAt(i).Length, 4);
        }
        // The +y face's uvs span size.x and size.z at 2 per metre.
        Assert.Equal(new Vector2(2, 6), m.UvAt(10));
    }

    [Fact]
    public void Block_is_the_box_of_its_corner_and_size()
    {
        var block = new MeshBuild();
        // Block takes the lowest corner and Box the centre: (1, 0, −2) plus half of (2, 4, 6) is
        // (2, 2, 1).
        block.Block(new Vector3(1, 0, -2), new Vector3(2, 4, 6));
        var box = new MeshBuild();
        box.Box(new Vector3(2, 2, 1), Quaternion.Identity, new Vector3(2, 4, 6));
        for (int i = 0; i < 24; i++) Assert.Equal(box.VertexAt(i), block.VertexAt(i));
    }

    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(4, 3, false)]
    [InlineData(4, 0, false)]
    public void Vertex_colours_reach_the_mesh_only_when_every_vertex_has_one(int vertices, int coloured, bool expected)
    {
        var m = new MeshBuild();
        for (int i = 0; i < vertices; i++)
        {
            // The coloured vertices come first, so the row with 3 of 4 leaves just the last one
            // without a colour, and that is enough to drop the colours from the mesh.
            if (i < coloured) m.Vertex(new Vector3(i, 0, 0), Vector3.Up, default, Color.Red);
            else m.Vertex(new Vector3(i, 0, 0), Vector3.Up, default);
        }
        m.Tri(0, 1, 2);
        var mesh = m.ToMesh("m");
        Assert.Equal(expected ? vertices : 0, mesh.Colors.Length);
        Assert.Equal(4, mesh.VertexCount);
    }

    [Theory]
    [InlineData(65000, IndexFormat.UInt16)]
    [InlineData(65001, IndexFormat.UInt32)]
    public void Indexes_widen_only_above_65000_vertices(int vertices, IndexFormat format)
    {
        var m = new MeshBuild();
        // No triangles are needed, because the format follows the vertex count. The switch comes a
        // little before the 65536 vertices that 16-bit indexes can address.
        for (int i = 0; i < vertices; i++) m.Vertex(new Vector3(i, 0, 0), Vector3.Up, default);
        Assert.Equal(format, m.ToMesh("big").IndexFormat);
    }

    [Fact]
    public void ToMesh_copies_and_can_recompute_normals_and_bounds()
    {
        var m = new MeshBuild();
        // Zero normals make a recomputed normal easy to tell from a stored one.
        m.Vertex(new(0, 0, 0), Vector3.Zero, default);
        m.Vertex(new(0, 0, 2), Vector3.Zero, default);
        m.Vertex(new(2, 1, 0), Vector3.Zero, default);
        m.Tri(0, 1, 2);
        var first = m.ToMesh("a");
        var second = m.ToMesh("b", recalcNormals: true);
        // Read after the second ToMesh call, this also shows that recalculating there left the
        // first mesh's normals alone.
        Assert.Equal(Vector3.Zero, first.Normals[0]);
        // (0,0,2) × (2,1,0) = (−2,4,0) normalised.
        var expected = new Vector3(-2, 4, 0).Normalized;
        Assert.Equal(expected.X, second.Normals[1].X, 5);
        Assert.Equal(expected.Y, second.Normals[1].Y, 5);
        // The corners span (0, 0, 0) to (2, 1, 2), whose middle is (1, 0.5, 1).
        Assert.Equal(new Vector3(1, 0.5f, 1), second.Bounds.Center);
        Assert.NotSame(first.Positions, second.Positions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spawn_puts_the_mesh_under_the_parent_with_a_collider_on_request(bool collide)
    {
        var scene = new Scene();
        var parent = new GameObject(scene, "parent");
        // The parent stands away from the origin so that a local position of zero differs from a
        // world position of zero.
        parent.Transform.Position = new Vector3(5, 0, 0);
        var m = new MeshBuild();
        m.Block(Vector3.Zero, Vector3.One);
        var material = new Material(Shader.Lit);
        var obj = m.Spawn("piece", parent.Transform, material, collide);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        var renderer = obj.GetComponent<MeshRenderer>()!;
        Assert.Same(material, renderer.Material);
        Assert.Equal("piece", renderer.Mesh!.Name);
        // With collide on, the collider must exist and use the very mesh that is drawn; without a
        // collider the pattern is false, which matches collide off.
        Assert.Equal(collide, obj.GetComponent<MeshCollider>() is { } c && c.Mesh == renderer.Mesh);
    }
}
