/*
 * Checks how PropBuilder gathers scenery pieces and turns them into scene objects. Pieces go into
 * batches keyed by surface kind and colour, see-through ones into batches of their own, while
 * solid shapes and mud are collected in two separate collision meshes. Spawn then makes objects
 * for the drawn batches and for the collision meshes. Most tests read the batches directly, and
 * the last two look at the children Spawn leaves under a root.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

/// <summary>
/// Surfaces is static and hands out the same material again for the same colour, so its state
/// outlives a test. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(SurfacesCollection.Name)]
public class PropBuilderTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// This colour has to be one registered as wood, because a test below expects a Wood batch from
    /// it without setting Kind. Grey falls to Paint.
    /// </summary>
    private static readonly Color SceneryWood = new(0.55f, 0.38f, 0.22f, 1f);

    [Fact]
    public void Colours_with_the_same_bytes_share_a_batch_and_a_material_and_alpha_counts()
    {
        var props = new PropBuilder();
        // 0.501 × 255 is 127.755 and 0.5 × 255 is 127.5; both round to 128, so the two colours
        // share a key.
        var nearlyGrey = new Color(0.501f, 0.5f, 0.5f, 1f);
        Assert.Same(props.For(Grey), props.For(nearlyGrey));
        Assert.NotSame(props.For(Grey), props.For(Grey.WithAlpha(0.5f)));
        Assert.Same(Surfaces.For(Grey), Surfaces.For(nearlyGrey));
        Assert.NotSame(Surfaces.For(Grey), Surfaces.For(Grey.WithAlpha(0.5f)));
        Assert.Equal(new Color32(128, 128, 128, 255), props.Batches[0].Key.Color);
    }

    [Fact]
    public void Batches_follow_the_registered_family_unless_a_kind_is_set()
    {
        var props = new PropBuilder();
        props.Box(Vector3.Zero, Vector3.One, SceneryWood);
        props.Box(Vector3.Zero, Vector3.One, Grey);
        // Kind stays in force for the pieces that follow and overrides the colour's family, so the
        // same wood colour now opens a third batch.
        props.Kind = SurfaceKind.Stone;
        props.Box(Vector3.Zero, Vector3.One, SceneryWood);
        Assert.Equal([SurfaceKind.Wood, SurfaceKind.Paint, SurfaceKind.Stone], props.Batches.Select(b => b.Key.Kind));
        Assert.Equal(12, props.Batches[2].Mesh.TriangleCount);
    }

    [Fact]
    public void Boxes_collide_unless_told_not_to_and_panels_only_when_asked()
    {
        var props = new PropBuilder();
        props.Box(new Vector3(0, 1, 0), Quaternion.Euler(0, 30, 0), Vector3.One, Grey, collide: false);
        Assert.Equal(0, props.Collision.TriangleCount);
        props.Box(Vector3.Zero, Vector3.One, Grey);
        Assert.Equal(12, props.Collision.TriangleCount);
        Vector3 a = new(0, 0, 0), b = new(4, 0, 0), c = new(4, 2, 0), d = new(0, 2, 0);
        props.Panel(a, b, c, d, Vector3.Back, Grey);
        // Panels do not collide by default, unlike boxes, so the count stays at the box's 12. The
        // next panel asks for collision and adds 2.
        Assert.Equal(12, props.Collision.TriangleCount);
        props.Panel(a, b, c, d, Vector3.Back, Grey, collide: true);
        Assert.Equal(14, props.Collision.TriangleCount);
    }

    [Fact]
    public void A_two_sided_see_through_panel_faces_both_ways_with_half_a_uv_per_metre()
    {
        var props = new PropBuilder();
        Vector3 a = new(0, 0, 0), b = new(4, 0, 0), c = new(4, 2, 0), d = new(0, 2, 0);
        props.Panel(a, b, c, d, Vector3.Back, Grey, clear: true, twoSided: true);
        Assert.Empty(props.Batches);
        var batch = Assert.Single(props.ClearBatches).Mesh;
        // Two triangles per side make four. The second side has its own vertices from index 4 on,
        // which lets it carry the opposite normal.
        Assert.Equal(4, batch.TriangleCount);
        Assert.Equal(Vector3.Back, batch.NormalAt(0));
        Assert.Equal(Vector3.Forward, batch.NormalAt(4));
        // Vertex 2 is corner c, 4 m along and 2 m up, so half a unit per metre gives (2, 1).
        Assert.Equal(new Vector2(2, 1), batch.UvAt(2));
    }

    [Fact]
    public void A_mud_panel_is_see_through_and_adds_collision_quads_both_ways_just_above_it()
    {
        var props = new PropBuilder();
        props.MudPanel(new(0, 1, 0), new(2, 1, 0), new(2, 1, 2), new(0, 1, 2), new Color(0.3f, 0.2f, 0.1f, 0.8f));
        Assert.Equal(4, Assert.Single(props.ClearBatches).Mesh.TriangleCount);
        // Mud stays out of the ordinary collision mesh, so that Spawn can give it an object of its
        // own.
        Assert.Equal(0, props.Collision.TriangleCount);
        Assert.Equal(4, props.MudCollision.TriangleCount);
        // The collision quad lies 2 cm above the drawn panel at height 1.
        Assert.Equal(1.02f, props.MudCollision.VertexAt(0).Y, 5);
        Assert.Equal(Vector3.Up, props.MudCollision.NormalAt(0));
        Assert.Equal(Vector3.Down, props.MudCollision.NormalAt(4));
    }

    [Theory]
    [InlineData(0, -1f, 0)]
    [InlineData(6, -1f, 6 * 4)]
    [InlineData(6, 0f, 6 * 3)]
    [InlineData(5, 0.005f, 5 * 3)]
    public void A_prism_has_a_quad_per_side_a_bottom_cap_and_a_top_cap_unless_pointed(int sides, float topRadius, int triangles)
    {
        var props = new PropBuilder();
        // A side costs two triangles, plus one in the bottom cap and one in the top cap: 6 × 4 =
        // 24. A top radius of 0 or 0.005 counts as a point and drops the top cap, giving 6 × 3; −1
        // keeps it.
        props.Prism(Vector3.Zero, 3f, 1f, Grey, sides, topRadius);
        // With no sides there may be no batch to read, so a missing batch counts as zero
        // triangles.
        int drawn = props.Batches.Count == 0 ? 0 : props.Batches[0].Mesh.TriangleCount;
        Assert.Equal(triangles, drawn);
        Assert.Equal(triangles, props.Collision.TriangleCount);
    }

    [Fact]
    public void A_prism_s_sides_face_outward_and_its_uvs_run_half_a_unit_per_side_and_two_per_metre_up()
    {
        var props = new PropBuilder();
        var tilt = Quaternion.Euler(0, 0, 30);
        props.Prism(new Vector3(1, 0, 0), 2.5f, 1f, Grey, sides: 8, collide: false, tilt: tilt);
        var m = props.Batches[0].Mesh;
        var axis = tilt * Vector3.Up;
        float maxU = 0, maxV = 0;
        for (int i = 0; i < m.VertexCount; i++)
        {
            maxU = Math.Max(maxU, m.UvAt(i).X);
            maxV = Math.Max(maxV, m.UvAt(i).Y);
        }
        // Eight sides at half a unit each reach u = 4, and 2.5 m at two per metre reaches v = 5.
        Assert.Equal(4f, maxU, 5);
        Assert.Equal(5f, maxV, 5);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var tri = m.Triangles.Skip(t * 3).Take(3).Select(m.VertexAt).ToArray();
            var centroid = (tri[0] + tri[1] + tri[2]) / 3f;
            // The length does not matter, as the test below uses just the sign of the dot product.
            var front = Vector3.Cross(tri[1] - tri[0], tri[2] - tri[0]);
            // Outward from the prism's middle, measured from its axis point at the same height.
            var mid = new Vector3(1, 0, 0) + axis * 1.25f;
            Assert.True(Vector3.Dot(front, centroid - mid) > 0, $"triangle {t} faces inward");
        }
        Assert.Equal(0, props.Collision.TriangleCount);
    }

    [Fact]
    public void Spawn_of_an_empty_builder_makes_nothing_and_of_see_through_pieces_only_see_through_objects()
    {
        var scene = new Scene();
        var root = new GameObject(scene, "root").Transform;
        new PropBuilder().Spawn(root, "empty");
        Assert.Equal(0, root.ChildCount);

        var props = new PropBuilder();
        // Asking for a batch creates it even if nothing is added. Spawn has to pass over this
        // empty one, or the root would get a second child.
        props.For(Grey);
        props.Panel(new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), Vector3.Back, Grey, clear: true);
        props.Spawn(root, "glass");
        var child = Assert.Single(root.Children);
        Assert.Equal("glass (see-through)", child.GameObject.Name);
        var renderer = child.GameObject.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.CastShadows);
        // The material must be the shared one from BlockVisuals, not a copy made for this object.
        Assert.Same(BlockVisuals.SeeThrough(Grey), renderer.Material);
        Assert.Null(child.GameObject.GetComponent<MeshCollider>());
    }

    [Fact]
    public void Spawn_shows_batches_without_colliders_and_collides_through_the_two_collision_objects()
    {
        var scene = new Scene();
        var root = new GameObject(scene, "root").Transform;
        var props = new PropBuilder();
        props.Box(Vector3.Zero, Vector3.One, SceneryWood);
        props.Box(Vector3.Zero, Vector3.One, Grey, collide: false);
        props.MudPanel(new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), Grey);
        props.Spawn(root, "shed");
        // The order is fixed by this list: drawn batches first, then see-through ones, then the
        // collision and mud objects. The later lookups by child index depend on it.
        Assert.Equal(["shed", "shed", "shed (see-through)", "shed collision", "shed mud"], root.Children.Select(c => c.GameObject.Name));
        var wood = root.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(Surfaces.For(SurfaceKind.Wood, SceneryWood), wood.Material);
        Assert.Null(root.GetChild(0).GameObject.GetComponent<MeshCollider>());
        var collision = root.GetChild(3).GameObject;
        Assert.Null(collision.GetComponent<MeshRenderer>());
        // Two boxes were added, but the grey one opted out of collision, so 12 triangles remain.
        // The mud object holds one quad facing both ways, which is 4.
        Assert.Equal(12, collision.GetComponent<MeshCollider>()!.Mesh!.TriangleCount);
        Assert.Equal(4, root.GetChild(4).GameObject.GetComponent<MeshCollider>()!.Mesh!.TriangleCount);
    }
}
