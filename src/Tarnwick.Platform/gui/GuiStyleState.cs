namespace Tarnwick.Platform;

/// <summary>The look of a style in one state (normal, hover, pressed …): a background and a text colour.</summary>
public sealed class GuiStyleState
{
    public GuiImage? Background { get; set; }

    /// <summary>Text colour; none falls back to the normal state's.</summary>
    public Color? TextColor { get; set; }

    public GuiStyleState Copy() => new() { Background = Background, TextColor = TextColor };
}
