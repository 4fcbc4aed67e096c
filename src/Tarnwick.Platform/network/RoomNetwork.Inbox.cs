namespace Tarnwick.Platform;

// What clients send waits in one queue per client and is handled a bounded amount at a time, so one client's
// flood costs that client's own messages and not the room's frame.
public sealed partial class RoomNetwork
{
    /// <summary>Messages one client may have waiting for the handlers; what it sends past that is dropped.</summary>
    public const int MaxQueuedPackets = 512;

    /// <summary>Cost a client may spend in one poll: a handler's work is bounded per frame whatever arrived.</summary>
    public const int CostPerPoll = 20;

    /// <summary>Cost a client may spend per second of the poll clock, and may save up to; one second's worth at the start.</summary>
    public const int CostPerSecond = 100;

    /// <summary>Messages dropped because their sender's queue was full.</summary>
    internal int DroppedQueued { get; private set; }

    private readonly Dictionary<string, int> costs = [];
    private readonly Dictionary<ulong, Inbox> inboxes = [];
    private readonly List<ulong> pumpOrder = [];
    private readonly LineLimiter floodLines = new(5, 10);

    private sealed class Inbox
    {
        public readonly Queue<(string Name, byte[] Body)> Waiting = new();
        public double Allowance = double.NaN;
        public double RefilledAt;
    }

    private void Enqueue(ulong sender, string name, byte[] body)
    {
        if (!inboxes.TryGetValue(sender, out var inbox)) return;
        if (inbox.Waiting.Count < MaxQueuedPackets)
        {
            inbox.Waiting.Enqueue((name, body));
            return;
        }
        // The name is the sender's own bytes, so it is shown cleaned. Only a client that sends far faster than a player can gets here: what it sends is lost, for it alone.
        DroppedQueued++;
        if (floodLines.Allow(LocalSeconds, out int left))
            Log.Warning("[net] client " + sender + " has " + MaxQueuedPackets + " messages waiting: dropped " + VisibleText.Of(name, 32) + LeftOut(left));
    }

    // Every client's turn: up to its cost per poll, and no more than it has saved up.
    private void Pump(double now)
    {
        pumpOrder.Clear();
        foreach (var (id, inbox) in inboxes)
            if (inbox.Waiting.Count > 0) pumpOrder.Add(id);
        pumpOrder.Sort();
        foreach (ulong id in pumpOrder)
        {
            // A handler may have ended this client's connection, or another's.
            if (!inboxes.TryGetValue(id, out var inbox)) continue;
            Refill(inbox, now);
            int spent = 0;
            while (inbox.Waiting.TryPeek(out var next))
            {
                int cost = costs.GetValueOrDefault(next.Name, 1);
                if (spent > 0 && spent + cost > CostPerPoll) break;
                if (inbox.Allowance < cost) break;
                inbox.Waiting.Dequeue();
                inbox.Allowance -= cost;
                spent += cost;
                Dispatch(id, next.Name, next.Body);
            }
        }
    }

    private void Refill(Inbox inbox, double now)
    {
        if (double.IsNaN(inbox.Allowance))
        {
            inbox.Allowance = CostPerSecond;
            inbox.RefilledAt = now;
            return;
        }
        double since = Math.Max(0, now - inbox.RefilledAt);
        inbox.RefilledAt = now;
        inbox.Allowance = Math.Min(CostPerSecond, inbox.Allowance + since * CostPerSecond);
    }

    private static string LeftOut(int left) => LineLimiter.LeftOut(left);
}
