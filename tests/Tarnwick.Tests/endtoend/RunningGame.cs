using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tarnwick.Tests.EndToEnd;

/// <summary>The real program running beside the test, with its output collected line by line as it comes.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly List<string> seen = [];

    public RunningGame(IReadOnlyDictionary<string, string?> environment, params string[] args)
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
        foreach (var (key, value) in environment)
        {
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>Everything printed so far, standard output and errors mixed.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            while (lines.TryDequeue(out var line)) seen.Add(line);
            return seen;
        }
    }

    /// <summary>
    /// Whether a printed line after the first <paramref name="skip"/> starts with the text; polled while the
    /// action is repeated, up to the time.
    /// </summary>
    public bool WaitForLine(string start, TimeSpan patience, Action? meanwhile = null, int skip = 0)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < patience)
        {
            if (IndexOf(start, skip) >= 0) return true;
            if (process.HasExited) return false;
            meanwhile?.Invoke();
            Thread.Sleep(250);
        }
        return false;
    }

    /// <summary>Index of the first line at or after <paramref name="skip"/> that starts with the text; −1 when none has come.</summary>
    public int IndexOf(string start, int skip = 0)
    {
        var all = Lines;
        for (int i = skip; i < all.Count; i++)
            if (all[i].StartsWith(start, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool WaitForExit(TimeSpan patience) => process.WaitForExit(patience);

    public int ExitCode => process.ExitCode;

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
