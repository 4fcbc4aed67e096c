namespace Tarnwick.Platform;

/// <summary>
/// How a kind of control looks: backgrounds and text colours per state, font size and weight, alignment, wrapping,
/// rich text, padding and margins. Copy the skin's styles (<c>new GuiStyle(skin.Label)</c>) before changing them.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    /// <summary>A copy whose states can be changed without touching the original.</summary>
    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        Normal = other.Normal.Copy();
        Hover = other.Hover.Copy();
        Active = other.Active.Copy();
        Focused = other.Focused.Copy();
        Disabled = other.Disabled.Copy();
        OnNormal = other.OnNormal.Copy();
        OnHover = other.OnHover.Copy();
        OnActive = other.OnActive.Copy();
        Padding = other.Padding;
        Margin = other.Margin;
        FontSize = other.FontSize;
        Bold = other.Bold;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        RichText = other.RichText;
        Clip = other.Clip;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        StretchWidth = other.StretchWidth;
        StretchHeight = other.StretchHeight;
        ContentOffset = other.ContentOffset;
        CheckSize = other.CheckSize;
        BlocksPointer = other.BlocksPointer;
    }

    /// <summary>A style that draws nothing and measures text at 14.</summary>
    public static GuiStyle None => new() { Name = "none" };

    public string Name { get; set; } = "";
    public GuiStyleState Normal { get; set; } = new() { TextColor = Color.White };
    public GuiStyleState Hover { get; set; } = new();

    /// <summary>While the pointer holds the control pressed.</summary>
    public GuiStyleState Active { get; set; } = new();

    /// <summary>While the control has the keyboard (text fields).</summary>
    public GuiStyleState Focused { get; set; } = new();
    public GuiStyleState Disabled { get; set; } = new();

    /// <summary>The states of a toggle that is on.</summary>
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();
    public GuiStyleState OnActive { get; set; } = new();

    /// <summary>Space between the rectangle's edge and the content.</summary>
    public GuiOffset Padding { get; set; }

    /// <summary>Space automatic layout leaves around the control.</summary>
    public GuiOffset Margin { get; set; }

    /// <summary>Font size in GUI units; the text is drawn at this many pixels times the GUI scale.</summary>
    public int FontSize { get; set; } = 14;
    public bool Bold { get; set; }
    public GuiAlignment Alignment { get; set; } = GuiAlignment.UpperLeft;
    public bool WordWrap { get; set; }

    /// <summary>Reads the tags b, color and size in the text.</summary>
    public bool RichText { get; set; }

    /// <summary>Cuts the text off at the padding instead of letting it run over the edge.</summary>
    public bool Clip { get; set; }

    /// <summary>Width and height automatic layout gives the control; 0 = measured from the content.</summary>
    public float FixedWidth { get; set; }
    public float FixedHeight { get; set; }
    public bool StretchWidth { get; set; }
    public bool StretchHeight { get; set; }
    public Vector2 ContentOffset { get; set; }

    /// <summary>For toggles: the edge of the square box drawn at the left; 0 lets the background fill the rectangle.</summary>
    public float CheckSize { get; set; }

    /// <summary>A press on a control of this style belongs to the GUI and does not reach the game.</summary>
    public bool BlocksPointer { get; set; }

    public Font? Font => Font.Default(Bold);

    /// <summary>Height of one line of text at this style's size.</summary>
    public float LineHeight => (Font?.LineHeight ?? 1.2f) * FontSize;

    /// <summary>The size the text needs, padding included, without wrapping.</summary>
    public Vector2 CalcSize(string? text)
    {
        var size = GuiText.Layout(text ?? "", this, float.PositiveInfinity).Size;
        return new Vector2(
            FixedWidth > 0 ? FixedWidth : size.X + Padding.Horizontal,
            FixedHeight > 0 ? FixedHeight : size.Y + Padding.Vertical);
    }

    /// <summary>The height the text needs at a width, wrapped when the style wraps, padding included.</summary>
    public float CalcHeight(string? text, float width)
    {
        if (FixedHeight > 0) return FixedHeight;
        float inner = WordWrap ? Maths.Max(1, width - Padding.Horizontal) : float.PositiveInfinity;
        return GuiText.Layout(text ?? "", this, inner).Size.Y + Padding.Vertical;
    }

    /// <summary>The state to draw in, with the fallbacks a partly filled style needs.</summary>
    internal (GuiImage? Background, Color Text) Look(bool enabled, bool hover, bool active, bool focused, bool on)
    {
        GuiStyleState state = !enabled ? Disabled
            : active ? (on ? OnActive : Active)
            : focused ? Focused
            : hover ? (on ? OnHover : Hover)
            : on ? OnNormal : Normal;
        var baseState = on ? OnNormal : Normal;
        var background = state.Background ?? baseState.Background ?? Normal.Background;
        var text = state.TextColor ?? baseState.TextColor ?? Normal.TextColor ?? Color.White;
        // A style without a disabled look still reads as disabled.
        if (!enabled && Disabled.Background == null && Disabled.TextColor == null) text = text.WithAlpha(text.A * 0.5f);
        return (background, text);
    }
}
