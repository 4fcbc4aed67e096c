using System.Net;

namespace Tarnwick.Game;

/// <summary>
/// The joins one address may make: a burst, then one a second. A join costs the room a slot, a room state to
/// everyone and lines in the log, so one client looping join and leave must not make hundreds a minute.
/// </summary>
internal sealed class JoinAllowance(int burst, double perSecond)
{
    // Past this many addresses the ones whose allowance is whole again are forgotten, at most once a second, so
    // that requests from ever new addresses cost no pass over all of them each.
    private const int RememberedAddresses = 4096;

    private readonly Dictionary<IPAddress, (double Left, double At)> left = [];
    private double forgotAt = double.NegativeInfinity;

    /// <summary>Takes one join for the address at the time given (s, increasing); false when it has none left.</summary>
    public bool Take(IPAddress address, double now)
    {
        if (left.Count >= RememberedAddresses && now - forgotAt >= 1)
        {
            forgotAt = now;
            Forget(now);
        }
        double joins = left.TryGetValue(address, out var last) ? Math.Min(burst, last.Left + Math.Max(0, now - last.At) * perSecond) : burst;
        bool allowed = joins >= 1;
        left[address] = (allowed ? joins - 1 : joins, now);
        return allowed;
    }

    public void Clear() => left.Clear();

    /// <summary>Addresses remembered now.</summary>
    internal int Remembered => left.Count;

    private void Forget(double now)
    {
        foreach (var (address, last) in left.ToList())
            if (last.Left + Math.Max(0, now - last.At) * perSecond >= burst) left.Remove(address);
    }
}
