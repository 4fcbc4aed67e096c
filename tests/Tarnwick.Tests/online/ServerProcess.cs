using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tarnwick.Tests.Online;

/// <summary>The real program started headless by a test, waited on by what its lines contain.</summary>
internal sealed class ServerProcess : StartedProgram
{
    public ServerProcess(params string[] args) : this(Directory.CreateTempSubdirectory("tarnwick-home").FullName, args) { }

    /// <summary>Started with the settings folder given, so that a test can store settings there first.</summary>
    public ServerProcess(string home, string[] args)
        : base(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["TARNWICK_HOME"] = home })
    {
    }

    /// <summary>Waits for a line that contains the text and returns it.</summary>
    public string WaitForLine(string text, TimeSpan patience)
    {
        var end = DateTime.UtcNow + patience;
        foreach (var line in Lines) if (line.Contains(text, StringComparison.Ordinal)) return line;
        while (DateTime.UtcNow < end)
        {
            if (TakeLine(TimeSpan.FromMilliseconds(100), out var line) && line.Contains(text, StringComparison.Ordinal)) return line;
        }
        throw new TimeoutException("no line with \"" + text + "\"; got:\n" + string.Join('\n', Lines));
    }

    /// <summary>Waits for a line that contains the text and comes after the first line that contains <paramref name="earlier"/>.</summary>
    public string WaitForLineAfter(string earlier, string text, TimeSpan patience)
    {
        WaitForLine(earlier, patience);
        int from = Lines.ToList().FindIndex(l => l.Contains(earlier, StringComparison.Ordinal)) + 1;
        var end = DateTime.UtcNow + patience;
        while (true)
        {
            var all = Lines;
            for (int i = from; i < all.Count; i++)
                if (all[i].Contains(text, StringComparison.Ordinal)) return all[i];
            if (DateTime.UtcNow >= end) throw new TimeoutException("no line with \"" + text + "\" after \"" + earlier + "\"; got:\n" + string.Join('\n', all));
            from = all.Count;
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Waits for a line that contains the text and comes after the first line that contains <paramref name="earlier"/>,
    /// counting the wait in <paramref name="beat"/> lines of the <paramref name="clock"/> program, which it prints at
    /// a pace of its own game time: at most <paramref name="beats"/> of them, and none more than the patience apart.
    /// </summary>
    public string WaitForLineAfter(string earlier, string text, StartedProgram clock, string beat, int beats, TimeSpan patience)
    {
        WaitForLine(earlier, patience);
        int from = Lines.ToList().FindIndex(l => l.Contains(earlier, StringComparison.Ordinal)) + 1;
        int beatsBefore = clock.Lines.Count(l => l.Contains(beat, StringComparison.Ordinal)), beatsSeen = beatsBefore;
        var lastBeat = DateTime.UtcNow;
        while (true)
        {
            var all = Lines;
            for (int i = from; i < all.Count; i++)
                if (all[i].Contains(text, StringComparison.Ordinal)) return all[i];
            from = all.Count;
            int now = clock.Lines.Count(l => l.Contains(beat, StringComparison.Ordinal));
            if (now > beatsSeen) (beatsSeen, lastBeat) = (now, DateTime.UtcNow);
            if (beatsSeen - beatsBefore > beats || DateTime.UtcNow - lastBeat > patience)
                throw new TimeoutException("no line with \"" + text + "\" after \"" + earlier + "\" within " + (beatsSeen - beatsBefore) + " lines \""
                    + beat + "\"; got:\n" + string.Join('\n', all));
            Thread.Sleep(100);
        }
    }

    /// <summary>The first line, seen before or arriving within the patience, that matches the pattern.</summary>
    public string WaitForMatch(string pattern, TimeSpan patience)
    {
        var regex = new System.Text.RegularExpressions.Regex(pattern);
        var end = DateTime.UtcNow + patience;
        foreach (var line in Lines) if (regex.IsMatch(line)) return line;
        while (DateTime.UtcNow < end)
        {
            if (TakeLine(TimeSpan.FromMilliseconds(100), out var line) && regex.IsMatch(line)) return line;
        }
        throw new TimeoutException("no line matching \"" + pattern + "\"; got:\n" + string.Join('\n', Lines));
    }

    public void Terminate() => Process.Start("kill", ["-TERM", Id.ToString()])!.WaitForExit();

    public int WaitForExit(TimeSpan patience)
    {
        if (!ExitedWithin(patience)) throw new TimeoutException("the process did not exit; got:\n" + string.Join('\n', Lines));
        return ExitCode;
    }

    /// <summary>The shared libraries the process has loaded.</summary>
    public string MappedFiles() => File.ReadAllText("/proc/" + Id + "/maps");

    /// <summary>
    /// A master on a port of its own: "-port 0" gives it one that nobody else holds, which it names in its first line.
    /// </summary>
    public static ServerProcess Master(out int port, params string[] more)
    {
        var master = new ServerProcess(["-server", "-masterserver", "-port", "0", .. more]);
        string line = master.WaitForLine("[master] listening on UDP port ", Wall.Patience);
        port = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"UDP port (\d+) ").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        return master;
    }

    /// <summary>A UDP port that nothing on this machine holds right now.</summary>
    public static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
