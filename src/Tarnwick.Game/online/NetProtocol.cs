namespace Tarnwick.Game;

/// <summary>The room protocol's texts and payloads.</summary>
public static partial class NetProtocol
{
    /// <summary>Longest player name, in UTF-16 units.</summary>
    private const int MaxNameLength = 16;

    /// <summary>
    /// A player name safe to show, store and send: no control characters, no rich-text brackets or field
    /// separators, trimmed, at most 16 characters, "Player" when nothing is left.
    /// </summary>
    public static string Clean(string? name)
    {
        name ??= "";
        var kept = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
            if (!char.IsControl(c) && c is not ('<' or '>' or '|')) kept.Append(c);
        string cleaned = kept.ToString().Trim();
        if (cleaned.Length > MaxNameLength)
        {
            int length = MaxNameLength;
            // Never keep half of a surrogate pair: it would turn into a replacement mark once encoded.
            if (char.IsHighSurrogate(cleaned[length - 1])) length--;
            cleaned = cleaned[..length];
        }
        return cleaned.Length == 0 ? "Player" : cleaned;
    }
}
