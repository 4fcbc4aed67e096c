/*
 * Pins down what NetProtocol.Clean makes of a player's name: it drops <, >, | and characters that
 * show nothing, trims the ends, cuts to 16 UTF-16 units and falls back to Player. Fixed rows give
 * exact results, a random sweep checks the same rules as invariants with the help of VisibleText,
 * and the last tests cover surrogates.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public class NetProtocolCleanTests
{
    /// <summary>
    /// The rows also fix the order of the steps. Stripping comes before trimming, so a space behind
    /// a control character goes too. Trimming comes before the cut, so "ab", 15 spaces and "cd"
    /// keeps 14 trailing spaces.
    /// </summary>
    [Theory]
    [InlineData("  An<n|a>  ", "Anna")]
    [InlineData("<b>Bold</b>", "bBold/b")]
    [InlineData("ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKLMNOP")]
    [InlineData("", "Player")]
    [InlineData(null, "Player")]
    [InlineData("\u0001\u0007\n\t\u007f", "Player")]
    [InlineData("   ", "Player")]
    [InlineData("<|>", "Player")]
    [InlineData("ab               cd", "ab              ")]
    [InlineData("  Zoë  \u00a0", "Zoë")]
    [InlineData("Tab\tIn\u0085side", "TabInside")]
    [InlineData("\u0002 Lead", "Lead")]
    [InlineData("Sixteen chars ok", "Sixteen chars ok")]
    // Characters that draw nothing, or break or reorder the line, go too; a name of them alone is no name.
    [InlineData("A\u2028[room] fake li joined", "A[room] fake li ")]
    [InlineData("Ann\u2029Bo", "AnnBo")]
    [InlineData("\u202Enaa\u202C", "naa")]
    [InlineData("\u202A\u202B\u202D\u2066\u2067\u2068\u2069Al", "Al")]
    [InlineData("\uFEFFEve\u200B\u200C\u200D\u2060", "Eve")]
    [InlineData("\u200B\u200B\u200B", "Player")]
    [InlineData("\u00AD\u061C\u180E\u200E\u200F", "Player")]
    [InlineData("\U000E0041\U000E0042Tag", "Tag")]
    [InlineData("\u0301\u0302\u20DD", "Player")]
    [InlineData("\u3164\u3164\u115F", "Player")]
    [InlineData("\u2800 \u3000", "Player")]
    [InlineData("Jos\u00E9 e\u0301", "Jos\u00E9 e\u0301")]
    [InlineData("\u200B  Pad  \u200B", "Pad")]
    public void Names_are_stripped_trimmed_and_cut(string? name, string expected) =>
        Assert.Equal(expected, NetProtocol.Clean(name));

    [Fact]
    public void Names_drawn_from_every_plane_clean_to_something_visible_on_one_line()
    {
        // The fixed seed makes a failing name come up again on the next run.
        var random = new Random(22);
        for (int n = 0; n < 20000; n++)
        {
            var name = new System.Text.StringBuilder();
            // Lengths run from 0 to 23, so empty names and names past the cut both occur.
            for (int i = random.Next(0, 24); i > 0; i--)
            {
                // Mostly the blocks where invisible and line-breaking characters live, some of anything.
                int[] near = [0x0000, 0x0080, 0x00AD, 0x034F, 0x061C, 0x115F, 0x180E, 0x2000, 0x2028, 0x2060, 0x3164, 0xFE00, 0xFEFF, 0xFFF0, 0xE0000];
                int codePoint = random.Next(3) == 0 ? random.Next(0, 0x110000) : near[random.Next(near.Length)] + random.Next(0, 0x80);
                // Code points above 0xFFFF become a pair. The rest are cast directly, which lets
                // lone surrogates in; ConvertFromUtf32 would throw on those.
                if (codePoint > 0xFFFF && codePoint < 0x110000) name.Append(char.ConvertFromUtf32(codePoint));
                else name.Append((char)codePoint);
            }
            string cleaned = NetProtocol.Clean(name.ToString());
            Assert.InRange(cleaned.Length, 1, 16);
            Assert.True(VisibleText.Shows(cleaned), "nothing visible: " + Escaped(cleaned));
            // Stripping a cleaned name again must change nothing.
            Assert.Equal(cleaned, VisibleText.Strip(cleaned, "<>|"));
            Assert.False(char.IsHighSurrogate(cleaned[^1]), "half a pair at the end: " + Escaped(cleaned));
        }
    }

    /// <summary>
    /// Writes each UTF-16 unit as its hex code, since the characters that fail would be invisible
    /// in a message.
    /// </summary>
    private static string Escaped(string text) => string.Concat(text.Select(c => "\\u" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Half_a_surrogate_pair_is_left_out() => Assert.Equal("Lone", NetProtocol.Clean("\uD800Lone\uDFFF"));

    [Fact]
    public void The_cut_never_splits_a_surrogate_pair()
    {
        // Fifteen letters and a pair make 17 units, so the whole pair goes. With fourteen letters
        // the pair ends exactly at 16 and stays.
        string name = new string('a', 15) + "\U0001F697" + "b";
        Assert.Equal(new string('a', 15), NetProtocol.Clean(name));
        Assert.Equal(new string('a', 14) + "\U0001F697", NetProtocol.Clean(new string('a', 14) + "\U0001F697b"));
    }
}
