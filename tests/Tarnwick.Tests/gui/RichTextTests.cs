/*
 * Checks how RichText.Parse splits marked-up text into runs of weight, colour and size. Each case
 * writes its expected runs as one string, and the test prints the parsed runs in the same form to
 * compare them.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Gui;

public class RichTextTests
{
    [Theory]
    // text, expected runs as "text|bold|RRGGBBAA or -|size or -" joined by ";"
    [InlineData("plain", "plain|0|-|-")]
    [InlineData("<b>Race in</b> 2:00", "Race in|1|-|-; 2:00|0|-|-")]
    [InlineData("<color=#7CFC8A>ready</color>", "ready|0|7CFC8AFF|-")]
    [InlineData("<color=#ffffffb0>dim</color>", "dim|0|FFFFFFB0|-")]
    [InlineData("<color=red>x</color>", "x|0|FF0000FF|-")]
    [InlineData("a<size=12>small</size>", "a|0|-|-;small|0|-|12")]
    [InlineData("<b><color=#ffd23f>+1</color></b>", "+1|1|FFD23FFF|-")]
    [InlineData("<i>not ours</i>", "<i>not ours</i>|0|-|-")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad</color>|0|-|-")]
    [InlineData("<b>mixed</color></b>", "mixed</color>|1|-|-")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|0|-|-")]
    [InlineData("<color=#FF0000>■</color> Ann", "■|0|FF0000FF|-; Ann|0|-|-")]
    public void Tags_become_styled_runs_and_anything_else_stays_as_written(string text, string expected)
    {
        var runs = RichText.Parse(text);
        // Prints a run in the notation of the cases; a missing colour or size becomes "-". The
        // invariant culture keeps sizes the same on every machine. Splitting at ";" doesn't trim,
        // so the blank in "; 2:00" belongs to the run's text.
        string Describe(RichText.Run r) =>
            r.Text + "|" + (r.Bold ? 1 : 0) + "|" + (r.Color is { } c ? c.ToColor32().RgbaHex : "-") + "|" + (r.Size?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-");
        Assert.Equal(expected.Split(';'), runs.Select(Describe).ToArray());
    }
}
