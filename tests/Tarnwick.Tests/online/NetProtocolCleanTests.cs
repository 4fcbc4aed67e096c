using Tarnwick.Game;

namespace Tarnwick.Tests.Online;

public class NetProtocolCleanTests
{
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
    public void Half_a_surrogate_pair_is_left_out() => Assert.Equal("Lone", NetProtocol.Clean("\uD800Lone\uDFFF"));

    [Fact]
    public void The_cut_never_splits_a_surrogate_pair()
    {
        string name = new string('a', 15) + "\U0001F697" + "b";
        Assert.Equal(new string('a', 15), NetProtocol.Clean(name));
        Assert.Equal(new string('a', 14) + "\U0001F697", NetProtocol.Clean(new string('a', 14) + "\U0001F697b"));
    }
}
