using System.Runtime.InteropServices;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The starts without window, graphics or sound: the master server, the room server and the scripted test
/// client, chosen by the command line. They log line by line and stop cleanly on SIGTERM and Ctrl+C.
/// </summary>
public static class HeadlessStart
{
    private const int MasterFrameRate = 30;
    private const int RoomFrameRate = 60;

    /// <summary>Whether the command line asks for a start without a window.</summary>
    public static bool Wanted => CommandLine.DedicatedServer || CommandLine.TestClient;

    /// <summary>Runs the headless start until it is stopped; the process's exit code.</summary>
    public static int Run()
    {
        Application.Headless = true;
        using var logFile = LogToFile(CommandLine.StringArg("-logFile", "-"));
        var scene = new Scene { Settings = new Settings(Settings.DefaultFolder()) };
        var host = new PacedHost(scene, CommandLine.HasArg("-masterserver") ? MasterFrameRate : RoomFrameRate);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        try
        {
            if (CommandLine.DedicatedServer && CommandLine.HasArg("-masterserver"))
            {
                var master = new GameObject(scene, "Master server").AddComponent<MasterServer>();
                master.RoomsPerAddress = Math.Clamp(CommandLine.IntArg("-roomsperaddress", MasterServer.DefaultRoomsPerAddress), 1, MasterServer.MaxRooms);
                if (!master.Begin(CommandLine.IntArg("-port", NetProtocol.DefaultPort))) return 1;
                Monitor(master.GameObject, "master", MasterFrameRate, slowFrame: 0.5f, extra: null);
                host.Run();
                master.Shutdown();
                Log.Info("[master] stopped");
                return 0;
            }
            // A room server and a test client run the whole game scene; its controller starts them from the switches.
            var game = GarageScene.Build(scene);
            int exitCode = 0;
            game.Exit = code =>
            {
                exitCode = code;
                host.QuitRequested = true;
            };
            if (CommandLine.DedicatedServer)
            {
                var options = RoomOptions.Read(CommandLine.Args, RoomSettings.Load(scene.Settings));
                Monitor(game.GameObject, options.Label, RoomFrameRate, slowFrame: 0.25f, extra: game.PerfState);
            }
            host.Run();
            game.LeaveRoom();
            return exitCode;
        }
        finally
        {
            scene.Settings.Flush();
        }

        void Stop(PosixSignalContext context)
        {
            // Ends the frame loop instead of the process, so the sockets and child processes are closed first.
            context.Cancel = true;
            host.QuitRequested = true;
        }
    }

    // "-perf" seconds between reports; 0 or less starts no monitor.
    private static void Monitor(GameObject owner, string label, int frameRate, float slowFrame, Func<string?>? extra)
    {
        int interval = CommandLine.IntArg("-perf", 30);
        if (interval <= 0) return;
        var monitor = owner.AddComponent<ServerMonitor>();
        monitor.Label = label;
        monitor.Interval = interval;
        monitor.SlowFrame = slowFrame;
        monitor.TargetFrameRate = frameRate;
        monitor.Extra = extra;
    }

    private static IDisposable? LogToFile(string path)
    {
        if (path == "-" || string.IsNullOrWhiteSpace(path)) return null;
        try
        {
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            var sink = Log.AddSink((level, line) =>
            {
                lock (writer) writer.WriteLine(level == LogLevel.Info ? line : (level == LogLevel.Warning ? "warning: " : "error: ") + line);
            });
            return new Both(sink, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[startup] couldn't open the log file " + path + ": " + e.Message);
            return null;
        }
    }

    private sealed class Both(IDisposable sink, StreamWriter writer) : IDisposable
    {
        public void Dispose()
        {
            sink.Dispose();
            writer.Dispose();
        }
    }
}
