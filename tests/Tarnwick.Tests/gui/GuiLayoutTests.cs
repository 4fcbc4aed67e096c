using Tarnwick.Platform;
using UI = Tarnwick.Platform.Gui;

namespace Tarnwick.Tests.Gui;

public class GuiLayoutTests
{
    [Fact]
    public void A_row_gives_fixed_widths_first_and_the_rest_to_what_stretches()
    {
        var gui = new GuiHarness();
        Rect label = default, fieldRect = default, button = default, bottom = default;
        var style = new GuiStyle { Margin = GuiOffset.All(4), FontSize = 14 };
        var field = new GuiStyle(style) { Clip = true };
        gui.Gui = () =>
        {
            GuiLayout.BeginArea(new Rect(100, 50, 300, 200));
            GuiLayout.BeginHorizontal();
            label = GuiLayout.GetRect("Your name", style, GuiLayout.Width(110), GuiLayout.Height(28));
            // A clipping field with more text than fits still keeps to the row.
            fieldRect = GuiLayout.GetRect(new string('W', 80), field, GuiLayout.ExpandWidth(true), GuiLayout.Height(26));
            GuiLayout.EndHorizontal();
            GuiLayout.Space(10);
            button = GuiLayout.GetRect("Browse rooms", style, GuiLayout.ExpandWidth(true), GuiLayout.Height(40));
            GuiLayout.FlexibleSpace();
            bottom = GuiLayout.GetRect("Run a test server here", style, GuiLayout.Height(24));
            GuiLayout.EndArea();
        };
        gui.Frame();
        // Margins of 4 between and around entries (neighbouring margins overlap).
        Assert.Equal(new Rect(4, 4, 110, 28), label);
        Assert.Equal(new Rect(118, 4, 300 - 118 - 4, 26), fieldRect);
        // Below the row (ending at 4 + 28), one margin and the space: the margins on both sides of a space overlap.
        Assert.Equal(new Rect(4, 32 + 4 + 10, 292, 40), button);
        // The flexible space pushes the last entry to the bottom of the area.
        Assert.Equal(200 - 4 - 24, bottom.Y, 3);
    }

    [Fact]
    public void Rows_stack_as_single_controls_would_their_margins_overlapping()
    {
        var gui = new GuiHarness();
        var style = new GuiStyle { Margin = GuiOffset.All(4), FontSize = 14 };
        var tight = new GuiStyle(style) { Margin = GuiOffset.All(2) };
        var rows = new Rect[3];
        Rect below = default;
        gui.Gui = () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 400));
            for (int i = 0; i < 2; i++)
            {
                GuiLayout.BeginHorizontal();
                rows[i] = GuiLayout.GetRect("Bots", style, GuiLayout.Width(100), GuiLayout.Height(28));
                GuiLayout.GetRect("<", style, GuiLayout.Width(36), GuiLayout.Height(26));
                GuiLayout.Space(2);
                GuiLayout.EndHorizontal();
            }
            // A row takes the smallest margin of its controls: 2 here, so 4 stands between it and the row above.
            GuiLayout.BeginHorizontal();
            rows[2] = GuiLayout.GetRect("Laps", tight, GuiLayout.Width(100), GuiLayout.Height(20));
            GuiLayout.GetRect(">", style, GuiLayout.Width(36), GuiLayout.Height(20));
            GuiLayout.EndHorizontal();
            below = GuiLayout.GetRect("Next", tight, GuiLayout.Height(20));
            GuiLayout.EndArea();
        };
        gui.Frame();
        Assert.Equal(new Rect(4, 4, 100, 28), rows[0]);
        Assert.Equal(new Rect(4, 4 + 28 + 4, 100, 28), rows[1]);
        // The third row's controls keep 4 from the row above (the larger margin): the tight one stands at 68.
        Assert.Equal(new Rect(2, 36 + 28 + 4, 100, 20), rows[2]);
        // The ">" stands 2 lower, at 70, and its 20 and margin of 4 reach to 94, which the next control keeps.
        Assert.Equal(70 + 20 + 4, below.Y, 3);
    }

    [Fact]
    public void A_wrapped_label_is_as_tall_as_its_lines_at_the_width_it_is_given()
    {
        var gui = new GuiHarness();
        var hint = new GuiStyle { FontSize = 13, WordWrap = true, StretchWidth = true };
        const string text = "The server sends a room code to share with friends. Rooms close when everyone has left.";
        Rect got = default;
        gui.Gui = () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 200, 400));
            got = GuiLayout.GetRect(text, hint);
            GuiLayout.EndArea();
        };
        gui.Frame();
        Assert.Equal(200, got.Width, 3);
        int lines = GuiText.Layout(text, hint, 200).Lines.Count;
        Assert.True(lines >= 3);
        Assert.Equal(lines * Font.Default()!.LineHeight * 13, got.Height, 2);
    }

    [Fact]
    public void Layout_controls_are_clickable_where_the_layout_put_them()
    {
        var gui = new GuiHarness();
        int left = 0, right = 0;
        gui.Gui = () =>
        {
            GuiLayout.BeginArea(new Rect(0, 500, 800, 100));
            GuiLayout.FlexibleSpace();
            GuiLayout.BeginHorizontal();
            if (GuiLayout.Button("Back", null, GuiLayout.Height(30))) left++;
            if (GuiLayout.Button("Refresh", null, GuiLayout.Height(30))) right++;
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        };
        gui.Frame();
        // Two stretching buttons share the row: the left one spans the left half, at the bottom of the area.
        gui.Click(200, 580);
        gui.Click(600, 580);
        gui.Click(600, 520);
        Assert.Equal((1, 1), (left, right));
    }
}
