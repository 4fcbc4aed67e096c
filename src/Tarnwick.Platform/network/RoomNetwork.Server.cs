using System.Net;
using System.Text;
using LiteNetLib;

namespace Tarnwick.Platform;

// The server side: approval before a client id is in use, our own ids from 1, and disconnects with a reason.
public sealed partial class RoomNetwork
{
    private readonly Dictionary<ulong, LiteNetPeer> clientsById = [];
    private readonly Dictionary<LiteNetPeer, ulong> idsByPeer = [];
    // Every peer the transport has let in, approved or not yet, until it is gone; shared with the transport's thread.
    private readonly Dictionary<LiteNetPeer, Admission> admitted = [];
    private ulong nextClientId = 1;
    private volatile bool serving;

    /// <summary>A peer let in by the transport: the id it has, and what it may still ask of the clock.</summary>
    private sealed class Admission(ulong id)
    {
        public readonly ulong Id = id;
        public double ClockAllowance = ClockAnswerBurst;
        public double ClockRefilledAt = double.NaN;
    }

    /// <summary>
    /// Decides on a joining client from its connect payload, the id it will have and the address it comes from;
    /// none lets everyone in.
    /// </summary>
    public Func<byte[], ulong, IPAddress, Approval>? Approve { get; set; }

    /// <summary>On the server: a client was let in. On a client: never.</summary>
    public event Action<ulong>? ClientConnected;

    /// <summary>On the server: a connected client left or timed out. On a client: the connection to the server ended (id 0).</summary>
    public event Action<ulong>? ClientDisconnected;

    /// <summary>Connected clients in the order of their ids.</summary>
    public IReadOnlyList<ulong> ConnectedClients => [.. clientsById.Keys.Order()];

    /// <summary>Starts listening on every local IPv4 address; false when the port cannot be had.</summary>
    public bool StartServer(int port)
    {
        if (disposed || manager.IsRunning) return false;
        bool started;
        // Before the start: the transport's thread takes requests from its first datagram on.
        serving = true;
        try { started = manager.Start(IPAddress.Any, IPAddress.IPv6None, port); }
        catch (Exception e)
        {
            Log.Warning("[net] opening port " + port + ": " + e.Message);
            started = false;
        }
        if (!started)
        {
            serving = false;
            return false;
        }
        IsServer = true;
        return true;
    }

    /// <summary>Ends a client's connection; the client is told the reason.</summary>
    public void DisconnectClient(ulong clientId, string reason)
    {
        if (!IsServer || !clientsById.TryGetValue(clientId, out var peer)) return;
        manager.DisconnectPeer(peer, Encoding.UTF8.GetBytes(reason ?? ""));
    }

    /// <summary>The round trip to a client in whole milliseconds, 0 when it is not connected.</summary>
    public ulong RoundTripMs(ulong clientId) =>
        IsServer && clientsById.TryGetValue(clientId, out var peer) ? (ulong)Math.Max(0, peer.RoundTripTime) : 0;

    // On the transport's thread, inside its handling of the request: accepted there, the peer is in the transport's
    // table before the next datagram is read. Accepted on the caller's thread, a client's first clock ask could come
    // in between its accept and that, be answered as from no peer and end the client, while the room kept a player
    // who was gone. The room's approval follows on the caller's thread; a refused client is disconnected with the
    // reason, which it reads as a refusal's.
    private void Admit(LiteConnectionRequest request)
    {
        if (!serving)
        {
            request.RejectForce();
            return;
        }
        byte[] payload = request.Data.GetRemainingBytes();
        var peer = request.Accept();
        if (peer == null) return;
        ulong id;
        lock (admitted)
        {
            // A request repeated while the first was accepted gives back the same peer, which keeps its one id.
            if (admitted.ContainsKey(peer)) return;
            id = nextClientId++;
            admitted[peer] = new Admission(id);
        }
        events.Enqueue(new NetEvent(EventKind.Admitted, peer, id, Body: payload));
    }

    private void Decide(LiteNetPeer peer, ulong id, byte[] payload)
    {
        Approval answer;
        try { answer = Approve?.Invoke(payload, id, peer.Address) ?? Approval.Accept(); }
        catch (Exception e)
        {
            Log.Warning("[net] approving client " + id + ": " + e.Message);
            answer = Approval.Refuse("");
        }
        if (!answer.Approved)
        {
            // Let in by the transport already: the reason goes with the disconnect, and the client shows it the same.
            manager.DisconnectPeer(peer, Encoding.UTF8.GetBytes(answer.Reason ?? ""));
            return;
        }
        clientsById[id] = peer;
        idsByPeer[peer] = id;
        inboxes[id] = new Inbox();
        // The clock goes first on the ordered channel, so a client knows the room's time before any welcome.
        SendClock(peer, -1);
        Raise(ClientConnected, id);
    }

    private void OnServerPeerDisconnected(LiteNetPeer peer)
    {
        lock (admitted) admitted.Remove(peer);
        held.TryRemove(peer, out _);
        if (!idsByPeer.Remove(peer, out ulong id)) return;
        clientsById.Remove(id);
        inboxes.Remove(id);
        Raise(ClientDisconnected, id);
    }

    private static void Raise(Action<ulong>? callback, ulong id)
    {
        if (callback == null) return;
        foreach (var one in callback.GetInvocationList())
        {
            try { ((Action<ulong>)one)(id); }
            catch (Exception e) { Log.Warning("[net] connection callback for client " + id + ": " + e.Message); }
        }
    }
}
