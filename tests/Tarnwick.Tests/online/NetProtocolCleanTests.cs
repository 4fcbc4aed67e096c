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
    public void Names_are_stripped_trimmed_and_cut(string? name, string expected) =>
        Assert.Equal(expected, NetProtocol.Clean(name));

    [Fact]
    public void The_cut_never_splits_a_surrogate_pair()
    {
        string name = new string('a', 15) + "\U0001F697" + "b";
        Assert.Equal(new string('a', 15), NetProtocol.Clean(name));
        Assert.Equal(new string('a', 14) + "\U0001F697", NetProtocol.Clean(new string('a', 14) + "\U0001F697b"));
    }
}
