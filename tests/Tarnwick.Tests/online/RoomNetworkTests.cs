/*
 * Runs RoomNetwork servers and clients against each other over real sockets, inside one process. A
 * test typically hooks up its events and named handlers, starts a server on port 0 so that the
 * system picks a free port, and points a client at the port it got. The handlers note what came in
 * captured locals. The test then polls both ends by turns until those locals show the expected
 * event, and asserts on them afterwards.
 */
using System.Diagnostics;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public class RoomNetworkTests
{
    private static readonly TimeSpan Patience = Wall.Patience;

    [Fact]
    public void A_refused_client_learns_the_reason_and_the_server_saw_its_payload()
    {
        using var server = new RoomNetwork();
        byte[]? seen = null;
        // Refusing here must keep the client out of ConnectedClients, and the text given has to
        // come out at the other end as the client's DisconnectReason.
        server.Approve = (payload, id, _) =>
        {
            seen = payload;
            return Approval.Refuse("The room is full.");
        };
        Assert.True(server.StartServer(0));
        using var client = new RoomNetwork();
        bool ended = false;
        // The comparison is stored, not just the fact of the event: a disconnect reported under
        // another id leaves this false, and the wait below times out.
        client.ClientDisconnected += id => ended = id == RoomNetwork.ServerId;
        Assert.True(client.StartClient("127.0.0.1", server.Port, Encoding.UTF8.GetBytes("12|3|dev|Ann")));
        PollUntil(() => ended, server, client);
        Assert.Equal("12|3|dev|Ann", Encoding.UTF8.GetString(seen!));
        Assert.Equal("The room is full.", client.DisconnectReason);
        Assert.Empty(server.ConnectedClients);
    }

    [Fact]
    public void Named_messages_go_both_ways_after_the_clock_and_a_kick_carries_its_reason()
    {
        using var server = new RoomNetwork();
        var joined = new List<ulong>();
        var left = new List<ulong>();
        server.ClientConnected += joined.Add;
        server.ClientDisconnected += left.Add;
        var fromClient = new List<(ulong Sender, int Value)>();
        server.Register("tw.ping", (sender, reader) => fromClient.Add((sender, reader.ReadInt())));
        Assert.True(server.StartServer(0));

        using var client = new RoomNetwork();
        string? welcome = null;
        bool clockBeforeWelcome = false;
        client.Register("tw.hello", (sender, reader) =>
        {
            // Read inside the handler, at the moment the message is handled. Checked after the
            // wait, it would also pass if the clock had come later than the message.
            clockBeforeWelcome = client.HasClock;
            welcome = reader.ReadText();
        });
        bool ended = false;
        client.ClientDisconnected += _ => ended = true;
        // No Approve is set on this server, so these arbitrary payload bytes must still get the
        // client in.
        Assert.True(client.StartClient("localhost", server.Port, [1, 2, 3]));

        PollUntil(() => joined.Count == 1, server, client);
        Assert.Equal(1ul, joined[0]);
        using (var hello = new MessageWriter(16))
        {
            // The ë takes two bytes in UTF-8, so a length counted in characters (3) instead of
            // bytes (4) would show here.
            hello.WriteText("Zoë");
            server.Send("tw.hello", joined[0], hello, NetDelivery.ReliableFragmented);
        }
        PollUntil(() => welcome != null, server, client);
        Assert.Equal("Zoë", welcome);
        Assert.True(clockBeforeWelcome);
        // Both clocks read the server's seconds: the client's is no further off than a round trip.
        Assert.True(Math.Abs(client.Time - server.Time) < 0.5);

        using (var ping = new MessageWriter(8))
        {
            ping.WriteInt(42);
            client.Send("tw.ping", RoomNetwork.ServerId, ping, NetDelivery.ReliableSequenced);
            // The server has no handler under this name. The message must do no harm: the ping is
            // still counted once, and the connection has to last until the kick below.
            client.Send("tw.nobody-listens", RoomNetwork.ServerId, ping, NetDelivery.Unreliable);
        }
        PollUntil(() => fromClient.Count == 1, server, client);
        Assert.Equal((1ul, 42), fromClient[0]);

        server.DisconnectClient(1, "The host removed you from the room.");
        // Waits for both ends, since the client's and the server's disconnect events need not come
        // in the same round of polls.
        PollUntil(() => ended && left.Count == 1, server, client);
        Assert.Equal("The host removed you from the room.", client.DisconnectReason);
    }

    [Fact]
    public void A_client_whose_frames_take_400_ms_still_reads_the_servers_clock_to_well_within_a_frame()
    {
        using var server = new RoomNetwork();
        ulong joined = 0;
        server.ClientConnected += id => joined = id;
        Assert.True(server.StartServer(0));
        using var client = new RoomNetwork();
        Assert.True(client.StartClient("127.0.0.1", server.Port, []));
        // A slow device: the client polls at the start of each frame and then works for 400 ms, while the server
        // polls every few milliseconds; through the connection, the first answer and the clock's next asks.
        const int FrameMs = 400;
        var watch = Stopwatch.StartNew();
        // Five seconds of 400 ms frames give the client about 13 polls. PollUntil won't do here,
        // because it polls both ends at the same pace.
        while (watch.Elapsed < TimeSpan.FromSeconds(5) || !client.HasClock)
        {
            if (watch.Elapsed > Patience) throw new TimeoutException("the client never had the server's clock");
            client.Poll();
            var frame = Stopwatch.StartNew();
            while (frame.ElapsedMilliseconds < FrameMs)
            {
                server.Poll();
                Thread.Sleep(5);
            }
        }
        Assert.NotEqual(0ul, joined);
        // The client last polled some 400 ms ago, so its Time must run on between polls; one that
        // moved only in Poll would miss the bound below, which is 400 / 4 = 100 ms, or 0.1 s.
        double off = client.Time - server.Time;
        // Taken at the poll after it came, each answer was a frame late, and the clock lagged by up to a frame.
        Assert.True(Math.Abs(off) < FrameMs / 4 / 1000.0, "the client's clock is " + (off * 1000).ToString("0") + " ms off the server's");
    }

    [Fact]
    public void A_message_too_large_for_one_datagram_still_arrives_when_sent_unreliably()
    {
        using var server = new RoomNetwork();
        ulong joined = 0;
        server.ClientConnected += id => joined = id;
        Assert.True(server.StartServer(0));
        using var client = new RoomNetwork();
        byte[]? got = null;
        client.Register("tw.big", (_, reader) => got = reader.ReadBytes());
        Assert.True(client.StartClient("127.0.0.1", server.Port, []));
        PollUntil(() => joined != 0, server, client);
        // An IPv4 datagram holds at most 65,507 bytes of UDP payload, so this has to travel in
        // pieces. Random content makes a lost or misplaced piece visible, and the fixed seed
        // repeats the same bytes on each run.
        var big = new byte[100_000];
        new Random(7).NextBytes(big);
        // The 16 is no upper limit: the writer has to grow to take the 100,000 bytes.
        using (var writer = new MessageWriter(16))
        {
            writer.WriteBytes(big);
            // Sent once and not repeated, so the wait below ends only if this single send gets
            // through whole.
            server.Send("tw.big", joined, writer, NetDelivery.Unreliable);
        }
        PollUntil(() => got != null, server, client);
        Assert.Equal(big, got);
    }

    [Fact]
    public void A_port_in_use_fails_the_start_and_a_handler_that_throws_does_not_stop_the_next_message()
    {
        using var first = new RoomNetwork();
        Assert.True(first.StartServer(0));
        using var second = new RoomNetwork();
        // A taken port is reported by the return value, not by an exception, and the first server
        // must go on serving the client below.
        Assert.False(second.StartServer(first.Port));
        Assert.False(second.IsListening);

        int good = 0;
        ulong joined = 0;
        first.ClientConnected += id => joined = id;
        // Asks for eight bytes of an empty message, so the read throws inside the handler.
        first.Register("tw.bad", (_, reader) => reader.ReadDouble());
        first.Register("tw.good", (_, _) => good++);
        using var client = new RoomNetwork();
        Assert.True(client.StartClient("127.0.0.1", first.Port, []));
        PollUntil(() => joined != 0, first, client);
        using (var empty = new MessageWriter(8))
        {
            // The bad message goes first, so that the good one being counted shows that the
            // exception did not stop the handling.
            client.Send("tw.bad", RoomNetwork.ServerId, empty, NetDelivery.ReliableSequenced);
            client.Send("tw.good", RoomNetwork.ServerId, empty, NetDelivery.ReliableSequenced);
        }
        PollUntil(() => good == 1, first, client);
    }

    [Fact]
    public void A_host_that_cannot_be_found_ends_the_client_without_a_reason()
    {
        using var client = new RoomNetwork();
        bool ended = false;
        client.ClientDisconnected += _ => ended = true;
        // The .invalid ending is reserved and never resolves. The start still returns true: the
        // failed lookup is reported later, through ClientDisconnected, while the client is polled.
        Assert.True(client.StartClient("no-such-host.invalid", 7777, []));
        PollUntil(() => ended, client);
        Assert.Equal("", client.DisconnectReason);
    }

    /// <summary>
    /// Checks the condition before each round, so it returns without polling if the condition
    /// already holds. Otherwise it polls the networks in the order given and pauses 5 ms. The limit
    /// is real time, so a message that never comes ends in a TimeoutException and not in a hung
    /// run.
    /// </summary>
    internal static void PollUntil(Func<bool> done, params RoomNetwork[] networks)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Patience) throw new TimeoutException("the network did not get there in time");
            foreach (var n in networks) n.Poll();
            Thread.Sleep(5);
        }
    }
}
