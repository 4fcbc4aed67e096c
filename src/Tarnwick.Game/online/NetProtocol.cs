namespace Tarnwick.Game;

/// <summary>The room protocol's texts and payloads.</summary>
public static partial class NetProtocol
{
    /// <summary>Longest player name, in UTF-16 units.</summary>
    private const int MaxNameLength = 16;

    /// <summary>
    /// A player name safe to show, store and send: no control or invisible characters, no rich-text brackets or
    /// field separators, trimmed, at most 16 characters, "Player" when nothing visible is left.
    /// </summary>
    public static string Clean(string? name)
    {
        // Beyond controls, also the characters that draw nothing or reorder or break the line: a name of them
        // alone was invisible, and a line separator in one forged a log line.
        string cleaned = Platform.VisibleText.Cut(Platform.VisibleText.Strip(name, "<>|").Trim(), MaxNameLength);
        return Platform.VisibleText.Shows(cleaned) ? cleaned : "Player";
    }
}
