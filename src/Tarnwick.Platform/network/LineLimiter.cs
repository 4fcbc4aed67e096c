namespace Tarnwick.Platform;

/// <summary>
/// Lets a kind of log line through a few times per window of seconds and counts the rest, so that lines
/// caused from outside cannot fill the log. Safe from any thread.
/// </summary>
public sealed class LineLimiter(int linesPerWindow, double windowSeconds)
{
    private readonly object gate = new();
    private double windowStart = double.NegativeInfinity;
    private int shown, left;

    /// <summary>Whether a line may go out now; <paramref name="leftOut"/> is how many were held back since the last one that went.</summary>
    public bool Allow(double now, out int leftOut)
    {
        lock (gate)
        {
            leftOut = 0;
            if (now - windowStart >= windowSeconds)
            {
                windowStart = now;
                shown = 0;
            }
            if (shown >= linesPerWindow)
            {
                left++;
                return false;
            }
            shown++;
            leftOut = left;
            left = 0;
            return true;
        }
    }

    /// <summary>The end of a line that went out after others were held back: how many.</summary>
    public static string LeftOut(int left) => left > 0 ? " (" + left + " more like it left out)" : "";
}
