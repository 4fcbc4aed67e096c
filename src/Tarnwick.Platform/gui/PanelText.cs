namespace Tarnwick.Platform;

/// <summary>
/// Text of a world-space panel inside a rectangle centred on its object: rich text, wrapped at the rectangle's
/// width and cut at its height, at a fixed size or the largest size between two that fits. Units are the parent's
/// (a panel scaled to metres per pixel draws it in pixels); it reads looking along +z.
/// </summary>
public sealed class PanelText : Component
{
    private readonly List<TextMesh> pieces = [];
    private string text = "";
    private int fontSize = 14;
    private int minSize;
    private Vector2 size = new(100, 20);
    private TextAlignment alignment = TextAlignment.Center;
    private Color color = Color.White;
    private bool bold;
    private bool dirty = true;

    public string Text { get => text; set => Set(ref text, value ?? ""); }

    /// <summary>The size to draw at, or the largest size best fit may pick.</summary>
    public int FontSize { get => fontSize; set => Set(ref fontSize, Maths.Max(1, value)); }

    /// <summary>The smallest size best fit may pick; 0 or more than <see cref="FontSize"/> draws at the font size.</summary>
    public int MinSize { get => minSize; set => Set(ref minSize, value); }

    public Vector2 Size { get => size; set => Set(ref size, value); }
    public TextAlignment Alignment { get => alignment; set => Set(ref alignment, value); }
    public Color Color { get => color; set => Set(ref color, value); }
    public bool Bold { get => bold; set => Set(ref bold, value); }

    /// <summary>The size the text was last drawn at.</summary>
    public int ShownSize { get; private set; }

    /// <summary>The lines last drawn, tags removed, after wrapping and the vertical cut.</summary>
    public IReadOnlyList<string> ShownLines { get; private set; } = [];

    /// <summary>A text on a child object at a centre and depth in the parent's units.</summary>
    public static PanelText Create(Transform parent, string name, Vector2 center, Vector2 size, float depth, int fontSize, Color color)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = new Vector3(center.X, center.Y, depth);
        var label = o.AddComponent<PanelText>();
        label.Size = size;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>
    /// The size best fit gives a text in a rectangle: the largest from max down to min at which it fits whole,
    /// wrapped between words, else min.
    /// </summary>
    public static int FitSize(string text, Vector2 box, int max, int min, bool isBold)
    {
        if (min <= 0 || min >= max) return max;
        var words = RichText.Strip(text).Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        for (int s = max; s > min; s--)
        {
            var laid = Lay(text, s, isBold, box.X);
            if (laid.Size.Y <= box.Y && laid.Size.X <= box.X && words.All(w => Lay(w, s, isBold, float.PositiveInfinity).Size.X <= box.X)) return s;
        }
        return min;
    }

    /// <summary>Lays the text out again now when anything changed since the last layout.</summary>
    public void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        foreach (var piece in pieces) piece.GameObject.Destroy();
        pieces.Clear();
        ShownSize = FitSize(text, size, fontSize, minSize, bold);
        var laid = Lay(text, ShownSize, bold, size.X);
        int kept = KeptLines(laid, size.Y);
        float blockHeight = kept > 0 ? laid.Lines[kept - 1].Top + laid.Lines[kept - 1].Height : 0;
        var shown = new List<string>(kept);
        for (int l = 0; l < kept; l++) shown.Add(Place(laid, l, blockHeight));
        ShownLines = shown;
    }

    protected internal override void LateUpdate() => Refresh();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    private static GuiText Lay(string text, int fontSize, bool isBold, float width) =>
        GuiText.Layout(text, new GuiStyle { FontSize = fontSize, Bold = isBold, WordWrap = true, RichText = true }, Maths.Max(1f, width));

    // Whole lines only: a line that would stick out below the rectangle is left off, and so is every line after it.
    private static int KeptLines(GuiText laid, float height)
    {
        int kept = 0;
        while (kept < laid.Lines.Count && laid.Lines[kept].Top + laid.Lines[kept].Height <= height + 0.01f) kept++;
        return kept;
    }

    // One text mesh per run of glyphs in one style, with the block centred vertically; returns the line's text.
    private string Place(GuiText laid, int lineIndex, float blockHeight)
    {
        var line = laid.Lines[lineIndex];
        float left = -size.X / 2 + (alignment switch
        {
            TextAlignment.Center => (size.X - line.Width) / 2,
            TextAlignment.Right => size.X - line.Width,
            _ => 0,
        });
        float top = blockHeight / 2;
        var whole = new System.Text.StringBuilder();
        var run = new System.Text.StringBuilder();
        int first = line.FirstGlyph, end = line.FirstGlyph + line.GlyphCount;
        int start = first;
        for (int g = first; g <= end; g++)
        {
            bool same = g < end && SameStyle(laid.Glyphs[g], laid.Glyphs[start]);
            if (g < end && same)
            {
                run.Append(char.ConvertFromUtf32(laid.Glyphs[g].Codepoint));
                continue;
            }
            if (run.Length > 0) AddPiece(laid.Glyphs[start], run.ToString(), left, top);
            whole.Append(run);
            run.Clear();
            if (g == end) break;
            start = g;
            run.Append(char.ConvertFromUtf32(laid.Glyphs[g].Codepoint));
        }
        return whole.ToString().TrimEnd();
    }

    private static bool SameStyle(GuiText.Glyph a, GuiText.Glyph b) => a.Bold == b.Bold && a.Color == b.Color && a.Size == b.Size;

    private void AddPiece(GuiText.Glyph first, string pieceText, float left, float top)
    {
        if (pieceText.Trim().Length == 0) return;
        var font = Platform.Font.Default(first.Bold);
        float ascent = (font?.Ascent ?? 0.9f) * first.Size;
        var o = new GameObject("Text", Transform);
        // A text mesh hangs from its upper-left pivot with the baseline one ascent below it.
        o.Transform.LocalPosition = new Vector3(left + first.X, top - (first.Baseline - ascent), 0f);
        var mesh = o.AddComponent<TextMesh>();
        mesh.Text = pieceText;
        mesh.Font = font;
        mesh.Bold = first.Bold;
        mesh.FontSize = Maths.Max(1, (int)MathF.Round(first.Size));
        mesh.CharacterSize = 10f;
        mesh.Anchor = TextAnchor.UpperLeft;
        mesh.Alignment = TextAlignment.Left;
        // A colour tag keeps the panel text's own transparency, so a greyed label stays grey in every colour.
        mesh.Color = first.Color is { } tag ? new Color(tag.R, tag.G, tag.B, tag.A * color.A) : color;
        pieces.Add(mesh);
    }
}
