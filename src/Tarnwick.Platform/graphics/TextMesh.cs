namespace Tarnwick.Platform;

/// <summary>Where a text's pivot lies within the text block.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How lines of a text line up with each other.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Text drawn in the world, facing its object's −z (readable from behind +z, looking along +z).</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Font? Font { get; set; }

    /// <summary>Font size in pixels; with <see cref="CharacterSize"/> 1 a size of 10 gives a line about 1 m high.</summary>
    public int FontSize { get; set; } = 13;

    /// <summary>Metres per pixel of font size, times ten.</summary>
    public float CharacterSize { get; set; } = 1f;
    public bool Bold { get; set; }
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Metres per pixel of font size.</summary>
    public float MetresPerPixel => CharacterSize * 0.1f;

    /// <summary>The font it draws with: its own, or the built-in one.</summary>
    public Font? EffectiveFont => Font ?? Platform.Font.Default(Bold);
}
