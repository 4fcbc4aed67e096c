using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Touch;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class TouchHudTests
{
    /// <summary>The pens of a drawn text's glyphs, in GUI pixels (origin top left).</summary>
    private static List<Vector2> PensOf(PhoneRig rig, string text)
    {
        var glyphs = DrawnText.Glyphs(rig.Harness);
        string squeezed = DrawnText.Squeezed(text);
        string screen = new([.. glyphs.Select(g => g.Character)]);
        int at = screen.IndexOf(squeezed, StringComparison.Ordinal);
        Assert.True(at >= 0, "not drawn: " + text);
        return [.. glyphs.Skip(at).Take(squeezed.Length).Select(g => g.Pen)];
    }

    [Fact]
    public void While_building_the_message_line_stands_just_above_the_bar()
    {
        using var rig = new PhoneRig(2400, 1080);
        rig.Game.CreateRoom();
        rig.Frame();
        rig.Game.Say("Hello phone");
        rig.Frame();
        // hudScale is 1080 / 900 = 1.2 in the lobby; the bar's top edge in GUI pixels is 1080 − (60 + 104).
        float barTop = 1080 - 164;
        var pens = PensOf(rig, "Hello phone");
        Assert.All(pens, p => Assert.InRange(p.Y, barTop - 34 * 1.2f - 1, barTop));
    }

    [Fact]
    public void The_garage_line_stands_below_the_unsafe_top_strip_and_the_gesture_hints_show_beside_the_palette()
    {
        using var rig = new PhoneRig(2400, 1080, safe: new Rect(0, 0, 2400, 1000));
        rig.Game.CreateRoom();
        rig.Frame();
        // The box's top at (94 × 1 + the 80-pixel strip) ÷ 1.2 GUI units, that is 174 pixels; its text just inside.
        var pens = PensOf(rig, "Your garage");
        Assert.All(pens, p => Assert.InRange(p.Y, 94 + 80, 94 + 80 + 40));
        Assert.True(DrawnText.Shows(rig.Harness, "Tap a part to select it"));
        Assert.False(DrawnText.Shows(rig.Harness, "Ctrl+Z undo"));
    }

    [Theory]
    [InlineData(1280, 576, false)]
    [InlineData(2560, 1600, true)]
    public void While_test_driving_the_side_panels_stop_above_the_pedals_and_the_status_box_clears_the_notch(float width, float height, bool settingsFit)
    {
        using var rig = new PhoneRig(width, height, safe: new Rect(96, 0, width - 96, height));
        rig.StartTestDrive();
        rig.Frame();
        // The reset button, the highest pedal, ends 16 + 150 + 10 + 62 = 238 layout units above the bottom, at a
        // scale of the screen height over 1080 (at least 0.8).
        float scale = MathF.Max(height / 1080f, 0.8f);
        float pedalsTop = height - 238 * scale;
        Assert.True(DrawnText.Shows(rig.Harness, "Bot 7"));
        Assert.All(PensOf(rig, "Bot 7"), p => Assert.True(p.Y < pedalsTop));
        Assert.Equal(settingsFit, DrawnText.Shows(rig.Harness, "Room settings"));
        if (settingsFit) Assert.All(PensOf(rig, "Sections"), p => Assert.True(p.Y < pedalsTop));
        Assert.All(PensOf(rig, "Test driving"), p => Assert.True(p.X > 96, "under the notch at " + p.X));
    }

    [Fact]
    public void The_start_menu_is_scaled_into_the_safe_area()
    {
        using var rig = new PhoneRig(2400, 1080, safe: new Rect(200, 0, 2200, 1080));
        rig.Frame();
        var pens = PensOf(rig, "Tarnwick");
        // s = min((2200 − 32) / 960, (1080 − 32) / 460) = 2.258; the menu's left edge at 200 + (2200 − 960 s) / 2.
        float s = MathF.Min(2168f / 960f, 1048f / 460f);
        float left = 200 + (2200 - 960 * s) / 2;
        Assert.All(pens, p => Assert.InRange(p.X, left, left + 480 * s));
        Assert.Equal(GuiMatrix.ScaleAndMove(s, new Vector2(left, (1080 - 460 * s) / 2)), GarageGame.TouchMenuMatrix(new Rect(200, 0, 2200, 1080), 1080));
    }
}
