using System.Diagnostics;

namespace Tarnwick.Tests.EndToEnd;

/// <summary>The real game in a window beside the test, waited on by the starts of its lines.</summary>
internal sealed class RunningGame(IReadOnlyDictionary<string, string?> environment, params string[] args)
    : StartedProgram(args, environment)
{
    /// <summary>
    /// Whether a printed line after the first <paramref name="skip"/> starts with the text; polled while the
    /// action is repeated, up to the time.
    /// </summary>
    public bool WaitForLine(string start, TimeSpan patience, Action? meanwhile = null, int skip = 0)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < patience)
        {
            if (IndexOf(start, skip) >= 0) return true;
            if (HasExited) return false;
            meanwhile?.Invoke();
            Thread.Sleep(250);
        }
        return false;
    }

    /// <summary>
    /// Whether a printed line after the first <paramref name="skip"/> starts with the text, waited for as long as
    /// the game keeps working: the wait is counted in the processor time it uses, not in real time, since a busy
    /// machine gives it less of each second. False when it exits, uses up <paramref name="work"/> first, or does no
    /// work at all for the <paramref name="stall"/>.
    /// </summary>
    public bool WaitForLineWhileWorking(string start, TimeSpan work, TimeSpan stall, int skip = 0)
    {
        var from = WorkDone;
        var last = from;
        var idle = Stopwatch.StartNew();
        while (true)
        {
            if (IndexOf(start, skip) >= 0) return true;
            if (HasExited) return false;
            var now = WorkDone;
            if (now - from > work) return false;
            if (now > last)
            {
                last = now;
                idle.Restart();
            }
            else if (idle.Elapsed > stall) return false;
            Thread.Sleep(250);
        }
    }

    /// <summary>Index of the first line at or after <paramref name="skip"/> that starts with the text; −1 when none has come.</summary>
    public int IndexOf(string start, int skip = 0)
    {
        var all = Lines;
        for (int i = skip; i < all.Count; i++)
            if (all[i].StartsWith(start, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool WaitForExit(TimeSpan patience) => ExitedWithin(patience);
}
