using System.Net;
using System.Text;
using LiteNetLib;

namespace Tarnwick.Platform;

// The server side: approval before a client id is in use, our own ids from 1, and disconnects with a reason.
public sealed partial class RoomNetwork
{
    private readonly Dictionary<ulong, LiteNetPeer> clientsById = [];
    private readonly Dictionary<LiteNetPeer, ulong> idsByPeer = [];
    private ulong nextClientId = 1;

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
        try { started = manager.Start(IPAddress.Any, IPAddress.IPv6None, port); }
        catch (Exception e)
        {
            Log.Warning("[net] opening port " + port + ": " + e.Message);
            started = false;
        }
        if (!started) return false;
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

    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        if (!IsServer)
        {
            request.RejectForce();
            return;
        }
        byte[] payload = request.Data.GetRemainingBytes();
        ulong id = nextClientId++;
        Approval answer;
        try { answer = Approve?.Invoke(payload, id, request.RemoteEndPoint.Address) ?? Approval.Accept(); }
        catch (Exception e)
        {
            Log.Warning("[net] approving client " + id + ": " + e.Message);
            answer = Approval.Refuse("");
        }
        if (!answer.Approved)
        {
            request.Reject(Encoding.UTF8.GetBytes(answer.Reason ?? ""));
            return;
        }
        var peer = request.Accept();
        if (peer == null) return;
        clientsById[id] = peer;
        idsByPeer[peer] = id;
        inboxes[id] = new Inbox();
    }

    private void OnServerPeerConnected(LiteNetPeer peer)
    {
        if (!idsByPeer.TryGetValue(peer, out ulong id)) return;
        // The clock goes first on the ordered channel, so a client knows the room's time before any welcome.
        SendClock(peer, -1);
        Raise(ClientConnected, id);
    }

    private void OnServerPeerDisconnected(LiteNetPeer peer)
    {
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
