using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The matchmaker: one UDP port of short text datagrams on which it lists the public rooms, finds a room by its
/// code and starts room-server processes on free ports of this machine, which then report to it.
/// </summary>
public sealed partial class MasterServer : Component
{
    public const int FirstRoomPort = 7778;
    public const int LastRoomPort = 7797;
    public const int MaxRooms = 12;
    public const string CodeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ";

    /// <summary>A registered room silent for longer than this is stopped, s.</summary>
    public const double ExpireAfter = 120;

    /// <summary>Least time between two accepted CREATEs from one address, s.</summary>
    public const double CreateInterval = 4;

    /// <summary>Rooms one address may hold at a time unless the host sets another number.</summary>
    public const int DefaultRoomsPerAddress = 2;

    /// <summary>FINDs one address may send at once, and how many more it gets a second after that.</summary>
    public const int FindBurst = 10;
    public const double FindsPerSecond = 1;

    private const int MaxRequestLength = 300;
    private const float CleanInterval = 2f;

    private readonly object gate = new();
    private readonly object sendGate = new();
    private readonly Dictionary<string, Room> rooms = [];
    private readonly Dictionary<string, DateTime> lastCreate = [];
    private readonly Dictionary<string, FindAllowance> finds = [];
    private readonly LineLimiter findLines = new(5, 10);
    private int prunePastFinds = MinFindEntries;
    private Socket? udp;
    private Thread? thread;
    private volatile bool running;
    private int port;
    private float cleanTimer;

    /// <summary>The master's record of one room process.</summary>
    public sealed class Room
    {
        public required string Code { get; init; }
        public required int Port { get; init; }
        public string Host = "-";
        public int Humans, Bots, Phase = 1, Dirt, Cores, Build, Laps;
        public bool Private, Registered;
        public DateTime Seen;

        /// <summary>The address whose CREATE made the room.</summary>
        public string Owner { get; init; } = "";
        public IRoomProcess? Proc;
    }

    /// <summary>A started room-server process, as far as the master needs it.</summary>
    public interface IRoomProcess
    {
        bool HasExited { get; }
        int ExitCode { get; }
        void Kill();

        /// <summary>Asks the process to stop cleanly.</summary>
        void Terminate();
    }

    /// <summary>Starts a room process with an argument list; the real one starts this program again.</summary>
    public Func<IReadOnlyList<string>, IRoomProcess> StartRoom { get; set; } = ChildProcess.Start;

    /// <summary>The clock of the rate limit and the expiry; a test hands in its own.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Where room servers log: standard output on Linux, else a file per room in the temporary folder.</summary>
    public bool RoomsLogToOutput { get; set; } = OperatingSystem.IsLinux();

    /// <summary>
    /// Rooms one address may hold at once. Without it one address took every room, each held by one idle
    /// connection, and nobody else could make one.
    /// </summary>
    public int RoomsPerAddress { get; set; } = DefaultRoomsPerAddress;

    /// <summary>Checks of a new room's first report, 100 ms apart.</summary>
    internal int RegisterWaitChecks { get; set; } = 300;

    /// <summary>The UDP port the master listens on, 0 before it does.</summary>
    public int Port => port;

    /// <summary>Starts listening; false, with an error line, when the port cannot be had.</summary>
    public bool Begin(int listenPort)
    {
        try
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try { socket.Bind(new IPEndPoint(IPAddress.Any, listenPort)); }
            catch
            {
                socket.Dispose();
                throw;
            }
            udp = socket;
        }
        // "-port" is not clamped for the master, so a number past the UDP range is refused like a taken port.
        catch (Exception e) when (e is SocketException or ArgumentOutOfRangeException)
        {
            Log.Error("[master] couldn't listen on UDP port " + listenPort + ": " + e.Message);
            return false;
        }
        port = ((IPEndPoint)udp.LocalEndPoint!).Port;
        running = true;
        thread = new Thread(Listen) { Name = "Master server", IsBackground = true };
        thread.Start();
        Log.Info("[master] listening on UDP port " + N(port) + " (version " + NetProtocol.VersionText + ", protocol " + N(NetProtocol.Version)
            + "), rooms on ports " + N(FirstRoomPort) + "-" + N(LastRoomPort) + ", at most " + N(MaxRooms));
        return true;
    }

    /// <summary>Stops listening and stops every room process it started.</summary>
    public void Shutdown()
    {
        if (udp == null) return;
        running = false;
        try { udp.Dispose(); }
        catch (Exception) { }
        udp = null;
        thread?.Join(2000);
        List<Room> left;
        lock (gate)
        {
            left = [.. rooms.Values];
            rooms.Clear();
        }
        // Rooms asked first close their players' connections; those still running after the wait are killed.
        foreach (var room in left)
        {
            try { room.Proc?.Terminate(); }
            catch (Exception) { }
        }
        var patience = DateTime.UtcNow + StopPatience;
        while (DateTime.UtcNow < patience && left.Any(r => !HasExited(r))) Thread.Sleep(50);
        foreach (var room in left) Stop(room);
    }

    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(3);

    /// <summary>The rooms in the table, copied, for tests and the monitor.</summary>
    public IReadOnlyList<Room> Rooms
    {
        get { lock (gate) return [.. rooms.Values]; }
    }

    protected override void Update() => Expire(Clock.UnscaledDeltaTime);

    protected override void OnDestroy() => Shutdown();

    private void Listen()
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (running)
        {
            int length;
            var socket = udp;
            if (socket == null) return;
            try { length = socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            try { Handle(buffer.AsSpan(0, length), (IPEndPoint)from); }
            catch (Exception e) { Log.Warning("[master] " + e.Message); }
        }
    }

    private void Send(string text, IPEndPoint to)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        lock (sendGate)
        {
            try { udp?.SendTo(bytes, to); }
            catch (Exception) { }
        }
    }

    private static void Stop(Room room)
    {
        try
        {
            if (room.Proc is { HasExited: false } process) process.Kill();
        }
        catch (Exception) { }
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
