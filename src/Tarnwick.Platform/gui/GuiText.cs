namespace Tarnwick.Platform;

/// <summary>
/// Text laid out in lines with the built-in fonts' advances: rich-text runs, line breaks and, within a width, word
/// wrapping. Positions are in GUI units from the top left of the text block.
/// </summary>
public sealed class GuiText
{
    private const int CacheLimit = 1024;
    private static readonly Dictionary<(string, int, bool, bool, float), GuiText> cache = [];

    private GuiText(List<Glyph> glyphs, List<Line> lines, Vector2 size)
    {
        Glyphs = glyphs;
        Lines = lines;
        Size = size;
    }

    /// <summary>One character placed on a line; <see cref="Index"/> is its position in the text without tags.</summary>
    public readonly record struct Glyph(int Codepoint, float X, float Baseline, float Size, bool Bold, Color? Color, int Index, float Advance, int LineIndex);

    /// <summary>A line: its top, height and baseline, its width without trailing blanks, and its glyphs.</summary>
    public readonly record struct Line(float Top, float Height, float Baseline, float Width, int FirstGlyph, int GlyphCount);

    public IReadOnlyList<Glyph> Glyphs { get; }
    public IReadOnlyList<Line> Lines { get; }
    public Vector2 Size { get; }

    /// <summary>Lays out text in a style; wrapping applies when the style wraps and the width is finite.</summary>
    public static GuiText Layout(string text, GuiStyle style, float maxWidth)
    {
        float wrapWidth = style.WordWrap && float.IsFinite(maxWidth) ? Maths.Max(1, maxWidth) : float.PositiveInfinity;
        var key = (text, style.FontSize, style.Bold, style.RichText, wrapWidth);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var known)) return known;
            if (cache.Count >= CacheLimit) cache.Clear();
            var laid = Build(text, style.FontSize, style.Bold, style.RichText, wrapWidth);
            cache[key] = laid;
            return laid;
        }
    }

    /// <summary>The x of the caret before the character at a text index (or after the last one).</summary>
    public float CaretX(int index)
    {
        if (Glyphs.Count == 0) return 0;
        foreach (var g in Glyphs)
            if (g.Index >= index) return g.X;
        var last = Glyphs[^1];
        return last.X + last.Advance;
    }

    /// <summary>The text index whose caret position lies nearest to an x on the first line.</summary>
    public int IndexAt(float x, int textLength)
    {
        foreach (var g in Glyphs)
            if (x < g.X + g.Advance / 2) return g.Index;
        return textLength;
    }

    private readonly record struct Item(int Codepoint, float Size, bool Bold, Color? Color, int Index);

    private static GuiText Build(string text, float baseSize, bool baseBold, bool rich, float wrapWidth)
    {
        var items = Items(text, baseSize, baseBold, rich);
        var lineRanges = new List<(int First, int Count)>();
        var glyphs = new List<Glyph>();
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        foreach (var item in items)
        {
            if (item.Codepoint == '\n')
            {
                lineRanges.Add((lineStart, glyphs.Count - lineStart));
                lineStart = glyphs.Count;
                lastBreak = -1;
                x = 0;
                continue;
            }
            var font = Font.Default(item.Bold);
            float advance = font?.Advance(item.Codepoint, item.Size) ?? item.Size * 0.5f;
            if (glyphs.Count > lineStart && font != null)
            {
                var previous = glyphs[^1];
                if (previous.Bold == item.Bold && previous.Size == item.Size) x += font.Kerning(previous.Codepoint, item.Codepoint, item.Size);
            }
            if (x + advance > wrapWidth && glyphs.Count > lineStart && item.Codepoint != ' ')
            {
                // Break after the last blank on the line, or inside a word longer than the line.
                int next = lastBreak >= lineStart ? lastBreak + 1 : glyphs.Count;
                lineRanges.Add((lineStart, next - lineStart));
                float shift = next < glyphs.Count ? glyphs[next].X : x;
                for (int g = next; g < glyphs.Count; g++) glyphs[g] = glyphs[g] with { X = glyphs[g].X - shift };
                x -= shift;
                lineStart = next;
                lastBreak = -1;
            }
            glyphs.Add(new Glyph(item.Codepoint, x, 0, item.Size, item.Bold, item.Color, item.Index, advance, 0));
            x += advance;
            if (item.Codepoint == ' ') lastBreak = glyphs.Count - 1;
        }
        lineRanges.Add((lineStart, glyphs.Count - lineStart));
        return Place(glyphs, lineRanges, baseSize, baseBold);
    }

    private static List<Item> Items(string text, float baseSize, bool baseBold, bool rich)
    {
        var items = new List<Item>(text.Length);
        int index = 0;
        void Add(string s, float size, bool bold, Color? color)
        {
            for (int i = 0; i < s.Length;)
            {
                int cp;
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[i + 1]);
                else cp = char.IsSurrogate(s[i]) ? 0xFFFD : s[i];
                int units = cp > 0xFFFF ? 2 : 1;
                if (cp == '\t') cp = ' ';
                if (cp != '\r') items.Add(new Item(cp, size, bold, color, index));
                i += units;
                index += units;
            }
        }
        if (!rich) Add(text, baseSize, baseBold, null);
        else
            foreach (var run in RichText.Parse(text)) Add(run.Text, run.Size ?? baseSize, baseBold || run.Bold, run.Color);
        return items;
    }

    private static GuiText Place(List<Glyph> glyphs, List<(int First, int Count)> ranges, float baseSize, bool baseBold)
    {
        var lines = new List<Line>(ranges.Count);
        float top = 0, widest = 0;
        var baseFont = Font.Default(baseBold);
        for (int l = 0; l < ranges.Count; l++)
        {
            var (first, count) = ranges[l];
            float ascent = 0, height = 0, width = 0;
            for (int g = first; g < first + count; g++)
            {
                var font = Font.Default(glyphs[g].Bold);
                ascent = Maths.Max(ascent, (font?.Ascent ?? 0.9f) * glyphs[g].Size);
                height = Maths.Max(height, (font?.LineHeight ?? 1.2f) * glyphs[g].Size);
                if (glyphs[g].Codepoint != ' ') width = glyphs[g].X + glyphs[g].Advance;
            }
            if (count == 0)
            {
                ascent = (baseFont?.Ascent ?? 0.9f) * baseSize;
                height = (baseFont?.LineHeight ?? 1.2f) * baseSize;
            }
            float baseline = top + ascent;
            for (int g = first; g < first + count; g++) glyphs[g] = glyphs[g] with { Baseline = baseline, LineIndex = l };
            lines.Add(new Line(top, height, baseline, width, first, count));
            top += height;
            widest = Maths.Max(widest, width);
        }
        return new GuiText(glyphs, lines, new Vector2(widest, top));
    }
}
