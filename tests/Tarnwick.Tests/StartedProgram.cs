using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tarnwick.Tests;

/// <summary>
/// The real program started by a test beside it, its standard output and errors collected line by line as they
/// come; killed with its children when disposed.
/// </summary>
internal abstract class StartedProgram : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = [];
    private readonly List<string> seen = [];
    private readonly ConcurrentQueue<string> output = new(), errors = new();

    /// <summary>Starts the program with the arguments; an environment value of null removes that variable.</summary>
    protected StartedProgram(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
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
        process.OutputDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); lines.Add(e.Data); } };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) { errors.Enqueue(e.Data); lines.Add(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>The processor time the program has used so far, on all its threads: how much work it has done.</summary>
    public TimeSpan WorkDone
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>Every line printed so far, standard output and errors together.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            while (lines.TryTake(out var line)) seen.Add(line);
            return seen;
        }
    }

    /// <summary>The lines printed so far on standard output alone.</summary>
    public string[] OutputLines => [.. output];

    /// <summary>The lines printed so far on standard errors alone.</summary>
    public string[] ErrorLines => [.. errors];

    /// <summary>Takes the next line as it arrives, waiting at most the given time; false when none came.</summary>
    protected bool TakeLine(TimeSpan wait, out string line)
    {
        if (lines.TryTake(out var taken, wait))
        {
            seen.Add(taken);
            line = taken;
            return true;
        }
        line = "";
        return false;
    }

    /// <summary>Whether the process ended within the time; when it did, its last lines have been read too.</summary>
    protected bool ExitedWithin(TimeSpan patience)
    {
        if (!process.WaitForExit(patience)) return false;
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
