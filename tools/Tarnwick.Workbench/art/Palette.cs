/*
 * Small pure functions that the surface recipes import statically and use to threshold noise and
 * blend colours.
 */
namespace Tarnwick.Workbench;

/// <summary>Colour helpers for the texture generators (sRGB triples 0 … 1).</summary>
public static class Palette
{
    public static (float, float, float) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    public static (float, float, float) Scale((float R, float G, float B) a, float s) => (a.R * s, a.G * s, a.B * s);

    public static float Smooth(float edge0, float edge1, float x)
    {
        // The edges must differ, as their gap is the divisor; with edges 0 and 0.2, x = 0.05 gives
        // t = 0.25 and a result of 0.156.
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static float Saturate(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// Floor rounds toward minus infinity, so -0.25 gives 0.75 and the result stays periodic below
    /// zero.
    /// </summary>
    public static float Fract(float v) => v - MathF.Floor(v);
}
