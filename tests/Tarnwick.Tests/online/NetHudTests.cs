/*
 * Checks the online text that the HUD and the room log produce, by stepping whole games frame by
 * frame. Some tests run a server game, and at times a client game, in one process over loopback,
 * and step them with Run until a condition holds or the wait gives up. The tests of the colour
 * question use FakeRoom instead, a scripted server that seats one player, sends room states and
 * collects the replies. What the player sees is read back from the drawn text, so a frame has to
 * be drawn after a change before a test looks for it.
 */
using System.Diagnostics;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

using static Tarnwick.Tests.Game.DrawnText;

namespace Tarnwick.Tests.Online;

/// <summary>The online parts of the HUD: the colour-swap question, the network line and the server's not-ready log.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class NetHudTests
{
    /// <summary>
    /// Garage and colour numbers, all different, so that a message that mixes up a garage with a
    /// colour, or one player with the other, fails the comparison.
    /// </summary>
    private const int Mine = 2, Other = 5, MyColor = 4, OtherColor = 7;

    /// <summary>
    /// The inputs are in metres, metres per second and seconds: 2.5 m/s reads as 9.0 km/h, 0.1234 s
    /// as 123 ms, and an average frame of 0.0123 s as 1 / 0.0123 = 81 fps. An average of zero must
    /// still give a finite rate, 10000.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0123f, 0.0456f, "[room] Bo not ready: seat 1.2, -2.1, 0.5 from the platform's middle, speed 9.0 km/h, pose 123 ms old, proxy 3.4 m behind; server 81 fps, worst frame 46 ms")]
    [InlineData(1, 0f, 0.25f, "[room] Bo not ready: seat 1.2, -2.1, 0.5 from the platform's middle, speed 9.0 km/h, pose 123 ms old, proxy -1.0 m behind; server 10000 fps, worst frame 250 ms")]
    public void The_not_ready_line_reads_as_the_room_log_gives_it(int poseKnown, float average, float worst, string expected)
    {
        // Row 0 takes 3.4 and row 1 takes -1, which the line prints as it comes, as -1.0 m.
        float behind = poseKnown == 0 ? 3.4f : -1f;
        Assert.Equal(expected, GarageGame.NotReadyLine("Bo", new Vector3(1.24f, -2.06f, 0.5f), 2.5f, 0.1234f, behind, average, worst));
    }

    [Fact]
    public void The_not_ready_lines_come_at_most_every_five_seconds_and_start_the_worst_frame_over()
    {
        using var host = new GameHarness(s => GameHarness.QuickRoom(s, bots: 1));
        // Asked before the room starts, since this is the only moment when the game is not yet a
        // server.
        Assert.False(host.Game.ReadyLogDue(0.1f, 0), "not due off a server");
        Assert.True(host.Game.StartServerRoom(new RoomOptions(0, "ABCD", 0, false, host.Game.Settings.Copy())));

        var dueAt = new List<double>();
        // 49 frames cover 0 to 12 s. Quarter seconds are exact in floating point, so comparing t
        // with 5 below is reliable.
        for (int frame = 0; frame <= 48; frame++)
        {
            double t = frame * 0.25;
            // Frame 10 falls at 2.5 s, between two lines, so its long 0.5 s must be remembered
            // until the line at 5 s reports it.
            float dt = frame == 10 ? 0.5f : 0.25f;
            if (!host.Game.ReadyLogDue(dt, t)) continue;
            dueAt.Add(t);
            if (t == 5) Assert.Equal(0.5f, host.Game.frameWorst);
            // Closes the interval and sets the worst frame to zero, so a slow frame is reported in
            // one line and not again in the next.
            host.Game.ReadyLogDone(t);
            Assert.Equal(0f, host.Game.frameWorst);
        }
        Assert.Equal([0, 5, 10], dueAt);
        host.Game.LeaveRoom();
    }

    [Fact]
    public void A_room_server_logs_a_test_driving_client_that_is_not_parked_every_five_seconds()
    {
        using var host = new GameHarness(s => GameHarness.QuickRoom(s, bots: 1));
        using var ann = new GameHarness(s =>
        {
            GameHarness.StarterCar(s);
            s.SetString(BlockBuilder.PlayerNameKey, "Ann");
        });
        var loggedAt = new List<double>();
        using var sink = Log.AddSink((_, line) =>
        {
            // Takes just the lines about Ann that also hold the pose part, and stamps them with
            // the host's clock, because the spacing is a matter of game time and not of real time.
            if (line.StartsWith("[room] Ann not ready: seat ", StringComparison.Ordinal) && line.Contains(" km/h, pose ", StringComparison.Ordinal))
                loggedAt.Add(host.Scene.Clock.UnscaledTime);
        });
        try
        {
            Assert.True(host.Game.StartServerRoom(new RoomOptions(0, "ABCD", 0, false, host.Game.Settings.Copy())));
            ann.Game.JoinRoom("127.0.0.1:" + host.Game.Server!.Network!.Port, "Ann");
            // A test drive starts in the lobby, which the room state after the welcome opens, maybe a poll later.
            Run(() => ann.Game.Welcomed && ann.Game.Local != null && ann.Game.State == GarageGame.Phase.Lobby, "the welcome and the lobby", host, ann);
            Assert.True(ann.Game.StartTesting(ann.Game.Local!));
            Run(() => loggedAt.Count >= 2, "two not-ready lines", host, ann);
            // A line can only be written on a frame, so the gap may run over five seconds by a
            // frame or two but must not fall short.
            Assert.InRange(loggedAt[1] - loggedAt[0], 5.0, 5.0 + 2 * GameHarness.FrameSeconds);
        }
        finally
        {
            ann.Game.LeaveRoom();
            host.Game.LeaveRoom();
        }
    }

    [Fact]
    public void The_network_line_names_the_port_and_clients_on_a_server_and_the_ping_on_a_client()
    {
        using var host = new GameHarness(s => GameHarness.QuickRoom(s, bots: 1));
        using var ann = new GameHarness(s => s.SetString(BlockBuilder.PlayerNameKey, "Ann"));
        try
        {
            Assert.Equal("", host.Game.NetStatus);
            Assert.True(host.Game.StartServerRoom(new RoomOptions(0, "ABCD", 0, false, host.Game.Settings.Copy())));
            int port = host.Game.Server!.Network!.Port;
            Assert.Equal("Server on port " + port + ", 0 connected", host.Game.NetStatus);

            ann.Game.JoinRoom("127.0.0.1:" + port, "Ann");
            Run(() => ann.Game.Welcomed, "the welcome", host, ann);
            Assert.Equal("Server on port " + port + ", 1 connected", host.Game.NetStatus);
            // No frame runs between the two reads of the ping, so both sides show the same value.
            Assert.Equal("Online, ping " + ann.Game.ClientNetwork!.ServerRoundTripMs + " ms", ann.Game.NetStatus);

            // The finally block leaves again, which covers a failure before this point; leaving
            // twice has to be harmless here.
            ann.Game.LeaveRoom();
            Assert.Equal("", ann.Game.NetStatus);
        }
        finally
        {
            ann.Game.LeaveRoom();
            host.Game.LeaveRoom();
        }
    }

    /// <summary>
    /// The second value is the byte sent: 1 agrees, 0 refuses once, 2 also silences this asker and
    /// 3 silences everyone.
    /// </summary>
    [Theory]
    [InlineData("Yes, swap", 1)]
    [InlineData("No, keep mine", 0)]
    [InlineData("Don't let Bo ask again", 2)]
    [InlineData("Don't let anyone ask again", 3)]
    public void The_swap_question_shows_who_asks_and_its_buttons_send_their_answers(string button, int answer)
    {
        using var room = new FakeRoom();
        room.Ask();
        Assert.True(Shows(room.Player, "Bo would like your color"));
        Assert.True(Shows(room.Player, "OK to change yours to"));
        Assert.True(Shows(room.Player, "(29 s)"));

        Click(room.Player, Where(room.Player, button));
        room.Run(() => room.Replies.Count > 0, "the answer");
        Assert.Equal(new RoomMessages.ColorReply(Other, (byte)answer), Assert.Single(room.Replies));
        Assert.Equal(-1, room.Game.colorAskFrom);
        // The text on screen still dates from before the answer came back, so one more frame is
        // drawn.
        room.Frame();
        Assert.False(Shows(room.Player, "would like your color"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_question_that_ran_out_or_whose_colour_is_gone_closes_without_an_answer(bool runOut)
    {
        using var room = new FakeRoom();
        room.Ask();
        Assert.True(Shows(room.Player, "would like your color"));
        // Either the deadline is put just behind the clock, or the room gives us colour 8, so that
        // the colour 4 Bo asked for is no longer ours to give.
        if (runOut) room.Game.colorAskUntil = room.Player.Scene.Clock.Time - 0.01;
        else room.SendRoom(mine: OtherColor + 1);
        room.Frame();
        Assert.Equal(-1, room.Game.colorAskFrom);
        Assert.False(Shows(room.Player, "would like your color"));
        // Ten more frames leave time for an unwanted reply to arrive before the list is checked.
        for (int i = 0; i < 10; i++) room.Frame();
        Assert.Empty(room.Replies);
    }

    /// <summary>
    /// Steps the games in real time, as the network does not follow the game clock. The condition
    /// is tested first, so one that already holds costs no frame.
    /// </summary>
    private static void Run(Func<bool> done, string what, params GameHarness[] games)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("Gave up waiting for " + what);
            foreach (var g in games)
            {
                g.AwaitCourse();
                g.Host.Step(1);
            }
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_join_the_room_has_not_answered_and_a_master_request_with_a_caption_show_the_waiting_screen()
    {
        using var player = new GameHarness(GameHarness.StarterCar);
        using var silent = new RoomNetwork();
        // A master that never answers: a socket bound and never read.
        using var master = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        // The server listens but is never polled here, so the join gets no welcome and the joining
        // screen stays up.
        Assert.True(silent.StartServer(0));
        player.Game.joinAddress = "127.0.0.1:" + ((System.Net.IPEndPoint)master.Client.LocalEndPoint!).Port;
        player.Game.joinCode = "abcd";
        player.Game.JoinWithCode();
        player.Host.Step(1);
        Assert.True(Shows(player, "Looking for the room…"));
        Assert.True(Shows(player, "Talking to the server"));

        player.Game.JoinRoom("127.0.0.1:" + silent.Port, "Ann");
        player.Host.Step(1);
        Assert.True(Shows(player, "Joining the room…"));
        Assert.True(Shows(player, "Connecting to the server"));
        player.Game.LeaveRoom();
        player.Host.Step(1);
        Assert.False(Shows(player, "Joining the room…"));
    }

    /// <summary>A welcomed client in garage 2 with colour 4, with Bo in garage 5.</summary>
    private sealed class FakeRoom : ScriptedRoom
    {
        /// <summary>
        /// Raised before each state is sent, so the first carries 101 and no two share a seed.
        /// </summary>
        private int seed = 100;

        public FakeRoom()
        {
            Server.Register(NetProtocol.ColorReply, (_, r) => Replies.Add(RoomMessages.ColorReply.Read(r)));
            JoinAndWelcome(MyColor);
            SendRoom(MyColor);
        }

        public List<RoomMessages.ColorReply> Replies { get; } = [];

        public void SendRoom(int mine)
        {
            var room = Room(GarageGame.Phase.Lobby, (Other, Slot("Bo", color: OtherColor)));
            room.Seed = ++seed;
            room.Slots[Mine] = Slot("Ann", color: (byte)mine);
            // The condition holds once the client has taken the state, which shows in the colour
            // of its own slot.
            SendRoom(room, () => Game.SlotAt(Mine)?.ColorIndex == mine);
        }

        /// <summary>Bo asks for our colour and offers his.</summary>
        public void Ask()
        {
            Send(NetProtocol.ColorAsk, w => new RoomMessages.ColorAsk(Other, MyColor, OtherColor).Write(w), NetDelivery.ReliableSequenced);
            Run(() => Game.colorAskFrom == Other, "the question");
            // The question has arrived but may not be drawn yet; this frame puts it on screen for
            // the caller.
            Frame();
        }
    }
}
