using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Text;
using LiteNetLib;

namespace Tarnwick.Platform;

/// <summary>
/// One room's network over UDP: a server with connection approval, or a client of one. Named messages in three
/// delivery modes, client ids of our own (0 is the server), a shared network clock and disconnect reasons.
/// The transport runs on its own thread, so keep-alives and the clock's exchanges go on through a long frame;
/// every callback and handler runs inside <see cref="Poll"/>, on the caller's thread.
/// </summary>
public sealed partial class RoomNetwork : IDisposable
{
    /// <summary>The id by which clients address the server.</summary>
    public const ulong ServerId = 0;

    // Names of the layer's own messages never begin like a game message's.
    private const string ClockName = "~clock";
    private const string ClockAskName = "~clock?";
    private const int MaxNameBytes = 255;

    private readonly Listener listener;
    private readonly Transport manager;
    private readonly Dictionary<string, Action<ulong, MessageReader>> handlers = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool disposed;

    public RoomNetwork(int disconnectTimeoutMs = 120000)
    {
        TransportLog.Install();
        listener = new Listener(this);
        manager = new Transport(listener)
        {
            DisconnectTimeout = disconnectTimeoutMs,
            IPv6Enabled = false,
            AutoRecycle = true,
            // Events come on the transport's thread and are queued by us in order, stamped with their arrival.
            UnsyncedEvents = true,
            // Enough fragments of the smallest size a peer sends for the largest message and its name; a peer
            // that sends larger fragments is held to the size on arrival.
            MaxFragmentsCount = (ushort)((MaxPacket + SmallestFragment - 1) / SmallestFragment),
            UpdateTime = 15,
            // A client gives up on a server that does not answer after 10 s.
            ReconnectDelay = 500,
            MaxConnectAttempts = 20,
        };
    }

    /// <summary>The largest datagram payload: a message of the largest size plus its name.</summary>
    private const int MaxPacket = MessageWriter.MaxMessage + MaxNameBytes + 1;

    private static readonly int SmallestFragment = NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize;

    /// <summary>Bytes of reliable messages that may wait to go to one client of a server; a message past it is not sent.</summary>
    public const int MaxSendQueueBytes = 524288;

    /// <summary>Messages dropped on arrival because they were larger than a message may be.</summary>
    internal int DroppedOversized { get; private set; }

    /// <summary>Reliable messages not sent because the client's send queue was full.</summary>
    internal int DroppedSends { get; private set; }

    private readonly LineLimiter dropLines = new(5, 10), handlerLines = new(5, 10);

    /// <summary>Started as a server or a client and not stopped since.</summary>
    public bool IsListening => !disposed && manager.IsRunning && (IsServer || IsClient);

    public bool IsServer { get; private set; }
    public bool IsClient { get; private set; }

    /// <summary>The UDP port the server listens on, 0 when none.</summary>
    public int Port => IsServer && manager.IsRunning ? manager.LocalPort : 0;

    /// <summary>
    /// Registers the handler of one named message; a later registration replaces it. On a server the cost is what
    /// one such message takes of its sender's allowance (1 for the cheapest).
    /// </summary>
    public void Register(string name, Action<ulong, MessageReader> handler, int cost = 1)
    {
        if (Encoding.UTF8.GetByteCount(name) is 0 or > MaxNameBytes) throw new ArgumentException("a message name needs 1 to 255 bytes", nameof(name));
        if (cost < 1) throw new ArgumentOutOfRangeException(nameof(cost), "a message costs at least 1");
        handlers[name] = handler;
        costs[name] = cost;
    }

    /// <summary>Runs the transport's queued events and the handlers of the messages that came in, on this network's clock.</summary>
    public void Poll() => Poll(LocalSeconds);

    /// <summary>
    /// Runs the transport's queued events; a client's handlers run at once, a server's take each client's
    /// waiting messages up to its allowance, which refills by the seconds given (unscaled, increasing).
    /// </summary>
    public void Poll(double seconds)
    {
        if (disposed) return;
        pollSeconds = seconds;
        PollClient();
        RunEvents();
        if (IsServer) Pump(seconds);
    }

    /// <summary>Sends a named message to one client, or to the server with id 0; nothing unless listening.</summary>
    public void Send(string name, ulong clientId, MessageWriter writer, NetDelivery delivery)
    {
        if (!IsListening) return;
        var peer = PeerOf(clientId);
        if (peer == null) return;
        SendPacket(peer, name, writer.Written, delivery);
    }

    /// <summary>Sends a named message to every connected client of the server.</summary>
    public void SendToAll(string name, MessageWriter writer, NetDelivery delivery)
    {
        if (!IsListening || !IsServer) return;
        foreach (var peer in clientsById.Values) SendPacket(peer, name, writer.Written, delivery);
    }

    /// <summary>Sends a message body of any size past the writer's limit, as a hostile peer could; for tests and measurements.</summary>
    internal void SendUnchecked(string name, ulong clientId, byte[] body, NetDelivery delivery)
    {
        if (IsListening && PeerOf(clientId) is { } peer) SendPacket(peer, name, body, delivery);
    }

    /// <summary>How many fragments this network sends or takes for one message; a hostile peer in a test raises it.</summary>
    internal ushort MaxFragments
    {
        get => manager.MaxFragmentsCount;
        set => manager.MaxFragmentsCount = value;
    }

    /// <summary>Runs on a server after a client's accept has gone out and before the transport knows the peer; a test pauses there.</summary>
    internal Action? AfterAcceptSent
    {
        set => manager.AfterAcceptSent = value;
    }

    /// <summary>Whether the transport counts what it receives; a test turns it on to see a datagram taken in.</summary>
    internal bool CountPackets
    {
        set => manager.EnableStatistics = value;
    }

    /// <summary>Datagrams the transport has taken in while counting.</summary>
    internal long PacketsReceived => manager.Statistics.PacketsReceived;

    /// <summary>The datagram size this network sends with, 0 for the transport's own; a hostile peer in a test raises it.</summary>
    internal int MtuOverride
    {
        set => manager.MtuOverride = value;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Tells the peers at once, so their slot in the room does not wait for the time-out.
        try { manager.Stop(sendDisconnectMessages: true); }
        catch (Exception e) { Log.Warning("[net] stopping the transport: " + e.Message); }
        IsServer = IsClient = serving = false;
        lock (admitted) admitted.Clear();
        inboxes.Clear();
        held.Clear();
        clientsById.Clear();
        idsByPeer.Clear();
        serverPeer = null;
    }

    private void SendPacket(LiteNetPeer peer, string name, ReadOnlySpan<byte> body, NetDelivery delivery)
    {
        int nameBytes = Encoding.UTF8.GetByteCount(name);
        int size = 1 + nameBytes + body.Length;
        var packet = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            packet[0] = (byte)nameBytes;
            Encoding.UTF8.GetBytes(name, packet.AsSpan(1, nameBytes));
            body.CopyTo(packet.AsSpan(1 + nameBytes));
            var method = delivery == NetDelivery.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;
            // The transport refuses unreliable packets over one datagram; such a message goes reliably instead.
            if (method == DeliveryMethod.Unreliable && size > peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable))
                method = DeliveryMethod.ReliableOrdered;
            // A server keeps a queue for every client and must not let one grow without bound; a client has only its own.
            if (IsServer && method != DeliveryMethod.Unreliable && !SendQueueTakes(peer, size))
            {
                DroppedSends++;
                if (dropLines.Allow(LocalSeconds, out int left))
                    Log.Warning("[net] " + name + " not sent: the send queue to a peer is full" + LeftOut(left));
                return;
            }
            peer.Send(packet.AsSpan(0, size), method);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(packet);
        }
    }

    // The packets and bytes of reliable messages waiting for a peer, counted in whole datagrams.
    private static bool SendQueueTakes(LiteNetPeer peer, int size)
    {
        int single = peer.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered);
        int fragment = Math.Max(1, single - NetConstants.FragmentHeaderSize);
        int packets = size <= single ? 1 : (size + fragment - 1) / fragment;
        int waiting = peer.GetPacketsCountInReliableQueue(ordered: true);
        return waiting + packets <= MaxQueuedPackets && (long)(waiting + packets) * peer.Mtu <= MaxSendQueueBytes;
    }

    // A message larger than any may be: only a peer that sends larger fragments than ours gets one through.
    private void DropOversized(LiteNetPeer peer, int size)
    {
        DroppedOversized++;
        string from = IsServer && idsByPeer.TryGetValue(peer, out ulong id) ? "client " + id : "the server";
        if (dropLines.Allow(LocalSeconds, out int left))
            Log.Warning("[net] a message of " + size + " bytes from " + from + " dropped: " + MaxPacket + " is the most" + LeftOut(left));
    }

    private void Receive(LiteNetPeer peer, string name, byte[] body)
    {
        ulong sender;
        if (IsServer)
        {
            if (!idsByPeer.TryGetValue(peer, out sender))
            {
                Release(peer, body.Length);
                return;
            }
        }
        else if (peer == serverPeer) sender = ServerId;
        else return;
        if (IsServer) Enqueue(peer, sender, name, body);
        else Dispatch(sender, name, body);
    }

    private void Dispatch(ulong sender, string name, byte[] body)
    {
        var reader = new MessageReader(body);
        try
        {
            if (handlers.TryGetValue(name, out var handler)) handler(sender, reader);
        }
        catch (Exception e)
        {
            // One bad message must not lose the rest of the batch; a client can send thousands, so few are told of.
            if (handlerLines.Allow(pollSeconds, out int left))
                Log.Warning("[net] message " + name + " from client " + sender + ": " + VisibleText.Of(e.Message, 200) + LeftOut(left));
        }
    }

    private static string ReasonOf(NetPacketReader? data)
    {
        if (data == null || data.AvailableBytes == 0) return "";
        try { return Encoding.UTF8.GetString(data.GetRemainingBytesSegment()); }
        catch (ArgumentException) { return ""; }
    }

    private LiteNetPeer? PeerOf(ulong clientId)
    {
        // Nothing goes out before the server has let the client in.
        if (IsClient) return clientId == ServerId && IsConnected ? serverPeer : null;
        return clientsById.GetValueOrDefault(clientId);
    }

    private double LocalSeconds => clock.Elapsed.TotalSeconds;

    // The clock of the last poll, which a test steps: the handlers' lines are counted on it.
    private double pollSeconds;
}
