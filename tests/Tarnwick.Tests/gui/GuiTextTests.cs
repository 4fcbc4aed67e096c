/*
 * Lays out text with GuiText.Layout and checks lines, glyphs and block size against the font's own
 * measurements. Expected widths and heights are computed from Regular at size 15, the size Style
 * sets, so the tests don't depend on fixed pixel numbers. LineText turns a laid-out line back into
 * a string for comparison.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Gui;

public class GuiTextTests
{
    private static readonly Font Regular = Font.Default(false)!;

    private static GuiStyle Style(bool wrap, bool rich = false) => new() { FontSize = 15, WordWrap = wrap, RichText = rich };

    /// <summary>
    /// A line holds no text, only a range in the shared glyph list, so the string is rebuilt from
    /// the code points in that range. Blanks at the end are trimmed, so it doesn't matter whether
    /// the blank at a break stays with the line.
    /// </summary>
    private static string LineText(GuiText laid, int line)
    {
        var l = laid.Lines[line];
        var sb = new System.Text.StringBuilder();
        for (int g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++) sb.Append(char.ConvertFromUtf32(laid.Glyphs[g].Codepoint));
        return sb.ToString().TrimEnd();
    }

    [Fact]
    public void Wrapping_breaks_after_the_last_word_that_fits_and_splits_a_word_longer_than_the_line()
    {
        // Room for "Park on the", which is wider than "READY" or "platform" alone.
        float width = Regular.Measure("Park on the", 15) + 1;
        var laid = GuiText.Layout("Park on the READY platform", Style(wrap: true), width);
        Assert.Equal(["Park on the", "READY", "platform"], Enumerable.Range(0, laid.Lines.Count).Select(l => LineText(laid, l)));

        var word = GuiText.Layout("Supercalifragilistic", Style(wrap: true), Regular.Measure("Superc", 15));
        Assert.True(word.Lines.Count >= 3, "a word wider than the line is split");
        Assert.All(word.Lines, l => Assert.True(l.Width <= Regular.Measure("Superc", 15) + 0.01f));

        var unwrapped = GuiText.Layout("Park on the READY platform", Style(wrap: false), width);
        Assert.Single(unwrapped.Lines);
    }

    [Fact]
    public void Line_breaks_start_lines_and_the_block_is_as_tall_as_its_lines()
    {
        var laid = GuiText.Layout("Ready 3/8\nRoom code  ABCD", Style(wrap: false), float.PositiveInfinity);
        Assert.Equal(2, laid.Lines.Count);
        Assert.Equal(2 * Regular.LineHeight * 15, laid.Size.Y, 3);
        const string second = "Room code  ABCD";
        // Measure leaves kerning out while the layout applies it, so the kerning of each
        // neighbouring pair is added. The second line is the wider one and therefore gives the
        // block's width.
        float kerned = Regular.Measure(second, 15);
        for (int i = 1; i < second.Length; i++) kerned += Regular.Kerning(second[i - 1], second[i], 15);
        Assert.Equal(kerned, laid.Size.X, 0.01f);
    }

    [Fact]
    public void Rich_text_spans_carry_their_weight_colour_and_size_into_the_glyphs()
    {
        var laid = GuiText.Layout("<b>1st</b> <color=#ff8a80>x</color><size=30>y</size>", Style(wrap: false, rich: true), float.PositiveInfinity);
        var glyphs = laid.Glyphs;
        // With the tags gone the glyphs are 1, s, t, blank, x, y at 0 to 5, which the indices
        // below rely on. Glyph 3 therefore starts where the bold "1st" ends.
        Assert.Equal("1st xy", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.True(glyphs[0].Bold && glyphs[2].Bold && !glyphs[4].Bold);
        Assert.Equal(new Color32(0xFF, 0x8A, 0x80, 0xFF), glyphs[4].Color!.Value.ToColor32());
        Assert.Equal(30, glyphs[5].Size);
        // The bold face is wider than the regular one; the big glyph sets the line's height.
        float boldWidth = Font.Default(true)!.Measure("1st", 15);
        Assert.Equal(boldWidth, glyphs[3].X, 0.5f);
        Assert.Equal(Regular.LineHeight * 30, laid.Size.Y, 2);
    }

    [Fact]
    public void Characters_the_game_needs_beyond_ascii_are_in_the_font()
    {
        foreach (var c in "·•…■")
            Assert.True(Regular.HasGlyph(c) && Font.Default(true)!.HasGlyph(c), "missing " + c);
    }
}
