/*
 * Holds the look that controls fall back on when a call names no style, and builds the default
 * one. GuiLayout reads Label, Box, Button, Toggle and TextField from the context's skin, so
 * changing one of these shared styles alters the controls that fall back on it. CreateDefault
 * describes a few base shapes, varies them per state using "with", and has GuiSkinArt paint each
 * into a nine-slice image. One call paints 21 new textures pixel by pixel and caches none, so
 * build a skin once and keep it.
 */
namespace Tarnwick.Platform;

/// <summary>The styles controls use when given none, and the colours of selection, caret and scroll bars.</summary>
public sealed class GuiSkin
{
    /// <summary>
    /// A bare new GuiSkin() has styles with no backgrounds and white 14-unit text, and its scroll
    /// images are null until set.
    /// </summary>
    public GuiStyle Label { get; set; } = new();
    public GuiStyle Box { get; set; } = new();
    public GuiStyle Button { get; set; } = new();
    public GuiStyle Toggle { get; set; } = new();
    public GuiStyle TextField { get; set; } = new();
    public GuiStyle ScrollView { get; set; } = new();
    public GuiImage? ScrollTrack { get; set; }
    public GuiImage? ScrollThumb { get; set; }
    public GuiImage? ScrollThumbHover { get; set; }
    public GuiImage? ScrollThumbActive { get; set; }
    /// <summary>
    /// CreateDefault leaves this width and the two colours below at their initial values.
    /// </summary>
    public float ScrollbarWidth { get; set; } = 10;
    public Color SelectionColor { get; set; } = new(0.25f, 0.55f, 1f, 0.45f);
    public Color CaretColor { get; set; } = Color.White;

    /// <summary>
    /// Scales 0-255 channels to 0-1 without a gamma conversion, while alpha is already 0-1: 54
    /// becomes about 0.21. Nothing is clamped.
    /// </summary>
    private static Color Srgb(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>
    /// The game's skin: dark glass panels with soft shadows, slate buttons that lighten under the pointer and turn
    /// blue when pressed, inset text fields with a blue focus ring, and blue check boxes.
    /// </summary>
    public static GuiSkin CreateDefault()
    {
        var text = Srgb(236, 239, 244);
        var dimText = Srgb(140, 146, 158);
        var accent = Srgb(56, 132, 235);
        var edge = Srgb(255, 255, 255, 0.10f);
        var shine = Srgb(255, 255, 255, 0.09f);
        GuiImage Panel(string name, GuiSkinArt.Shape s) => GuiSkinArt.Panel(name, s);

        // The shadow reaches 6 + 1.5 = 7.5 units past the edge. With the radius of 8 and one spare
        // unit the nine-slice border is 16.5, so the image is 35 units or 140 texels square.
        var box = Panel("box", new(Srgb(20, 24, 32, 0.88f), Srgb(255, 255, 255, 0.08f), 8, 1, shine, Shadow: 6, ShadowAlpha: 0.35f, ShadowDrop: 1.5f));
        // The state variants below keep Shadow and ShadowDrop and change only ShadowAlpha, so the
        // overflow stays 4 units and the button does not shift or resize between states.
        var button = new GuiSkinArt.Shape(Srgb(54, 62, 78), edge, 6, 1, shine, Shadow: 3, ShadowAlpha: 0.35f, ShadowDrop: 1);
        var field = new GuiSkinArt.Shape(Srgb(12, 15, 21, 0.95f), Srgb(255, 255, 255, 0.14f), 5, 1, Shadow: 0);
        var check = new GuiSkinArt.Shape(Srgb(12, 15, 21, 0.95f), Srgb(255, 255, 255, 0.22f), 4, 1, Shadow: 2, ShadowAlpha: 0.3f, ShadowDrop: 0.5f);
        const float checkSize = 18;

        var skin = new GuiSkin();
        // The nested braces fill the state objects GuiStyle already created instead of replacing
        // them, so a colour not set here keeps its initial value.
        skin.Label = new GuiStyle
        {
            Name = "label",
            Normal = { TextColor = text },
            Disabled = { TextColor = dimText },
            Padding = new GuiOffset(2, 2, 2, 2),
            Margin = GuiOffset.All(4),
            StretchWidth = true,
        };
        // Setting the disabled text colour keeps Look from halving the text's alpha, which it does
        // when a style has no disabled look at all.
        skin.Box = new GuiStyle
        {
            Name = "box",
            Normal = { Background = box, TextColor = text },
            Disabled = { Background = box, TextColor = dimText },
            Padding = new GuiOffset(8, 8, 6, 6),
            Margin = GuiOffset.All(4),
            Alignment = GuiAlignment.UpperCenter,
            BlocksPointer = true,
        };
        skin.Button = new GuiStyle
        {
            Name = "button",
            Normal = { Background = Panel("button", button), TextColor = text },
            Hover = { Background = Panel("button hover", button with { Fill = Srgb(72, 83, 104), Border = Srgb(255, 255, 255, 0.18f) }), TextColor = Color.White },
            Active = { Background = Panel("button pressed", button with { Fill = accent, Border = Srgb(140, 190, 255, 0.6f), Highlight = null, ShadowAlpha = 0.15f }), TextColor = Color.White },
            Disabled = { Background = Panel("button disabled", button with { Fill = Srgb(38, 42, 51, 0.75f), Border = Srgb(255, 255, 255, 0.05f), Highlight = null, ShadowAlpha = 0.12f }), TextColor = dimText },
            Padding = new GuiOffset(10, 10, 5, 5),
            Margin = GuiOffset.All(4),
            Alignment = GuiAlignment.MiddleCenter,
            StretchWidth = true,
            BlocksPointer = true,
        };
        var checkOn = check with { Fill = accent, Border = Srgb(140, 190, 255, 0.55f) };
        // Left padding is 4 + 18 + 6 = 28 units, so the text starts clear of the check box. Hover
        // and pressed states set no text colour; Look takes it from Normal, or from OnNormal when
        // the toggle is on.
        skin.Toggle = new GuiStyle
        {
            Name = "toggle",
            Normal = { Background = GuiSkinArt.Check("toggle", check, checkSize, null), TextColor = text },
            Hover = { Background = GuiSkinArt.Check("toggle hover", check with { Fill = Srgb(30, 36, 48), Border = Srgb(255, 255, 255, 0.4f) }, checkSize, null) },
            Active = { Background = GuiSkinArt.Check("toggle pressed", check with { Border = accent }, checkSize, null) },
            OnNormal = { Background = GuiSkinArt.Check("toggle on", checkOn, checkSize, Color.White), TextColor = text },
            OnHover = { Background = GuiSkinArt.Check("toggle on hover", checkOn with { Fill = Srgb(84, 152, 245) }, checkSize, Color.White) },
            OnActive = { Background = GuiSkinArt.Check("toggle on pressed", checkOn with { Fill = Srgb(40, 104, 196) }, checkSize, Color.White) },
            Disabled = { Background = GuiSkinArt.Check("toggle disabled", check with { Fill = Srgb(30, 33, 40, 0.7f), Border = Srgb(255, 255, 255, 0.08f) }, checkSize, null), TextColor = dimText },
            Padding = new GuiOffset(4 + checkSize + 6, 4, 3, 3),
            Margin = GuiOffset.All(4),
            Alignment = GuiAlignment.MiddleLeft,
            CheckSize = checkSize,
            StretchWidth = true,
            BlocksPointer = true,
        };
        // Only the focused image has a glow, which raises its overflow from 0 to 3 units. Overflow
        // is drawn outside the control's rectangle, so gaining focus does not move the layout.
        skin.TextField = new GuiStyle
        {
            Name = "text field",
            Normal = { Background = Panel("field", field), TextColor = text },
            Hover = { Background = Panel("field hover", field with { Border = Srgb(255, 255, 255, 0.26f) }) },
            Focused = { Background = Panel("field focused", field with { Border = accent, BorderWidth = 1.5f, Glow = accent with { A = 0.35f } }), TextColor = Color.White },
            Disabled = { Background = Panel("field disabled", field with { Fill = Srgb(20, 23, 29, 0.6f), Border = Srgb(255, 255, 255, 0.06f) }), TextColor = dimText },
            Padding = new GuiOffset(7, 7, 4, 4),
            Margin = GuiOffset.All(4),
            Alignment = GuiAlignment.MiddleLeft,
            StretchWidth = true,
            Clip = true,
            BlocksPointer = true,
        };
        skin.ScrollView = new GuiStyle
        {
            Name = "scroll view",
            Normal = { Background = Panel("scroll view", field with { Fill = Srgb(10, 12, 17, 0.55f), Border = Srgb(255, 255, 255, 0.06f) }) },
            BlocksPointer = true,
        };
        // Zero border width and alpha make Paint skip the outline. A radius of 4 gives 5-unit
        // slices, so two of them span 10 units, equal to the initial ScrollbarWidth; a larger
        // radius would need more room.
        var bar = new GuiSkinArt.Shape(Srgb(255, 255, 255, 0.05f), Srgb(0, 0, 0, 0), 4, 0);
        skin.ScrollTrack = Panel("scroll track", bar);
        skin.ScrollThumb = Panel("scroll thumb", bar with { Fill = Srgb(255, 255, 255, 0.30f), Radius = 3 });
        skin.ScrollThumbHover = Panel("scroll thumb hover", bar with { Fill = Srgb(255, 255, 255, 0.45f), Radius = 3 });
        skin.ScrollThumbActive = Panel("scroll thumb pressed", bar with { Fill = accent, Radius = 3 });
        return skin;
    }
}
