using StbTrueTypeSharp;

namespace Tarnwick.Platform;

/// <summary>A TrueType font: advances for measuring text, and glyph bitmaps for the renderer's atlas.</summary>
public sealed unsafe class Font
{
    private static Font? regular, bold;
    private readonly byte[] data;
    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly float unitsToPixels;
    private readonly Dictionary<int, int> advanceUnits = [];

    private Font(string name, byte[] data)
    {
        Name = name;
        this.data = data;
        info = new StbTrueType.stbtt_fontinfo();
        fixed (byte* p = data)
        {
            if (StbTrueType.stbtt_InitFont(info, p, 0) == 0) throw new InvalidDataException("not a TrueType font: " + name);
            unitsToPixels = StbTrueType.stbtt_ScaleForPixelHeight(info, 1f);
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
            Ascent = ascent * unitsToPixels;
            Descent = -descent * unitsToPixels;
            LineGap = lineGap * unitsToPixels;
        }
    }

    public string Name { get; }

    /// <summary>Height above the baseline per pixel of font size.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline per pixel of font size.</summary>
    public float Descent { get; }
    public float LineGap { get; }
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>The built-in font, regular or bold; none when its file is missing.</summary>
    public static Font? Default(bool isBold = false)
    {
        if (isBold) return bold ??= Load("Tarnwick/Fonts/DejaVuSans-Bold");
        return regular ??= Load("Tarnwick/Fonts/DejaVuSans");
    }

    public static Font? Load(string path)
    {
        var bytes = Resources.LoadBytes(path, ".ttf");
        if (bytes == null)
        {
            Log.Warning("Missing font " + path);
            return null;
        }
        return new Font(path, bytes);
    }

    public bool HasGlyph(int codepoint)
    {
        lock (info) fixed (byte* _ = data) return StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0;
    }

    /// <summary>Horizontal advance of one character at a font size in pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        lock (info)
        {
            if (!advanceUnits.TryGetValue(codepoint, out int units))
            {
                fixed (byte* _ = data)
                {
                    int advance, bearing;
                    StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing);
                    units = advance;
                }
                advanceUnits[codepoint] = units;
            }
            return units * unitsToPixels * size;
        }
    }

    public float Kerning(int first, int second, float size)
    {
        lock (info) fixed (byte* _ = data) return StbTrueType.stbtt_GetCodepointKernAdvance(info, first, second) * unitsToPixels * size;
    }

    /// <summary>Sum of the advances of a text, without kerning; 0 for empty text.</summary>
    public float Measure(string? text, float size)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value, size);
        return w;
    }

    /// <summary>An 8-bit coverage bitmap of one glyph, top row first, with its offset from the pen position.</summary>
    public byte[] Rasterize(int codepoint, float pixelHeight, out int width, out int height, out int offsetX, out int offsetY)
    {
        lock (info)
        {
            fixed (byte* _ = data)
            {
                float scale = unitsToPixels * pixelHeight;
                int w, h, ox, oy;
                byte* bitmap = StbTrueType.stbtt_GetCodepointBitmap(info, scale, scale, codepoint, &w, &h, &ox, &oy);
                width = w; height = h; offsetX = ox; offsetY = oy;
                var result = new byte[w * h];
                if (bitmap != null)
                {
                    new ReadOnlySpan<byte>(bitmap, w * h).CopyTo(result);
                    StbTrueType.stbtt_FreeBitmap(bitmap, null);
                }
                return result;
            }
        }
    }
}
