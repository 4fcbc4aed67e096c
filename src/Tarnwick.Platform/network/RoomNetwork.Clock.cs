using LiteNetLib;

namespace Tarnwick.Platform;

// The shared network clock: the server's own monotonic seconds; a client keeps an offset to them, taken from
// the exchange with the shortest round trip, and never lets its reading go backwards. Asks are answered and
// answers taken on the transport's thread as they arrive: stamped in the next frame's poll instead, an answer
// made a slow client's clock lag by about half its frame time.
public sealed partial class RoomNetwork
{
    private const int QuickAsks = 5;
    private const double QuickAskInterval = 1, SlowAskInterval = 5;
    // A best round trip ages by this much per ask, so a slowly drifting clock is corrected after a while.
    private const double RoundTripAgeing = 0.002;

    private readonly object clockGate = new();
    private double clockOffset;
    private double bestRoundTrip = double.MaxValue;
    private bool haveClock;
    private double nextClockAsk;
    private int clockAsks;
    private double lastTime;

    /// <summary>Network time in seconds, shared by the server and its clients; the local clock before a client has it.</summary>
    public double Time
    {
        get
        {
            lock (clockGate)
            {
                double now = IsClient ? LocalSeconds + clockOffset : LocalSeconds;
                if (now < lastTime) now = lastTime;
                lastTime = now;
                return now;
            }
        }
    }

    /// <summary>On a client: the server's clock has been received at least once.</summary>
    public bool HasClock
    {
        get
        {
            lock (clockGate) return !IsClient || haveClock;
        }
    }

    private void SendClock(LiteNetPeer peer, double echo)
    {
        using var writer = new MessageWriter(16);
        writer.WriteDouble(LocalSeconds);
        writer.WriteDouble(echo);
        SendPacket(peer, ClockName, writer.Written, NetDelivery.ReliableSequenced);
        // Out now rather than at the transport's next tick, which would count as delay one way only.
        manager.TriggerUpdate();
    }

    private void AskClockWhenDue()
    {
        double now = LocalSeconds;
        if (now < nextClockAsk || serverPeer == null) return;
        nextClockAsk = now + (clockAsks < QuickAsks ? QuickAskInterval : SlowAskInterval);
        clockAsks++;
        lock (clockGate) bestRoundTrip += RoundTripAgeing;
        using var writer = new MessageWriter(16);
        writer.WriteDouble(now);
        // Unreliable, so a lost ask is not resent late with a stale round trip.
        SendPacket(serverPeer, ClockAskName, writer.Written, NetDelivery.Unreliable);
        manager.TriggerUpdate();
    }

    // On the transport's thread: the arrival is the moment the datagram came in, whatever the frame is doing.
    private void ReceiveClock(LiteNetPeer peer, string name, MessageReader reader, double arrival)
    {
        if (name == ClockAskName)
        {
            // The transport raises messages only for peers that it has let in.
            if (serving) SendClock(peer, reader.ReadDouble());
            return;
        }
        if (!IsClient || peer != serverPeer) return;
        double serverTime = reader.ReadDouble();
        double echo = reader.ReadDouble();
        double roundTrip = echo >= 0 && echo <= arrival ? arrival - echo : peer.RoundTripTime / 1000.0;
        if (!double.IsFinite(serverTime)) return;
        lock (clockGate)
        {
            if (haveClock && roundTrip > bestRoundTrip) return;
            bestRoundTrip = roundTrip;
            clockOffset = serverTime + roundTrip / 2 - arrival;
            haveClock = true;
        }
    }
}
