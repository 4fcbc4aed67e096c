/*
 * Checks the limits of RoomNetwork with a server and a client in one process, without any room
 * logic. The constructor starts the server and notes the id of the peer that connects; Connect
 * adds a client and polls both sides until the link stands. Two cases push too much through that
 * link and then send a small message, whose arrival shows that the peer is still served. The last
 * case sends random datagrams from a plain socket instead.
 */
using System.Net;
using System.Net.Sockets;
using Tarnwick.Platform;
using static Tarnwick.Tests.Online.RoomNetworkTests;

namespace Tarnwick.Tests.Online;

/// <summary>The transport's limits: the largest payload, the send queue to a peer, and its diagnostics kept out of standard output.</summary>
public sealed class RoomTransportLimitTests : IDisposable
{
    private readonly RoomNetwork server = new();
    private readonly List<RoomNetwork> others = [];
    /// <summary>
    /// Id of the connected peer, 0 until there is one. It is never reset, so Connect waits for the
    /// server's side only the first time.
    /// </summary>
    private ulong joined;

    public RoomTransportLimitTests()
    {
        // Subscribed before the server starts, so no connection can be missed.
        server.ClientConnected += id => joined = id;
        Assert.True(server.StartServer(0));
    }

    public void Dispose()
    {
        foreach (var n in others) n.Dispose();
        server.Dispose();
    }

    private RoomNetwork Connect(Action<RoomNetwork>? setUp = null)
    {
        var client = new RoomNetwork();
        others.Add(client);
        // Handlers and limits are set before the client starts, so they hold from the first packet
        // on.
        setUp?.Invoke(client);
        Assert.True(client.StartClient("127.0.0.1", server.Port, []));
        PollUntil(() => joined != 0 && client.IsConnected, server, client);
        return client;
    }

    /// <summary>
    /// With 0 the client keeps its usual fragment size. With 1432, 140,000 bytes need at least 98
    /// fragments and 300,000 at least 210, which is why only the first gets as far as the size
    /// check.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1432)]
    public void Messages_over_the_largest_payload_never_reach_a_handler_whatever_fragments_carry_them(int hostileMtu)
    {
        var sizes = new List<int>();
        bool after = false;
        server.Register("tw.big", (_, r) => sizes.Add(r.Remaining));
        server.Register("tw.after", (_, _) => after = true);
        var hostile = Connect(c =>
        {
            c.MaxFragments = 1000;
            c.MtuOverride = hostileMtu;
        });
        // The largest message a writer holds, then two larger ones as a hostile peer sends them, then a small one.
        foreach (int size in new[] { MessageWriter.MaxMessage, 140_000, 300_000 })
            hostile.SendUnchecked("tw.big", RoomNetwork.ServerId, new byte[size], NetDelivery.ReliableFragmented);
        hostile.SendUnchecked("tw.after", RoomNetwork.ServerId, [1], NetDelivery.ReliableFragmented);
        PollUntil(() => after, server, hostile);
        // The largest allowed message must arrive whole, so the limit itself is still allowed.
        Assert.Equal([MessageWriter.MaxMessage], sizes);
        // In our fragments both stop at the transport's fragment count; in larger ones 140 kB gets through it and stops at the size.
        Assert.Equal(hostileMtu > 0 ? 1 : 0, server.DroppedOversized);
    }

    [Fact]
    public void Reliable_messages_past_a_peers_send_queue_are_not_queued_and_the_peer_still_gets_what_comes_later()
    {
        int got = 0;
        bool after = false;
        var client = Connect(c =>
        {
            c.Register("tw.room", (_, _) => got++);
            c.Register("tw.after", (_, _) => after = true);
        });
        const int Sent = 2000;
        using (var w = new MessageWriter(3000))
        {
            w.WriteBytes(new byte[3000]);
            // Nothing is polled inside the loop, so the queue can't drain and all the sends meet
            // it at once.
            for (int i = 0; i < Sent; i++) server.Send("tw.room", joined, w, NetDelivery.ReliableFragmented);
        }
        // 2000 room states of 3 kB would queue 6 MB for one peer; at most 512 kB may wait. Each is sent or dropped.
        PollUntil(() => got + server.DroppedSends == Sent, server, client);
        // 512 kB holds about 170 messages of 3 kB; half of the 2000 is a loose bound that still
        // fails if the queue has no limit.
        Assert.True(got < Sent / 2, got + " of " + Sent + " room states were queued");
        // An empty message is enough: once the queue has drained, the same peer must be sent to
        // again.
        using (var w = new MessageWriter(8)) server.Send("tw.after", joined, w, NetDelivery.ReliableFragmented);
        PollUntil(() => after, server, client);
    }

    [Fact]
    public void Random_datagrams_at_a_room_port_write_nothing_on_standard_output_and_a_few_lines_in_the_log()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        var console = new StringWriter();
        var before = Console.Out;
        // Console.Out belongs to the whole process, so the finally block puts it back even when
        // the case fails.
        Console.SetOut(console);
        try
        {
            using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var room = new IPEndPoint(IPAddress.Loopback, server.Port);
            var random = new Random(5);
            for (int i = 0; i < 3000; i++)
            {
                var junk = new byte[random.Next(1, 200)];
                random.NextBytes(junk);
                stranger.SendTo(junk, room);
                if (i % 100 == 0) server.Poll();
            }
            // Another 20 polls, 5 ms apart, take in datagrams still waiting after the last poll in
            // the loop.
            for (int i = 0; i < 20; i++)
            {
                server.Poll();
                Thread.Sleep(5);
            }
        }
        finally
        {
            Console.SetOut(before);
        }
        Assert.DoesNotContain("[NM]", console.ToString());
        // 3000 bad datagrams may leave at most 20 lines that mention the transport, so junk can't
        // flood the log.
        lock (lines) Assert.True(lines.Count(l => l.Contains("transport", StringComparison.Ordinal)) <= 20, string.Join('\n', lines));
    }
}
