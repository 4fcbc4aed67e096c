/*
 * Turns images, quads and text placed in local GUI units into screen-space commands appended to
 * DrawList. DrawStyled asks the style for a background and text colour, then passes them to
 * DrawImage and DrawText; the background goes first so that the text follows it in the list. The
 * Matrix, the colours and Clip are read when a command is made, so later changes to them leave it
 * as it is. Outside the repaint event the drawing methods return without adding anything.
 */
namespace Tarnwick.Platform;

public sealed partial class GuiContext
{
    private static readonly Rect fullUv = new(0, 0, 1, 1);

    /// <summary>Draws a nine-slice background over a local rectangle, grown by the image's overflow.</summary>
    internal void DrawImage(Rect local, GuiImage image, Color tint)
    {
        if (!IsRepaint) return;
        var outer = ToScreen(image.Overflow.Grow(local));
        var texture = image.Texture;
        float tw = texture.Width, th = texture.Height;
        var b = image.BorderTexels;
        // Texels to screen pixels; borders shrink together when the rectangle is smaller than both.
        float unitsToPixelsX = Matrix.ScaleX / image.TexelsPerUnit, unitsToPixelsY = Matrix.ScaleY / image.TexelsPerUnit;
        float left = b.Left * unitsToPixelsX, right = b.Right * unitsToPixelsX, top = b.Top * unitsToPixelsY, bottom = b.Bottom * unitsToPixelsY;
        // Borders of 12 and 8 pixels in a width of 10 get k = 0.5 and become 6 and 4, which leaves
        // no middle column. The test for a positive sum avoids dividing by zero when there are no
        // borders.
        if (left + right > outer.Width && left + right > 0) { float k = outer.Width / (left + right); left *= k; right *= k; }
        if (top + bottom > outer.Height && top + bottom > 0) { float k = outer.Height / (top + bottom); top *= k; bottom *= k; }
        Span<float> xs = [outer.X, outer.X + left, outer.XMax - right, outer.XMax];
        Span<float> ys = [outer.Y, outer.Y + top, outer.YMax - bottom, outer.YMax];
        // Texture coordinates use the full borders even when the screen borders shrank, so a
        // squeezed corner still shows its whole part of the image, scaled down.
        Span<float> us = [0, b.Left / tw, 1 - b.Right / tw, 1];
        Span<float> vs = [0, b.Top / th, 1 - b.Bottom / th, 1];
        var color = tint * Color * BackgroundColor;
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 3; column++)
            {
                float w = xs[column + 1] - xs[column], h = ys[row + 1] - ys[row];
                // An image without borders has empty outer cells, so only the middle one yields a
                // command.
                if (w <= 0 || h <= 0) continue;
                DrawList.Add(new GuiDrawCommand(GuiDrawKind.Quad, new Rect(xs[column], ys[row], w, h),
                    new Rect(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]), texture, color, Clip));
            }
    }

    /// <summary>Fills a local rectangle with a texture (white without one), tinted by the GUI colour.</summary>
    internal void DrawQuad(Rect local, Texture? texture, Rect uv, Color tint)
    {
        if (!IsRepaint) return;
        DrawList.Add(new GuiDrawCommand(GuiDrawKind.Quad, ToScreen(local), uv, texture, tint * Color, Clip));
    }

    internal void DrawQuad(Rect local, Texture? texture, Color tint) => DrawQuad(local, texture, fullUv, tint);

    /// <summary>Draws a style's background and text in a local rectangle.</summary>
    internal void DrawStyled(Rect local, string? text, GuiStyle style, bool hover, bool active, bool focused, bool on)
    {
        if (!IsRepaint) return;
        var (background, textColor) = style.Look(Enabled, hover, active, focused, on);
        if (background != null)
        {
            var backgroundRect = local;
            // A check box draws its background as a centred square ending 6 units left of the
            // padded content: with a left padding of 24 and a size of 16 it starts 2 units into
            // the rectangle.
            if (style.CheckSize > 0)
                backgroundRect = new Rect(local.X + style.Padding.Left - style.CheckSize - 6, local.Y + (local.Height - style.CheckSize) / 2, style.CheckSize, style.CheckSize);
            DrawImage(backgroundRect, background, Color.White);
        }
        if (!string.IsNullOrEmpty(text)) DrawText(local, text, style, textColor);
    }

    /// <summary>Lays out and draws text inside a local rectangle's padding, aligned as the style says.</summary>
    internal void DrawText(Rect local, string text, GuiStyle style, Color color, float scrollX = 0)
    {
        if (!IsRepaint) return;
        var content = style.Padding.Shrink(local);
        content = content with { X = content.X + style.ContentOffset.X, Y = content.Y + style.ContentOffset.Y };
        var laid = GuiText.Layout(text, style, content.Width);
        // The clip is the padded box without ContentOffset, so an offset shifts the text under a
        // window that stays put.
        var clip = style.Clip ? Intersect(ToScreen(style.Padding.Shrink(local)), Clip) : Clip;
        float top = content.Y + VerticalShare(style.Alignment) * (content.Height - laid.Size.Y);
        float ppu = Matrix.PixelsPerUnit;
        var tint = Color * ContentColor;
        foreach (var line in laid.Lines)
        {
            float lineX = content.X + HorizontalShare(style.Alignment) * (content.Width - line.Width) - scrollX;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = laid.Glyphs[g];
                // The layout has already put the following glyphs past the space, so skipping it
                // leaves the gap intact.
                if (glyph.Codepoint == ' ') continue;
                var pen = ToScreen(new Rect(lineX + glyph.X, top + glyph.Baseline, 0, 0));
                var c = (glyph.Color ?? color) * tint;
                // A glyph's own colour replaces the style's, but the style's alpha still has to
                // count, or coloured spans would stay solid while the rest of the text fades.
                if (glyph.Color is { } own) c = c with { A = own.A * color.A * tint.A };
                DrawList.Add(new GuiDrawCommand(GuiDrawKind.Glyph, new Rect(pen.X, pen.Y, glyph.Advance * Matrix.ScaleX, glyph.Size * Matrix.ScaleY),
                    fullUv, null, c, clip, Font.Default(glyph.Bold), glyph.Size * ppu, glyph.Codepoint));
            }
        }
    }

    /// <summary>
    /// The share of the spare width that goes to the left of a line: with 100 units of content and
    /// a line of 40, the shares 0, 0.5 and 1 start it at 0, 30 and 60. A line wider than the
    /// content gets a negative start when centred or right-aligned.
    /// </summary>
    internal static float HorizontalShare(GuiAlignment a) => a switch
    {
        GuiAlignment.UpperCenter or GuiAlignment.MiddleCenter or GuiAlignment.LowerCenter => 0.5f,
        GuiAlignment.UpperRight or GuiAlignment.MiddleRight or GuiAlignment.LowerRight => 1f,
        _ => 0f,
    };

    internal static float VerticalShare(GuiAlignment a) => a switch
    {
        GuiAlignment.MiddleLeft or GuiAlignment.MiddleCenter or GuiAlignment.MiddleRight => 0.5f,
        GuiAlignment.LowerLeft or GuiAlignment.LowerCenter or GuiAlignment.LowerRight => 1f,
        _ => 0f,
    };
}
