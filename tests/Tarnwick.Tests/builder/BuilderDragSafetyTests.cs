/*
 * Checks that a drag which is dropped, refused, cancelled or interrupted leaves the design and its
 * history whole. A move takes the block out of the design while it is carried, so Design is short
 * of one block until the drag ends. Moving sets up that state and also returns the JSON from
 * before the lift, which the tests compare with the design afterwards. Other tests put the builder
 * into a handle drag, a brush drag or a pending press and then run an edit on top of it.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Builder.BuilderHarness;

namespace Tarnwick.Tests.Builder;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderDragSafetyTests
{
    // A seat, a box and a wedge, with the box being moved.
    private static (BlockBuilder Builder, string Start) Moving()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Seat, -1, 0, 0));
        builder.Put(Block(BlockType.Box, 3, 0, 0));
        builder.Put(Block(BlockType.Wedge, 5, 0, 0));
        // Taken before the lift, so it holds all three blocks in their first order.
        string start = builder.Design.ToJson();
        builder.BeginMoveDrag(1, false, new Vector3(0.8f, 0.1f, 0.1f));
        Assert.Equal(BlockBuilder.DragKind.Move, builder.drag);
        // The box is out, so the list is now seat, wedge, and index 1 names a different block than
        // before the lift.
        Assert.Equal(2, builder.Design.Count);
        // A hovered index set by hand, so that the tests can see it go back to −1 once the drag is
        // over.
        builder.hoveredBlock = 1;
        return (builder, start);
    }

    [Fact]
    public void A_move_puts_the_block_at_the_end_and_leaves_one_undo_step()
    {
        var (builder, start) = Moving();
        int revision = builder.Revision;
        // The brush holds the lifted box, so changing only Min keeps its type, size and
        // orientation.
        builder.target = builder.brush with { Min = new Int3(3, 1, 0) };
        builder.hasTarget = true;
        builder.EndBrushDrag(false);
        Assert.Equal("Moved Block", builder.Status);
        // The box goes back in behind the seat and the wedge, so its index changes from 1 to 2.
        Assert.Equal(2, builder.Selected);
        Assert.Equal(new Int3(3, 1, 0), builder.Design.Blocks[2].Min);
        Assert.Equal(revision + 1, builder.Revision);
        Assert.Equal(-1, builder.hoveredBlock);
        // One undo must bring back the old position and also the old order of the blocks, since
        // the JSON has to match exactly.
        builder.Undo();
        Assert.Equal(start, builder.Design.ToJson());
    }

    [Fact]
    public void A_refused_drop_puts_the_design_back_without_a_revision()
    {
        var (builder, start) = Moving();
        int revision = builder.Revision;
        // The wedge holds this cell, so the drop is refused and the box returns to where it was
        // lifted from.
        builder.target = builder.brush with { Min = new Int3(5, 0, 0) };
        builder.hasTarget = true;
        builder.EndBrushDrag(false);
        Assert.Equal("Overlaps another block", builder.Status);
        Assert.Equal(start, builder.Design.ToJson());
        Assert.Equal(revision, builder.Revision);
        Assert.Equal(-1, builder.hoveredBlock);
    }

    [Fact]
    public void The_design_taken_apart_by_a_move_is_never_saved()
    {
        var (builder, start) = Moving();
        Assert.Equal(start, builder.CommittedDesign.ToJson());
        // Saving happens with the drag still open: Design has two blocks here, while the saved
        // text must have three.
        builder.SaveCar();
        Assert.Equal(start, builder.Scene.Settings.GetString(BlockBuilder.SaveKey));
        // Leaving the builder for a test drive rolls the move back.
        builder.SetActive(false);
        Assert.Equal(start, builder.Design.ToJson());
        Assert.Equal(BlockBuilder.DragKind.None, builder.drag);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. ClearForNewRound is the default arm
    /// there, so a new name needs an arm of its own or it would run that one.
    /// </summary>
    public static TheoryData<string> Interruptions() => ["Undo", "Redo", "NewDesign", "Remove", "SelectType", "ClearForNewRound"];

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_operation_during_a_move_acts_on_the_design_as_it_was(string operation)
    {
        var (builder, start) = Moving();
        Action act = operation switch
        {
            "Undo" => builder.Undo,
            "Redo" => builder.Redo,
            "NewDesign" => builder.NewDesign,
            "Remove" => builder.Remove,
            "SelectType" => () => builder.SelectType(BlockType.Spoiler),
            _ => builder.ClearForNewRound,
        };
        act();
        Assert.Equal(BlockBuilder.DragKind.None, builder.drag);
        Assert.Equal(-1, builder.hoveredBlock);
        AssertSound(builder.Design);
        // No snapshot of the design with the block out may be left behind.
        Assert.DoesNotContain(builder.undo.Concat(builder.redo), json => WithoutTheBox(VehicleDesign.FromJson(json)));
        // Remove changes nothing here: the drag is rolled back first, and with the hovered index
        // forgotten and nothing selected there is no block to take. Redo finds an empty redo list.
        if (operation is "Remove" or "SelectType" or "Redo" or "ClearForNewRound") Assert.Equal(start, builder.Design.ToJson());
        if (operation == "NewDesign")
        {
            builder.Undo();
            Assert.Equal(start, builder.Design.ToJson());
        }
        // Undo rolls the move back and then takes away the last placement, the wedge.
        if (operation == "Undo") Assert.Equal([BlockType.Seat, BlockType.Box], builder.Design.Blocks.Select(b => b.Type));
    }

    /// <summary>
    /// No step of the setup has a wedge without a box: the history runs empty, seat, seat and box,
    /// all three. A match can therefore only come from the time when the box was lifted out.
    /// </summary>
    private static bool WithoutTheBox(VehicleDesign design) =>
        design.CountOf(BlockType.Wedge) == 1 && design.CountOf(BlockType.Box) == 0;

    [Fact]
    public void Remove_during_a_handle_drag_removes_the_selected_block_of_the_design_as_it_was()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Box, 0, 0, 0));
        builder.Put(Block(BlockType.Wedge, 2, 0, 0));
        builder.Select(1);
        // The fields of a handle drag are filled in by hand, with the start JSON taken before the
        // block grows.
        builder.dragStartJson = builder.Design.ToJson();
        builder.drag = BlockBuilder.DragKind.Handle;
        builder.handle = 4;
        // A handle drag grows the block in place between frames.
        builder.Design.Replace(1, builder.Design.Blocks[1] with { Size = new Int3(1, 5, 1) });
        builder.Remove();
        Assert.Equal(BlockType.Box, Assert.Single(builder.Design.Blocks).Type);
        // The snapshot must come from before the drag, so the wedge returns one cell high and not
        // five.
        builder.Undo();
        Assert.Equal(new Int3(1, 1, 1), builder.Design.Blocks[1].Size);
        Assert.Equal(-1, builder.handle);
    }

    [Fact]
    public void Choosing_a_type_while_carrying_the_brush_keeps_carrying()
    {
        var builder = Create();
        builder.BeginBrushDrag(BlockBuilder.NewBrush(BlockType.Box));
        Assert.Equal("Drop the block on the pad or the car", builder.Status);
        // Unlike a move, which this call ends, a brush drag goes on with the new type.
        builder.SelectType(BlockType.Wedge);
        Assert.Equal(BlockBuilder.DragKind.Brush, builder.drag);
        Assert.Equal(BlockType.Wedge, builder.CurrentType);
    }

    [Fact]
    public void An_edit_ends_a_pending_press_so_its_stale_block_is_never_touched()
    {
        var builder = Create();
        builder.Put(Block(BlockType.Box, 0, 0, 0));
        builder.Put(Block(BlockType.Wedge, 2, 0, 0));
        var point = new Vector3(0.6f, 0.1f, 0.1f);
        builder.BeginPress(new Vector2(40, 50), 1, point);
        Assert.Equal(point, builder.pressPoint);
        Assert.Equal(new Vector2(40, 50), builder.pressPosition);
        Assert.Equal(BlockBuilder.DragKind.Pending, builder.drag);
        // The undo removes the wedge, so the pressed index 1 would point past the end of the list
        // if it were kept.
        builder.Undo();
        Assert.Equal(BlockBuilder.DragKind.None, builder.drag);
        Assert.Equal(-1, builder.pressBlock);
    }

    [Fact]
    public void Cancelling_a_move_restores_it_and_forgets_the_hovered_block()
    {
        var (builder, start) = Moving();
        builder.CancelDrag();
        Assert.Equal(start, builder.Design.ToJson());
        Assert.Equal(-1, builder.hoveredBlock);
        int count = builder.Design.Count;
        // With the hovered index still at 1, this would remove the box.
        builder.Remove();
        Assert.Equal(count, builder.Design.Count);
    }
}
