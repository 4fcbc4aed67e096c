using Silk.NET.OpenGL;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// GUI glyphs rasterised at the exact pixel size they are drawn at, so text is sharp at every GUI scale. One
/// coverage texture shared by all fonts and sizes; when it fills up it starts over.
/// </summary>
internal sealed unsafe class GuiGlyphCache
{
    public const int AtlasSize = 2048;
    private const int Padding = 1;

    private readonly GL gl;
    private readonly Dictionary<(Font, int, int), Glyph?> glyphs = [];
    private int penX = Padding, penY = Padding, rowHeight;

    public GuiGlyphCache(GL gl, uint texture)
    {
        this.gl = gl;
        Texture = texture;
        gl.BindTexture(TextureTarget.Texture2D, texture);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.R8, AtlasSize, AtlasSize, 0, PixelFormat.Red, PixelType.UnsignedByte, null);
        // Glyphs are drawn texel for pixel; nearest sampling keeps them from blurring.
        GpuTexture.SetSampling(gl, TextureFilter.Point, TextureWrap.Clamp, false);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        Clear();
    }

    public uint Texture { get; }

    /// <summary>Where a glyph lies in the atlas (texels) and how its bitmap sits against the pen.</summary>
    public readonly record struct Glyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

    /// <summary>The glyph of a character at a pixel size; none for blanks, or when the atlas is full for this frame.</summary>
    public Glyph? Get(Font font, int pixelSize, int codepoint)
    {
        var key = (font, pixelSize, codepoint);
        if (glyphs.TryGetValue(key, out var known)) return known;
        var bitmap = font.Rasterize(codepoint, pixelSize, out int w, out int h, out int ox, out int oy);
        Glyph? glyph = null;
        if (w > 0 && h > 0 && Place(w, h, out int x, out int y))
        {
            gl.BindTexture(TextureTarget.Texture2D, Texture);
            gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
            fixed (byte* p = bitmap)
                gl.TexSubImage2D(TextureTarget.Texture2D, 0, x, y, (uint)w, (uint)h, PixelFormat.Red, PixelType.UnsignedByte, p);
            gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
            glyph = new Glyph(x, y, w, h, ox, oy);
        }
        else if (w > 0 && h > 0) return null;
        glyphs[key] = glyph;
        return glyph;
    }

    /// <summary>True when the atlas filled up during the last frame; the renderer then clears it before the next.</summary>
    public bool Full { get; private set; }

    public void Clear()
    {
        glyphs.Clear();
        penX = penY = Padding;
        rowHeight = 0;
        Full = false;
    }

    private bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (penX + w + Padding > AtlasSize)
        {
            penX = Padding;
            penY += rowHeight + Padding;
            rowHeight = 0;
        }
        if (penY + h + Padding > AtlasSize || w + 2 * Padding > AtlasSize)
        {
            Full = true;
            return false;
        }
        x = penX;
        y = penY;
        penX += w + Padding;
        rowHeight = Math.Max(rowHeight, h);
        return true;
    }
}
