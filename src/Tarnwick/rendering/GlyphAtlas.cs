using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Glyphs of one font rasterised at a generous size into one texture, added as text asks for them.</summary>
internal sealed class GlyphAtlas
{
    /// <summary>Font size in pixels at which glyphs are rasterised; text of any size samples these.</summary>
    public const float RasterSize = 64f;

    private const int AtlasSize = 1024;
    private const int Padding = 4;

    private readonly Font font;
    private readonly Dictionary<int, Glyph?> glyphs = [];
    private int penX = Padding, penY = Padding, rowHeight;
    private bool fullReported;

    public GlyphAtlas(Font font)
    {
        this.font = font;
        Texture = new Texture2D(AtlasSize, AtlasSize, linear: true)
        {
            Name = "glyphs " + font.Name,
            Filter = TextureFilter.Trilinear,
            Wrap = TextureWrap.Clamp,
        };
        var pixels = Texture.Pixels;
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(255, 255, 255, 0);
        Material = new Material(Shader.Text, "text " + font.Name);
        Material.SetTexture("_MainTex", Texture);
    }

    public Texture2D Texture { get; }
    public Material Material { get; }

    /// <summary>Where a glyph sits in the atlas (texture coordinates) and how its bitmap lies against the pen, in raster pixels.</summary>
    public readonly record struct Glyph(float U0, float V0, float U1, float V1, int Width, int Height, int OffsetX, int OffsetY);

    /// <summary>The glyph of a character, or none for blanks and characters the atlas has no room for.</summary>
    public Glyph? Get(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var known)) return known;
        var glyph = Add(codepoint);
        glyphs[codepoint] = glyph;
        return glyph;
    }

    private Glyph? Add(int codepoint)
    {
        var bitmap = font.Rasterize(codepoint, RasterSize, out int w, out int h, out int ox, out int oy);
        if (w == 0 || h == 0) return null;
        if (penX + w + Padding > AtlasSize)
        {
            penX = Padding;
            penY += rowHeight + Padding;
            rowHeight = 0;
        }
        if (penY + h + Padding > AtlasSize)
        {
            if (!fullReported) Log.Warning("The glyph atlas of " + font.Name + " is full; further characters are not drawn");
            fullReported = true;
            return null;
        }
        var pixels = Texture.Pixels;
        // Atlas rows run top of glyph first; texture coordinates below follow the same rows.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[(penY + y) * AtlasSize + penX + x] = new Color32(255, 255, 255, bitmap[y * w + x]);
        Texture.Apply();
        var glyph = new Glyph(penX / (float)AtlasSize, penY / (float)AtlasSize, (penX + w) / (float)AtlasSize, (penY + h) / (float)AtlasSize,
            w, h, ox, oy);
        penX += w + Padding;
        rowHeight = Math.Max(rowHeight, h);
        return glyph;
    }
}
