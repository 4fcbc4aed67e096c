using Tarnwick.Platform;
using UI = Tarnwick.Platform.Gui;

namespace Tarnwick.Tests.Gui;

public class GuiScrollViewTests
{
    private static readonly Rect View = new(10, 50, 232, 100);

    [Fact]
    public void Content_is_cut_to_the_view_and_rows_scrolled_out_of_it_cannot_be_clicked()
    {
        var gui = new GuiHarness();
        var scroll = Vector2.Zero;
        var clicked = new List<int>();
        gui.Gui = () =>
        {
            scroll = UI.BeginScrollView(View, scroll, new Rect(0, 0, 210, 20 * 24));
            for (int k = 0; k < 20; k++)
                if (UI.Button(new Rect(150, k * 24 + 2, 62, 20), "Swap")) clicked.Add(k);
            UI.EndScrollView();
        };
        gui.Frame();
        var glyphs = gui.Context.DrawList.Commands.Where(c => c.Kind == GuiDrawKind.Glyph).ToList();
        Assert.NotEmpty(glyphs);
        float bar = gui.Context.Skin.ScrollbarWidth;
        Assert.All(glyphs, g => Assert.Equal(new Rect(View.X, View.Y, View.Width - bar, View.Height), g.Clip));
        // Only the rows that fit in the view are drawn at all.
        Assert.True(glyphs.Max(g => g.Rect.Y) < View.YMax + 24);

        // Row 5 lies below the view (5 · 24 = 120 > 100): a click there finds nothing.
        gui.Click(View.X + 180, View.Y + 5 * 24 + 12);
        Assert.Empty(clicked);

        // Scrolled by three wheel steps (120), row 5 sits at the top of the view.
        gui.Frame(i => { GuiHarness.MoveTo(i, View.X + 50, View.Y + 50); i.Scrolled(-3); });
        Assert.Equal(3 * GuiContext.WheelStep, scroll.Y, 3);
        gui.Click(View.X + 180, View.Y + 12);
        Assert.Equal([5], clicked);

        // Scrolling past the end stops at the content's end.
        gui.Frame(i => i.Scrolled(-100));
        Assert.Equal(20 * 24 - View.Height, scroll.Y, 3);
    }

    [Theory]
    // A mouse reports how far it travelled; a finger on a touch screen only where it is now.
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_the_thumb_scrolls_with_a_mouse_and_with_a_finger(bool withTravel)
    {
        var gui = new GuiHarness();
        var scroll = Vector2.Zero;
        gui.Gui = () =>
        {
            scroll = UI.BeginScrollView(View, scroll, new Rect(0, 0, 210, 20 * 24));
            UI.EndScrollView();
        };
        gui.Frame();
        float bar = gui.Context.Skin.ScrollbarWidth, x = View.XMax - bar / 2;
        var travel = withTravel ? new Vector2(0, -1) : Vector2.Zero;
        void Point(InputState i, float y) => i.MouseMoved(new Vector2(x, i.ScreenSize.Y - y), travel);
        gui.Frame(i => { Point(i, View.Y + 4); i.ButtonDown(MouseButton.Left); });
        Assert.Equal(0f, scroll.Y, 3);
        gui.Frame(i => Point(i, View.Y + 30));
        Assert.True(scroll.Y > 0, "not scrolled");
        gui.Frame(i => Point(i, View.YMax + 40));
        Assert.Equal(20 * 24 - View.Height, scroll.Y, 3);
        gui.Frame(i => i.ButtonUp(MouseButton.Left));
    }
}
