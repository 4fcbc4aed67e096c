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

    /// <summary>Clock asks a server answers one client in a burst, and per second after it; a client asks at most once a second.</summary>
    public const double ClockAnswerBurst = 5, ClockAnswersPerSecond = 2;

    /// <summary>Clock asks a server answered.</summary>
    internal int ClockAsksAnswered => Volatile.Read(ref clockAsksAnswered);

    /// <summary>Clock asks a server left unanswered because their client asked too often.</summary>
    internal int ClockAsksUnanswered => Volatile.Read(ref clockAsksUnanswered);

    /// <summary>On a client: the clock's messages taken from the server, answers and the first alike.</summary>
    public int ClockAnswersTaken => Volatile.Read(ref clockAnswersTaken);

    private int clockAsksAnswered, clockAsksUnanswered, clockAnswersTaken;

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
            if (serving && MayAnswerClock(peer, arrival)) SendClock(peer, reader.ReadDouble());
            return;
        }
        if (!IsClient || peer != serverPeer) return;
        Interlocked.Increment(ref clockAnswersTaken);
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

    // Every answer goes back reliably, so without a limit a flood of asks was answered in full: megabytes a minute
    // for nothing a client needs, which asks once a second at most.
    private bool MayAnswerClock(LiteNetPeer peer, double arrival)
    {
        lock (admitted)
        {
            if (!admitted.TryGetValue(peer, out var admission)) return false;
            double since = double.IsNaN(admission.ClockRefilledAt) ? 0 : Math.Max(0, arrival - admission.ClockRefilledAt);
            admission.ClockRefilledAt = arrival;
            admission.ClockAllowance = Math.Min(ClockAnswerBurst, admission.ClockAllowance + since * ClockAnswersPerSecond);
            if (admission.ClockAllowance >= 1)
            {
                admission.ClockAllowance--;
                clockAsksAnswered++;
                return true;
            }
            clockAsksUnanswered++;
            if (floodLines.Allow(arrival, out int left))
                Log.Warning("[net] client " + admission.Id + " asks the clock more than " + ClockAnswersPerSecond + " times a second: left unanswered" + LeftOut(left));
            return false;
        }
    }
}
