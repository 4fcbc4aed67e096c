/*
 * Starts a room server as a child process, loads it with flooding clients and prints how it and
 * one ordinary player fared. Run goes through fixed phases: baseline, flood, recovery, idle with
 * the flooders connected, idle after they left, then SIGTERM. RoomProcess collects the server's
 * output lines and reads its CPU and memory from /proc. Lines and phase limits are stamped from
 * one shared stopwatch, which is what lets a frame report be assigned to a phase. The figures are
 * printed without being judged: the exit code only tells a finished run (0) from a failed start
 * (1) or wrong usage (2).
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// A hostile client against a real room process on loopback: one honest player test-drives and sends its poses
/// while a second client floods one kind of message; the room's frames, memory, CPU, log and its answer to
/// SIGTERM are measured before, during and after.
/// </summary>
internal static partial class Flood
{
    private const string Kinds = "testing, color, vote, colorask, mycar, clock, junk, bigdesign, bigtesting, bigcar";
    /// <summary>
    /// The common clock: output lines, the flood's start and end, and the windows asked for later
    /// all count seconds from here.
    /// </summary>
    private static readonly Stopwatch Since = Stopwatch.StartNew();
    /// <summary>
    /// RecoverySeconds is also the border in the report: frames up to that long after the flood
    /// belong to the flood, later ones to the time after it.
    /// </summary>
    private const double BaselineSeconds = 5, RecoverySeconds = 10, IdleSeconds = 10;
    /// <summary>
    /// Extra seconds to wait between recovery and the idle sample, none unless the variable is set.
    /// </summary>
    private static readonly double SettleSeconds = double.Parse(Environment.GetEnvironmentVariable("FLOOD_SETTLE") ?? "0", CultureInfo.InvariantCulture);

    // Several hostile clients flood at once, each at the rate; they leave before the last memory sample.
    private static readonly int Flooders = int.Parse(Environment.GetEnvironmentVariable("FLOOD_CLIENTS") ?? "1", CultureInfo.InvariantCulture);

    /// <summary>
    /// The first argument is the command word itself, so "flood vote 200 10" means kind vote, 200
    /// per second, 10 seconds, on port 31000.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 4 || !Kinds.Split(", ").Contains(args[1]))
        {
            Console.Error.WriteLine("usage: Tarnwick.Workbench flood KIND RATE SECONDS [PORT]   KIND: " + Kinds);
            return 2;
        }
        string kind = args[1];
        int rate = int.Parse(args[2], CultureInfo.InvariantCulture);
        double seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
        int port = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 31000;
        if (!OperatingSystem.IsLinux()) return Fail("CPU and memory are read from /proc");

        // Declared before the clients, so it is disposed after them. An early return also ends the
        // child process this way.
        using var room = new RoomProcess(port);
        if (!room.WaitFor("[server] listening", TimeSpan.FromSeconds(60))) return Fail("the room did not start");
        using var watcher = new Player(port, "Watch");
        if (!watcher.WaitWelcome(TimeSpan.FromSeconds(60))) return Fail("the honest player was not welcomed:\n" + room.Tail(20));
        watcher.StartDriving();
        Thread.Sleep(1000);
        // Sample blocks for the baseline time, so the growth of the counter around it gives the
        // rate: 300 poses in 5 s are 60 per second.
        long posesBeforeSample = watcher.OwnPoses;
        var baseline = room.Sample(BaselineSeconds);
        double posesPerSecond = (watcher.OwnPoses - posesBeforeSample) / BaselineSeconds;

        using var flooders = new Crowd(port, Flooders);
        var flooder = flooders.First;
        // For junk no welcome is awaited; the other kinds start only once the flooders are in.
        if (kind != "junk" && !flooders.WaitWelcome(TimeSpan.FromSeconds(60))) return Fail("the flooder was not welcomed");
        string loadBefore = LoadAverage();
        // Counters as they stand before the flood, subtracted in the report so that earlier
        // traffic and log lines drop out.
        long roomsBefore = watcher.RoomStates, roomBytesBefore = watcher.RoomBytes, linesBefore = room.LineCount;
        double floodBegan = room.Clock;
        var floodStart = Stopwatch.StartNew();
        long sent = flooders.Flood(kind, rate, seconds, watcher, port);
        double floodEnd = room.Clock;
        double floodTook = floodStart.Elapsed.TotalSeconds;
        string loadDuring = LoadAverage();

        // Recovery: poses of the honest player must come back; the room's own frame lines say how long it stalled.
        var recovered = Stopwatch.StartNew();
        // Recovery means 20 more own poses than at the end of the flood. If they do not come, the
        // wait ends after about 60 s and that time is reported.
        long posesAtEnd = watcher.OwnPoses;
        while (recovered.Elapsed.TotalSeconds < 60 && watcher.OwnPoses < posesAtEnd + 20) Thread.Sleep(20);
        double recoveredAfter = recovered.Elapsed.TotalSeconds;
        // Fills the recovery phase up to 10 s: poses back after 3 s leave 7 s to sleep. The lower
        // limit of 0 matters because a negative sleep throws when recovery took longer.
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, RecoverySeconds - recoveredAfter)));
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
        // Taken with the flooders not yet told to leave; the second sample, after Leave, shows
        // what memory the room holds without them.
        var idle = room.Sample(IdleSeconds);
        long gapAfter = watcher.LongestGapMs(since: floodEnd + RecoverySeconds);
        // Read before Leave, so that a disconnection in the report is not the one Leave brings
        // about.
        bool flooderEnded = flooder.Ended;
        string flooderReason = flooder.Reason;
        var (flooderRooms, flooderBytes, flooderNotices) = flooders.Received;
        flooders.Leave();
        var left = room.Sample(IdleSeconds);
        // Comes after the last sample because it ends the process. The report below needs only the
        // collected lines and figures.
        var sigterm = room.Terminate(TimeSpan.FromSeconds(20));

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{(Flooders > 1 ? Flooders + " flooders" : "flood")} {kind} at {rate}/s for {seconds:0.#} s on port {port}: {sent} messages sent in {floodTook:0.0} s{(flooderEnded ? ", flooder disconnected: \"" + flooderReason + "\"" : "")}"));
        Console.WriteLine("  load:    " + loadBefore + " before, " + loadDuring + " at the end of the flood (1, 5, 15 min; " + Environment.ProcessorCount + " cores)");
        Console.WriteLine(string.Create(c, $"  before:  CPU {baseline.Cpu:0.0} % of a core, RSS {baseline.RssMb:0} MB, {posesPerSecond:0} own poses/s back, {room.LowestFps(0, floodBegan):0.#} fps at worst"));
        // The frame window runs on into recovery, since a long stall is reported only when it is
        // over. The frame rate window starts 1.5 s late, as an earlier line may still describe
        // time before the flood.
        Console.WriteLine(string.Create(c, $"  flood:   worst frame {room.WorstFrameMs(floodBegan, floodEnd + RecoverySeconds):0} ms, {room.LowestFps(floodBegan + 1.5, floodEnd):0.#} fps at worst, largest RSS {room.PeakRssMb:0} MB, honest poses back {recoveredAfter:0.0} s after the flood"));
        Console.WriteLine(string.Create(c, $"           to the honest player: {watcher.RoomStates - roomsBefore} room states, {(watcher.RoomBytes - roomBytesBefore) / 1048576.0:0.00} MB, {watcher.Notices} notices, {watcher.Designs} designs"));
        Console.WriteLine(string.Create(c, $"           to the flooders: {flooderRooms} room states, {flooderBytes / 1048576.0:0.00} MB, {flooderNotices} notices, {flooders.First.ClockAnswers} clock answers to the first"));
        Console.WriteLine(string.Create(c, $"  after:   worst frame from 10 s after the flood {room.WorstFrameMs(floodEnd + RecoverySeconds, double.MaxValue):0} ms, longest pose gap {gapAfter} ms"));
        Console.WriteLine(string.Create(c, $"           idle CPU {idle.Cpu:0.0} % of a core, RSS {idle.RssMb:0} MB; {IdleSeconds:0} s after the flooders left RSS {left.RssMb:0} MB"));
        Console.WriteLine(string.Create(c, $"  log:     {room.LineCount - linesBefore} lines during and after the flood ({room.LineCount} in all), {room.Matching("[NM]")} from the transport"));
        Console.WriteLine(sigterm is { } exit ? string.Create(c, $"  SIGTERM: exited in {exit:0.0} s") : "  SIGTERM: not answered in 20 s, killed");
        return 0;
    }

    /// <summary>
    /// Keeps the first three fields, the load averages. A failed read gives "?" instead of ending
    /// the run.
    /// </summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("flood: " + why);
        return 1;
    }

    /// <summary>
    /// Takes two wordings: "[perf] x: slow frame 240 ms" puts 240 in group 1, and "[perf] x: 60
    /// fps, max 31 ms" puts 31 in group 2. It must follow the server's log format.
    /// </summary>
    [GeneratedRegex(@"\[perf\] .*?: (?:slow frame (\d+) ms|.*max (\d+) ms)")]
    private static partial Regex FrameLine();

    /// <summary>
    /// The number must come straight after a colon and a space, as in "[perf] x: 59.5 fps".
    /// </summary>
    [GeneratedRegex(@"\[perf\] .*?: (\d+(?:\.\d+)?) fps")]
    private static partial Regex RateLine();

    /// <summary>The room server started headless, its lines kept with the moment they came.</summary>
    private sealed class RoomProcess : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the output callbacks on other threads while Run's thread goes through it,
        /// hence the concurrent queue.
        /// </summary>
        private readonly ConcurrentQueue<(double At, string Line)> lines = new();
        /// <summary>
        /// A throwaway settings folder for the child, deleted in Dispose.
        /// </summary>
        private readonly string home = Directory.CreateTempSubdirectory("tarnwick-flood").FullName;
        /// <summary>
        /// The highest value a timer tick has seen since the process started; it never goes down.
        /// </summary>
        private long peakRssKb;
        private readonly Timer rssTimer;

        public RoomProcess(int port)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarnwick.dll"));
            foreach (string a in new[] { "-batchmode", "-nographics", "-server", "-port", N(port), "-bots", "3", "-perf", "1" }) start.ArgumentList.Add(a);
            start.Environment[Settings.HomeVariable] = home;
            // A null value removes the variable from the child's environment.
            start.Environment["DISPLAY"] = null;
            process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            // Stamped on arrival. Null data marks the end of the stream and is not a line.
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue((Clock, e.Data)); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue((Clock, e.Data)); };
            // Reading starts once the handlers are attached, so no line is missed. Both streams
            // need draining, or a full pipe would block the child.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Samples every 100 ms, so a shorter peak can go unseen.
            rssTimer = new Timer(_ => peakRssKb = Math.Max(peakRssKb, RssKb()), null, 0, 100);
        }

        public double Clock => Since.Elapsed.TotalSeconds;
        public long LineCount => lines.Count;
        public double PeakRssMb => peakRssKb / 1024.0;

        public string Tail(int count) => string.Join('\n', lines.Select(l => l.Line).TakeLast(count));

        /// <summary>
        /// Counts lines that contain the text, not its occurrences.
        /// </summary>
        public long Matching(string text) => lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));

        public bool WaitFor(string marker, TimeSpan patience)
        {
            var end = DateTime.UtcNow + patience;
            while (DateTime.UtcNow < end)
            {
                if (lines.Any(l => l.Line.Contains(marker, StringComparison.Ordinal))) return true;
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>The longest frame the room reported in a window of this clock, ms; a line comes at the end of its frame.</summary>
        public double WorstFrameMs(double from, double to)
        {
            double worst = 0;
            foreach (var (at, line) in lines)
            {
                // The 1.5 s of grace at the end admits a line that arrives after its frame: with a
                // window ending at 20, one stamped 21.2 still counts.
                if (at < from || at > to + 1.5) continue;
                var m = FrameLine().Match(line);
                if (!m.Success) continue;
                worst = Math.Max(worst, double.Parse(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            // Zero when no frame line fell in the window.
            return worst;
        }

        /// <summary>The lowest frame rate the room reported in a window of this clock; the target when it reported none.</summary>
        public double LowestFps(double from, double to)
        {
            double lowest = double.MaxValue;
            foreach (var (at, line) in lines)
            {
                if (at < from || at > to) continue;
                var m = RateLine().Match(line);
                if (m.Success) lowest = Math.Min(lowest, double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            // Without a frame rate line in the window the result is NaN; the maximum value only
            // marks that none was found.
            return lowest == double.MaxValue ? double.NaN : lowest;
        }

        /// <summary>
        /// Blocks for the given time. CPU ticks count as hundredths of a second, so 150 ticks in 5
        /// s are 30 % of one core, and several busy threads can exceed 100. Memory is read once, at
        /// the end.
        /// </summary>
        public (double Cpu, double RssMb) Sample(double seconds)
        {
            long before = CpuTicks();
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return ((CpuTicks() - before) / 100.0 / watch.Elapsed.TotalSeconds * 100, RssKb() / 1024.0);
        }

        /// <summary>Seconds until the room exited after SIGTERM, none when it did not within the patience.</summary>
        public double? Terminate(TimeSpan patience)
        {
            var watch = Stopwatch.StartNew();
            new ChildProcess(process).Terminate();
            if (process.WaitForExit(patience)) return watch.Elapsed.TotalSeconds;
            // Past the patience the whole process tree is killed, so that no child of the room
            // lives on.
            process.Kill(entireProcessTree: true);
            return null;
        }

        private long CpuTicks()
        {
            try
            {
                string stat = File.ReadAllText("/proc/" + N(process.Id) + "/stat");
                // The process name stands in brackets and may hold spaces or brackets itself, so
                // splitting starts after the last one. Index 0 is then the third field of the
                // file, and 11 and 12 are user and system time.
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
            }
            catch (IOException) { return 0; }
        }

        /// <summary>
        /// Turns "VmRSS: 51200 kB" into 51200. When the process is gone or already disposed the
        /// result is 0, which leaves the peak as it was and keeps a late timer tick from throwing.
        /// </summary>
        private long RssKb()
        {
            try
            {
                foreach (string line in File.ReadLines("/proc/" + N(process.Id) + "/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
            catch (InvalidOperationException) { }
            return 0;
        }

        /// <summary>
        /// The order matters: the timer stops before the process object it reads is disposed, and
        /// the process is killed before its home folder is deleted. A folder that cannot be deleted
        /// is left behind.
        /// </summary>
        public void Dispose()
        {
            // With FLOOD_LOG set to a path, the collected lines are written there, each after its
            // arrival time in seconds.
            if (Environment.GetEnvironmentVariable("FLOOD_LOG") is { Length: > 0 } file)
                File.WriteAllLines(file, lines.Select(l => l.At.ToString("0.00", CultureInfo.InvariantCulture) + " " + l.Line));
            rssTimer.Dispose();
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Culture-independent digits for command-line arguments and /proc paths.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
