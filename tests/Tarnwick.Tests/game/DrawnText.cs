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
}
