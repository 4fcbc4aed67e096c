using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Tarnwick.Platform;

// The client side: the name look-up off the caller's thread, the connection and the reason it ended.
public sealed partial class RoomNetwork
{
    private LiteNetPeer? serverPeer;
    private Task<IPAddress[]>? lookUp;
    private int lookUpPort;
    private byte[] lookUpPayload = [];
    private bool lost, lossPending;

    /// <summary>The reason the server gave when it refused or ended the connection; empty when it gave none.</summary>
    public string DisconnectReason { get; private set; } = "";

    /// <summary>Connected to the server (not merely trying).</summary>
    public bool IsConnected => IsClient && serverPeer?.ConnectionState == ConnectionState.Connected;

    /// <summary>The round trip to the server in whole milliseconds.</summary>
    public ulong ServerRoundTripMs => serverPeer == null ? 0 : (ulong)Math.Max(0, serverPeer.RoundTripTime);

    /// <summary>Starts a client toward a host and port with a connect payload; false when the transport cannot start.</summary>
    public bool StartClient(string host, int port, byte[] payload)
    {
        if (disposed || manager.IsRunning || string.IsNullOrWhiteSpace(host) || port is < 1 or > 65535) return false;
        bool started;
        try { started = manager.Start(); }
        catch (Exception e)
        {
            Log.Warning("[net] starting the client: " + e.Message);
            started = false;
        }
        if (!started) return false;
        IsClient = true;
        lookUpPort = port;
        lookUpPayload = payload;
        if (IPAddress.TryParse(host, out var address) && address.AddressFamily == AddressFamily.InterNetwork)
            Connect(address);
        else
            lookUp = Task.Run(() => Dns.GetHostAddressesAsync(host));
        return true;
    }

    private void PollClient()
    {
        if (!IsClient) return;
        if (lossPending)
        {
            lossPending = false;
            Raise(ClientDisconnected, ServerId);
        }
        if (lookUp is { IsCompleted: true } done)
        {
            lookUp = null;
            var address = done.IsCompletedSuccessfully
                ? done.Result.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
                : null;
            if (address == null) LoseLater();
            else Connect(address);
        }
        if (IsConnected) AskClockWhenDue();
    }

    private void Connect(IPAddress address)
    {
        serverPeer = manager.Connect(new IPEndPoint(address, lookUpPort), lookUpPayload);
        if (serverPeer == null) LoseLater();
    }

    private void OnClientPeerDisconnected(LiteNetPeer peer, string reason)
    {
        if (peer != serverPeer) return;
        Lose(reason);
    }

    // Reported from the next poll, never from inside the start.
    private void LoseLater()
    {
        if (lost) return;
        lost = lossPending = true;
        serverPeer = null;
    }

    private void Lose(string reason)
    {
        if (lost) return;
        lost = true;
        DisconnectReason = reason;
        serverPeer = null;
        Raise(ClientDisconnected, ServerId);
    }
}
