using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Game;

/// <summary>What the last GUI pass of a headless game drew, read back as text.</summary>
internal static class DrawnText
{
    /// <summary>The drawn glyphs in order, with their pens; spaces draw nothing and are left out.</summary>
    public static List<(char Character, Vector2 Pen, float Size)> Glyphs(GameHarness h)
    {
        var glyphs = new List<(char, Vector2, float)>();
        foreach (var c in h.Scene.Gui.DrawList.Commands)
            if (c.Kind == GuiDrawKind.Glyph)
                glyphs.Add(((char)c.Codepoint, new Vector2(c.Rect.X, c.Rect.Y), c.PixelSize));
        return glyphs;
    }

    public static string Screen(GameHarness h)
    {
        var text = new StringBuilder();
        foreach (var g in Glyphs(h)) text.Append(g.Character);
        return text.ToString();
    }

    public static string Squeezed(string text) => text.Replace(" ", "").Replace("\n", "");

    public static bool Shows(GameHarness h, string text) => Screen(h).Contains(Squeezed(text), StringComparison.Ordinal);

    /// <summary>The middle of the first drawn occurrence of a text, in pixels from the top left.</summary>
    public static Vector2 Where(GameHarness h, string text, int occurrence = 0)
    {
        var glyphs = Glyphs(h);
        string screen = Screen(h), wanted = Squeezed(text);
        int at = -1;
        for (int k = 0; k <= occurrence; k++)
        {
            at = screen.IndexOf(wanted, at + 1, StringComparison.Ordinal);
            Assert.True(at >= 0, "not on screen: " + text);
        }
        var first = glyphs[at];
        var last = glyphs[at + wanted.Length - 1];
        return new Vector2((first.Pen.X + last.Pen.X) / 2 + 2, first.Pen.Y - first.Size * 0.3f);
    }

    public static void Click(GameHarness h, Vector2 at)
    {
        PointAt(h, at);
        Frame(h, input =>
        {
            input.ButtonDown(MouseButton.Left);
            input.ButtonUp(MouseButton.Left);
        });
    }

    /// <summary>A click as a hand makes it: the press in one frame, the release in the next.</summary>
    public static void ClickInTwoFrames(GameHarness h, Vector2 at)
    {
        PointAt(h, at);
        Frame(h, input => input.ButtonDown(MouseButton.Left));
        Frame(h, input => input.ButtonUp(MouseButton.Left));
    }

    private static void PointAt(GameHarness h, Vector2 at) =>
        Frame(h, input => input.MouseMoved(new Vector2(at.X, input.ScreenSize.Y - at.Y), new Vector2(1, 0)));

    private static void Frame(GameHarness h, Action<InputState> feed)
    {
        h.Scene.Input.BeginFrame();
        feed(h.Scene.Input);
        h.Scene.Frame(GameHarness.FrameSeconds);
    }

    public static void Click(GameHarness h, string text, int occurrence = 0) => Click(h, Where(h, text, occurrence));
}
