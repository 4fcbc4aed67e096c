using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Touch;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class TouchGarageFitTests
{
    /// <summary>The part of every drawn quad and glyph that is not cut away, in GUI pixels (origin top left).</summary>
    private static IEnumerable<(string What, Rect Seen)> Drawn(GameHarness h)
    {
        foreach (var c in h.Scene.Gui.DrawList.Commands)
        {
            // A glyph's rectangle is its pen on the baseline with the font size as its height: it reaches up from there.
            var r = c.Kind == GuiDrawKind.Glyph ? new Rect(c.Rect.X, c.Rect.Y - c.PixelSize * 0.75f, c.Rect.Width, c.PixelSize * 0.75f) : c.Rect;
            float x0 = MathF.Max(r.X, c.Clip.X), y0 = MathF.Max(r.Y, c.Clip.Y);
            float x1 = MathF.Min(r.XMax, c.Clip.XMax), y1 = MathF.Min(r.YMax, c.Clip.YMax);
            if (x1 - x0 <= 0.01f || y1 - y0 <= 0.01f) continue;
            string what = c.Kind == GuiDrawKind.Glyph ? "glyph '" + (char)c.Codepoint + "'" : "quad";
            yield return (what, new Rect(x0, y0, x1 - x0, y1 - y0));
        }
    }

    [Theory]
    // A 20:9 phone with the notch on the left, the same phone turned over, and a large tablet with a notch.
    [InlineData(1280, 576, 96, 0, 0)]
    [InlineData(1280, 576, 0, 96, 0)]
    [InlineData(2560, 1600, 96, 0, 40)]
    [InlineData(2400, 1080, 0, 0, 0)]
    public void While_building_every_panel_of_the_garage_shows_whole_inside_the_safe_area(float width, float height, float left, float right, float top)
    {
        var safe = new Rect(left, 0, width - left - right, height - top);
        using var rig = new PhoneRig(width, height, safe);
        rig.Game.CreateRoom();
        rig.Frame();
        rig.Frame();

        foreach (string title in new[] { "Race in", "Bot 8", "Room settings", "Sections", "Your color", "Course modules", "1. ", "Swap",
                     "Blocks: drag onto the car", "License plate", "Mirror (M)", "Undo", "Redo", "Your garage" })
            Assert.True(DrawnText.Shows(rig.Harness, title), "not drawn: " + title);
        // The safe area in GUI pixels: its y counts from the bottom of the screen.
        var inside = new Rect(left, top, width - left - right, height - top);
        foreach (var (what, seen) in Drawn(rig.Harness))
            Assert.True(seen.X >= inside.X - 0.5f && seen.XMax <= inside.XMax + 0.5f && seen.Y >= inside.Y - 0.5f && seen.YMax <= inside.YMax + 0.5f,
                what + " at " + seen + " is outside the safe area " + inside);
    }

    [Fact]
    public void The_palette_keeps_its_size_where_it_fits_and_shrinks_only_to_the_height_of_a_short_safe_area()
    {
        // 80 % of a 1080-pixel safe area over the palette's 618 units; on a 576-pixel one the whole palette and a
        // margin of 10 units: 576 / 628.
        using (var tall = new PhoneRig(2400, 1080))
            Assert.Equal(1080f * 0.8f / 618f, tall.Game.Builder.MenuScale, 4);
        using var shortPhone = new PhoneRig(1280, 576, new Rect(96, 0, 1184, 576));
        Assert.Equal(576f / 628f, shortPhone.Game.Builder.MenuScale, 4);
        var box = shortPhone.Game.Builder.MenuRect;
        Assert.True(box.YMax <= 576 - 10 * 576f / 628f + 0.01f, "palette bottom at " + box.YMax);
        Assert.True(box.X >= 96);
    }

    [Theory]
    // Needed height within the room: drawn as it is; above it, shrunk to fit exactly.
    [InlineData(576, 500, 1)]
    [InlineData(576, 576, 1)]
    [InlineData(576, 720, 0.8)]
    [InlineData(900, 1800, 0.5)]
    public void A_column_too_tall_for_its_room_is_scaled_to_fit_it(float room, float needed, float scale) =>
        Assert.Equal(scale, GarageGame.ColumnFit(room, needed), 5);
}
