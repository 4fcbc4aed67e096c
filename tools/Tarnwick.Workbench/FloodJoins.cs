using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

internal static partial class Flood
{
    /// <summary>
    /// Many players join a real room one after another on several threads, each leaving once welcomed, while other
    /// threads keep the machine's cores busy: how many were welcomed, how many connections ended before their
    /// welcome and why, and how many players the room still holds when everyone has gone.
    /// </summary>
    public static int Joins(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Tarnwick.Workbench joins COUNT [PARALLEL [BURNERS [PORT]]]");
            return 2;
        }
        int count = int.Parse(args[1], CultureInfo.InvariantCulture);
        // The room has eight garages: more players at once would be refused for a full room, not for a fault.
        int parallel = Math.Clamp(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4, 1, 8);
        int burners = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : Environment.ProcessorCount;
        int port = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 31100;
        if (!OperatingSystem.IsLinux()) return Fail("CPU and memory are read from /proc");

        using var room = new RoomProcess(port);
        if (!room.WaitFor("[server] listening", TimeSpan.FromSeconds(60))) return Fail("the room did not start");
        string loadBefore = Load();
        using var stopBurning = new CancellationTokenSource();
        var burning = Enumerable.Range(0, burners).Select(_ => new Thread(() => Burn(stopBurning.Token)) { IsBackground = true, Priority = ThreadPriority.AboveNormal }).ToList();
        foreach (var t in burning) t.Start();

        int next = -1, welcomed = 0, timedOut = 0;
        var endings = new Dictionary<string, int>();
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, parallel).Select(_ => new Thread(() =>
        {
            var store = new Settings(Directory.CreateTempSubdirectory("tarnwick-joins").FullName);
            for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                var outcome = JoinOnce(port, "J" + i.ToString(CultureInfo.InvariantCulture), store);
                lock (endings)
                {
                    if (outcome == null) welcomed++;
                    else if (outcome == "") timedOut++;
                    else endings[outcome] = endings.GetValueOrDefault(outcome) + 1;
                }
            }
        })).ToList();
        foreach (var t in workers) t.Start();
        foreach (var t in workers) t.Join();
        double took = watch.Elapsed.TotalSeconds;
        string loadDuring = Load();
        stopBurning.Cancel();
        foreach (var t in burning) t.Join();

        // Everyone has left: a player the room still holds is one whose client is gone.
        Thread.Sleep(3000);
        long joined = room.Matching("joined (client"), left = room.Matching(" left (client"), full = room.Matching("The room is full");
        room.Terminate(TimeSpan.FromSeconds(20));
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"joins: {count} players, {parallel} at a time, {burners} busy threads, in {took:0.0} s; load before {loadBefore}, during {loadDuring}"));
        Console.WriteLine(string.Create(c, $"  welcomed {welcomed}, ended before the welcome {endings.Values.Sum()}, no answer in 20 s {timedOut}"));
        foreach (var (reason, n) in endings.OrderByDescending(e => e.Value))
            Console.WriteLine(string.Create(c, $"    {n} ended: \"{reason}\""));
        Console.WriteLine(string.Create(c, $"  the room logged {joined} joins and {left} leaves: {joined - left} players still held after everyone left; {full} \"room is full\" lines"));
        return 0;
    }

    /// <summary>Connects, waits for the welcome and leaves; none when welcomed, else the reason the connection ended ("" for no answer).</summary>
    private static string? JoinOnce(int port, string name, Settings store)
    {
        using var network = new RoomNetwork();
        bool welcome = false, ended = false;
        network.Register(NetProtocol.Welcome, (_, _) => welcome = true);
        network.ClientDisconnected += _ => ended = true;
        if (!network.StartClient("127.0.0.1", port, NetProtocol.ConnectPayload(name, -1, store))) return "the client did not start";
        var watch = Stopwatch.StartNew();
        while (!welcome && !ended && watch.Elapsed.TotalSeconds < 20)
        {
            network.Poll();
            Thread.Sleep(1);
        }
        if (welcome) return null;
        return ended ? (network.DisconnectReason.Length > 0 ? network.DisconnectReason : "no reason given") : "";
    }

    private static void Burn(CancellationToken stop)
    {
        double x = 1;
        while (!stop.IsCancellationRequested)
            for (int i = 0; i < 100_000; i++) x = Math.Sqrt(x + i);
        GC.KeepAlive(x);
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}
