/*
 * Plays the block builder through simulated VR controllers in a room without bots. BuildingRoom
 * sets the game up, PointAtCell aims the right hand at a cell of the pad, and Click, Hold and
 * Release work the buttons. Input takes effect when the host steps, so the tests step before they
 * read the design, the drag or the hovered block. PanelTakingTheClick competes with the builder
 * for the trigger.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Vr;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class VrBuilderTests
{
    /// <summary>Stands for a VR panel made after the builder: it takes the right trigger's press while armed.</summary>
    private sealed class PanelTakingTheClick : Component
    {
        public bool Armed;
        private InputAction? trigger;

        protected internal override void Awake()
        {
            trigger = new InputAction(Scene, "Click", InputActionKind.Button).Bind("<XRController>{RightHand}/{TriggerButton}");
            trigger.Enable();
        }

        protected internal override void Update()
        {
            // The mark claims this press for the panel, and the builder is expected to leave it
            // alone from then on.
            if (Armed && trigger!.WasPressedThisFrame()) VrMenu.MarkClick(Clock);
        }
    }

    /// <summary>
    /// The caller owns the game and must dispose it. The step after CreateRoom lets the room run a
    /// frame before the test uses the builder.
    /// </summary>
    private static VrGame BuildingRoom()
    {
        var game = new VrGame(store: s => GameHarness.QuickRoom(s, bots: 0));
        game.UseControllers();
        game.Game.CreateRoom();
        game.Host.Step(1);
        return game;
    }

    // The right hand held 0.3 m above the table's middle and a little back, pointing at a point of the pad
    // (builder-local, in cells); the distance to it.
    private static float PointAtCell(VrGame game, float x, float y, float z)
    {
        var builder = game.Game.Builder.Transform;
        // Coordinates are in cells, so 0.5 is the middle of the first cell and y = 0 the pad's
        // surface; Cell scales them to the builder's own units.
        var target = builder.TransformPoint(new Vector3(x, y, z) * BlockBuilder.Cell);
        var from = builder.Position + builder.Up * 0.3f - builder.Forward * 0.1f;
        game.PlaceHand(XrNode.RightHand, from, (target - from).Normalized);
        game.Host.Step(1);
        return (target - from).Length;
    }

    [Fact]
    public void The_right_controllers_ray_and_trigger_place_the_brush_where_it_points()
    {
        using var game = BuildingRoom();
        var builder = game.Game.Builder;
        Assert.Equal(0, builder.Design.Count);
        float reach = PointAtCell(game, 2.5f, 0, 1.5f);
        var line = builder.VrLine!;
        Assert.True(line.Enabled);
        // The drawn line must end at the aimed point, neither short of it nor going on through the
        // pad.
        Assert.Equal(reach, (line.Points[1] - line.Points[0]).Length, 3);

        game.Click(XrNode.RightHand, XrButton.TriggerButton);
        Assert.Equal(1, builder.Design.Count);
        var size = BlockCatalog.DefaultSize(BlockType.Box);
        // The ray hits cell (2, 0, 1) and the brush is centred on it with whole-number division: a
        // size of 4 would start (4 - 1) / 2 = 1 cell earlier, at x = 1.
        Assert.Equal(new Int3(2 - (size.X - 1) / 2, 0, 1 - (size.Z - 1) / 2), builder.Design.Blocks[0].Min);
    }

    [Fact]
    public void A_trigger_press_that_a_panel_took_neither_places_nor_counts_until_it_is_let_go()
    {
        using var game = BuildingRoom();
        var builder = game.Game.Builder;
        var panel = new GameObject(game.Scene, "VR menu").AddComponent<PanelTakingTheClick>();
        PointAtCell(game, 0.5f, 0, 0.5f);

        panel.Armed = true;
        game.Hold(XrNode.RightHand, XrButton.TriggerButton);
        game.Host.Step(1);
        // The panel stops marking while the trigger is still held. The builder must go on ignoring
        // that press, or it would place a block in one of the next three frames.
        panel.Armed = false;
        game.Host.Step(3);
        Assert.Equal(0, builder.Design.Count);
        game.Release(XrNode.RightHand, XrButton.TriggerButton);
        game.Host.Step(1);
        Assert.Equal(0, builder.Design.Count);

        game.Click(XrNode.RightHand, XrButton.TriggerButton);
        Assert.Equal(1, builder.Design.Count);
    }

    [Fact]
    public void The_primary_button_steps_the_block_type_and_the_grip_removes_the_aimed_block()
    {
        using var game = BuildingRoom();
        var builder = game.Game.Builder;
        game.Click(XrNode.RightHand, XrButton.PrimaryButton);
        Assert.Equal(BlockCatalog.All[1], builder.CurrentType);
        // Past the last type the choice wraps to the first.
        Assert.Equal(BlockCatalog.All[0], BlockBuilder.NextType(BlockCatalog.All[^1]));

        builder.VrSelectMode = true;
        game.Click(XrNode.RightHand, XrButton.PrimaryButton);
        Assert.False(builder.VrSelectMode);

        // The first press of the primary button changed the type, so the box is chosen again to
        // match the size used below.
        builder.SelectType(BlockType.Box);
        PointAtCell(game, 0.5f, 0, 0.5f);
        game.Click(XrNode.RightHand, XrButton.TriggerButton);
        Assert.Equal(1, builder.Design.Count);
        var size = BlockCatalog.DefaultSize(BlockType.Box);
        // Aims at the top of the placed block, size.Y cells above the pad, so the ray meets the
        // block before the pad.
        PointAtCell(game, 0.5f, size.Y, 0.5f);
        Assert.Equal(0, builder.hoveredBlock);
        game.Click(XrNode.RightHand, XrButton.GripButton);
        Assert.Equal(0, builder.Design.Count);
    }

    [Fact]
    public void The_controllers_buttons_leave_a_block_being_moved_alone_and_the_move_is_one_undo()
    {
        using var game = BuildingRoom();
        var builder = game.Game.Builder;
        PointAtCell(game, 0.5f, 0, 0.5f);
        game.Click(XrNode.RightHand, XrButton.TriggerButton);
        var placed = builder.Design.Blocks[0];
        var size = BlockCatalog.DefaultSize(BlockType.Box);

        builder.VrSelectMode = true;
        PointAtCell(game, 0.5f, size.Y, 0.5f);
        game.Hold(XrNode.RightHand, XrButton.TriggerButton);
        game.Host.Step(1);
        // Moving the aim with the trigger still held is what turns the press on the block into a
        // move.
        PointAtCell(game, 6.5f, 0, 4.5f);
        Assert.Equal(BlockBuilder.DragKind.Move, builder.drag);
        game.Click(XrNode.RightHand, XrButton.SecondaryButton);
        game.Hold(XrNode.RightHand, XrButton.TriggerButton);
        // Press and release both fall before the next step, so the builder gets a whole grip click
        // within one frame of the drag. It must not remove the block.
        game.Scene.Input.Xr(XrNode.RightHand).ButtonDown(XrButton.GripButton);
        game.Scene.Input.Xr(XrNode.RightHand).ButtonUp(XrButton.GripButton);
        game.Host.Step(1);
        Assert.Equal(BlockBuilder.DragKind.Move, builder.drag);
        game.Release(XrNode.RightHand, XrButton.TriggerButton);
        game.Host.Step(1);

        Assert.Equal(1, builder.Design.Count);
        var moved = builder.Design.Blocks[0];
        Assert.Equal(placed.Orientation, moved.Orientation);
        Assert.NotEqual(placed.Min, moved.Min);
        // One undo brings back the position before the drag, so the move is recorded as a single
        // step and not frame by frame; the block itself stays placed.
        builder.Undo();
        Assert.Equal(placed, builder.Design.Blocks[0]);
    }
}
