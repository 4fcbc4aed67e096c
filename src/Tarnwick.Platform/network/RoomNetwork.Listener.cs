using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Tarnwick.Platform;

public sealed partial class RoomNetwork
{
    /// <summary>Hands the transport's events to the network they belong to.</summary>
    private sealed class Listener(RoomNetwork network) : ILiteNetEventListener
    {
        public void OnConnectionRequest(LiteConnectionRequest request) => network.OnConnectionRequest(request);

        public void OnPeerConnected(LiteNetPeer peer)
        {
            if (network.IsServer) network.OnServerPeerConnected(peer);
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
        {
            if (network.IsServer) network.OnServerPeerDisconnected(peer);
            else network.OnClientPeerDisconnected(peer, ReasonOf(info.AdditionalData));
        }

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            if (network.IsServer)
            {
                if (network.idsByPeer.TryGetValue(peer, out ulong id)) network.Receive(id, reader);
            }
            else if (peer == network.serverPeer) network.Receive(ServerId, reader);
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    }
}
