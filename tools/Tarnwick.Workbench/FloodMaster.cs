using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// A hostile address against a real master process on loopback: every room code tried at once, or a room made every
/// 4 s and each held by an idle player. Loopback addresses other than 127.0.0.1 stand for other machines.
/// FLOOD_GAME names another build's Tarnwick.dll to run, to measure before a change.
/// </summary>
internal static partial class Flood
{
    private const string Attacker = "127.0.0.2", Bystander = "127.0.0.3";

    public static int RunMaster(string kind, int port)
    {
        if (!OperatingSystem.IsLinux()) return Fail("memory is read from /proc");
        using var master = new MasterProcess(port);
        if (!master.WaitFor("[master] listening", TimeSpan.FromSeconds(60))) return Fail("the master did not start:\n" + master.Tail(20));
        var players = new List<Player>();
        try
        {
            return kind == "finds" ? Finds(master, port, players) : Creates(master, port, players);
        }
        finally
        {
            foreach (var p in players) p.Dispose();
            var stopped = master.Terminate(TimeSpan.FromSeconds(30));
            Console.WriteLine(stopped is { } s ? string.Create(CultureInfo.InvariantCulture, $"  SIGTERM: master and rooms exited in {s:0.0} s") : "  SIGTERM: not answered in 30 s, killed");
        }
    }

    private static int Finds(MasterProcess master, int port, List<Player> players)
    {
        string made = AskFrom(Bystander, port, "CREATE|Host|0|1|4|5|3|1|-1|2", 40000);
        if (!made.StartsWith("OK|", StringComparison.Ordinal)) return Fail("the private room was not made: " + made);
        string code = made.Split('|')[1];
        var holder = new Player(int.Parse(made.Split('|')[2], CultureInfo.InvariantCulture), "Host");
        players.Add(holder);
        holder.WaitWelcome(TimeSpan.FromSeconds(30));

        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 3000, ReceiveBufferSize = 1 << 22 };
        socket.Bind(new IPEndPoint(IPAddress.Parse(Attacker), 0));
        var to = new IPEndPoint(IPAddress.Loopback, port);
        var answers = new ConcurrentDictionary<string, int>();
        string? found = null;
        var receiver = new Thread(() =>
        {
            var buffer = new byte[2048];
            while (true)
            {
                int length;
                try { length = socket.Receive(buffer); }
                catch (SocketException) { return; }
                string answer = Encoding.UTF8.GetString(buffer, 0, length);
                if (answer.StartsWith("OK|", StringComparison.Ordinal)) found = answer;
                answers.AddOrUpdate(answer.StartsWith("ERR|No room", StringComparison.Ordinal) ? "ERR|No room with the code …" : answer, 1, (_, n) => n + 1);
            }
        })
        { IsBackground = true };
        receiver.Start();
        var watch = Stopwatch.StartNew();
        int sent = 0;
        Span<char> letters = stackalloc char[4];
        for (int a = 0; a < 24; a++)
            for (int b = 0; b < 24; b++)
                for (int c = 0; c < 24; c++)
                    for (int d = 0; d < 24; d++)
                    {
                        letters[0] = MasterServer.CodeLetters[a];
                        letters[1] = MasterServer.CodeLetters[b];
                        letters[2] = MasterServer.CodeLetters[c];
                        letters[3] = MasterServer.CodeLetters[d];
                        socket.SendTo(Encoding.UTF8.GetBytes(MasterClient.Tag + "|FIND|" + new string(letters)), to);
                        sent++;
                    }
        double took = watch.Elapsed.TotalSeconds;
        receiver.Join();
        var c2 = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c2, $"flood finds on master port {port}: {sent} codes sent from {Attacker} in {took:0.0} s; the private room {code} {(found != null ? "was found: " + found : "was not found")}"));
        foreach (var (answer, count) in answers.OrderByDescending(e => e.Value)) Console.WriteLine(string.Create(c2, $"  {count,7} x {answer}"));
        Console.WriteLine(string.Create(c2, $"  FIND from {Bystander} meanwhile: {AskFrom(Bystander, port, "FIND|" + code, 5000)}"));
        Console.WriteLine(string.Create(c2, $"  master log: {master.LineCount} lines, {master.Matching("tried too many room codes")} about refused codes; RSS {master.RssMb():0} MB"));
        return 0;
    }

    private static int Creates(MasterProcess master, int port, List<Player> players)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"flood creates on master port {port}: a CREATE from {Attacker} every 4 s, each room held by an idle player"));
        string last = "";
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MasterServer.MaxRooms + 2; i++)
        {
            var began = watch.Elapsed;
            last = AskFrom(Attacker, port, "CREATE|Taker|0|1|4|5|3|0|-1|2", 40000);
            Console.WriteLine(string.Create(c, $"  {began.TotalSeconds,5:0.0} s: {last}"));
            if (!last.StartsWith("OK|", StringComparison.Ordinal)) break;
            var holder = new Player(int.Parse(last.Split('|')[2], CultureInfo.InvariantCulture), "Idle" + i);
            players.Add(holder);
            holder.WaitWelcome(TimeSpan.FromSeconds(30));
            var wait = began + TimeSpan.FromSeconds(MasterServer.CreateInterval + 0.2) - watch.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        int rooms = players.Count;
        Console.WriteLine(string.Create(c, $"  {Attacker} holds {rooms} rooms; RSS of the master and its rooms {master.RssMb(withChildren: true):0} MB"));
        Console.WriteLine(string.Create(c, $"  CREATE from {Bystander}: {AskFrom(Bystander, port, "CREATE|Other|0|1|4|5|3|0|-1|2", 40000)}"));
        return 0;
    }

    private static string AskFrom(string address, int port, string request, int timeoutMs)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = timeoutMs };
        socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
        socket.SendTo(Encoding.UTF8.GetBytes(MasterClient.Tag + "|" + request), new IPEndPoint(IPAddress.Loopback, port));
        var buffer = new byte[4096];
        try { return Encoding.UTF8.GetString(buffer, 0, socket.Receive(buffer)); }
        catch (SocketException) { return "(no answer)"; }
    }

    /// <summary>The master server started headless from this build or FLOOD_GAME's, its lines kept.</summary>
    private sealed class MasterProcess : IDisposable
    {
        private readonly Process process;
        private readonly ConcurrentQueue<string> lines = new();
        private readonly string home = Directory.CreateTempSubdirectory("tarnwick-flood-master").FullName;

        public MasterProcess(int port)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Environment.GetEnvironmentVariable("FLOOD_GAME") is { Length: > 0 } game ? game : Path.Combine(AppContext.BaseDirectory, "Tarnwick.dll"));
            foreach (string a in new[] { "-batchmode", "-nographics", "-server", "-masterserver", "-port", N(port), "-perf", "0" }) start.ArgumentList.Add(a);
            start.Environment[Settings.HomeVariable] = home;
            start.Environment["DISPLAY"] = null;
            process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public long LineCount => lines.Count;
        public long Matching(string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));
        public string Tail(int count) => string.Join('\n', lines.TakeLast(count));

        public bool WaitFor(string marker, TimeSpan patience)
        {
            var end = DateTime.UtcNow + patience;
            while (DateTime.UtcNow < end)
            {
                if (lines.Any(l => l.Contains(marker, StringComparison.Ordinal))) return true;
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>Resident memory of the master, and of the room processes it started when asked, MB.</summary>
        public double RssMb(bool withChildren = false)
        {
            long kb = RssKb(process.Id);
            if (withChildren)
                foreach (int child in Children()) kb += RssKb(child);
            return kb / 1024.0;
        }

        private IEnumerable<int> Children()
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
                string stat;
                try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (f.Length > 1 && f[1] == N(process.Id)) yield return pid;
            }
        }

        private static long RssKb(int pid)
        {
            try
            {
                foreach (string line in File.ReadLines("/proc/" + N(pid) + "/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return 0;
        }

        public double? Terminate(TimeSpan patience)
        {
            var watch = Stopwatch.StartNew();
            new ChildProcess(process).Terminate();
            if (process.WaitForExit(patience)) return watch.Elapsed.TotalSeconds;
            process.Kill(entireProcessTree: true);
            return null;
        }

        public void Dispose()
        {
            if (Environment.GetEnvironmentVariable("FLOOD_LOG") is { Length: > 0 } file) File.WriteAllLines(file, lines);
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }
}
