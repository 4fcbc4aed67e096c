/*
 * Does colour arithmetic on four float channels, treating alpha like the rest, and converts to and
 * from the byte form. The operators do not clamp, so values above 1 survive until Clamped01 or
 * ToColor32 cuts them.
 */
namespace Tarnwick.Platform;

/// <summary>An RGBA colour of floats, authored in sRGB.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Alpha is scaled along with the colour channels; apply WithAlpha afterwards to keep the old
    /// opacity.
    /// </summary>
    public static Color operator *(Color c, float s) => new(c.R * s, c.G * s, c.B * s, c.A * s);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Maths.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Each channel clamped into 0 … 1; a NaN channel becomes 0.</summary>
    public Color Clamped01 => new(Channel01(R), Channel01(G), Channel01(B), Channel01(A));

    /// <summary>
    /// Tested as v &gt;= 0 because NaN fails that comparison and so lands on 0.
    /// </summary>
    private static float Channel01(float v) => v >= 0 ? Maths.Min(v, 1f) : 0f;

    /// <summary>The 8-bit form: each channel clamped to 0 … 1, times 255, to the nearest integer (halves to even).</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamping first keeps the product within 0 … 255 so the byte cast cannot wrap. 0.5 gives
    /// 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Maths.RoundToInt(Maths.Clamp01(v) * 255f);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public override string ToString() => FormattableString.Invariant($"RGBA({R}, {G}, {B}, {A})");
}
