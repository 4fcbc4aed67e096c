/*
 * Checks the palette that the builder draws over the screen: its scale, when it catches the
 * pointer, what text and frames it draws, and that its buttons work. Two tests ask the builder for
 * its rectangles directly. The others run frames through a PointerRig and read the draw list of
 * the last GUI pass, so a frame has to run before the list shows a change.
 */
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Builder;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderPaletteTests
{
    /// <summary>
    /// The scale is the height divided by 1080, held between 1 and 2.2: 720 gives 1, 2160 gives 2,
    /// 2376 gives exactly 2.2, and 3000 would give 2.78 but stays at 2.2.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1f)]
    [InlineData(720f, 1f)]
    [InlineData(2160f, 2f)]
    [InlineData(2376f, 2.2f)]
    [InlineData(3000f, 2.2f)]
    public void The_palette_grows_with_the_screen_from_1080_pixels_up_to_two_point_two_times(float height, float scale)
    {
        var builder = BuilderHarness.Create();
        builder.Scene.Input.ScreenSize = new Vector2(height * 16 / 9, height);
        Assert.Equal(scale, builder.MenuScale, 4);
        var box = builder.MenuRect;
        Assert.Equal(new Rect(10 * scale, 10 * scale, 222 * scale, 608 * scale), box);
        // At scale 2 this tile is at (32, 944) and 132 pixels wide.
        Assert.Equal(new Rect(16 * scale, 472 * scale, 66 * scale, 66 * scale), builder.TileRect(15));
    }

    [Fact]
    public void The_palette_is_never_in_the_way_in_vr()
    {
        var builder = BuilderHarness.Create();
        builder.Scene.Input.ScreenSize = new Vector2(1920, 1080);
        // Pointer y counts up from the bottom and palette y down from the top, so this is the
        // palette point (100, 100).
        var inside = new Vector2(100, 1080 - 100);
        Assert.True(builder.OverMenu(inside));
        builder.UsingXR = true;
        Assert.False(builder.OverMenu(inside));
    }

    // Every glyph the last GUI pass drew, in order (spaces draw none).
    private static string DrawnText(Scene scene)
    {
        var text = new StringBuilder();
        foreach (var command in scene.Gui.DrawList.Commands)
            if (command.Kind == GuiDrawKind.Glyph) text.Append(char.ConvertFromUtf32(command.Codepoint));
        return text.ToString();
    }

    [Fact]
    public void The_tiles_name_every_type_and_show_engine_points_and_the_seat_tile_is_framed_while_a_seat_is_carried()
    {
        var rig = new PointerRig(new Vector3(1.5f, 3.5f, -2.5f), Vector3.Zero);
        rig.Frame();
        string drawn = DrawnText(rig.Scene);
        // The expected texts have no spaces, because a space leaves no glyph in the list.
        Assert.Contains("Blocks:dragontothecar", drawn);
        Assert.Contains("Powercore+1(4kg)", drawn);
        // Labels drawn one after another run together, so this also checks their order and the
        // number behind each engine.
        Assert.Contains("Smallengine1Electricmotor1V8engine2", drawn);
        Assert.Contains("Mirror(M)", drawn);
        Assert.Contains("UndoRedo", drawn);
        foreach (var type in BlockCatalog.All) Assert.Contains(BlockCatalog.DisplayName(type).Replace(" ", ""), drawn);

        var frameColor = new Color(1f, 0.82f, 0.25f, 1f);
        bool Framed() => rig.Scene.Gui.DrawList.Commands.Any(c => c.Kind == GuiDrawKind.Quad && c.Color == frameColor);
        Assert.False(Framed());
        rig.Press(PointerRig.TilePoint(BlockType.Seat));
        rig.Frame();
        // Tile 2 is the seat's. The frame reaches 2 pixels past it on each side, so a 66 pixel
        // tile gets a 70 pixel frame.
        var seat = rig.Builder.TileRect(2);
        Assert.Contains(rig.Scene.Gui.DrawList.Commands, c => c.Color == frameColor
            && c.Rect == new Rect(seat.X - 2, seat.Y - 2, seat.Width + 4, seat.Height + 4));
        rig.Release(PointerRig.TilePoint(BlockType.Seat));
        Assert.False(Framed());
    }

    [Fact]
    public void The_undo_button_undoes_and_the_builder_draws_no_palette_while_off()
    {
        var rig = new PointerRig(new Vector3(1.5f, 3.5f, -2.5f), Vector3.Zero);
        rig.Builder.Put(BuilderHarness.Block(BlockType.Box, 0, 0, 0));
        // Undo sits in the bottom band: (16, 590) to (115, 614) at scale 1.
        rig.Click(new Vector2(60, PointerRig.Height - 602));
        Assert.Equal("Undone", rig.Builder.Status);
        Assert.Equal(0, rig.Builder.Design.Count);
        rig.Builder.SetActive(false);
        // Draws a new pass; the list would otherwise still hold the palette from before the
        // builder went off.
        rig.Frame();
        Assert.DoesNotContain("Blocks", DrawnText(rig.Scene));
    }
}
