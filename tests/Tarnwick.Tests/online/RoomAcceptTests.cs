using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

/// <summary>
/// The moment a server's transport has sent a joining client its accept but does not yet know the peer: a pause is
/// injected there, and what the client sends meanwhile must neither end its connection nor give it a second id.
/// </summary>
public sealed class RoomAcceptTests : IDisposable
{
    // How long the pause waits for the server to answer what came in during it; only an unsound server answers.
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(3);

    private readonly RoomNetwork server = new();
    private readonly List<ulong> approved = [], joined = [];
    private readonly object polling = new();

    public RoomAcceptTests()
    {
        server.Approve = (_, id, _) =>
        {
            approved.Add(id);
            return Approval.Accept();
        };
        server.ClientConnected += joined.Add;
        Assert.True(server.StartServer(0));
    }

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_clock_ask_sent_as_soon_as_the_accept_arrives_does_not_end_the_connection()
    {
        using var client = new RoomNetwork();
        bool ended = false;
        client.ClientDisconnected += _ => ended = true;
        bool paused = false;
        server.AfterAcceptSent = () =>
        {
            paused = true;
            // The client takes the accept and asks the clock on its next poll, as it does on its first frame.
            WaitPolling(() => client.IsConnected, client);
            WaitPolling(() => ended, client);
        };
        Assert.True(client.StartClient("127.0.0.1", server.Port, []));
        PollUntil(() => joined.Count == 1 && client.HasClock || ended, client);
        Assert.True(paused);
        Assert.False(ended, "the client's connection ended just after its accept");
        Assert.True(client.IsConnected);
        Assert.Equal([1ul], server.ConnectedClients);
    }

    [Fact]
    public void A_connect_request_repeated_while_the_first_is_accepted_gives_no_second_id()
    {
        using var relay = new Relay(server.Port);
        using var client = new RoomNetwork();
        server.CountPackets = true;
        server.AfterAcceptSent = () =>
        {
            // The same request again, from the same address, as a resend that crossed the accept would come.
            long before = server.PacketsReceived;
            relay.ResendFirst();
            var watch = Stopwatch.StartNew();
            while (server.PacketsReceived == before && watch.Elapsed < Window) Thread.Sleep(5);
        };
        Assert.True(client.StartClient("127.0.0.1", relay.Port, []));
        PollUntil(() => joined.Count >= 1 && client.HasClock, client);
        // Whatever the repeated request was going to cause has come by the clock's answer and a few polls more.
        for (int i = 0; i < 20; i++)
        {
            Poll(client);
            Thread.Sleep(5);
        }
        Assert.Equal([1ul], approved);
        Assert.Equal([1ul], joined);
        Assert.Equal([1ul], server.ConnectedClients);
    }

    private void Poll(RoomNetwork client)
    {
        lock (polling)
        {
            server.Poll();
            client.Poll();
        }
    }

    private void PollUntil(Func<bool> done, RoomNetwork client)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new TimeoutException("the network did not get there in time");
            Poll(client);
            Thread.Sleep(5);
        }
    }

    // Inside the pause: on the test's thread within the server's poll, or on the transport's own; the client is
    // polled under the same lock as the test's loop either way.
    private void WaitPolling(Func<bool> done, RoomNetwork client)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < Window)
        {
            lock (polling) client.Poll();
            Thread.Sleep(5);
        }
    }

    /// <summary>Passes datagrams between one client and the server, and can send the client's first one again.</summary>
    private sealed class Relay : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly IPEndPoint server;
        private readonly Thread thread;
        private readonly object gate = new();
        private volatile bool stop;
        private EndPoint? client;
        private byte[]? first;

        public Relay(int serverPort)
        {
            server = new IPEndPoint(IPAddress.Loopback, serverPort);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.ReceiveTimeout = 50;
            thread = new Thread(Run) { IsBackground = true };
            thread.Start();
        }

        public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

        public void ResendFirst()
        {
            lock (gate) socket.SendTo(first!, server);
        }

        private void Run()
        {
            var buffer = new byte[2048];
            while (!stop)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int size;
                try { size = socket.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { continue; }
                var data = buffer.AsSpan(0, size).ToArray();
                lock (gate)
                {
                    if (from.Equals(server))
                    {
                        if (client != null) socket.SendTo(data, client);
                        continue;
                    }
                    client ??= from;
                    first ??= data;
                    socket.SendTo(data, server);
                }
            }
        }

        public void Dispose()
        {
            stop = true;
            thread.Join();
            socket.Dispose();
        }
    }
}
