using LiteNetLib;

namespace Tarnwick.Platform;

/// <summary>
/// The transport of one room network. It sends a client its accept while making the peer, before the peer is in
/// its table; a test pauses there to show that nothing the client sends next is answered before that.
/// </summary>
internal sealed class Transport(ILiteNetEventListener listener) : LiteNetManager(listener)
{
    /// <summary>Runs after a client's accept has gone out and before the transport knows the peer; for tests.</summary>
    public Action? AfterAcceptSent { get; set; }

    protected override LiteNetPeer CreateIncomingPeer(LiteConnectionRequest request, int id)
    {
        var peer = base.CreateIncomingPeer(request, id);
        AfterAcceptSent?.Invoke();
        return peer;
    }
}
