using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tarnwick.Tests.Online;

/// <summary>The real program started headless by a test, its output collected line by line; killed when disposed.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = [];
    private readonly List<string> seen = [];

    public ServerProcess(params string[] args) : this(Directory.CreateTempSubdirectory("tarnwick-home").FullName, args) { }

    /// <summary>Started with the settings folder given, so that a test can store settings there first.</summary>
    public ServerProcess(string home, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarnwick.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["TARNWICK_HOME"] = home;
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>Every line printed so far, standard output and errors together.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            while (lines.TryTake(out var line)) seen.Add(line);
            return seen;
        }
    }

    /// <summary>Waits for a line that contains the text and returns it.</summary>
    public string WaitForLine(string text, TimeSpan patience)
    {
        var end = DateTime.UtcNow + patience;
        foreach (var line in Lines) if (line.Contains(text, StringComparison.Ordinal)) return line;
        while (DateTime.UtcNow < end)
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                seen.Add(line);
                if (line.Contains(text, StringComparison.Ordinal)) return line;
            }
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

    /// <summary>The first line, seen before or arriving within the patience, that matches the pattern.</summary>
    public string WaitForMatch(string pattern, TimeSpan patience)
    {
        var regex = new System.Text.RegularExpressions.Regex(pattern);
        var end = DateTime.UtcNow + patience;
        foreach (var line in Lines) if (regex.IsMatch(line)) return line;
        while (DateTime.UtcNow < end)
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                seen.Add(line);
                if (regex.IsMatch(line)) return line;
            }
        }
        throw new TimeoutException("no line matching \"" + pattern + "\"; got:\n" + string.Join('\n', Lines));
    }

    public void Terminate() => Process.Start("kill", ["-TERM", Id.ToString()])!.WaitForExit();

    public int WaitForExit(TimeSpan patience)
    {
        if (!process.WaitForExit(patience)) throw new TimeoutException("the process did not exit; got:\n" + string.Join('\n', Lines));
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The shared libraries the process has loaded.</summary>
    public string MappedFiles() => File.ReadAllText("/proc/" + Id + "/maps");

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    /// <summary>A UDP port that nothing on this machine holds right now.</summary>
    public static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
