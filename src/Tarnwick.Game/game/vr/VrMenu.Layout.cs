/*
 * Turns a Page into the objects of a panel and the button list that the hands are tested against.
 * Layout destroys what the previous layout made, works out the panel's size from the cell counts,
 * fills the lasting title and header texts and passes each item to LayItem, which turns column and
 * row into a centre in pixels. Objects made for items go through Keep into built, so the next
 * layout can remove them. The ray code reads the size and buttons left behind, so both must match
 * what is drawn. Signature boils a page down to text for telling whether the look has changed.
 */
using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// Laying a page out as coloured cells, texts and pictures, in panel pixels with the origin at the centre.
public sealed partial class VrMenu
{
    public static readonly Color BackgroundColor = new(0.08f, 0.09f, 0.11f, 0.94f);
    public static readonly Color HeaderColor = new(0.7f, 0.85f, 1f, 1f);
    public static readonly Color EnabledColor = new(0.2f, 0.42f, 0.7f, 1f);
    /// <summary>
    /// Being disabled wins over being selected: a voted module is drawn in DisabledColor once
    /// voting is closed.
    /// </summary>
    public static readonly Color SelectedColor = new(0.2f, 0.58f, 0.36f, 1f);
    public static readonly Color DisabledColor = new(0.25f, 0.27f, 0.3f, 1f);

    /// <summary>How far a hovered button's colour moves toward white.</summary>
    public const float HighlightShare = 0.28f;

    /// <summary>Alpha of a disabled button's label.</summary>
    public const float DisabledLabelAlpha = 0.45f;

    private const float Margin = 14f;
    private const float TitleHeight = 40f;
    private const float HeaderLineHeight = 22f;
    /// <summary>
    /// Taken off a button's width and height, so 2 px go on each side and neighbours stand 4 px
    /// apart.
    /// </summary>
    private const float Gap = 4f;

    // In front of the backing, toward the reader (−z): outlines, then buttons, then what is drawn on them.
    private const float OutlineDepth = -0.5f;
    private const float ButtonDepth = -1f;
    private const float LabelDepth = -2f;

    /// <summary>
    /// Stands in for a missing action, so Button.Run can be called without a null check.
    /// </summary>
    private static readonly Action Nothing = () => { };

    /// <summary>
    /// ReadHands writes each hand back after a poke, because the armed state changes by replacing
    /// the entry.
    /// </summary>
    private readonly List<Hand> hands = [];
    /// <summary>
    /// Plain texts are not in here, so an index from HitTest or Hovered counts buttons, not page
    /// items.
    /// </summary>
    private readonly List<Button> buttons = [];
    private readonly List<GameObject> built = [];
    /// <summary>
    /// These three outlive a layout: they are resized or refilled, never added to built.
    /// </summary>
    private PanelImage? background;
    private PanelText? titleText, headerText;

    /// <summary>The buttons of the last layout, in layout order.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    /// <summary>The hands that work the panel.</summary>
    public IReadOnlyList<Hand> Hands => hands;

    /// <summary>The title and header texts.</summary>
    public PanelText? TitleText => titleText;
    public PanelText? HeaderText => headerText;

    /// <summary>The objects the last layout made, in making order.</summary>
    public IReadOnlyList<GameObject> Built => built;

    /// <summary>
    /// What a page looks like, without its actions, centring and header: two pages with the same signature share a
    /// layout.
    /// </summary>
    public static string Signature(Page page)
    {
        // Actions are not compared, so a value that an action captures should also show in the
        // label, flags or place, as a stepper's value does in its text. Otherwise a changed value
        // leaves the signature the same.
        var text = new StringBuilder();
        text.Append(page.Title).Append('|').Append(N(page.Cols)).Append('x').Append(N(page.Rows)).Append('|').Append(N(page.HeaderLines)).Append('\n');
        foreach (var item in page.Items)
        {
            // An enabled, selected button "Garage" at column 0, row 0, 2 wide and 1 high gives
            // "Garage|1s-|0,0,2,1-". For an icon only its presence counts, not which picture it
            // is.
            text.Append(item.Label).Append('|').Append(item.Enabled ? '1' : '0').Append(item.Selected ? 's' : '-').Append(item.Plain ? 'p' : '-')
                .Append('|').Append(N(item.Col)).Append(',').Append(N(item.Row)).Append(',').Append(F(item.W)).Append(',').Append(F(item.H))
                .Append(item.Icon != null ? 'i' : '-');
            if (item.Tint is { } tint) text.Append(Hex(tint));
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A colour as six hex digits RRGGBB.</summary>
    public static string Hex(Color c)
    {
        var c32 = c.ToColor32();
        // X2 keeps the leading zero, so 10 becomes 0A and the result has six digits whatever the
        // colour. Alpha is dropped.
        return c32.R.ToString("X2", CultureInfo.InvariantCulture) + c32.G.ToString("X2", CultureInfo.InvariantCulture) + c32.B.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>A hovered enabled button: its colour 28 % of the way to white, opaque.</summary>
    public static Color Highlight(Color baseColor) => Color.Lerp(baseColor, Color.White, HighlightShare).WithAlpha(1f);

    /// <summary>The colour a button item is drawn in.</summary>
    public static Color ColorOf(Item item) =>
        item.Tint ?? (!item.Enabled ? DisabledColor : item.Selected ? SelectedColor : EnabledColor);

    private void Layout(Page page)
    {
        // The old objects and buttons go even when root is null; the panel is then left with no
        // buttons at all.
        foreach (var o in built) o.Destroy();
        built.Clear();
        buttons.Clear();
        Layouts++;
        if (root == null) return;
        float title = page.Title.Length > 0 ? TitleHeight : 0f;
        // The height follows HeaderLines, not the text, so a changed header does not move the
        // grid. With a title, 3 header lines and 5 rows the panel is 40 + 74 + 5 cells + 28 px
        // high.
        float header = page.HeaderLines > 0 ? page.HeaderLines * HeaderLineHeight + 8f : 0f;
        float width = cell * page.Cols + 2 * Margin;
        float height = title + header + cell * page.Rows + 2 * Margin;
        size = new Vector2(width, height);
        if (background != null) background.Size = size;
        float top = height / 2 - Margin;
        PlaceText(titleText, page.Title, new Vector2(0f, top - title / 2), new Vector2(width - 2 * Margin, title));
        PlaceText(headerText, page.Header, new Vector2(0f, top - title - header / 2), new Vector2(width - 2 * Margin, header));
        // The grid's upper left corner. Y points up while rows count downward, so LayItem
        // subtracts the row offset.
        var corner = new Vector2(Margin - width / 2, top - title - header);
        foreach (var item in page.Items) LayItem(item, corner);
    }

    private static void PlaceText(PanelText? text, string value, Vector2 center, Vector2 box)
    {
        if (text == null) return;
        text.Transform.LocalPosition = new Vector3(center.X, center.Y, LabelDepth);
        text.Size = box;
        text.Text = value;
        text.Refresh();
    }

    private void LayItem(Item item, Vector2 corner)
    {
        // A width or height of zero or less counts as one cell.
        float w = (item.W > 0 ? item.W : 1f) * cell, h = (item.H > 0 ? item.H : 1f) * cell;
        // With 60 px cells, an item 2 wide at column 2, row 0 is centred 180 px right of the
        // corner and 30 px below it.
        var center = new Vector2(corner.X + item.Col * cell + w / 2, corner.Y - item.Row * cell - h / 2);
        if (item.Plain)
        {
            var line = Label("Text " + item.Label, item.Label, center, new Vector2(w - 12, h - 12), 22, 8, Color.White);
            line.Alignment = item.Center ? TextAlignment.Center : TextAlignment.Left;
            // Label has already refreshed the text once, so the alignment set after it needs
            // another refresh.
            line.Refresh();
            return;
        }
        // A tint hides SelectedColor, so a selected swatch is marked by a white frame instead. It
        // is 8 px larger than the drawn button and shows 4 px on each side.
        if (item.Tint != null && item.Selected)
            Keep(PanelImage.Create(root!, "Outline", center, new Vector2(w + 4, h + 4), OutlineDepth, Color.White).GameObject);
        var drawn = new Vector2(w - Gap, h - Gap);
        var baseColor = ColorOf(item);
        var image = PanelImage.Create(root!, "Button " + item.Label, center, drawn, ButtonDepth, baseColor);
        Keep(image.GameObject);
        // The hit area is the drawn rectangle, not the whole cell, so a point in the gap between
        // buttons hits nothing.
        buttons.Add(new Button(new Rect(center.X - drawn.X / 2, center.Y - drawn.Y / 2, drawn.X, drawn.Y), item.Run ?? Nothing, item.Enabled, image, baseColor));
        var labelColor = item.Enabled ? Color.White : Color.White.WithAlpha(DisabledLabelAlpha);
        if (item.Icon != null)
        {
            bool labelled = item.Label.Length > 0;
            // With a label the picture moves up and shrinks: it ends 26 px above the cell's bottom
            // edge, and the label below it covers 2 to 22 px.
            var icon = PanelImage.Create(root!, "Icon " + item.Label, labelled ? center + new Vector2(0f, 10f) : center,
                labelled ? new Vector2(w - 12, h - 32) : new Vector2(w - 12, h - 12), LabelDepth, Color.White);
            icon.Picture = item.Icon;
            Keep(icon.GameObject);
            if (labelled) Label("Label " + item.Label, item.Label, new Vector2(center.X, center.Y - h / 2 + 12), new Vector2(w - 8, 20), 13, 8, labelColor);
            return;
        }
        Label("Label " + item.Label, item.Label, center, new Vector2(w - 12, h - 12), 22, 8, labelColor);
    }

    private PanelText Label(string name, string value, Vector2 center, Vector2 box, int fontSize, int minSize, Color color)
    {
        var text = PanelText.Create(root!, name, center, box, LabelDepth, fontSize, color);
        text.MinSize = minSize;
        text.Text = value;
        text.Refresh();
        Keep(text.GameObject);
        return text;
    }

    /// <summary>
    /// Anything created for an item has to pass through here, or it would stay on the panel after
    /// the next layout.
    /// </summary>
    private void Keep(GameObject o) => built.Add(o);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture writes decimals with a point, so the commas in a signature only
    /// separate values.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
