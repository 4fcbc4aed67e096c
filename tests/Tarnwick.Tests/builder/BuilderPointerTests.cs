/*
 * Checks single gestures on the car builder: clicks, moves, copies, handle and arrow drags,
 * palette drops and undo chords. Each test builds its own rig, mostly puts blocks straight into
 * the builder, turns builder-local points into screen points and sends pointer or key events
 * there. It then reads the design, status, revision or undo list. Points are in metres and blocks
 * in cells of 0.25 m, rounded down, so −1.1 m lies in cell −5. A drag in progress can only be
 * observed between Press and Release, which is why some tests send those separately.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Builder.BuilderHarness;

namespace Tarnwick.Tests.Builder;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderPointerTests
{
    // Above the pad, a little behind and to the right, looking down at its centre.
    private static PointerRig Rig() => new(new Vector3(1.5f, 3.5f, -2.5f), Vector3.Zero);

    // A seat in the middle and a 2 × 1 × 2 box to its right.
    private static PointerRig WithSeatAndBox()
    {
        // The order matters: the seat becomes block 0 and the box block 1, and the tests find them
        // by these indexes. The box covers cells 2 and 3 in x and 0 and 1 in z, so the middle of
        // its top is at x = 0.75, z = 0.25.
        var rig = Rig();
        rig.Builder.Put(Block(BlockType.Seat, -1, 0, -1));
        rig.Builder.Put(Block(BlockType.Box, 2, 0, 0, 2, 1, 2));
        rig.Frame();
        return rig;
    }

    // The middle of a block's top face, builder-local metres.
    private static Vector3 TopOf(BlockData block) =>
        block.Center + new Vector3(0, block.RotatedSize.Y * BlockBuilder.Cell / 2, 0);

    [Fact]
    public void A_click_selects_a_block_and_a_click_on_the_pad_deselects()
    {
        var rig = WithSeatAndBox();
        rig.Click(rig.ScreenOfLocal(TopOf(rig.Builder.Design.Blocks[1])));
        Assert.Equal(1, rig.Builder.Selected);
        Assert.Equal("Block selected", rig.Builder.Status);
        Assert.True(rig.Builder.SelectionBox!.GameObject.ActiveInHierarchy);
        // This point lies in cell −5, 4 of the pad, clear of both blocks, so the click hits no
        // block and the selection becomes −1.
        rig.Click(rig.ScreenOfLocal(new Vector3(-1.2f, 0, 1.2f)));
        Assert.Equal(-1, rig.Builder.Selected);
        Assert.False(rig.Builder.SelectionBox.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The click hits only the right-hand box. Assert.Single then passes only if the twin went with
    /// it, although the status names one block.
    /// </summary>
    [Fact]
    public void A_shift_click_removes_the_block_and_its_mirror_twin()
    {
        var rig = Rig();
        rig.Builder.Put(Block(BlockType.Seat, -1, 0, -1));
        rig.Builder.SetMirror(true);
        // The seat's centre plane is x = 0, so the twin of a block at x = 2 stands at x = −3.
        rig.Builder.Put(Block(BlockType.Box, 2, 0, 0));
        // The list now holds the seat, the box and its twin, in that order. The box spans x = 2 to
        // 3, which mirrors to −3 to −2.
        Assert.Equal(new Int3(-3, 0, 0), rig.Builder.Design.Blocks[2].Min);
        rig.Frame();
        rig.Holding(Key.LeftShift, () => rig.Click(rig.ScreenOfLocal(TopOf(rig.Builder.Design.Blocks[1]))));
        Assert.Equal(BlockType.Seat, Assert.Single(rig.Builder.Design.Blocks).Type);
        Assert.Equal("Removed Block", rig.Builder.Status);
    }

    [Fact]
    public void A_mouse_drag_moves_a_block_to_the_end_of_the_list_with_one_undo_step()
    {
        var rig = WithSeatAndBox();
        string start = rig.Builder.Design.ToJson();
        int revision = rig.Builder.Revision;
        // Held by its cell nearest the seat (the press lands a quarter cell inside the block), dropped at the front.
        var box = rig.Builder.Design.Blocks[1];
        // The press at x = 0.65, z = 0.15 holds cell 2, 0, the block's lowest corner. The drop at
        // x = 0.625, z = 1.125 is cell 2, 4, so that becomes the new Min.
        rig.Drag(rig.ScreenOfLocal(TopOf(box) - new Vector3(0.1f, 0, 0.1f)), rig.ScreenOfLocal(new Vector3(0.625f, 0, 1.125f)));
        Assert.Equal("Moved Block", rig.Builder.Status);
        Assert.Equal(revision + 1, rig.Builder.Revision);
        var moved = rig.Builder.Design.Blocks[^1];
        Assert.Equal(new Int3(2, 0, 4), moved.Min);
        Assert.Equal(box.Size, moved.Size);
        // The moved block goes to the end of the list, which with two blocks is index 1 again, and
        // the selection follows it there.
        Assert.Equal(1, rig.Builder.Selected);
        rig.Builder.Undo();
        // The JSON includes the order of the blocks, so the undo has to restore the position in
        // the list as well as the cells.
        Assert.Equal(start, rig.Builder.Design.ToJson());
    }

    [Fact]
    public void A_ctrl_drag_drops_a_copy_and_its_mirror_copy_and_keeps_the_original()
    {
        var rig = WithSeatAndBox();
        rig.Builder.SetMirror(true);
        var box = rig.Builder.Design.Blocks[1];
        // Held by its cell at +x and +z, which the copy keeps under the pointer.
        var held = TopOf(box) + new Vector3(0.05f, 0, 0.05f);
        // The press at x = 0.8, z = 0.3 holds cell 3, 1, one cell in from Min on both axes. The
        // drop is in cell 3, −5, so the copy's Min is 2, −6.
        rig.Holding(Key.LeftCtrl, () => rig.Drag(rig.ScreenOfLocal(held), rig.ScreenOfLocal(new Vector3(0.875f, 0, -1.125f))));
        Assert.Equal("Placed Block", rig.Builder.Status);
        var blocks = rig.Builder.Design.Blocks;
        // Seat, original, copy and mirrored copy. Turning mirror mode on gave the existing box no
        // twin.
        Assert.Equal(4, blocks.Count);
        Assert.Equal(box, blocks[1]);
        Assert.Equal(box with { Min = new Int3(2, 0, -6) }, blocks[2]);
        // The copy spans x = 2 to 4, so its mirror image spans −4 to −2 and has its Min at −4.
        Assert.Equal(box with { Min = new Int3(-4, 0, -6) }, blocks[3]);
    }

    /// <summary>
    /// The drop is in cell −1, −2, which would make the box cover z = −2 and −1. The seat begins at
    /// z = −1, so the two would share cells and the move is refused.
    /// </summary>
    [Fact]
    public void A_move_dropped_on_another_block_goes_back_without_an_undo_step()
    {
        var rig = WithSeatAndBox();
        string start = rig.Builder.Design.ToJson();
        int undoSteps = rig.Builder.undo.Count;
        var box = rig.Builder.Design.Blocks[1];
        // Held by its lowest corner cell and dropped on the pad in front of the seat, it would overlap the seat.
        rig.Drag(rig.ScreenOfLocal(TopOf(box) - new Vector3(0.1f, 0, 0.1f)), rig.ScreenOfLocal(new Vector3(-0.125f, 0f, -0.375f)));
        Assert.Equal("Overlaps another block", rig.Builder.Status);
        Assert.Equal(start, rig.Builder.Design.ToJson());
        Assert.Equal(undoSteps, rig.Builder.undo.Count);
        Assert.Equal(BlockBuilder.DragKind.None, rig.Builder.drag);
    }

    [Theory]
    // Corner handle 3 (+x, +z) far out stops at 12 cells; past the opposite corner it stops at 1.
    [InlineData(3, 3f, 3f, 12, 12)]
    [InlineData(3, -2f, -2f, 1, 1)]
    // Corner handle 0 (−x, −z) pulled out grows the block towards −x and −z.
    [InlineData(0, -2f, -2f, 4, 4)]
    public void A_corner_handle_drag_resizes_within_one_to_twelve_cells(int handle, float x, float z, int width, int depth)
    {
        var rig = Rig();
        // The box spans −6 to −4 on both axes. Handle 0 pulled to −2 m reaches −8 while the far
        // edge stays at −4, which gives 4 cells. Handle 3 at 3 m reaches 12, 18 cells from the
        // fixed edge at −6, so the limit of 12 applies.
        rig.Builder.Put(Block(BlockType.Box, -6, 0, -6, 2, 1, 2));
        rig.Builder.Select(0);
        rig.Frame();
        int revision = rig.Builder.Revision, undoSteps = rig.Builder.undo.Count;
        var start = rig.ScreenOf(rig.Builder.handles[handle].Position);
        rig.Drag(start, rig.ScreenOfLocal(new Vector3(x, 0f, z)));
        var block = rig.Builder.Design.Blocks[0];
        Assert.Equal(new Int3(width, 1, depth), block.RotatedSize);
        // However many sizes the drag passes through, it commits once and adds one undo step.
        Assert.Equal(revision + 1, rig.Builder.Revision);
        Assert.Equal(undoSteps + 1, rig.Builder.undo.Count);
        Assert.Equal(0, rig.Builder.Selected);
    }

    [Fact]
    public void A_handle_dragged_into_another_block_keeps_the_last_size_that_fitted()
    {
        var rig = Rig();
        rig.Builder.Put(Block(BlockType.Box, 0, 0, 0, 2, 1, 2));
        rig.Builder.Put(Block(BlockType.Box, 5, 0, 0, 1, 1, 1));
        rig.Builder.Select(0);
        rig.Frame();
        int undoSteps = rig.Builder.undo.Count;
        rig.Drag(rig.ScreenOf(rig.Builder.handles[3].Position), rig.ScreenOfLocal(new Vector3(2f, 0f, 0.5f)));
        Assert.Equal("Overlaps another block", rig.Builder.Status);
        // The fixed edge is at 0 and the other block starts at 5, so 5 cells just touch it and a
        // sixth would overlap. The pointer went on to 2 m, which is 8 cells.
        Assert.Equal(new Int3(5, 1, 2), rig.Builder.Design.Blocks[0].RotatedSize);
        // The end of the drag was refused, but the growth from 2 to 5 cells is still an edit that
        // can be undone.
        Assert.Equal(undoSteps + 1, rig.Builder.undo.Count);
    }

    /// <summary>
    /// The button stays down through Escape, so the test also checks that the later release neither
    /// moves the block nor commits anything.
    /// </summary>
    [Fact]
    public void Escape_during_an_arrow_drag_puts_the_block_back()
    {
        var rig = WithSeatAndBox();
        rig.Builder.Select(1);
        rig.Frame();
        var box = rig.Builder.Design.Blocks[1];
        // The +x arrow, dragged out along x.
        var arrow = rig.Builder.arrows[0].Position;
        var from = rig.ScreenOf(arrow + new Vector3(0.1f, 0, 0));
        rig.Press(from);
        rig.MoveTo(rig.ScreenOf(arrow + new Vector3(0.9f, 0, 0)));
        Assert.Equal(BlockBuilder.DragKind.Arrow, rig.Builder.drag);
        Assert.NotEqual(box.Min, rig.Builder.Design.Blocks[1].Min);
        // The resize handles are hidden while an arrow is dragged and come back once the drag is
        // over.
        Assert.False(rig.Builder.handles[0].GameObject.ActiveInHierarchy);
        rig.Keys(Key.Escape);
        Assert.Equal("Cancelled", rig.Builder.Status);
        Assert.Equal(box, rig.Builder.Design.Blocks[1]);
        rig.Release(from);
        Assert.Equal(box, rig.Builder.Design.Blocks[1]);
        Assert.True(rig.Builder.handles[0].GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Select(-1) arrives while the button is still down. It has to restore the design and end the
    /// drag itself, because no release has come yet.
    /// </summary>
    [Fact]
    public void Deselecting_from_outside_during_a_handle_drag_rolls_it_back_and_the_pointer_carries_on_safely()
    {
        var rig = Rig();
        rig.Builder.Put(Block(BlockType.Box, 0, 0, 0, 2, 1, 2));
        rig.Builder.Select(0);
        rig.Frame();
        string start = rig.Builder.Design.ToJson();
        var handle = rig.ScreenOf(rig.Builder.handles[3].Position);
        rig.Press(handle);
        rig.MoveTo(rig.ScreenOfLocal(new Vector3(1.2f, 0f, 1.2f)));
        Assert.Equal(BlockBuilder.DragKind.Handle, rig.Builder.drag);
        Assert.NotEqual(start, rig.Builder.Design.ToJson());
        // The VR tools page turning select mode off.
        rig.Builder.Select(-1);
        Assert.Equal(BlockBuilder.DragKind.None, rig.Builder.drag);
        Assert.Equal(start, rig.Builder.Design.ToJson());
        // The button is still held here, so these events would resize the block again if the drag
        // had survived.
        rig.MoveTo(rig.ScreenOfLocal(new Vector3(1.5f, 0f, 1.5f)));
        rig.Release(rig.ScreenOfLocal(new Vector3(1.5f, 0f, 1.5f)));
        Assert.Equal(start, rig.Builder.Design.ToJson());
    }

    /// <summary>
    /// What counts is where the block ends, not that it moved on the way: back at its starting cell
    /// there is nothing to commit.
    /// </summary>
    [Fact]
    public void An_arrow_dragged_out_and_back_leaves_no_undo_step()
    {
        var rig = WithSeatAndBox();
        rig.Builder.Select(1);
        rig.Frame();
        int undoSteps = rig.Builder.undo.Count;
        var arrow = rig.Builder.arrows[0].Position;
        var from = rig.ScreenOf(arrow + new Vector3(0.1f, 0, 0));
        rig.Press(from);
        rig.MoveTo(rig.ScreenOf(arrow + new Vector3(0.6f, 0, 0)));
        // Returning to the exact point of the press brings the offset back to zero.
        rig.MoveTo(from);
        Assert.Equal("Move with the arrows", rig.Builder.Status);
        rig.Release(from);
        Assert.Equal(undoSteps, rig.Builder.undo.Count);
    }

    [Fact]
    public void The_brush_lands_on_the_face_it_is_aimed_at_and_centred_on_the_pad()
    {
        var rig = WithSeatAndBox();
        var box = rig.Builder.Design.Blocks[1];
        // The press on the tile is enough to start the brush drag; no move is needed, and the
        // arrow keys can size the brush while it is carried.
        rig.Press(PointerRig.TilePoint(BlockType.Wedge));
        Assert.Equal(BlockBuilder.DragKind.Brush, rig.Builder.drag);
        Assert.Equal("Drop the wedge on the pad or the car", rig.Builder.Status);
        rig.Keys(Key.Right);
        rig.Keys(Key.Right);
        // The pointer is over cell 3, 1 of the box's top. The middle cell of the 3-cell brush sits
        // there, so Min is one cell lower in x, at 2.
        rig.MoveTo(rig.ScreenOfLocal(TopOf(box) + new Vector3(0.05f, 0, 0.1f)));
        // On top of the box, at its height; a 3-cell brush held by its middle cell.
        Assert.Equal(new Int3(2, 1, 1), rig.Builder.target.Min);
        Assert.True(rig.Builder.Ghosts.Ghost!.GameObject.ActiveInHierarchy);
        rig.MoveTo(rig.ScreenOfLocal(new Vector3(-1.1f, 0f, 1.1f)));
        // x = −1.1 is cell −5, and one cell less for the middle grip gives −6; z = 1.1 is cell 4.
        Assert.Equal(new Int3(-6, 0, 4), rig.Builder.target.Min);
        rig.Release(rig.ScreenOfLocal(new Vector3(-1.1f, 0f, 1.1f)));
        Assert.Equal(BlockData.Create(BlockType.Wedge, new Int3(-6, 0, 4), new Int3(3, 1, 1), 0), rig.Builder.Design.Blocks[^1]);
        Assert.False(rig.Builder.Ghosts.Ghost!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_quick_ctrl_z_chord_still_undoes_when_ctrl_comes_and_goes_in_the_frame_of_the_letter()
    {
        var rig = Rig();
        rig.Builder.Put(Block(BlockType.Box, 0, 0, 0));
        rig.Keys(Key.LeftCtrl, Key.Z);
        Assert.Equal("Undone", rig.Builder.Status);
        Assert.Equal(0, rig.Builder.Design.Count);
        // The right Ctrl key has to work just as the left one does.
        rig.Keys(Key.RightCtrl, Key.Y);
        Assert.Equal("Redone", rig.Builder.Status);
        // Ctrl down in one frame, the letter and Ctrl's release in the next.
        rig.Frame(i => i.KeyDown(Key.LeftCtrl));
        // When this frame ends neither key is down, so the chord is only seen if Ctrl counts for
        // having been down at some time in the frame.
        rig.Frame(i =>
        {
            i.KeyDown(Key.Z);
            i.KeyUp(Key.Z);
            i.KeyUp(Key.LeftCtrl);
        });
        Assert.Equal("Undone", rig.Builder.Status);
    }

    [Theory]
    // The name under the first tile starts a drag of the first type; the gap between two tiles starts nothing.
    [InlineData(49f, 32f + 66f + 8f, true)]
    [InlineData(16f + 66f + 3f, 60f, false)]
    public void A_press_on_a_tile_or_its_name_starts_a_drag_and_the_gaps_do_not(float x, float top, bool starts)
    {
        var rig = Rig();
        // The parameter counts pixels down from the top of the screen, while pointer positions
        // count up from the bottom. The first case is at x = 16 + 33, the middle of a 66-pixel
        // tile; the second is 3 pixels past its right edge.
        rig.Press(new Vector2(x, PointerRig.Height - top));
        Assert.Equal(starts ? BlockBuilder.DragKind.Brush : BlockBuilder.DragKind.None, rig.Builder.drag);
        if (starts) Assert.Equal(BlockType.Box, rig.Builder.CurrentType);
    }
}
