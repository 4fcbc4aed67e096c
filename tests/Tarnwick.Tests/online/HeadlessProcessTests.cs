/*
 * Runs the game's server modes as separate processes and judges them from outside: by the lines
 * they print, their exit codes and their answers over real UDP sockets on loopback. A test starts
 * a ServerProcess, waits for its "listening" line before it sends anything, then asks the master
 * through MasterClient or seats TestClients in a room. The clients are driven by hand through
 * Network.Poll, so waiting for something to reach one means polling in a loop. Terminate comes
 * before WaitForExit, and the last log lines are read after that. Off Linux each test returns at
 * once and counts as passed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

/// <summary>
/// xUnit runs classes that name the same collection one after another, so these processes don't
/// compete with those of another class in it.
/// </summary>
[Collection(OnlineProcessCollection.Name)]
public class HeadlessProcessTests
{
    /// <summary>
    /// An upper bound, not a delay: the polling loops below leave as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = Wall.Patience;

    [Fact]
    public async Task A_headless_master_answers_loads_no_display_or_sound_library_and_stops_on_sigterm()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var master = ServerProcess.Master(out int port);
        Assert.Equal("[master] listening on UDP port " + port + " (version 12.2, protocol 12), rooms on ports 7778-7797, at most 12",
            master.WaitForLine("[master] listening", Patience));
        Assert.Equal("LIST", await MasterClient.Ask("127.0.0.1", port, "LIST", 5000, 3));
        // Raw sends the tag as written, so the request can claim protocol 13, one above the 12
        // that this master speaks.
        Assert.Equal("ERR|This server is out of date.", Raw(port, "TW13|LIST"));

        // Read after the master has answered, so a library loaded only on the way to an answer
        // would show up too.
        string maps = master.MappedFiles();
        Assert.DoesNotContain("SDL3", maps);
        Assert.DoesNotContain("libGL", maps);
        Assert.DoesNotContain("libasound", maps);

        master.Terminate();
        Assert.Equal(0, master.WaitForExit(Patience));
        // The index from the end also demands that nothing is logged after the stop line.
        Assert.Equal("[master] stopped", master.Lines[^1]);
    }

    [Fact]
    public async Task A_real_master_starts_a_real_room_that_a_client_joins_and_stopping_the_master_stops_the_room()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var master = ServerProcess.Master(out int port);
        // After the host's name come bots, dirt, cores, build minutes, laps, the private flag, the
        // module mask and the sections, so 2|1|4|5|3 must come back in the room's listening line
        // below. The answer waits for the new room to report, hence 40 s and a single try.
        string answer = await MasterClient.Ask("127.0.0.1", port, "CREATE|Ann|2|1|4|5|3|0|-1|4", 40000, 1);
        var fields = answer.Split('|');
        Assert.Equal("OK", fields[0]);
        string code = fields[1];
        int roomPort = int.Parse(fields[2]);
        // This is the room's own line, awaited in the master's output: the room's log has to pass
        // through the master.
        master.WaitForLine("[server] listening on port " + roomPort + " (version 12.2, protocol 12), 2 bots, dirt Rare, 4 power cores, 5 min build, 3 laps", Patience);
        // The code is sent in lower case and must still be found, with the same port in the
        // answer.
        Assert.Equal("OK|" + code + "|" + roomPort, await MasterClient.Ask("127.0.0.1", port, "FIND|" + code.ToLowerInvariant(), 5000, 3));

        using var ann = new TestClient(roomPort, "Ann", color: 4);
        ann.AwaitWelcome(Patience, () => "the master said:\n" + string.Join('\n', master.Lines));
        Assert.Equal((2, 4), (ann.Welcome!.Value.Garage, ann.Welcome.Value.Color));
        Assert.Equal(code, ann.Room!.Code);
        // Host is a garage number, so this says that Ann, welcomed into garage 2, is the host.
        Assert.Equal(2, ann.Room.Host);
        master.WaitForLine("[room] Ann joined and is the host", Patience);
        // The room's next report shows its player.
        var deadline = DateTime.UtcNow + Patience;
        // The row reads code, host, humans, bots, phase, dirt, cores, build minutes and laps: one
        // player and two bots. Until the report arrives the master may still answer with older
        // numbers.
        while (DateTime.UtcNow < deadline && !(await MasterClient.Ask("127.0.0.1", port, "LIST", 5000, 1)).EndsWith(code + "|Ann|1|2|1|1|4|5|3"))
        {
            // Ann is polled between the asks so that her side of the connection keeps being served
            // while the test waits on the master.
            ann.Network.Poll();
            Thread.Sleep(200);
        }
        // The loop also ends at its deadline, so the list is asked for once more; comparing the
        // whole answer shows that this is the only room.
        Assert.Equal("LIST\n" + code + "|Ann|1|2|1|1|4|5|3", await MasterClient.Ask("127.0.0.1", port, "LIST", 5000, 3));

        master.Terminate();
        Assert.Equal(0, master.WaitForExit(Patience));
        // Contains rather than the last line, since the room's words are mixed with the master's
        // own in this output.
        Assert.Contains("[server] stopped", master.Lines);
        // The processes are gone by now, but Ann learns that only by polling, so she gets a fresh
        // deadline.
        deadline = DateTime.UtcNow + Patience;
        while (!ann.Ended && DateTime.UtcNow < deadline)
        {
            ann.Network.Poll();
            Thread.Sleep(5);
        }
        Assert.True(ann.Ended);
    }

    [Fact]
    public void A_master_whose_port_is_taken_says_so_and_exits_with_an_error()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port, and the socket stays open to the end of the
        // test, so the port is still held when the master tries it.
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        int port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        using var master = new ServerProcess("-server", "-masterserver", "-port", port.ToString());
        Assert.Equal(1, master.WaitForExit(Patience));
        // Only the start of the line is compared; whatever follows the port number is left open.
        Assert.Contains(master.Lines, l => l.StartsWith("error: [master] couldn't listen on UDP port " + port, StringComparison.Ordinal));
    }

    [Fact]
    public void A_room_server_process_seats_players_lets_the_host_kick_and_refuses_a_port_that_is_taken()
    {
        if (!OperatingSystem.IsLinux()) return;
        int port = ServerProcess.FreeUdpPort();
        using var room = new ServerProcess("-server", "-port", port.ToString(), "-bots", "3", "-code", "QRST");
        room.WaitForLine("[server] listening on port " + port, Patience);
        using var ann = new TestClient(port, "Ann");
        using var bo = new TestClient(port, "Bo");
        // Both clients are polled whichever one is awaited, so neither connection goes unserved.
        // The condition is checked once more after the loop, which turns a missed deadline into a
        // failure that carries the room's log.
        void PollUntil(Func<bool> done, string what)
        {
            var deadline = DateTime.UtcNow + Patience;
            while (!done() && DateTime.UtcNow < deadline)
            {
                ann.Network.Poll();
                bo.Network.Poll();
                Thread.Sleep(5);
            }
            Assert.True(done(), "gave up waiting for " + what + "; the room said:\n" + string.Join('\n', room.Lines));
        }
        ann.AwaitWelcome(Patience, () => "the room said:\n" + string.Join('\n', room.Lines));
        bo.AwaitWelcome(Patience, () => "the room said:\n" + string.Join('\n', room.Lines));
        // Which of the two came in first is up to the machine: the room state names the host.
        bool Seated(TestClient c) => c.Room is { } r && (r.Host == ann.Welcome!.Value.Garage || r.Host == bo.Welcome!.Value.Garage);
        // Both must have heard a room state before the next line reads ann.Room; a client whose
        // Room is still null doesn't count as seated.
        PollUntil(() => Seated(ann) && Seated(bo), "a room state naming one of them the host");
        var (host, other) = ann.Room!.Host == ann.Welcome!.Value.Garage ? (ann, bo) : (bo, ann);
        // The kick names its target by garage number and is sent by the client the room calls
        // host.
        host.Send(NetProtocol.Admin, w => new RoomMessages.Admin(NetProtocol.Kick, other.Welcome!.Value.Garage).Write(w));
        PollUntil(() => other.Ended, "the kick");
        Assert.Equal("The host removed you from the room.", other.Network.DisconnectReason);

        // The first room still runs and holds the port, so this second one must give up with exit
        // code 1.
        using var second = new ServerProcess("-server", "-port", port.ToString());
        Assert.Equal(1, second.WaitForExit(Patience));
        Assert.Contains("error: [server] couldn't listen on port " + port, second.Lines);
        room.Terminate();
        Assert.Equal(0, room.WaitForExit(Patience));
        // The refused second process must not have disturbed the first, which still ends in order.
        Assert.Equal("[server] stopped", room.Lines[^1]);
    }

    [Fact]
    public void A_room_logs_to_the_named_file_as_well_and_a_batch_mode_test_client_is_not_mistaken_for_a_server()
    {
        if (!OperatingSystem.IsLinux()) return;
        int port = ServerProcess.FreeUdpPort();
        string logFile = Path.Combine(Directory.CreateTempSubdirectory("tarnwick-log").FullName, "room.log");
        // No -server here: these switches alone must start a room. The block ends the process
        // before the log file is read and before a client tries its port.
        using (var room = new ServerProcess("-batchmode", "-nographics", "-port", port.ToString(), "-logFile", logFile))
        {
            room.WaitForLine("[server] listening on port " + port, Patience);
            room.Terminate();
            Assert.Equal(0, room.WaitForExit(Patience));
        }
        var lines = File.ReadAllLines(logFile);
        // Three bots is what a room takes when no -bots is given. Looking at the first line also
        // demands that nothing is written to the file ahead of it.
        Assert.StartsWith("[server] listening on port " + port + " (version 12.2, protocol 12), 3 bots", lines[0]);
        Assert.Equal("[server] stopped", lines[^1]);

        // Nobody listens there any more: the test client says so in its log, since it has no menu to show it.
        using var client = new ServerProcess("-batchmode", "-connect", "127.0.0.1:" + port);
        client.WaitForLine("[net] Couldn't reach the server.", Patience);
        // Checked after the client's own line has come, when it has shown which role it took;
        // -batchmode together with -connect must not open a room.
        Assert.DoesNotContain(client.Lines, l => l.Contains("[server] listening", StringComparison.Ordinal));
        client.Terminate();
        Assert.Equal(0, client.WaitForExit(Patience));
    }

    [Fact]
    public void A_room_flooded_with_test_drives_and_junk_keeps_serving_keeps_its_log_short_and_stops_on_sigterm()
    {
        if (!OperatingSystem.IsLinux()) return;
        int port = ServerProcess.FreeUdpPort();
        using var room = new ServerProcess("-server", "-port", port.ToString(), "-bots", "1", "-perf", "0");
        room.WaitForLine("[server] listening on port " + port, Patience);
        using var bo = new TestClient(port, "Bo");
        bo.AwaitWelcome(Patience, () => "the room said:\n" + string.Join('\n', room.Lines));
        // The baseline leaves the lines of starting up and of Bo's joining out of the count below.
        int linesBefore = room.Lines.Count;

        // Test drives on and off as fast as the transport takes them: each "on" builds a car on the room.
        var starter = NetProtocol.Pack(VehicleDesign.Starter());
        // Even numbers switch the test drive on and odd ones off, so 6000 messages ask for 3000
        // cars.
        for (int i = 0; i < 6000; i++)
        {
            bo.Send(NetProtocol.Testing, new RoomMessages.Testing(i % 2 == 0, starter).Write, NetDelivery.ReliableFragmented);
            // Polling only every hundredth time lets the messages pile up instead of being paced
            // one by one.
            if (i % 100 == 0) bo.Network.Poll();
        }
        using (var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            // The fixed seed gives the same junk on every run, in datagrams of 1 to 199 bytes, as
            // the upper bound is exclusive.
            var random = new Random(3);
            for (int i = 0; i < 5000; i++)
            {
                var junk = new byte[random.Next(1, 200)];
                random.NextBytes(junk);
                stranger.SendTo(junk, new IPEndPoint(IPAddress.Loopback, port));
            }
        }

        // A newcomer is still seated and hears the room while the flood is on its way in.
        using var ann = new TestClient(port, "Ann");
        ann.AwaitWelcome(Patience, () => "the room said:\n" + string.Join('\n', room.Lines));
        room.Terminate();
        // A fixed 20 s whatever Patience is: the stop must not hang on the messages still queued.
        Assert.Equal(0, room.WaitForExit(TimeSpan.FromSeconds(20)));
        var lines = room.Lines;
        // 6000 test drives and 5000 junk datagrams went in, so a room that logged a line for each
        // would be far over this limit.
        Assert.True(lines.Count - linesBefore < 1000, (lines.Count - linesBefore) + " log lines");
        // The transport's own lines come only through our log, marked as ours.
        Assert.DoesNotContain(lines, l => l.StartsWith("[NM]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_room_flooded_with_votes_says_a_few_of_them_per_ten_seconds()
    {
        if (!OperatingSystem.IsLinux()) return;
        int port = ServerProcess.FreeUdpPort();
        // One allowed module: every vote of the only player wins, and finds nothing to replace the module with.
        using var room = new ServerProcess("-server", "-port", port.ToString(), "-bots", "0", "-perf", "0", "-modules", "1", "-sections", "2");
        room.WaitForLine("[server] listening on port " + port, Patience);
        using var bo = new TestClient(port, "Bo");
        bo.AwaitWelcome(Patience, () => "the room said:\n" + string.Join('\n', room.Lines));
        // Started before the first vote, because the number of lines allowed below grows with the
        // time taken.
        var watch = Stopwatch.StartNew();
        const int Votes = 300;
        for (int i = 0; i < Votes; i++)
        {
            // Needs a room state to have arrived, since the module voted on is read from its Plan.
            bo.Send(NetProtocol.Vote, new RoomMessages.Vote(0, (byte)bo.Room!.Plan[0]).Write);
            if (i % 50 == 0) bo.Network.Poll();
        }
        // Handled after every vote: the room takes one client's messages in order.
        bo.Send(NetProtocol.Testing, new RoomMessages.Testing(true, [1, 2, 3]).Write, NetDelivery.ReliableFragmented);
        var deadline = DateTime.UtcNow + Patience;
        // Three bytes are no packed design, so the room logs this line; once it shows, the votes
        // sent before it have been handled.
        while (!room.Lines.Contains("[room] Bo test drives, but their design couldn't be read") && DateTime.UtcNow < deadline)
        {
            bo.Network.Poll();
            Thread.Sleep(20);
        }
        double seconds = watch.Elapsed.TotalSeconds;
        room.Terminate();
        Assert.Equal(0, room.WaitForExit(Patience));
        int said = room.Lines.Count(l => l.StartsWith("[room] No other module to replace ", StringComparison.Ordinal));
        Assert.True(said > 0, "no vote was said:\n" + string.Join('\n', room.Lines));
        // Twenty lines for each ten seconds, plus two windows for the partly covered ones at
        // either end: 12 s allows 20 * (1 + 2) = 60 lines, well under the 300 votes.
        Assert.True(said <= 20 * ((int)(seconds / 10) + 2), said + " vote lines for " + Votes + " votes in " + seconds.ToString("0.0") + " s");
    }

    /// <summary>
    /// Sends the text without adding a tag and returns the one datagram that comes back. Connect
    /// keeps out datagrams from other senders, and after 5 s of silence Receive throws, which fails
    /// the test.
    /// </summary>
    private static string Raw(int port, string text)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5000 };
        socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        socket.Send(System.Text.Encoding.UTF8.GetBytes(text));
        var buffer = new byte[1024];
        return System.Text.Encoding.UTF8.GetString(buffer, 0, socket.Receive(buffer));
    }
}
