namespace Tarnwick.Platform;

/// <summary>What a GUI draw command draws.</summary>
public enum GuiDrawKind
{
    /// <summary>A rectangle of a texture (or of white, without one), tinted.</summary>
    Quad,

    /// <summary>
    /// One glyph of a font at a pixel size: <see cref="GuiDrawCommand.Rect"/> holds its pen on the baseline, its
    /// advance as the width and the font size in pixels as the height.
    /// </summary>
    Glyph,
}

/// <summary>
/// One thing the GUI draws, in screen pixels with the origin at the top left, cut to a clip rectangle. Texture
/// coordinates run from the top left of the texture.
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiDrawKind Kind, Rect Rect, Rect Uv, Texture? Texture, Color Color, Rect Clip, Font? Font = null, float PixelSize = 0, int Codepoint = 0);
