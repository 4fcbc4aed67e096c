using System.Net;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// How many room codes one address may try. Without a limit every code could be tried in ten seconds, which
// finds the private rooms that LIST leaves out.
public sealed partial class MasterServer
{
    private const int MinFindEntries = 256;

    /// <summary>The FINDs an address has left, and when that was counted.</summary>
    private record struct FindAllowance(double Left, DateTime Counted);

    /// <summary>Takes one FIND from the address's allowance; false, with a line now and then, when none is left. Under <see cref="gate"/>.</summary>
    private bool TakeFind(IPEndPoint from, DateTime now)
    {
        string address = from.Address.ToString();
        double left = FindBurst;
        if (finds.TryGetValue(address, out var had))
            left = Math.Min(FindBurst, had.Left + Math.Max(0, (now - had.Counted).TotalSeconds) * FindsPerSecond);
        bool allowed = left >= 1;
        finds[address] = new FindAllowance(allowed ? left - 1 : left, now);
        if (finds.Count > prunePastFinds) PruneFinds(now);
        if (!allowed && findLines.Allow((now - DateTime.UnixEpoch).TotalSeconds, out int leftOut))
            Log.Info("[master] " + address + " tried too many room codes: refusing its FINDs for a while"
                + (leftOut > 0 ? " (" + leftOut + " more like it left out)" : ""));
        return allowed;
    }

    // Addresses whose allowance has filled again are as good as new; forgetting them keeps the table small.
    private void PruneFinds(DateTime now)
    {
        foreach (var full in finds.Where(e => e.Value.Left + (now - e.Value.Counted).TotalSeconds * FindsPerSecond >= FindBurst).Select(e => e.Key).ToList())
            finds.Remove(full);
        prunePastFinds = Math.Max(MinFindEntries, finds.Count * 2);
    }
}
