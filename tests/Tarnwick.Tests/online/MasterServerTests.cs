/*
 * Runs a MasterServer inside the test process on a real loopback port, with its clock, its port
 * probe and its way of starting rooms replaced. Time moves only when a test changes now, and
 * starting a room only queues a FakeRoom in started, which by default reports itself with a REG
 * datagram. Requests travel over real sockets through Ask, Raw and AskFrom, and the answers are
 * compared as protocol text. Because the master handles datagrams in order, a LIST sent after
 * something silent shows that it has been dealt with. Tests call Expire by hand to have rooms
 * cleared away.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public sealed class MasterServerTests : IDisposable
{
    private readonly Scene scene = new();
    private readonly MasterServer master;
    /// <summary>
    /// Filled by the StartRoom hook while the test may be reading, hence a concurrent queue. It
    /// keeps the order of starting, so First is the oldest room.
    /// </summary>
    private readonly ConcurrentQueue<FakeRoom> started = new();
    /// <summary>
    /// The master reads this through its UtcNow hook, so waits and time limits pass by adding
    /// seconds here.
    /// </summary>
    private DateTime now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>What a started room does: report at once, or stay silent.</summary>
    private bool roomsReport = true;

    /// <summary>Ports that something else holds.</summary>
    private readonly HashSet<int> takenPorts = [];

    public MasterServerTests()
    {
        master = new GameObject(scene, "Master").AddComponent<MasterServer>();
        // The hooks go in before Begin, since requests can come as soon as the port is open.
        master.UtcNow = () => now;
        master.PortIsFree = p => !takenPorts.Contains(p);
        // Reg waits for the answer to a LIST, so the master has to go on answering while this hook
        // runs; if StartRoom held up the answers, the report would run into its timeout.
        master.StartRoom = args =>
        {
            var room = new FakeRoom(args);
            started.Enqueue(room);
            if (roomsReport) Reg(room.Code, "Ann", 1, 3);
            return room;
        };
        // Port 0 lets the system choose, and the helpers read the result from master.Port.
        Assert.True(master.Begin(0));
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so each test has a
    /// master and a port of its own.
    /// </summary>
    public void Dispose() => master.Shutdown();

    /// <summary>
    /// Stands in for a room process. It keeps the arguments it was started with and ends only when
    /// a test marks it exited or the master stops it.
    /// </summary>
    private sealed class FakeRoom(IReadOnlyList<string> args) : MasterServer.IRoomProcess
    {
        public IReadOnlyList<string> Args { get; } = args;
        /// <summary>
        /// The code is the argument after -code, so it is the one the master picked.
        /// </summary>
        public string Code => Args[Args.ToList().IndexOf("-code") + 1];
        public bool Killed, Exited;
        private int exitCode = 3;
        public bool HasExited => Exited || Killed;
        /// <summary>
        /// A room that was killed reports -1; only one that exited by itself has a code, 3 unless
        /// ExitWith set another.
        /// </summary>
        public int ExitCode => Exited ? exitCode : -1;

        public void ExitWith(int code)
        {
            // The code is set before the flag, so that whoever sees the room as exited finds its
            // code in place.
            exitCode = code;
            Exited = true;
        }

        public void Kill() => Killed = true;
        public void Terminate() => Killed = true;
    }

    private static readonly int PatienceMs = (int)Wall.Patience.TotalMilliseconds;

    /// <summary>
    /// One try only, so a request isn't repeated and counted twice by the limits on creating and
    /// finding rooms.
    /// </summary>
    private string Ask(string request) => MasterClient.Ask("127.0.0.1", master.Port, request, PatienceMs, 1).Result;

    /// <summary>
    /// The master's answer to a datagram, or none: a LIST sent after it tells, since the master answers in order,
    /// so no wait decides it.
    /// </summary>
    private string? Raw(string text)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = PatienceMs };
        socket.Connect(new IPEndPoint(IPAddress.Loopback, master.Port));
        socket.Send(Encoding.UTF8.GetBytes(text));
        socket.Send(Encoding.UTF8.GetBytes(MasterClient.Tag + "|LIST"));
        var buffer = new byte[4096];
        string first = Encoding.UTF8.GetString(buffer, 0, socket.Receive(buffer));
        // If the text got no answer, the first datagram back is the one to the LIST. A text that
        // is itself answered with a list would also come out as null.
        return first.StartsWith("LIST", StringComparison.Ordinal) ? null : first;
    }

    /// <summary>
    /// Reports a room as its process would. After the phase come fixed values for dirt, cores,
    /// build minutes and laps, which the tests find again as 1|4|5|3 in the list.
    /// </summary>
    private void Reg(string code, string host, int humans, int bots, int phase = 1, string isPrivate = "0")
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.SendTo(Encoding.UTF8.GetBytes(string.Join('|', "TW12", "REG", code, host, humans, bots, phase, 1, 4, 5, 3, isPrivate)),
            new IPEndPoint(IPAddress.Loopback, master.Port));
        // REG has no answer; a LIST after it is handled after it.
        Ask("LIST");
    }

    private string Create(string fields = "Ann|3|1|4|5|3|0|-1|4")
    {
        string answer = Ask("CREATE|" + fields);
        // Five seconds take the clock past the four that an address must wait between rooms, so
        // Creates can follow one another. Tests that count seconds have to reckon with them.
        now = now.AddSeconds(5);
        return answer;
    }

    [Fact]
    public void An_empty_master_lists_nothing_and_foreign_or_old_requests_get_their_answers()
    {
        Assert.Equal("LIST", Ask("LIST"));
        Assert.Equal("ERR|Your game is out of date: update it to play online.", Raw("TW11|LIST"));
        Assert.Equal("ERR|This server is out of date.", Raw("TW13|LIST"));
        // By number, not by character: 9 is older than 12.
        Assert.Equal("ERR|Your game is out of date: update it to play online.", Raw("TW9|LIST"));
        Assert.Equal("ERR|This server is out of date.", Raw("TW100|LIST"));
        // From here on silence is expected: for a foreign tag, a tag without a request, an unknown
        // request and a LIST trailed by 300 characters.
        Assert.Null(Raw("XX12|LIST"));
        Assert.Null(Raw("TW12"));
        Assert.Null(Raw("TW12|HELLO"));
        Assert.Null(Raw("TW12|LIST|" + new string('x', 300)));
    }

    [Fact]
    public void A_created_room_answers_ok_with_its_code_and_the_lowest_port_and_is_listed_and_found()
    {
        string answer = Create();
        var room = Assert.Single(started);
        Assert.Equal("OK|" + room.Code + "|7778", answer);
        Assert.Matches("^[ABCDEFGHJKLMNPQRSTUVWXYZ]{4}$", room.Code);
        Assert.Equal("LIST\n" + room.Code + "|Ann|1|3|1|1|4|5|3", Ask("LIST"));
        // Spaces around the code and lower case are forgiven.
        Assert.Equal("OK|" + room.Code + "|7778", Ask("FIND| " + room.Code.ToLowerInvariant() + " "));
        Assert.Equal("ERR|No room with the code ZZZZ.", Ask("FIND|zzzz"));

        Reg(room.Code, "Ann", 8, 0);
        // Eight humans fill a room. Seven and a bot don't, as the FIND further down shows, so a
        // bot's place counts as free for a player.
        Assert.Equal("ERR|That room is full.", Ask("FIND|" + room.Code));
        Reg(room.Code, "Ann", 7, 1, isPrivate: "1");
        // A private room is left out of the list but still found by its code.
        Assert.Equal("LIST", Ask("LIST"));
        Assert.Equal("OK|" + room.Code + "|7778", Ask("FIND|" + room.Code));
    }

    // What a FIND sent, and the code its answer shows: one visible line, whatever came.
    [Theory]
    [InlineData("\u001b[2J\nfake", "[2JFAKE")]
    [InlineData("ab\u2028[master] room XYZW", "AB[MASTE...")]
    [InlineData("\u202Ezyx\u2066\u200B\uFEFF", "ZYX")]
    [InlineData("\r\n\t", "")]
    [InlineData("\u2066x\u2069\u00ADy", "XY")]
    public void A_code_that_is_not_found_is_echoed_as_one_visible_line(string code, string shown) =>
        Assert.Equal("ERR|No room with the code " + shown + ".", Ask("FIND|" + code));

    [Fact]
    public void A_host_name_reported_with_a_line_break_stays_on_its_rooms_line()
    {
        Create();
        var room = Assert.Single(started);
        // Were the line break kept, QQQQ would begin a line of its own and pass for another room.
        // The break and the line separator are dropped and the letters stay.
        Reg(room.Code, "Ann\nQQQQ\u2028", 1, 3);
        Assert.Equal("LIST\n" + room.Code + "|AnnQQQQ|1|3|1|1|4|5|3", Ask("LIST"));
    }

    [Fact]
    public async Task A_room_that_has_not_reported_holds_its_port_but_is_neither_listed_nor_found_and_is_dropped_after_the_wait()
    {
        roomsReport = false;
        // Limits how many times the master looks for the report before it gives up; set before the
        // CREATE that it applies to.
        master.RegisterWaitChecks = 20;
        // Not awaited yet: the answer comes only when the master gives up, and the checks below
        // must run while the room is still pending.
        var creating = MasterClient.Ask("127.0.0.1", master.Port, "CREATE|Ann", PatienceMs, 1);
        SpinWait.SpinUntil(() => !started.IsEmpty, Wall.Patience);
        var room = Assert.Single(started);
        Assert.Equal("LIST", Ask("LIST"));
        Assert.Equal("ERR|No room with the code " + room.Code + ".", Ask("FIND|" + room.Code));
        // The port is handed out at the start, before any report.
        Assert.Equal("7778", room.Args[room.Args.ToList().IndexOf("-port") + 1]);
        Assert.Equal("ERR|The room didn't start in time. Try again.", await creating);
        Assert.True(room.Killed);
        Assert.Empty(master.Rooms);
    }

    [Theory]
    [InlineData(RoomOptions.PortRefusedExit, "OK|{0}|7781", 3)]
    [InlineData(3, "ERR|The room didn't start in time. Try again.", 1)]
    public void A_room_that_cannot_listen_moves_to_the_next_free_port_under_its_code_and_one_that_fails_otherwise_does_not(
        int exitCode, string answer, int starts)
    {
        // The probe already sees 7779 as held, so the ports tried are 7778, 7780 and 7781.
        takenPorts.Add(7779);
        master.StartRoom = args =>
        {
            var room = new FakeRoom(args);
            started.Enqueue(room);
            // Only the third port is really free: the first two are taken after the probe.
            if (started.Count < 3) room.ExitWith(exitCode);
            else Reg(room.Code, "Ann", 1, 3);
            return room;
        };
        string reply = Create();
        Assert.Equal(starts, started.Count);
        var rooms = started.ToList();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, answer, rooms[0].Code), reply);
        Assert.All(rooms, r => Assert.Equal(rooms[0].Code, r.Code));
        // Cut to the number of starts: after an exit for any other reason only 7778 was tried.
        Assert.Equal(new[] { "7778", "7780", "7781" }[..starts], rooms.Select(r => r.Args[r.Args.ToList().IndexOf("-port") + 1]));
        // Only a room that reported in the end stays on the master's books.
        Assert.Equal(exitCode == RoomOptions.PortRefusedExit ? 1 : 0, master.Rooms.Count);
    }

    [Fact]
    public void Creates_from_one_address_wait_four_seconds_and_a_refused_one_does_not_restart_the_wait()
    {
        // Ask rather than Create, which would move the clock.
        Assert.StartsWith("OK|", Ask("CREATE|Ann"));
        now = now.AddSeconds(3);
        Assert.Equal("ERR|Wait a few seconds before making another room.", Ask("CREATE|Ann"));
        // Five seconds after the first room but only two after the refusal, so this succeeds only
        // if the refusal didn't restart the wait.
        now = now.AddSeconds(2);
        Assert.StartsWith("OK|", Ask("CREATE|Ann"));
    }

    [Fact]
    public void Twelve_rooms_fill_the_master_and_a_freed_port_is_given_out_again_lowest_first()
    {
        // All these rooms come from one address, whose own share would otherwise run out long
        // before the twelve.
        master.RoomsPerAddress = MasterServer.MaxRooms;
        takenPorts.Add(7779);
        Assert.Equal("7778", Create().Split('|')[2]);
        Assert.Equal("7780", Create().Split('|')[2]);
        takenPorts.Clear();
        started.First().Exited = true;
        started.Skip(1).First().Exited = true;
        // Two seconds are enough for a pass to take place, and it drops the rooms whose process
        // has ended.
        master.Expire(2f);
        Assert.Empty(master.Rooms);
        // Emptied so that positions in the queue match the twelve rooms made next; the third of
        // them is then the one on 7780.
        started.Clear();

        for (int i = 0; i < MasterServer.MaxRooms; i++) Assert.Equal(7778 + i, int.Parse(Create().Split('|')[2]));
        Assert.Equal("ERR|The server is full: try again in a few minutes.", Create());

        var third = started.ElementAt(2);
        third.Exited = true;
        var lines = new List<string>();
        // The sink is only in place for this one pass. The list is locked because other threads
        // may log as well.
        using (Log.AddSink((_, line) => { lock (lines) lines.Add(line); }))
            master.Expire(2f);
        Assert.Contains("[master] room " + third.Code + " process exited (code 3)", lines);
        Assert.EndsWith("|7780", Create());
    }

    /// <summary>The answer to a request sent from another loopback address, which the master takes for another machine.</summary>
    private string AskFrom(string address, string request)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = PatienceMs };
        // The bound address is what the master sees as the sender; port 0 leaves the port to the
        // system.
        socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
        socket.SendTo(Encoding.UTF8.GetBytes(MasterClient.Tag + "|" + request), new IPEndPoint(IPAddress.Loopback, master.Port));
        var buffer = new byte[4096];
        return Encoding.UTF8.GetString(buffer, 0, socket.Receive(buffer));
    }

    [Fact]
    public void One_address_holds_at_most_its_share_of_the_rooms_and_gets_another_once_one_has_gone()
    {
        Assert.Equal(2, MasterServer.DefaultRoomsPerAddress);
        Assert.StartsWith("OK|", Create());
        Assert.StartsWith("OK|", Create());
        Assert.Equal("ERR|You already have 2 rooms open: try again when one has closed.", Create());
        Assert.Equal(2, started.Count);
        // Another address still gets rooms, and its refusal counts only its own.
        Assert.StartsWith("OK|", AskFrom("127.0.0.2", "CREATE|Bo"));
        // AskFrom doesn't move the clock as Create does, so the wait between rooms is passed here
        // and the next refusal can only be about the share.
        now = now.AddSeconds(5);
        master.RoomsPerAddress = 1;
        Assert.Equal("ERR|You already have 1 room open: try again when one has closed.", AskFrom("127.0.0.2", "CREATE|Bo"));

        started.First().Exited = true;
        master.Expire(2f);
        // Three rooms were open and one has ended, which leaves one for each address.
        Assert.Equal(2, master.Rooms.Count);
        master.RoomsPerAddress = 2;
        Assert.StartsWith("OK|", Create());
        // Sorted, as the order in which the master keeps its rooms isn't the point.
        Assert.Equal(new[] { "127.0.0.1", "127.0.0.1", "127.0.0.2" }, master.Rooms.Select(r => r.Owner).Order());
    }

    [Fact]
    public void Finds_from_one_address_are_answered_ten_at_once_then_one_a_second_and_the_refusals_are_logged_a_few_at_a_time()
    {
        Create();
        var room = Assert.Single(started);
        Reg(room.Code, "Ann", 1, 3, isPrivate: "1");
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        const string Refused = "ERR|You tried too many room codes: wait a few seconds and try again.";
        // A sweep of codes from one address: the first ten are looked up, the rest refused, the private room among them.
        var answers = Enumerable.Range(0, 40).Select(i => AskFrom("127.0.0.2", "FIND|" + (i == 30 ? room.Code : "ZZ" + MasterServer.CodeLetters[i % 24] + "Z"))).ToList();
        // The clock stands still during the sweep, so nothing is given back. The private room is
        // asked for at index 30, past the burst of ten, and gets the same refusal as a code that
        // doesn't exist.
        Assert.All(answers.Take(MasterServer.FindBurst), a => Assert.StartsWith("ERR|No room with the code ZZ", a));
        Assert.All(answers.Skip(MasterServer.FindBurst), a => Assert.Equal(Refused, a));
        // Other addresses are not held up, and the allowance comes back with time.
        Assert.Equal("OK|" + room.Code + "|7778", Ask("FIND|" + room.Code));
        // One second gives back exactly one lookup, so the second FIND is refused again.
        now = now.AddSeconds(1);
        Assert.Equal("OK|" + room.Code + "|7778", AskFrom("127.0.0.2", "FIND|" + room.Code));
        Assert.Equal(Refused, AskFrom("127.0.0.2", "FIND|" + room.Code));
        // Thirty seconds would be worth thirty lookups, yet only the burst of ten is there: the
        // allowance doesn't grow beyond it.
        now = now.AddSeconds(30);
        Assert.All(Enumerable.Range(0, MasterServer.FindBurst), _ => Assert.StartsWith("OK|", AskFrom("127.0.0.2", "FIND|" + room.Code)));
        Assert.Equal(Refused, AskFrom("127.0.0.2", "FIND|" + room.Code));
        lock (lines)
        {
            var refusals = lines.Where(l => l.StartsWith("[master] 127.0.0.2 tried too many room codes", StringComparison.Ordinal)).ToList();
            // There were 32 refusals: 30 in the sweep, one a second later and one after the long
            // pause. Five lines were written at first, 26 were held back, and the sixth line, for
            // the last refusal, tells their number.
            Assert.Equal(6, refusals.Count);
            Assert.EndsWith("(26 more like it left out)", refusals[^1]);
        }
    }

    [Fact]
    public void A_room_silent_for_more_than_120_s_is_stopped_at_the_next_pass()
    {
        Create();
        var room = Assert.Single(started);
        // Create has already moved the clock by five seconds, so the room has now been silent for
        // 119 s.
        now = now.AddSeconds(119 - 5);
        master.Expire(2f);
        Assert.Single(master.Rooms);
        // Now 121 s, over the limit, but the room stays until a pass looks at it.
        now = now.AddSeconds(2);
        // Within the 2 s of the last pass nothing is looked at.
        master.Expire(1f);
        Assert.Single(master.Rooms);
        // The two calls of one second add up to the two seconds between passes, so this one looks
        // and stops the room.
        master.Expire(1f);
        Assert.Empty(master.Rooms);
        Assert.True(room.Killed);
    }

    [Fact]
    public void Reports_from_another_host_or_with_missing_fields_or_an_unknown_code_change_nothing()
    {
        Create();
        var room = Assert.Single(started);
        master.Handle(Encoding.UTF8.GetBytes("TW12|REG|" + room.Code + "|Eve|5|0|2|1|4|5|3|0"), new IPEndPoint(IPAddress.Parse("192.0.2.7"), 7790));
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            var to = new IPEndPoint(IPAddress.Loopback, master.Port);
            // One field short: the private flag at the end is missing.
            socket.SendTo(Encoding.UTF8.GetBytes("TW12|REG|" + room.Code + "|Eve|5|0|2|1|4|5|3"), to);
            socket.SendTo(Encoding.UTF8.GetBytes("TW12|REG|QQQQ|Eve|5|0|2|1|4|5|3|0"), to);
        }
        Assert.Equal("LIST\n" + room.Code + "|Ann|1|3|1|1|4|5|3", Ask("LIST"));
        Reg(room.Code, "Bo", 2, 1, phase: 2);
        // A count that is no number is taken as 0 while the rest of the report holds, so the list
        // shows Bo|0|1. The sender's port is 1, which shows that only its address matters.
        master.Handle(Encoding.UTF8.GetBytes("TW12|REG|" + room.Code + "|Bo|x|1|2|1|4|5|3|0"), new IPEndPoint(IPAddress.Loopback, 1));
        Assert.Equal("LIST\n" + room.Code + "|Bo|0|1|2|1|4|5|3", Ask("LIST"));
    }

    [Theory]
    [InlineData("Ann|9|1|4|5|0|0|-1|20", "7", "1", "4", "5", "1", "12", false)]
    [InlineData("Ann", "3", "1", "4", "5", "3", "4", false)]
    [InlineData("Ann|x|9|0|99|3|1|0|1", "3", "3", "1", "10", "3", "2", true)]
    public void Create_fields_are_clamped_or_fall_back_and_go_to_the_room_as_an_argument_list(
        string fields, string bots, string dirt, string cores, string build, string laps, string sections, bool isPrivate)
    {
        master.RoomsLogToOutput = true;
        // The fields still have the tag and the request in front, as in a real datagram. Of
        // 9|1|4|5|0 the bots come down to 7 and the laps go up to 1, and 20 sections become 12. A
        // missing field or an x gives the default, such as 3 bots.
        var args = master.RoomArguments(("TW12|CREATE|" + fields).Split('|'), new MasterServer.Room { Code = "ABCD", Port = 7781 });
        var expected = new List<string>
        {
            "-batchmode", "-nographics", "-server", "-port", "7781", "-code", "ABCD", "-master", master.Port.ToString(),
            "-bots", bots, "-dirt", dirt, "-cores", cores, "-build", build, "-laps", laps,
        };
        if (isPrivate) expected.Add("-private");
        // A mask of -1, a mask of 0 and no mask each end up as the full set of modules.
        expected.AddRange(["-modules", CourseModules.AllMask.ToString(), "-sections", sections, "-logFile", "-"]);
        Assert.Equal(expected, args);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(70000)]
    public void A_port_outside_the_udp_range_is_refused_instead_of_ending_the_process(int badPort)
    {
        var other = new GameObject(scene, "Other master").AddComponent<MasterServer>();
        // Begin must answer false rather than throw, and the port stays 0.
        Assert.False(other.Begin(badPort));
        Assert.Equal(0, other.Port);
    }

    [Fact]
    public async Task Thousands_of_hostile_datagrams_leave_the_master_answering()
    {
        // The fixed seed repeats the same flood on each run.
        var random = new Random(99);
        string[] shapes = ["TW12|FIND|", "TW12|REG|", "TW12|LIST|", "TW|", "TW12|CREATE|", "TW99999999999999999999|LIST", "|||"];
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var to = new IPEndPoint(IPAddress.Loopback, master.Port);
        for (int i = 0; i < 3000; i++)
        {
            var junk = new byte[random.Next(0, 400)];
            random.NextBytes(junk);
            var prefix = Encoding.UTF8.GetBytes(shapes[random.Next(shapes.Length)]);
            // About half are pure noise of up to 399 bytes. The others put a known beginning
            // before at most 40 bytes of it, so that some get past the tag and reach the reading
            // of the fields.
            socket.SendTo(random.Next(2) == 0 ? junk : [.. prefix, .. junk.Take(40)], to);
        }
        // The flood may have filled the socket's buffer, so a request may need another go, as the menu gives it.
        Assert.StartsWith("LIST", await MasterClient.Ask("127.0.0.1", master.Port, "LIST", 10000, 5));
        // A junk CREATE may well open a room. The clock stands still and the flood comes from one
        // address, so the wait between rooms keeps it to one.
        Assert.True(started.Count <= 1);
    }
}
