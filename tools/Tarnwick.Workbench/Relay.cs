/*
 * Passes loopback UDP datagrams between clients and one target, with added delay and random loss.
 * Run checks the arguments, then stays in Serve until Ctrl+C or SIGTERM cancels the stop token.
 * The listen thread gives each new client endpoint a socket and receive thread of its own, so the
 * socket a reply arrives on tells which client it is for. Receive threads pass datagrams to
 * Enqueue, which drops or queues them, and one send thread sends them when due. The gate lock
 * guards the client map, the queue, the random generator and the counters.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// A lossy loopback UDP relay: every client endpoint gets its own socket towards the target, and datagrams
/// both ways are held for a fixed delay and dropped at a seeded rate.
/// </summary>
internal sealed class Relay : IDisposable
{
    private const int ReportSeconds = 10;

    private readonly Socket listener;
    private readonly IPEndPoint target;
    private readonly TimeSpan delay;
    private readonly double lossFraction;
    private readonly Random random;
    private readonly object gate = new();
    /// <summary>
    /// Entries stay until Dispose, so the client count in a report covers every endpoint seen so
    /// far, including silent ones.
    /// </summary>
    private readonly Dictionary<IPEndPoint, Socket> upstream = [];
    /// <summary>
    /// The priority is the due time in UTC ticks, which puts the next datagram to send at the head.
    /// </summary>
    private readonly PriorityQueue<Pending, long> queue = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// A Set that comes while the send thread is not waiting is remembered, so a datagram queued
    /// between its look at the queue and its wait still wakes it.
    /// </summary>
    private readonly AutoResetEvent queued = new(false);
    private long forwarded, dropped;

    private readonly record struct Pending(Socket Socket, IPEndPoint To, byte[] Data);

    private Relay(int listenPort, int targetPort, int delayMs, double lossPercent, int seed)
    {
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        IgnoreUnreachable(listener);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, listenPort));
        target = new IPEndPoint(IPAddress.Loopback, targetPort);
        delay = TimeSpan.FromMilliseconds(delayMs);
        // NextDouble stays below 1, so 100 % drops every datagram and 0 % drops none; 2.5 %
        // becomes 0.025.
        lossFraction = Math.Clamp(lossPercent, 0, 100) / 100.0;
        random = new Random(seed);
    }

    /// <summary>Runs until Ctrl+C or SIGTERM, with a count of forwarded and dropped datagrams every 10 s.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 5 || !Int(args[1], out int listen) || !Int(args[2], out int to) || !Int(args[3], out int delayMs)
            || !double.TryParse(args[4], NumberStyles.Float, CultureInfo.InvariantCulture, out double loss)
            || listen is < 1 or > 65535 || to is < 1 or > 65535 || delayMs < 0)
        {
            Console.Error.WriteLine("usage: relay LISTEN_PORT TARGET_PORT DELAY_MS LOSS_PERCENT [SEED]");
            return 2;
        }
        // A missing or unreadable seed falls back to 1, whereas a bad value in the four required
        // arguments ends with the usage line and exit code 2.
        int seed = args.Length > 5 && Int(args[5], out int s) ? s : 1;
        using var relay = new Relay(listen, to, delayMs, loss, seed);
        // Cancelling the signal's default action keeps the process alive long enough for Serve to
        // return and the final counts to be logged.
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; relay.stop.Cancel(); });
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; relay.stop.Cancel(); };
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[relay] 127.0.0.1:{listen} -> 127.0.0.1:{to}, {delayMs} ms, {loss:0.##} % loss, seed {seed}"));
        relay.Serve();
        relay.Report("stopped");
        return 0;
    }

    private void Serve()
    {
        var sender = new Thread(SendDue) { IsBackground = true, Name = "relay send" };
        sender.Start();
        var listen = new Thread(() => Receive(listener, null)) { IsBackground = true, Name = "relay listen" };
        listen.Start();
        var nextReport = DateTime.UtcNow.AddSeconds(ReportSeconds);
        while (!stop.Token.WaitHandle.WaitOne(500))
        {
            if (DateTime.UtcNow < nextReport) continue;
            // Stepping from the planned time, not from now, keeps the reports from drifting,
            // though each may come up to about half a second late because of the 500 ms wait.
            nextReport = nextReport.AddSeconds(ReportSeconds);
            Report("running");
        }
        // Wakes the send thread from a wait of up to a second so that it sees the stop at once.
        queued.Set();
    }

    // From clients when `client` is null, else from the target back to that client.
    private void Receive(Socket socket, IPEndPoint? client)
    {
        // Larger than any UDP payload, so no datagram is cut short.
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!stop.IsCancellationRequested)
        {
            int length;
            // A socket error costs only this receive. Dispose cancels the token before it closes
            // the sockets, so a receive broken off by the closing ends the loop through either
            // exception.
            try { length = socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            // The copy is needed because the next receive overwrites the buffer while this
            // datagram is still waiting out its delay.
            var data = buffer.AsSpan(0, length).ToArray();
            if (client == null)
            {
                var sourceEndPoint = (IPEndPoint)from;
                Enqueue(Upstream(sourceEndPoint), target, data);
            }
            else
            {
                // Replies leave through the listener, so the client sees them come from the port
                // it sent to.
                Enqueue(listener, client, data);
            }
        }
    }

    private Socket Upstream(IPEndPoint client)
    {
        lock (gate)
        {
            if (upstream.TryGetValue(client, out var socket)) return socket;
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            IgnoreUnreachable(socket);
            // Port 0 lets the system pick a free port, which makes each client a distinct sender
            // to the target.
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var key = new IPEndPoint(client.Address, client.Port);
            upstream[key] = socket;
            new Thread(() => Receive(socket, key)) { IsBackground = true, Name = "relay back" }.Start();
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[relay] client {key} via port {((IPEndPoint)socket.LocalEndPoint!).Port}"));
            return socket;
        }
    }

    private void Enqueue(Socket socket, IPEndPoint to, byte[] data)
    {
        lock (gate)
        {
            // Loss is decided on arrival, with one generator for both directions, so the seed
            // fixes the sequence of draws but the arrival order decides which datagram meets which
            // draw.
            if (random.NextDouble() < lossFraction)
            {
                dropped++;
                return;
            }
            queue.Enqueue(new Pending(socket, to, data), DateTime.UtcNow.Add(delay).Ticks);
        }
        queued.Set();
    }

    private void SendDue()
    {
        while (!stop.IsCancellationRequested)
        {
            Pending next;
            long due;
            lock (gate)
            {
                if (!queue.TryPeek(out next, out due)) due = long.MaxValue;
            }
            long now = DateTime.UtcNow.Ticks;
            if (due > now)
            {
                // Waits for the whole milliseconds left but at least 1, so it never spins: 25,000
                // ticks give 2 ms, and 9,000 give 1 instead of 0. An empty queue waits 1000 ms,
                // cut short by the event.
                int waitMs = due == long.MaxValue ? 1000 : (int)Math.Max(1, (due - now) / TimeSpan.TicksPerMillisecond);
                queued.WaitOne(waitMs);
                continue;
            }
            lock (gate)
            {
                queue.Dequeue();
                forwarded++;
            }
            // Sent outside the lock so that a slow send does not hold up the receive threads. A
            // failed send loses the datagram, which is already counted as forwarded.
            try { next.Socket.SendTo(next.Data, next.To); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    private void Report(string state)
    {
        lock (gate)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"[relay] {state}: {upstream.Count} clients, {forwarded} forwarded, {dropped} dropped, {queue.Count} held"));
        }
    }

    // On Windows a lost peer makes the next receive fail with a reset; loopback elsewhere just drops.
    private static void IgnoreUnreachable(Socket socket)
    {
        if (OperatingSystem.IsWindows()) socket.IOControl(-1744830452, [0], null);
    }

    private static bool Int(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        lock (gate)
        {
            foreach (var socket in upstream.Values) socket.Dispose();
        }
        queued.Dispose();
        stop.Dispose();
    }
}
