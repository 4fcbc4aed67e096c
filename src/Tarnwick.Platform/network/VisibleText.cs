using System.Globalization;
using System.Text;

namespace Tarnwick.Platform;

/// <summary>
/// Text from outside made fit for a log line or another player's screen: one line, with nothing in it that draws
/// nothing or changes how the rest is drawn.
/// </summary>
public static class VisibleText
{
    /// <summary>
    /// Whether a character is left out of shown text: controls, format characters (direction overrides and isolates,
    /// zero-width characters, the byte-order mark, soft hyphens, tags), line and paragraph separators, and half of a
    /// surrogate pair, which no encoding keeps.
    /// </summary>
    public static bool Hidden(int codePoint) =>
        CharUnicodeInfo.GetUnicodeCategory(codePoint) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;

    /// <summary>The text without its hidden characters and without any of <paramref name="alsoDropped"/>.</summary>
    public static string Strip(string? text, string alsoDropped = "")
    {
        text ??= "";
        var kept = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            int width = char.IsSurrogatePair(text, i) ? 2 : 1;
            int codePoint = width == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            if (!Hidden(codePoint) && (width == 2 || !alsoDropped.Contains(text[i], StringComparison.Ordinal))) kept.Append(text, i, width);
            i += width;
        }
        return kept.ToString();
    }

    /// <summary>At most the first <paramref name="length"/> UTF-16 units, never half of a surrogate pair.</summary>
    public static string Cut(string text, int length)
    {
        if (text.Length <= length) return text;
        if (length > 0 && char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }

    /// <summary>An echo of text from outside: stripped, and cut to <paramref name="length"/> with "..." when longer.</summary>
    public static string Of(string? text, int length)
    {
        string stripped = Strip(text);
        return stripped.Length <= length ? stripped : Cut(stripped, length) + "...";
    }

    /// <summary>
    /// Whether anything of the text would show: false when it is only white space, marks that sit on another
    /// character, and letters that draw blank (the Hangul fillers, the blank braille pattern).
    /// </summary>
    public static bool Shows(string text)
    {
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            int codePoint = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            if (codePoint is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800) continue;
            if (!Rune.TryCreate(codePoint, out var rune) || Rune.IsWhiteSpace(rune)) continue;
            if (CharUnicodeInfo.GetUnicodeCategory(codePoint) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) continue;
            return true;
        }
        return false;
    }
}
