using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    private Color? paint;

    /// <summary>When set, the preview draws the paintable blocks in this colour; no revision change.</summary>
    public Color? Paint
    {
        get => paint;
        set
        {
            if (SameColour(paint, value)) return;
            paint = value;
            Refresh();
        }
    }

    private static bool SameColour(Color? a, Color? b)
    {
        if (a is not { } x || b is not { } y) return a is null && b is null;
        float r = x.R - y.R, g = x.G - y.G, bl = x.B - y.B, al = x.A - y.A;
        return r * r + g * g + bl * bl + al * al < 1e-10f;
    }
}
