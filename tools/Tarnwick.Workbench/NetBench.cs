using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// Online figures of the benchmark, from real processes on loopback: the idle master, a CREATE answered and a
/// room racing eight cars (seven bots and one scripted client).
/// </summary>
internal static class NetBench
{
    private const double SampleSeconds = 5;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);

    public static void Run()
    {
        if (!OperatingSystem.IsLinux())
        {
            foreach (var (what, target) in Figures) BenchTable.NotMeasured(what, target, "CPU and memory are read from /proc");
            return;
        }
        int masterPort = FreeUdpPort();
        using var master = new Watched("-server", "-masterserver", "-port", N(masterPort), "-perf", "0");
        Watched? client = null;
        try
        {
            if (!master.WaitFor("[master] listening"))
            {
                BenchTable.NotMeasured(MasterCpu, "under 2 %", "the master did not start");
                return;
            }
            Thread.Sleep(1000);
            var (cpu, rss) = Sample(master.Process.Id);
            BenchTable.Add(MasterCpu, string.Create(CultureInfo.InvariantCulture, $"{cpu:0.0} % of one core"), "under 2 %", cpu < 2);
            BenchTable.Add(MasterMemory, string.Create(CultureInfo.InvariantCulture, $"{rss:0} MB resident"), "under 60 MB", rss < 60);

            var watch = Stopwatch.StartNew();
            string answer = MasterClient.Ask("127.0.0.1", masterPort, "CREATE|Bench|7|1|4|1|1|0|0|4", 40000, 1).GetAwaiter().GetResult();
            watch.Stop();
            BenchTable.Add(CreateAnswered, string.Create(CultureInfo.InvariantCulture, $"{watch.Elapsed.TotalSeconds:0.00} s, \"{answer}\""), "within 2 s",
                watch.Elapsed.TotalSeconds <= 2 && answer.StartsWith("OK", StringComparison.Ordinal));
            if (answer.Split('|') is not ["OK", _, var roomPort, ..])
            {
                BenchTable.NotMeasured(RoomCpu, "at most 15 %", "no room was made");
                return;
            }

            client = new Watched("-batchmode", "-connect", "127.0.0.1:" + roomPort, "-name", "Bench", "-autodrive", "-park");
            if (!master.WaitFor("[room] race on course"))
            {
                BenchTable.NotMeasured(RoomCpu, "at most 15 %", "no race started");
                return;
            }
            int room = ChildOf(master.Process.Id);
            if (room <= 0)
            {
                BenchTable.NotMeasured(RoomCpu, "at most 15 %", "its process was not found");
                return;
            }
            Thread.Sleep(6000); // past the countdown, cars moving
            (cpu, rss) = Sample(room);
            BenchTable.Add(RoomCpu, string.Create(CultureInfo.InvariantCulture, $"{cpu:0.0} % of one core"), "at most 15 %", cpu <= 15);
            BenchTable.Add(RoomMemory, string.Create(CultureInfo.InvariantCulture, $"{rss:0} MB resident"), "at most 300 MB", rss <= 300);
        }
        finally
        {
            client?.Dispose();
        }
    }

    private const string MasterCpu = "master idle, CPU", MasterMemory = "master idle, memory", CreateAnswered = "CREATE answered";
    private const string RoomCpu = "racing room with 8 cars, CPU", RoomMemory = "racing room with 8 cars, memory";

    private static readonly (string What, string Target)[] Figures =
    [
        (MasterCpu, "under 2 %"), (MasterMemory, "under 60 MB"), (CreateAnswered, "within 2 s"), (RoomCpu, "at most 15 %"), (RoomMemory, "at most 300 MB"),
    ];

    /// <summary>CPU % of one core over the sample (user and system ticks from /proc/PID/stat) and VmRSS at its end.</summary>
    private static (double CpuPercent, double RssMegabytes) Sample(int pid)
    {
        long before = CpuTicks(pid);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(SampleSeconds));
        long after = CpuTicks(pid);
        double seconds = watch.Elapsed.TotalSeconds;
        const double TicksPerSecond = 100; // USER_HZ on Linux
        return ((after - before) / TicksPerSecond / seconds * 100, RssKilobytes(pid) / 1024.0);
    }

    private static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText("/proc/" + N(pid) + "/stat");
        // Fields after the command name, which is in parentheses and may hold spaces: utime and stime are 14th and 15th.
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
    }

    private static long RssKilobytes(int pid)
    {
        foreach (string line in File.ReadLines("/proc/" + N(pid) + "/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    // The room the master started: the process whose parent is the master.
    private static int ChildOf(int parent)
    {
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(f[1], CultureInfo.InvariantCulture) == parent) return pid;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    private static Process Start(string home, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarnwick.dll"));
        foreach (string a in arguments) start.ArgumentList.Add(a);
        start.Environment[Settings.HomeVariable] = home;
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarnwick-netbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A started process whose output lines are kept; disposing asks it to stop and then kills it.</summary>
    private sealed class Watched : IDisposable
    {
        private readonly BlockingCollection<string> lines = [];

        private readonly string home = TempFolder();

        public Process Process { get; }

        public Watched(params string[] arguments)
        {
            var process = Start(home, arguments);
            Process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public bool WaitFor(string marker)
        {
            var deadline = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < deadline)
                if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && line.Contains(marker, StringComparison.Ordinal))
                    return true;
            return false;
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                new ChildProcess(Process).Terminate();
                if (!Process.WaitForExit(15000)) Process.Kill(entireProcessTree: true);
            }
            Process.Dispose();
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }
}
