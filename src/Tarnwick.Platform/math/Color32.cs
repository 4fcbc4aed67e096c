namespace Tarnwick.Platform;

/// <summary>An RGBA colour of bytes; the key of every colour-keyed cache.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>The colour packed as 0xRRGGBBAA.</summary>
    public uint Packed => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    public string RgbHex => $"{R:X2}{G:X2}{B:X2}";
    public string RgbaHex => $"{R:X2}{G:X2}{B:X2}{A:X2}";
}
