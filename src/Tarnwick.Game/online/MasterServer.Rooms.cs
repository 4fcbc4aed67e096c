using System.Net;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// Starting rooms on request and stopping those that exited or went silent.
public sealed partial class MasterServer
{
    private void Create(string[] f, IPEndPoint from)
    {
        string address = from.Address.ToString();
        Room room;
        lock (gate)
        {
            var now = UtcNow();
            // Entries past their 4 s decide nothing any more; dropping them keeps the table small.
            foreach (var stale in lastCreate.Where(e => (now - e.Value).TotalSeconds >= CreateInterval).Select(e => e.Key).ToList())
                lastCreate.Remove(stale);
            if (lastCreate.ContainsKey(address))
            {
                Send("ERR|Wait a few seconds before making another room.", from);
                return;
            }
            lastCreate[address] = now;
            int freePort = FreePort([]);
            if (rooms.Count >= MaxRooms || freePort == 0)
            {
                Send("ERR|The server is full: try again in a few minutes.", from);
                return;
            }
            int held = rooms.Values.Count(r => r.Owner == address);
            if (held >= RoomsPerAddress)
            {
                Send("ERR|You already have " + N(held) + (held == 1 ? " room" : " rooms") + " open: try again when one has closed.", from);
                return;
            }
            room = new Room { Code = NewCode(), Port = freePort, Owner = address };
            rooms[room.Code] = room;
        }
        var refused = new List<int>();
        int checksLeft = RegisterWaitChecks;
        while (true)
        {
            try
            {
                room.Proc = StartRoom(RoomArguments(f, room));
            }
            catch (Exception e)
            {
                Log.Error("[master] couldn't start a room: " + e.Message);
                Forget(room);
                Send("ERR|The server couldn't start a room.", from);
                return;
            }
            Log.Info("[master] room " + room.Code + " starting on port " + N(room.Port) + " for " + address);
            for (; checksLeft > 0; checksLeft--)
            {
                bool registered;
                lock (gate) registered = room.Registered;
                if (registered || HasExited(room)) break;
                Thread.Sleep(100);
            }
            bool ready;
            lock (gate) ready = room.Registered;
            if (ready)
            {
                Send("OK|" + room.Code + "|" + N(room.Port), from);
                return;
            }
            // Another program (another master's room, say) can take the port between the probe and the room's
            // start; the room then says so by its exit code, and the next free port gets the rest of the wait.
            if (checksLeft == 0 || !HasExited(room) || ExitCode(room) != RoomOptions.PortRefusedExit || !NextPort(ref room, refused)) break;
        }
        Stop(room);
        Forget(room);
        Send("ERR|The room didn't start in time. Try again.", from);
    }

    // The expiry pass may have dropped an exited room already, and its code may have been drawn again since.
    private void Forget(Room room)
    {
        lock (gate)
            if (rooms.TryGetValue(room.Code, out var held) && held == room) rooms.Remove(room.Code);
    }

    /// <summary>Moves a room that could not listen to the next free port under the same code; false when none is left.</summary>
    private bool NextPort(ref Room room, List<int> refused)
    {
        refused.Add(room.Port);
        lock (gate)
        {
            int next = FreePort(refused);
            if (next == 0 || (rooms.TryGetValue(room.Code, out var held) && held != room)) return false;
            Log.Info("[master] room " + room.Code + " couldn't listen on port " + N(room.Port) + "; trying port " + N(next));
            // A record's port never changes, so the room gets a new one; it has not reported, so nobody has seen it.
            room = new Room { Code = room.Code, Port = next, Owner = room.Owner };
            rooms[room.Code] = room;
            return true;
        }
    }

    /// <summary>The room server's switches for a CREATE request, as an argument list.</summary>
    internal List<string> RoomArguments(string[] f, Room room)
    {
        var args = new List<string>
        {
            "-batchmode", "-nographics", "-server", "-port", N(room.Port), "-code", room.Code, "-master", N(port),
            "-bots", N(Number(f, 3, 0, 7, 3)),
            "-dirt", N(Number(f, 4, 0, 3, 1)),
            "-cores", N(Number(f, 5, 1, 8, 4)),
            "-build", N(Number(f, 6, 1, 10, 5)),
            "-laps", N(Number(f, 7, 1, 5, 3)),
        };
        if (f.Length > 8 && f[8] == "1") args.Add("-private");
        args.AddRange(["-modules", N(RoomSettings.CleanModules(Number(f, 9, int.MinValue, int.MaxValue, -1)))]);
        args.AddRange(["-sections", N(Number(f, 10, 2, 12, 4))]);
        args.AddRange(["-logFile", RoomsLogToOutput ? "-" : Path.Combine(Path.GetTempPath(), "tarnwick-room-" + room.Code + ".log")]);
        return args;
    }

    private int FreePort(List<int> refused)
    {
        for (int p = FirstRoomPort; p <= LastRoomPort; p++)
            if (!refused.Contains(p) && !rooms.Values.Any(r => r.Port == p) && PortIsFree(p)) return p;
        return 0;
    }

    /// <summary>Whether a room could listen on the port: something else on this machine may hold it.</summary>
    public Func<int, bool> PortIsFree { get; set; } = CanBind;

    private static bool CanBind(int udpPort)
    {
        try
        {
            using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
                System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Any, udpPort));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    private string NewCode()
    {
        var random = new Random();
        Span<char> letters = stackalloc char[4];
        string code;
        do
        {
            for (int i = 0; i < letters.Length; i++) letters[i] = CodeLetters[random.Next(CodeLetters.Length)];
            code = new string(letters);
        } while (rooms.ContainsKey(code));
        return code;
    }

    /// <summary>Every 2 s: stops rooms whose process exited or that stopped reporting for more than 120 s.</summary>
    internal void Expire(float unscaledSeconds)
    {
        cleanTimer -= unscaledSeconds;
        if (cleanTimer > 0) return;
        cleanTimer = CleanInterval;
        lock (gate)
        {
            var now = UtcNow();
            var gone = rooms.Values.Where(r => HasExited(r) || (r.Registered && (now - r.Seen).TotalSeconds > ExpireAfter)).ToList();
            foreach (var room in gone)
            {
                if (HasExited(room))
                    Log.Info("[master] room " + room.Code + " process exited (code " + N(ExitCode(room)) + ")");
                else
                    Log.Info("[master] room " + room.Code + " stopped reporting for " + N((int)Math.Round((now - room.Seen).TotalSeconds)) + " s; terminating it");
                Stop(room);
                rooms.Remove(room.Code);
            }
        }
    }

    private static bool HasExited(Room room)
    {
        try { return room.Proc?.HasExited ?? false; }
        catch (Exception) { return false; }
    }

    private static int ExitCode(Room room)
    {
        try { return room.Proc?.ExitCode ?? 0; }
        catch (Exception) { return 0; }
    }
}
