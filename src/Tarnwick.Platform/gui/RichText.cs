/*
 * Turns marked-up text into a flat list of styled runs that the layout code can measure piece by
 * piece. Parse walks the text once, gathering plain characters in a buffer and keeping the open
 * tags on a stack, outermost first. TryTag judges a '<' and, when it accepts the tag, has Flush
 * turn the buffer into a run under the stack as it stood, and only then changes the stack. Strip
 * joins the runs' text, so it drops exactly what Parse consumes. Buffer, stack and run list belong
 * to one Parse call, and nothing carries over to the next.
 */
using System.Globalization;

namespace Tarnwick.Platform;

/// <summary>
/// Splits text with the tags &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt; and &lt;size=N&gt; into
/// styled runs. A tag that is not one of these, or a closing tag that does not close the innermost open one, stays
/// in the text as written; tags left open run to the end.
/// </summary>
public static class RichText
{
    /// <summary>A piece of text in one style; null colour and size mean the style's own.</summary>
    public readonly record struct Run(string Text, bool Bold, Color? Color, float? Size);

    private enum Kind { Bold, Color, Size }

    /// <summary>
    /// An open tag on the stack; only the value belonging to its Kind is set, so Flush must check
    /// Kind before reading one.
    /// </summary>
    private readonly record struct Open(Kind Kind, Color? Color, float? Size);

    private static readonly (string Name, Color32 Color)[] namedColors =
    [
        ("aqua", new(0, 255, 255, 255)), ("black", new(0, 0, 0, 255)), ("blue", new(0, 0, 255, 255)),
        ("brown", new(165, 42, 42, 255)), ("cyan", new(0, 255, 255, 255)), ("darkblue", new(0, 0, 160, 255)),
        ("fuchsia", new(255, 0, 255, 255)), ("green", new(0, 128, 0, 255)), ("grey", new(128, 128, 128, 255)),
        ("gray", new(128, 128, 128, 255)), ("lightblue", new(173, 216, 230, 255)), ("lime", new(0, 255, 0, 255)),
        ("magenta", new(255, 0, 255, 255)), ("maroon", new(128, 0, 0, 255)), ("navy", new(0, 0, 128, 255)),
        ("olive", new(128, 128, 0, 255)), ("orange", new(255, 165, 0, 255)), ("purple", new(128, 0, 128, 255)),
        ("red", new(255, 0, 0, 255)), ("silver", new(192, 192, 192, 255)), ("teal", new(0, 128, 128, 255)),
        ("white", new(255, 255, 255, 255)), ("yellow", new(255, 255, 0, 255)),
    ];

    public static List<Run> Parse(string text)
    {
        var runs = new List<Run>();
        var open = new List<Open>();
        var pending = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            // A refused '<' goes into the buffer alone and scanning resumes at the next character,
            // so in "<x<b>" the "<x" stays as text and "<b>" still opens bold. The length is
            // ignored on refusal, as TryTag may have set it by then.
            if (text[i] == '<' && TryTag(text, i, open, () => Flush(runs, pending, open), out int length))
            {
                i += length;
                continue;
            }
            pending.Append(text[i]);
            i++;
        }
        Flush(runs, pending, open);
        return runs;
    }

    /// <summary>The text with the tags that <see cref="Parse"/> reads taken out.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>A colour written as #RRGGBB, #RRGGBBAA or one of the colour names.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = Color.White;
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#'))
        {
            var hex = value.AsSpan(1);
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
                return false;
            // Six digits get an opaque alpha byte: FF8000 becomes FF8000FF, read below as 255,
            // 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        foreach (var (name, c) in namedColors)
            if (string.Equals(name, value, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        return false;
    }

    private static void Flush(List<Run> runs, System.Text.StringBuilder pending, List<Open> open)
    {
        // Adjacent tags, as in "<b></b>", leave nothing buffered and so make no run.
        if (pending.Length == 0) return;
        bool bold = false;
        Color? color = null;
        float? size = null;
        // Later entries overwrite earlier ones, so the innermost colour or size wins: in
        // "<size=10>a<size=20>b</size>c" the runs get 10, 20 and 10.
        foreach (var o in open)
        {
            if (o.Kind == Kind.Bold) bold = true;
            if (o.Kind == Kind.Color) color = o.Color;
            if (o.Kind == Kind.Size) size = o.Size;
        }
        runs.Add(new Run(pending.ToString(), bold, color, size));
        pending.Clear();
    }

    private static bool TryTag(string text, int start, List<Open> open, Action flush, out int length)
    {
        length = 0;
        int end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        string body = text.Substring(start + 1, end - start - 1);
        length = end - start + 1;
        if (body.StartsWith('/'))
        {
            var kind = KindOf(body[1..]);
            if (kind == null || open.Count == 0 || open[^1].Kind != kind) return false;
            // Must come before the removal: the buffered text was written inside this tag and
            // takes its style from the stack.
            flush();
            open.RemoveAt(open.Count - 1);
            return true;
        }
        int eq = body.IndexOf('=');
        string name = eq < 0 ? body : body[..eq];
        string? value = eq < 0 ? null : body[(eq + 1)..];
        switch (KindOf(name))
        {
            case Kind.Bold when value == null:
                flush();
                open.Add(new Open(Kind.Bold, null, null));
                return true;
            case Kind.Color when value != null && TryParseColor(value, out var c):
                flush();
                open.Add(new Open(Kind.Color, c, null));
                return true;
            // The range test also turns away NaN and infinity, which the parser can return; a
            // refused size leaves its tag in the text.
            case Kind.Size when value != null
                && float.TryParse(value.Trim().Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s < 1000:
                flush();
                open.Add(new Open(Kind.Size, null, s));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Matching is exact, so "&lt;B&gt;" or "&lt;/b &gt;" stays as text, although colour names
    /// ignore case.
    /// </summary>
    private static Kind? KindOf(string name) => name switch
    {
        "b" => Kind.Bold,
        "color" => Kind.Color,
        "size" => Kind.Size,
        _ => null,
    };
}
