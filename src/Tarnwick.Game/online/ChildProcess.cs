using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnwick.Game;

/// <summary>A room-server process that the master started: this program again, with an argument list and no shell.</summary>
public sealed partial class ChildProcess(Process process) : MasterServer.IRoomProcess
{
    private const int TerminateSignal = 15;

    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    public void Kill() => process.Kill(entireProcessTree: true);

    /// <summary>Asks the room to stop by itself, so it can tell its players; where there are no signals, kills it.</summary>
    public void Terminate()
    {
        if (OperatingSystem.IsWindows()) Kill();
        else SendSignal(process.Id, TerminateSignal);
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int processId, int signal);

    /// <summary>Starts this program with the arguments; under a host such as dotnet the program's assembly comes first.</summary>
    public static MasterServer.IRoomProcess Start(IReadOnlyList<string> arguments)
    {
        string exe = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var start = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            WorkingDirectory = Path.GetDirectoryName(exe) ?? "",
        };
        string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        if (!string.IsNullOrEmpty(entry) && !SameProgram(exe, entry)) start.ArgumentList.Add(entry);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return new ChildProcess(Process.Start(start) ?? throw new InvalidOperationException("the room process did not start"));
    }

    // The apphost (Tarnwick) and its assembly (Tarnwick.dll) are one program; the dotnet host is not.
    private static bool SameProgram(string exe, string assembly) =>
        Path.GetFileNameWithoutExtension(exe).Equals(Path.GetFileNameWithoutExtension(assembly), StringComparison.OrdinalIgnoreCase);
}
