using LiteNetLib;

namespace Tarnwick.Platform;

// The shared network clock: the server's own monotonic seconds; a client keeps an offset to them, taken from
// the exchange with the shortest round trip, and never lets its reading go backwards.
public sealed partial class RoomNetwork
{
    private const int QuickAsks = 5;
    private const double QuickAskInterval = 1, SlowAskInterval = 5;
    // A best round trip ages by this much per ask, so a slowly drifting clock is corrected after a while.
    private const double RoundTripAgeing = 0.002;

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
            double now = IsClient ? LocalSeconds + clockOffset : LocalSeconds;
            if (now < lastTime) now = lastTime;
            lastTime = now;
            return now;
        }
    }

    /// <summary>On a client: the server's clock has been received at least once.</summary>
    public bool HasClock => !IsClient || haveClock;

    private void SendClock(LiteNetPeer peer, double echo)
    {
        using var writer = new MessageWriter(16);
        writer.WriteDouble(LocalSeconds);
        writer.WriteDouble(echo);
        SendPacket(peer, ClockName, writer.Written, NetDelivery.ReliableSequenced);
    }

    private void AskClockWhenDue()
    {
        double now = LocalSeconds;
        if (now < nextClockAsk || serverPeer == null) return;
        nextClockAsk = now + (clockAsks < QuickAsks ? QuickAskInterval : SlowAskInterval);
        clockAsks++;
        bestRoundTrip += RoundTripAgeing;
        using var writer = new MessageWriter(16);
        writer.WriteDouble(now);
        // Unreliable, so a lost ask is not resent late with a stale round trip.
        SendPacket(serverPeer, ClockAskName, writer.Written, NetDelivery.Unreliable);
    }

    private void ReceiveClock(ulong sender, string name, MessageReader reader)
    {
        if (name == ClockAskName)
        {
            if (!IsServer || !clientsById.TryGetValue(sender, out var peer)) return;
            SendClock(peer, reader.ReadDouble());
            return;
        }
        if (!IsClient || sender != ServerId) return;
        double serverTime = reader.ReadDouble();
        double echo = reader.ReadDouble();
        double now = LocalSeconds;
        double roundTrip = echo >= 0 && echo <= now ? now - echo : (serverPeer?.RoundTripTime ?? 0) / 1000.0;
        if (!double.IsFinite(serverTime)) return;
        if (haveClock && roundTrip > bestRoundTrip) return;
        bestRoundTrip = roundTrip;
        clockOffset = serverTime + roundTrip / 2 - now;
        haveClock = true;
    }
}
