using System.Collections.Concurrent;
using LiteNetLib;

namespace Tarnwick.Platform;

// What clients send waits in one queue per client and is handled a bounded amount at a time, so one client's
// flood costs that client's own messages and not the room's frame.
public sealed partial class RoomNetwork
{
    /// <summary>Messages one client may have waiting for the handlers; what it sends past that is dropped.</summary>
    public const int MaxQueuedPackets = 512;

    /// <summary>
    /// Bytes of messages one client may have waiting: four of the largest, and many times what a player's designs
    /// and poses take. Counting messages alone let each client hold 512 of the largest, 66 MB.
    /// </summary>
    public const int MaxQueuedBytes = 4 * MessageWriter.MaxMessage;

    /// <summary>Cost a client may spend in one poll: a handler's work is bounded per frame whatever arrived.</summary>
    public const int CostPerPoll = 20;

    /// <summary>Cost a client may spend per second of the poll clock, and may save up to; one second's worth at the start.</summary>
    public const int CostPerSecond = 100;

    /// <summary>Messages dropped because their sender's queue was full.</summary>
    internal int DroppedQueued { get; private set; }

    /// <summary>Messages taken from the queues and handed to their handlers.</summary>
    internal long Handled { get; private set; }

    /// <summary>Messages waiting for the handlers, of every client.</summary>
    internal int QueuedMessages => inboxes.Values.Sum(i => i.Waiting.Count);

    /// <summary>The most bytes of messages that any one client has waiting, from their arrival to their handler.</summary>
    internal long LargestQueuedBytes => held.Values.Select(h => Volatile.Read(ref h.Bytes)).DefaultIfEmpty(0).Max();

    /// <summary>Messages that arrived from clients, taken or dropped; counted on the transport's thread.</summary>
    internal long Arrivals => Interlocked.Read(ref arrivals);

    private long arrivals;

    private readonly Dictionary<string, int> costs = [];
    private readonly Dictionary<ulong, Inbox> inboxes = [];
    private readonly List<ulong> pumpOrder = [];
    private readonly LineLimiter floodLines = new(5, 10);

    // What a client has sent that waits, counted where it arrives: a room in a long frame (a course being built)
    // must not hold what the transport took meanwhile without bound.
    private readonly ConcurrentDictionary<LiteNetPeer, Held> held = new();

    private sealed class Held
    {
        public long Bytes;
        public int Count;
    }

    private sealed class Inbox
    {
        public readonly Queue<(string Name, byte[] Body)> Waiting = new();
        public double Allowance = double.NaN;
        public double RefilledAt;
    }

    /// <summary>
    /// On the transport's thread, before the message is copied: whether the client may have it waiting. A server
    /// takes from one client at most <see cref="MaxQueuedPackets"/> messages and <see cref="MaxQueuedBytes"/> bytes.
    /// </summary>
    private bool Hold(LiteNetPeer peer, int bytes)
    {
        Interlocked.Increment(ref arrivals);
        if (!IsServer) return true;
        // A peer that has gone gets no entry again: its messages are dropped on the caller's thread.
        if (!held.TryGetValue(peer, out var h))
        {
            if (peer.ConnectionState != ConnectionState.Connected) return true;
            h = held.GetOrAdd(peer, _ => new Held());
        }
        lock (h)
        {
            if (h.Count >= MaxQueuedPackets || h.Bytes + bytes > MaxQueuedBytes) return false;
            h.Count++;
            h.Bytes += bytes;
            return true;
        }
    }

    private void Release(LiteNetPeer peer, int bytes)
    {
        if (!held.TryGetValue(peer, out var h)) return;
        lock (h)
        {
            h.Count--;
            h.Bytes -= bytes;
        }
    }

    private void Enqueue(LiteNetPeer peer, ulong sender, string name, byte[] body)
    {
        if (inboxes.TryGetValue(sender, out var inbox)) inbox.Waiting.Enqueue((name, body));
        else Release(peer, body.Length);
    }

    // Only a client that sends far faster than a player can gets here: what it sends is lost, for it alone. The name
    // is the sender's own bytes, so it is shown cleaned.
    private void DropQueued(LiteNetPeer peer, string name)
    {
        DroppedQueued++;
        if (!idsByPeer.TryGetValue(peer, out ulong sender) || !held.TryGetValue(peer, out var h)) return;
        int count;
        long bytes;
        lock (h) (count, bytes) = (h.Count, h.Bytes);
        if (floodLines.Allow(LocalSeconds, out int left))
            Log.Warning("[net] client " + sender + " has " + count + " messages of " + bytes + " bytes waiting: dropped " + VisibleText.Of(name, 32) + LeftOut(left));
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
                if (clientsById.TryGetValue(id, out var peer)) Release(peer, next.Body.Length);
                inbox.Allowance -= cost;
                spent += cost;
                Handled++;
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
