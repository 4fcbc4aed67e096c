using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Tarnwick.Platform;

// The transport raises its events on its own thread, where each is stamped and queued in order; Poll runs them on
// the caller's thread. Only a joining client's admission and the clock's messages are handled where they arrive:
// the one so the transport knows the peer before its next datagram, the other so that neither side's frame time
// counts as network delay.
public sealed partial class RoomNetwork
{
    private readonly ConcurrentQueue<NetEvent> events = new();

    private enum EventKind { Admitted, Disconnected, Message, Oversized, Full }

    private readonly record struct NetEvent(EventKind Kind, LiteNetPeer? Peer, ulong Id = 0,
        string Reason = "", string Name = "", byte[]? Body = null, int Size = 0);

    /// <summary>Runs the events queued before this call: those that a handler causes wait for the next poll.</summary>
    private void RunEvents()
    {
        for (int count = events.Count; count > 0 && events.TryDequeue(out var e); count--)
        {
            if (disposed) return;
            switch (e.Kind)
            {
                case EventKind.Admitted: Decide(e.Peer!, e.Id, e.Body!); break;
                case EventKind.Disconnected:
                    if (IsServer) OnServerPeerDisconnected(e.Peer!);
                    else OnClientPeerDisconnected(e.Peer!, e.Reason);
                    break;
                case EventKind.Message: Receive(e.Peer!, e.Name, e.Body!); break;
                case EventKind.Oversized: DropOversized(e.Peer!, e.Size); break;
                case EventKind.Full: DropQueued(e.Peer!, e.Name); break;
            }
        }
    }

    // On the transport's thread, or on the caller's inside a transport call.
    private void Arrived(LiteNetPeer peer, NetPacketReader packet)
    {
        double arrival = LocalSeconds;
        var data = packet.GetRemainingBytesSegment();
        if (data.Count < 1) return;
        if (data.Count > MaxPacket)
        {
            // Counted and logged on the caller's thread, with the rest of the drops.
            events.Enqueue(new NetEvent(EventKind.Oversized, peer, Size: data.Count));
            return;
        }
        int nameBytes = data[0];
        if (nameBytes == 0 || data.Count < 1 + nameBytes) return;
        string name = System.Text.Encoding.UTF8.GetString(data.AsSpan(1, nameBytes));
        var rest = data.AsSpan(1 + nameBytes);
        if (name == ClockName || name == ClockAskName)
        {
            try { ReceiveClock(peer, name, new MessageReader(rest.ToArray()), arrival); }
            catch (Exception e) { Log.Warning("[net] clock message: " + e.Message); }
            return;
        }
        // Dropped before it is copied, so a flood leaves no garbage for the collector either.
        if (!Hold(peer, rest.Length))
        {
            events.Enqueue(new NetEvent(EventKind.Full, peer, Name: name));
            return;
        }
        // Copied, since the transport recycles its packet when this returns.
        events.Enqueue(new NetEvent(EventKind.Message, peer, Name: name, Body: rest.ToArray()));
    }

    /// <summary>Hands the transport's events to the network they belong to.</summary>
    private sealed class Listener(RoomNetwork network) : ILiteNetEventListener
    {
        public void OnConnectionRequest(LiteConnectionRequest request) => network.Admit(request);

        // A server learns of its clients from their admission, a client of its connection from the peer's state.
        public void OnPeerConnected(LiteNetPeer peer) { }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info) =>
            network.events.Enqueue(new NetEvent(EventKind.Disconnected, peer, Reason: ReasonOf(info.AdditionalData)));

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) => network.Arrived(peer, reader);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    }
}
