namespace Tarnwick.Platform;

/// <summary>
/// Paints the default skin's nine-slice images: rounded rectangles with a border, an upper highlight and a soft
/// drop shadow, and check boxes with a tick. Painted at several texels per GUI unit so they stay smooth when scaled.
/// </summary>
internal static class GuiSkinArt
{
    public const float TexelsPerUnit = 4f;

    /// <summary>The look of one rounded shape, in GUI units and sRGB colours.</summary>
    public readonly record struct Shape(
        Color Fill, Color Border, float Radius, float BorderWidth = 1, Color? Highlight = null,
        float Shadow = 0, float ShadowAlpha = 0, float ShadowDrop = 0, Color? Glow = null);

    /// <summary>A stretchable rounded rectangle; its overflow holds the shadow.</summary>
    public static GuiImage Panel(string name, Shape shape)
    {
        float reach = Maths.Max(shape.Shadow + shape.ShadowDrop, shape.Glow != null ? 3 : 0);
        float border = reach + shape.Radius + 1;
        float middle = 2;
        return Paint(name, shape, reach, border * 2 + middle, border * 2 + middle, border, null);
    }

    /// <summary>A check box of a fixed size, with a tick when on.</summary>
    public static GuiImage Check(string name, Shape shape, float size, Color? tick)
    {
        float reach = Maths.Max(shape.Shadow + shape.ShadowDrop, shape.Glow != null ? 3 : 0);
        float whole = size + reach * 2;
        return Paint(name, shape, reach, whole, whole, whole / 2, tick);
    }

    private static GuiImage Paint(string name, Shape shape, float reach, float widthUnits, float heightUnits, float borderUnits, Color? tick)
    {
        int w = Maths.RoundToInt(widthUnits * TexelsPerUnit), h = Maths.RoundToInt(heightUnits * TexelsPerUnit);
        var texture = new Texture2D(w, h, linear: true) { Name = "gui " + name, Filter = TextureFilter.Trilinear, Wrap = TextureWrap.Clamp };
        float d = TexelsPerUnit;
        // The shape's box in texels, inset by the shadow reach.
        float x0 = reach * d, y0 = reach * d, x1 = w - reach * d, y1 = h - reach * d;
        float radius = shape.Radius * d;
        var pixels = texture.Pixels;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                float x = px + 0.5f, yTop = py + 0.5f;
                var c = new Color(0, 0, 0, 0);
                if (shape.ShadowAlpha > 0)
                {
                    float sd = RoundedDistance(x, yTop - shape.ShadowDrop * d, x0, y0, x1, y1, radius);
                    float a = shape.ShadowAlpha * (1 - Maths.SmoothStep01((sd + d) / Maths.Max(1, shape.Shadow * d)));
                    c = Over(c, new Color(0, 0, 0, Maths.Clamp01(a)));
                }
                float dist = RoundedDistance(x, yTop, x0, y0, x1, y1, radius);
                if (shape.Glow is { } glow)
                {
                    float a = glow.A * (1 - Maths.SmoothStep01(dist / (3 * d)));
                    if (dist > 0) c = Over(c, glow with { A = a });
                }
                float inside = Maths.Clamp01(0.5f - dist);
                var fill = shape.Fill;
                if (shape.Highlight is { } hl)
                {
                    // A light inner line along the top edge, fading out down the sides.
                    float below = RoundedDistance(x, yTop - d, x0, y0, x1, y1, radius);
                    float ring = Maths.Clamp01(0.5f - dist) - Maths.Clamp01(0.5f - below);
                    fill = Over(fill, hl with { A = hl.A * Maths.Clamp01(ring) });
                }
                c = Over(c, fill with { A = fill.A * inside });
                if (shape.BorderWidth > 0 && shape.Border.A > 0)
                {
                    float ring = inside - Maths.Clamp01(0.5f - (dist + shape.BorderWidth * d));
                    c = Over(c, shape.Border with { A = shape.Border.A * Maths.Clamp01(ring) });
                }
                if (tick is { } t)
                {
                    float td = TickDistance(x / w, yTop / h) * w - 0.09f * w;
                    c = Over(c, t with { A = t.A * Maths.Clamp01(0.5f - td) * inside });
                }
                // Textures keep the bottom row first.
                pixels[(h - 1 - py) * w + px] = c.ToColor32();
            }
        texture.Apply();
        float borderTexels = borderUnits * d;
        return new GuiImage(texture, GuiOffset.All(borderTexels), TexelsPerUnit, GuiOffset.All(reach));
    }

    /// <summary>Signed distance in texels to a rounded rectangle: negative inside.</summary>
    private static float RoundedDistance(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        float hx = (x1 - x0) / 2 - radius, hy = (y1 - y0) / 2 - radius;
        float qx = Maths.Abs(x - cx) - hx, qy = Maths.Abs(y - cy) - hy;
        float ox = Maths.Max(qx, 0), oy = Maths.Max(qy, 0);
        return Maths.Sqrt(ox * ox + oy * oy) + Maths.Min(Maths.Max(qx, qy), 0) - radius;
    }

    /// <summary>Distance, in parts of the box, to a tick made of two strokes.</summary>
    private static float TickDistance(float u, float v)
    {
        float a = Segment(u, v, 0.27f, 0.53f, 0.44f, 0.70f);
        float b = Segment(u, v, 0.44f, 0.70f, 0.75f, 0.33f);
        return Maths.Min(a, b);
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Maths.Clamp01(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy));
        float ex = px - (ax + dx * t), ey = py - (ay + dy * t);
        return Maths.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>Source over destination, straight alpha.</summary>
    private static Color Over(Color dst, Color src)
    {
        float a = src.A + dst.A * (1 - src.A);
        if (a <= 0) return new Color(0, 0, 0, 0);
        float k = dst.A * (1 - src.A);
        return new Color((src.R * src.A + dst.R * k) / a, (src.G * src.A + dst.G * k) / a, (src.B * src.A + dst.B * k) / a, a);
    }
}
