/*
 * Checks what the block builder shows in its scene: the tint of placed blocks and ghosts, the
 * selection box with its arrows and handles, the mirror line, and the winding of the arrow mesh.
 * Apart from the mesh test, each test makes a fresh builder, changes it through calls such as Put,
 * Select and SetMirror, and then reads transforms and renderers instead of pixels. Positions are
 * in metres, with one cell 0.25 m wide.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Builder.BuilderHarness;

namespace Tarnwick.Tests.Builder;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so these tests take
/// turns with the others that name it.
/// </summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderDisplayTests
{
    private static PointerRig Rig() => new(new Vector3(1.5f, 3.5f, -2.5f), Vector3.Zero);

    /// <summary>
    /// Hidden renderers are included, so a colour check covers parts that are switched off at the
    /// moment.
    /// </summary>
    private static List<MeshRenderer> RenderersOf(Transform root) => root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    private static Color Tint(MeshRenderer renderer) => renderer.Materials[0]!.GetColor("_BaseColor");

    [Fact]
    public void A_block_not_joined_to_the_seat_is_drawn_loose_until_it_is_joined()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, -1, 0, -1));
        builder.Put(Block(BlockType.Box, 3, 0, 0));
        var preview = builder.PreviewRoot!;
        var loose = new Color(1f, 0.35f, 0.3f, 0.7f);
        Assert.Equal(2, preview.ChildCount);
        Assert.NotEqual(loose, Tint(RenderersOf(preview.GetChild(0))[0]));
        Assert.All(RenderersOf(preview.GetChild(1)), r => Assert.Equal(loose, Tint(r)));
        // A 2-cell box between them joins the loose one to the seat.
        builder.Put(Block(BlockType.Box, 1, 0, 0, 2, 1, 1));
        // The root is read again after the edit, so the checks hold whether or not the builder
        // made a new one. Children follow block order: child 1 is still the box at x 3, and child
        // 2 is the box just placed.
        preview = builder.PreviewRoot!;
        Assert.NotEqual(loose, Tint(RenderersOf(preview.GetChild(1))[0]));
        Assert.Equal(BlockCatalog.DefaultColor(BlockType.Box), Tint(RenderersOf(preview.GetChild(1))[0]));
        Assert.Equal(2, preview.GetChild(2).GameObject.GetComponent<BlockTag>()!.Index);
    }

    [Fact]
    public void A_ghost_over_a_block_is_red_and_so_is_its_mirror_ghost_where_the_mirror_spot_is_free()
    {
        var rig = Rig();
        var builder = rig.Builder;
        builder.Put(Block(BlockType.Seat, -1, 0, -1));
        builder.Put(Block(BlockType.Box, 2, 0, 0));
        builder.SetMirror(true);
        builder.BeginBrushDrag(BlockBuilder.NewBrush(BlockType.Box));
        // The aim is set by hand in place of a pointer, on the cell that the box already holds.
        builder.target = Block(BlockType.Box, 2, 0, 0);
        builder.hasTarget = true;
        builder.ShowBrushGhosts(true);
        var (ghost, mirror) = builder.Ghosts;
        var red = new Color(1f, 0.25f, 0.2f, 0.45f);
        Assert.True(ghost!.GameObject.ActiveInHierarchy);
        Assert.True(mirror!.GameObject.ActiveInHierarchy);
        // The seat covers cells −1 and 0, so the plane is x = 0 and the image of cell 2 is cell
        // −3, whose centre is −2.5 × 0.25 = −0.625 m. That spot is free, yet this ghost must turn
        // red along with the blocked one.
        Assert.Equal(new Vector3(-0.625f, 0.125f, 0.125f), mirror.LocalPosition);
        Assert.All(RenderersOf(ghost).Concat(RenderersOf(mirror)), r => Assert.Equal(red, Tint(r)));
        Assert.All(RenderersOf(ghost), r => Assert.False(r.CastShadows));

        // Three cells further along z both spots are free, so both ghosts turn green.
        builder.target = Block(BlockType.Box, 2, 0, 3);
        builder.ShowBrushGhosts(true);
        Assert.All(RenderersOf(ghost).Concat(RenderersOf(mirror)), r => Assert.Equal(new Color(0.3f, 1f, 0.45f, 0.45f), Tint(r)));
    }

    [Theory]
    [InlineData(BlockType.Seat, 0)]
    [InlineData(BlockType.Box, 5)]
    public void A_selected_block_shows_its_box_six_arrows_and_handles_when_it_can_be_resized(BlockType type, int handles)
    {
        var rig = Rig();
        var builder = rig.Builder;
        var block = Block(type, 0, 0, 0, 2, 2, 2);
        builder.Put(block);
        builder.Select(0);
        Assert.True(builder.SelectionBox!.GameObject.ActiveInHierarchy);
        // The block is 2 × 0.25 = 0.5 m along each axis, and the box is drawn 0.03 m larger.
        Assert.Equal(new Vector3(0.53f, 0.53f, 0.53f), builder.SelectionBox.LocalScale);
        Assert.Equal(handles, builder.handles.Count(h => h.GameObject.ActiveInHierarchy));
        Assert.Equal(6, builder.arrows.Count(a => a.GameObject.ActiveInHierarchy));
        // Each arrow points away from the block's centre (0.25, 0.25, 0.25), just clear of its face.
        for (int i = 0; i < 6; i++)
        {
            var d = BlockBuilder.ArrowDirs[i].ToVector3();
            var arrow = builder.arrows[i];
            Assert.True(Vector3.Dot(arrow.Forward, d) > 0.999f, $"arrow {i} points {arrow.Forward}");
            // Arrow 2 of a box stands further out than the rest: 1.6 × 0.09 + 0.05 = 0.194 m from
            // the face, so 0.444 m from the centre instead of 0.3 m.
            float clearance = i == 2 && type == BlockType.Box ? 1.6f * 0.09f + 0.05f : 0.05f;
            Assert.Equal(0.25f + clearance, Vector3.Dot(arrow.LocalPosition - new Vector3(0.25f, 0.25f, 0.25f), d), 4);
        }
        builder.Select(-1);
        Assert.False(builder.SelectionBox.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(builder.arrows, a => a.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_mirror_line_stands_on_the_seat_plane_and_hides_while_the_builder_is_off()
    {
        var rig = Rig();
        var builder = rig.Builder;
        builder.Put(Block(BlockType.Seat, 1, 0, 0));
        builder.SetMirror(true);
        rig.Frame();
        var line = builder.MirrorLineObject!;
        Assert.True(line.GameObject.ActiveInHierarchy);
        // Seat cells 1 and 2: the plane is at x = 2 cells = 0.5 m.
        Assert.Equal(new Vector3(0.5f, 0.004f, 0f), line.LocalPosition);
        builder.SetActive(false);
        rig.Frame();
        Assert.False(line.GameObject.ActiveInHierarchy);
        Assert.False(builder.PreviewRoot!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Every_face_of_the_move_arrow_faces_outward()
    {
        var mesh = BlockBuilder.ArrowMesh;
        var p = mesh.Positions;
        var t = mesh.Triangles;
        // 8 + 2 + 4 + 2 = 16 triangles, which is 48 indices.
        Assert.Equal(4 * 2 + 2 + 4 + 2, t.Length / 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
            // The order of the corners decides which way this normal points. A triangle without
            // area gives a zero vector and fails the check below as well.
            var normal = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            // The shaft and the head are each convex: a face points away from the middle of its own part.
            bool shaft = new[] { a, b, c }.All(v => MathF.Abs(v.X) < 0.02f && v.Z <= 0.13f);
            var middle = shaft ? new Vector3(0, 0, 0.065f) : new Vector3(0, 0, 0.16f);
            Assert.True(Vector3.Dot(normal, centre - middle) > 0, $"face {i / 3} faces inward");
        }
    }
}
