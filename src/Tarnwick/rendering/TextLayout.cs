/*
 * Turns a text into one mesh with a quad per glyph, replacing whatever the mesh held. Build
 * measures the lines first, because anchor and alignment need the block's size, then walks each
 * line again with a pen that places the quads. Layout runs in font pixels, and only the finished
 * corners are scaled to metres.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Lays a text mesh's lines out as glyph quads in its object's space, readable when looking along +z.</summary>
internal static class TextLayout
{
    /// <summary>Fills <paramref name="mesh"/> with the quads of the text; x runs right, y up, the pivot at the anchor.</summary>
    public static void Build(TextMesh text, Font font, GlyphAtlas atlas, Mesh mesh)
    {
        // Null text becomes one empty line, so there is always a width to take the maximum of;
        // dropping carriage returns makes "a\r\nb" two clean lines.
        string[] lines = (text.Text ?? "").Replace("\r", "", StringComparison.Ordinal).Split('\n');
        float size = text.FontSize;
        float metres = text.MetresPerPixel;
        float lineHeight = font.LineHeight * size;
        var widths = lines.Select(l => LineWidth(font, l, size)).ToArray();
        float blockWidth = widths.Length == 0 ? 0 : widths.Max();
        float blockHeight = lines.Length * lineHeight;
        var (shiftX, shiftY) = AnchorShift(text.Anchor, blockWidth, blockHeight);

        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        // Atlas glyphs are measured at the raster size, so their offsets and sizes need scaling,
        // while the font's advances and kerning already take the wanted size.
        float scale = size / GlyphAtlas.RasterSize;
        for (int i = 0; i < lines.Length; i++)
        {
            float penX = shiftX + AlignShift(text.Alignment, blockWidth, widths[i]);
            float baseline = shiftY - font.Ascent * size - i * lineHeight;
            int previous = -1;
            foreach (var rune in lines[i].EnumerateRunes())
            {
                int cp = rune.Value;
                if (previous >= 0) penX += font.Kerning(previous, cp, size);
                // A character without an atlas glyph adds no quad but still moves the pen below.
                if (atlas.Get(cp) is { } g)
                {
                    float left = penX + g.OffsetX * scale, right = left + g.Width * scale;
                    float top = baseline - g.OffsetY * scale, bottom = top - g.Height * scale;
                    int v = positions.Count;
                    positions.Add(new Vector3(left, bottom, 0) * metres);
                    positions.Add(new Vector3(left, top, 0) * metres);
                    positions.Add(new Vector3(right, top, 0) * metres);
                    positions.Add(new Vector3(right, bottom, 0) * metres);
                    uvs.Add(new Vector2(g.U0, g.V1));
                    uvs.Add(new Vector2(g.U0, g.V0));
                    uvs.Add(new Vector2(g.U1, g.V0));
                    uvs.Add(new Vector2(g.U1, g.V1));
                    // Clockwise as seen from −z: the side its readers look at.
                    triangles.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
                }
                penX += font.Advance(cp, size);
                previous = cp;
            }
        }
        var color = text.Color;
        mesh.SubmeshCount = 1;
        // Triangles are emptied before the vertices change, so old indices never refer past a
        // shorter vertex list.
        mesh.Triangles = [];
        mesh.Positions = [.. positions];
        mesh.Normals = [.. Enumerable.Repeat(Vector3.Back, positions.Count)];
        mesh.Uvs = [.. uvs];
        mesh.Colors = [.. Enumerable.Repeat(color, positions.Count)];
        mesh.Triangles = [.. triangles];
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// Must add up kerning and advance just as the pen in Build does, or centred and right-aligned
    /// lines drift.
    /// </summary>
    public static float LineWidth(Font font, string line, float size)
    {
        float w = 0;
        int previous = -1;
        foreach (var rune in line.EnumerateRunes())
        {
            if (previous >= 0) w += font.Kerning(previous, rune.Value, size);
            w += font.Advance(rune.Value, size);
            previous = rune.Value;
        }
        return w;
    }

    /// <summary>Moves the block (top left at the origin) so the anchor point lands on the pivot.</summary>
    private static (float X, float Y) AnchorShift(TextAnchor anchor, float width, float height)
    {
        // Relies on anchor values running left to right, then top to bottom, three to a row: value
        // 4 gives column 1, row 1, moving the block left by half its width and up by half its
        // height.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        return (-width * column * 0.5f, height * row * 0.5f);
    }

    private static float AlignShift(TextAlignment alignment, float blockWidth, float lineWidth) => alignment switch
    {
        TextAlignment.Center => (blockWidth - lineWidth) * 0.5f,
        TextAlignment.Right => blockWidth - lineWidth,
        _ => 0,
    };
}
