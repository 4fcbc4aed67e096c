/*
 * Checks the builder's editing rules without a pointer or a drag: placing, removing, resizing,
 * turning, mirroring, painting, and undo and redo. Put from the harness sets the brush and the
 * target by hand and calls Place, so each test begins from known cells. Most results are read from
 * three places: the block list, the status text and Revision, which rises with a change of the
 * design but not with a refused one. Block indices matter throughout, because new blocks go to the
 * end of the list and a twin comes right after its block.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Builder.BuilderHarness;

namespace Tarnwick.Tests.Builder;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderEditTests
{
    [Fact]
    public void A_new_builder_starts_empty_with_a_box_brush_and_validated_issues()
    {
        var builder = Create();
        Assert.Equal(0, builder.Design.Count);
        Assert.Equal(0, builder.Revision);
        Assert.Equal(-1, builder.Selected);
        Assert.Equal("", builder.Status);
        Assert.Equal(BlockType.Box, builder.CurrentType);
        // The issues are already filled in before any edit, so an empty design cannot be driven
        // from the start.
        Assert.NotEmpty(builder.Issues);
        Assert.False(builder.CanDrive);
    }

    [Fact]
    public void Placing_adds_the_target_says_so_and_raises_the_revision()
    {
        var builder = Create();
        // Nothing has been aimed at yet, so there is no target to place and the result is −1.
        Assert.Equal(-1, builder.Place());
        int index = builder.Put(Block(BlockType.Seat, 0, 0, 0));
        Assert.Equal(0, index);
        Assert.Equal("Placed Seat", builder.Status);
        Assert.Equal(1, builder.Revision);
        Assert.Equal(Block(BlockType.Seat, 0, 0, 0), builder.Design.Blocks[0]);
    }

    /// <summary>
    /// Each row breaks one rule. The second seat stands on free cells inside the area, cell (1, 1,
    /// 1) lies within the first seat, x = 12 is one past the last column, and y = −1 is below the
    /// floor.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Seat, 5, 0, 5, "Only one seat")]
    [InlineData(BlockType.Box, 1, 1, 1, "Overlaps another block")]
    [InlineData(BlockType.Box, 12, 0, 0, "Outside the build area")]
    [InlineData(BlockType.Box, 0, -1, 0, "Outside the build area")]
    public void A_refused_placement_shows_the_reason_and_changes_nothing(BlockType type, int x, int y, int z, string reason)
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, 0, 0, 0));
        string before = builder.Design.ToJson();
        Assert.Equal(-1, builder.Put(Block(type, x, y, z)));
        Assert.Equal(reason, builder.Status);
        Assert.Equal(before, builder.Design.ToJson());
        // The one revision comes from the seat; the refusal adds none.
        Assert.Equal(1, builder.Revision);
    }

    [Fact]
    public void Two_hundred_placements_can_be_undone_of_two_hundred_and_one()
    {
        var builder = Create();
        // Fills rows of 24 cells, x from −12 to 11, and then goes up a layer: block 200 lands at x
        // = 200 % 24 − 12 = −4, y = 8.
        for (int i = 0; i < 201; i++) Assert.Equal(i, builder.Put(Block(BlockType.Box, i % 24 - 12, i / 24, 0)));
        for (int i = 0; i < 200; i++)
        {
            builder.Undo();
            Assert.Equal("Undone", builder.Status);
        }
        // The history holds 200 snapshots, so the oldest one, the empty design, was dropped and
        // the first block cannot be undone.
        Assert.Equal(1, builder.Design.Count);
        int revision = builder.Revision;
        builder.Undo();
        Assert.Equal("Nothing to undo", builder.Status);
        Assert.Equal(revision, builder.Revision);
        for (int i = 0; i < 200; i++) builder.Redo();
        Assert.Equal(201, builder.Design.Count);
        builder.Redo();
        Assert.Equal("Nothing to redo", builder.Status);
    }

    [Fact]
    public void Undo_and_redo_step_through_the_snapshots_and_an_edit_empties_redo()
    {
        var builder = Create();
        string empty = builder.Design.ToJson();
        builder.Put(Block(BlockType.Box, 0, 0, 0));
        string one = builder.Design.ToJson();
        builder.Put(Block(BlockType.Box, 1, 0, 0));
        string two = builder.Design.ToJson();
        builder.Select(1);

        builder.Undo();
        Assert.Equal(one, builder.Design.ToJson());
        // Undo clears the selection, as index 1 no longer exists in the restored design.
        Assert.Equal(-1, builder.Selected);
        builder.Undo();
        Assert.Equal(empty, builder.Design.ToJson());
        builder.Redo();
        Assert.Equal(one, builder.Design.ToJson());
        Assert.Equal("Redone", builder.Status);
        builder.Redo();
        Assert.Equal(two, builder.Design.ToJson());
        // Two placements, two undos and two redos make six; selecting a block does not count.
        Assert.Equal(6, builder.Revision);

        builder.Undo();
        // A new edit after an undo drops the undone step, so the redo has nothing to return to.
        builder.Put(Block(BlockType.Box, 5, 0, 0));
        builder.Redo();
        Assert.Equal("Nothing to redo", builder.Status);
    }

    [Fact]
    public void A_new_design_is_empty_and_undo_brings_the_old_one_back()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, 0, 0, 0));
        string old = builder.Design.ToJson();
        builder.NewDesign();
        Assert.Equal(0, builder.Design.Count);
        // Starting over is an ordinary edit: it raises the revision and leaves a snapshot to go
        // back to.
        Assert.Equal(2, builder.Revision);
        Assert.Equal("Started a new design (Ctrl+Z brings the old one back)", builder.Status);
        builder.Undo();
        Assert.Equal(old, builder.Design.ToJson());
        Assert.Equal(3, builder.Revision);
    }

    /// <summary>
    /// The twin's min.x is twice the plane, minus the block's min.x, minus its width. In the first
    /// row that is 0 − 2 − 1 = −3, in the second 2 − 2 − 1 = −1, and in the third 0 + 1 − 2 = −1,
    /// the block's own place, so no twin is added.
    /// </summary>
    [Theory]
    // Seat two cells wide at min.x −1: the plane is x = 0.
    [InlineData(-1, 2, 1, -3)]
    // Seat at min.x 0: the plane is at one cell.
    [InlineData(0, 2, 1, -1)]
    // Two cells wide across the plane: its own image.
    [InlineData(-1, -1, 2, null)]
    public void Mirror_mode_places_the_twin_across_the_seat(int seatX, int blockX, int width, int? twinX)
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, seatX, 0, 0));
        builder.SetMirror(true);
        Assert.Equal("Mirror on", builder.Status);
        // At y = 4 the box is clear of the seat, so only the x positions matter.
        builder.Put(Block(BlockType.Box, blockX, 4, 0, width, 1, 1));
        Assert.Equal(twinX is null ? 2 : 3, builder.Design.Count);
        if (twinX is { } x) Assert.Equal(new Int3(x, 4, 0), builder.Design.Blocks[2].Min);
        Assert.Equal("Placed Block", builder.Status);
    }

    [Fact]
    public void Without_a_seat_the_mirror_plane_is_x_zero()
    {
        var builder = Create();
        Assert.Equal(0, builder.MirrorLine2());
        // A box on cells 0 and 1 has its image on cells −2 and −1.
        Assert.Equal(-2, builder.Mirrored(Block(BlockType.Box, 0, 0, 0, 2, 1, 1)).Min.X);
    }

    [Fact]
    public void A_twin_that_would_overlap_is_left_out_while_the_block_is_placed()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, -1, 0, 0));
        builder.Put(Block(BlockType.Box, -3, 4, 0));
        // Mirror mode goes on only after the box is placed. Otherwise the box would get a twin at
        // x = 2, just where the wedge has to go.
        builder.SetMirror(true);
        // The twin would land at 0 − 2 − 1 = −3, on the box, so the wedge is placed alone.
        builder.Put(Block(BlockType.Wedge, 2, 4, 0));
        Assert.Equal(3, builder.Design.Count);
        Assert.StartsWith("Placed ", builder.Status);
    }

    [Fact]
    public void Removing_a_block_removes_its_twin_and_mirror_off_does_not()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, -1, 0, 0));
        builder.SetMirror(true);
        builder.Put(Block(BlockType.Box, 2, 4, 0));
        builder.Put(Block(BlockType.Box, 5, 4, 0));
        // Blocks: seat, box at 2, its twin at −3, box at 5, its twin at −6.
        Assert.Equal(5, builder.Design.Count);
        builder.RemoveBlock(1);
        Assert.Equal("Removed Block", builder.Status);
        // Both the box at 2 and its twin at −3 are gone, and the later blocks move down two
        // places.
        Assert.Equal([-1, 5, -6], builder.Design.Blocks.Select(b => b.Min.X));

        builder.SetMirror(false);
        // Index 2 is now the twin at −6; with the mirror off its partner at 5 stays.
        builder.Select(2);
        builder.Remove();
        Assert.Equal([-1, 5], builder.Design.Blocks.Select(b => b.Min.X));
        Assert.Equal(-1, builder.Selected);
    }

    [Fact]
    public void Remove_takes_the_selection_before_the_hovered_block_and_nothing_without_either()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Box, 0, 0, 0));
        builder.Put(Block(BlockType.Wedge, 1, 0, 0));
        int revision = builder.Revision;
        // Neither a selected nor a hovered block, so the call does nothing and adds no revision.
        builder.Remove();
        Assert.Equal(revision, builder.Revision);
        builder.hoveredBlock = 0;
        builder.Select(1);
        builder.Remove();
        Assert.Equal(BlockType.Box, Assert.Single(builder.Design.Blocks).Type);
        // The selection went with the wedge, so this time the hovered box at index 0 is taken.
        builder.Remove();
        Assert.Empty(builder.Design.Blocks);
    }

    /// <summary>
    /// The block starts three cells long: 3 − 5 is held at 1, 3 + 20 at 12, and 3 − 1 gives 2.
    /// Twelve cells from x = −6 end at 5, still inside the area.
    /// </summary>
    [Theory]
    [InlineData(-5, "Size 1 x 1 x 1")]
    [InlineData(20, "Size 12 x 1 x 1")]
    [InlineData(-1, "Size 2 x 1 x 1")]
    public void Resizing_stays_within_one_to_twelve_cells(int delta, string status)
    {
        var builder = Create();
        builder.Put(Block(BlockType.Box, -6, 0, 0, 3, 1, 1));
        builder.Select(0);
        builder.Resize(0, delta);
        Assert.Equal(status, builder.Status);
        // Builds the text again from the block itself, so the status cannot differ from the size
        // that was stored.
        Assert.Equal(status, "Size " + string.Join(" x ", new[] { builder.Design.Blocks[0].RotatedSize.X, 1, 1 }));
        Assert.Equal(0, builder.Selected);

        // Without a selection the same call resizes the brush, which is one cell along z. A delta
        // of −1 would give 0 and is held at 1.
        builder.Select(-1);
        builder.Resize(2, delta);
        Assert.Equal(Math.Clamp(1 + delta, 1, 12), builder.brush.RotatedSize.Z);
    }

    [Fact]
    public void Resizing_works_along_builder_axes_of_a_turned_brush_and_refuses_fixed_types()
    {
        var builder = Create();
        builder.Turn(1, false);
        // Axis 0 is the builder's x and not the brush's own, which now points elsewhere because of
        // the turn. The size as seen in the builder must grow along x.
        builder.Resize(0, 2);
        Assert.Equal(new Int3(3, 1, 1), builder.brush.RotatedSize);
        Assert.Equal("Size 3 x 1 x 1", builder.Status);
        builder.SelectType(BlockType.Seat);
        Assert.Equal("Seat", builder.Status);
        builder.Resize(0, 1);
        Assert.Equal("Seat has a fixed size", builder.Status);
    }

    [Fact]
    public void Local_size_gives_back_the_builder_size_under_every_orientation()
    {
        // Three different lengths, so that two swapped axes would show in any orientation.
        var size = new Int3(2, 3, 5);
        for (int o = 0; o < GridOrientation.Count; o++)
            Assert.Equal(size, GridOrientation.RotatedSize(o, BlockBuilder.LocalSize(o, size)));
    }

    [Fact]
    public void Turning_the_selected_block_turns_it_about_its_centre_and_keeps_it_above_the_floor()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Box, 0, 2, 0, 1, 1, 3));
        builder.Select(0);
        builder.Turn(1, false);
        Assert.Equal("Turned", builder.Status);
        var turned = builder.Design.Blocks[0];
        Assert.Equal(new Int3(3, 1, 1), turned.RotatedSize);
        // The centre stays at (0.5, 2.5, 1.5). With three cells along x the block begins at 0.5 −
        // 1.5 = −1, and with one cell along z at 1.5 − 0.5 = 1.
        Assert.Equal(new Int3(-1, 2, 1), turned.Min);

        builder.NewDesign();
        builder.Put(Block(BlockType.Box, 0, 0, 0, 1, 1, 3));
        builder.Select(0);
        builder.Turn(0, false);
        // Turning about the centre would put the lower end at y = 0.5 − 1.5 = −1, so the block is
        // lifted to 0.
        Assert.Equal(new Int3(0, 0, 1), builder.Design.Blocks[0].Min);
        Assert.Equal(new Int3(1, 3, 1), builder.Design.Blocks[0].RotatedSize);
    }

    [Fact]
    public void A_refused_edit_of_the_selected_block_leaves_the_design_and_revision()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Box, 0, 0, 0));
        builder.Put(Block(BlockType.Box, 1, 0, 0));
        builder.Select(0);
        string before = builder.Design.ToJson();
        int revision = builder.Revision;
        // The box would grow from cell 0 into cell 1, which its neighbour holds.
        builder.Resize(0, 1);
        Assert.Equal("Overlaps another block", builder.Status);
        Assert.Equal(before, builder.Design.ToJson());
        Assert.Equal(revision, builder.Revision);
    }

    [Fact]
    public void Editing_the_selected_block_in_mirror_mode_edits_its_twin()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, -1, 0, 0));
        builder.SetMirror(true);
        builder.Put(Block(BlockType.Box, 2, 4, 0));
        builder.Select(1);
        builder.Resize(0, 2);
        Assert.Equal(new Int3(2, 4, 0), builder.Design.Blocks[1].Min);
        // The block keeps its min.x of 2 and grows away from the seat. The image of cells 2 to 4
        // is −5 to −3, so the twin's min.x has to move from −3 to −5.
        Assert.Equal(new Int3(-5, 4, 0), builder.Design.Blocks[2].Min);
        Assert.Equal(new Int3(3, 1, 1), builder.Design.Blocks[2].RotatedSize);
    }

    [Fact]
    public void Turning_the_brush_changes_its_orientation_and_drops_the_grab_but_not_the_status()
    {
        var builder = Create();
        builder.SetMirror(false);
        // Set by hand so that the turn has something to clear.
        builder.grab = new Int3(0, 0, 0);
        builder.Turn(1, false);
        Assert.Equal(GridOrientation.Turn(0, 1, false), builder.brush.Orientation);
        Assert.Null(builder.grab);
        Assert.Equal("Mirror off", builder.Status);
        // The opposite turn about the same axis leads back to orientation 0.
        builder.Turn(1, true);
        Assert.Equal(0, builder.brush.Orientation);
    }

    [Fact]
    public void Selecting_names_the_block_and_a_bad_index_clears_quietly()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, 0, 0, 0));
        builder.Select(0);
        Assert.Equal("Seat selected", builder.Status);
        // Index 1 is one past the only block: the selection is cleared while the old status text
        // stays.
        builder.Select(1);
        Assert.Equal(-1, builder.Selected);
        Assert.Equal("Seat selected", builder.Status);
    }

    [Fact]
    public void The_same_paint_does_not_refresh_and_paint_never_raises_the_revision()
    {
        var builder = Create();
        int refreshes = builder.Refreshes;
        // Paint is null at the start, so this assignment changes nothing and must not refresh.
        builder.Paint = null;
        builder.Paint = new Color(0.5f, 0.2f, 0.1f);
        // A different float value, but close enough to count as the same colour.
        builder.Paint = new Color(0.5f, 0.2f, 0.1f + 1e-6f);
        Assert.Equal(refreshes + 1, builder.Refreshes);
        builder.Paint = null;
        Assert.Equal(refreshes + 2, builder.Refreshes);
        Assert.Equal(0, builder.Revision);
    }

    [Fact]
    public void Using_a_design_or_a_new_round_empties_the_history_and_raises_the_revision()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Box, 0, 0, 0));
        var starter = VehicleDesign.Starter();
        builder.UseDesign(starter);
        // The builder takes over the given object itself and not a copy, so later edits change the
        // caller's design too.
        Assert.Same(starter, builder.Design);
        Assert.Equal(2, builder.Revision);
        Assert.True(builder.CanDrive);
        builder.Undo();
        Assert.Equal("Nothing to undo", builder.Status);
        // Gives the new round some history to throw away. It is also the third revision, after the
        // first box and UseDesign.
        builder.Put(Block(BlockType.Box, 0, 12, 0));
        builder.ClearForNewRound();
        Assert.Equal(4, builder.Revision);
        builder.Undo();
        Assert.Equal("Nothing to undo", builder.Status);
    }
}
