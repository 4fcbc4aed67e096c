/*
 * Runs a server game and two client games in one process and checks that what happens in one
 * reaches the others over loopback. The constructor starts the room with one bot; each test then
 * joins the clients it needs and steps all the games with Run until the expected state shows.
 * Because messages take real time, a test waits for a condition before it asserts on another
 * game's state. Two tests add a bare TestClient, which must be polled by hand, to send floods that
 * a normal game would not.
 */
using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Builder;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Online;

/// <summary>A room server game and two client games in one process over loopback: they really run a room.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class OnlineRoomTests : IDisposable
{
    /// <summary>
    /// The game that runs the room. It is not the room's host in the players' sense: that is a
    /// client, the first one to join.
    /// </summary>
    private readonly GameHarness host;
    private readonly GameHarness ann;
    private readonly GameHarness bo;
    private readonly int port;

    public OnlineRoomTests()
    {
        // The one bot counts in the slots, so a room with Ann holds 2 and a room with both clients
        // holds 3.
        host = new GameHarness(s => GameHarness.QuickRoom(s, bots: 1));
        ann = new GameHarness(s => Player(s, "Ann"));
        bo = new GameHarness(s => Player(s, "Bo"));
        var settings = RoomSettings.Load(host.Scene.Settings);
        Assert.True(host.Game.StartServerRoom(new RoomOptions(0, "ABCD", 0, false, settings)));
        port = host.Game.Server!.Network!.Port;
    }

    private static void Player(Settings s, string name)
    {
        GameHarness.StarterCar(s);
        s.SetString(BlockBuilder.PlayerNameKey, name);
    }

    public void Dispose()
    {
        // The clients go first, so they leave a room that is still running, and the server closes
        // last.
        foreach (var h in new[] { ann, bo, host })
        {
            h.Game.LeaveRoom();
            h.Dispose();
        }
    }

    /// <summary>
    /// Ann joins and is seated before Bo starts, which makes her the host; the tests of kicking,
    /// settings and the change of host depend on that. The second wait also covers Ann's screen, so
    /// both clients know all three slots on return.
    /// </summary>
    private void JoinBoth()
    {
        ann.Game.JoinRoom("127.0.0.1:" + port, "Ann");
        Run(() => ann.Game.Welcomed && ann.Game.Slots.Count == 2, "Ann's welcome");
        bo.Game.JoinRoom("127.0.0.1:" + port, "Bo");
        Run(() => bo.Game.Welcomed && bo.Game.Slots.Count == 3 && ann.Game.Slots.Count == 3, "Bo's welcome");
    }

    // Frames of all three games until the condition holds, in real time: the network runs on its own clock.
    private void Run(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("Gave up waiting for " + what);
            foreach (var h in new[] { host, ann, bo })
            {
                // Each game waits for its course before its frame, and the short sleep after the
                // round gives the network time to deliver.
                h.AwaitCourse();
                h.Host.Step(1);
            }
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Throws unless exactly one slot has the name, so it also checks that the player is seated
    /// once.
    /// </summary>
    private static PlayerSlot SlotNamed(GameHarness h, string name) => h.Game.Slots.Single(s => s.Name == name);

    [Fact]
    public void A_client_flooding_test_drives_gets_at_most_one_car_built_a_frame_and_five_a_second()
    {
        ann.Game.JoinRoom("127.0.0.1:" + port, "Ann");
        Run(() => ann.Game.Welcomed && ann.Game.Slots.Count == 2, "Ann's welcome");
        using var flooder = new TestClient(port, "Flood");
        // The room state can reach the flooder before the room has seated it: wait for the seat itself.
        Run(() => { flooder.Network.Poll(); return flooder.Welcome != null && host.Game.Slots.Any(s => s.Name == "Flood"); }, "the flooder's seat");
        // The server's own slot object, kept so that its design version can be read before and
        // after each frame.
        var slot = SlotNamed(host, "Flood");
        var starter = NetProtocol.Pack(VehicleDesign.Starter());
        // Alternates start and stop, so the flood holds 1000 starts, each of which could build a
        // car if nothing held it back.
        for (int i = 0; i < 2000; i++)
            flooder.Send(NetProtocol.Testing, new RoomMessages.Testing(i % 2 == 0, starter).Write, NetDelivery.ReliableFragmented);

        // Every spawn of the flooder's car raises its design version by one. The frames are counted from the first
        // spawn, since a busy machine can hold the flood back in the transport for a while.
        int spawns = 0;
        const int Frames = 300;
        var watch = Stopwatch.StartNew();
        // The frame count stays at 0 until the first car is built, so the limit per second is
        // measured over 300 frames in which the flood is really arriving. The patience check keeps
        // this from looping for ever.
        for (int frame = 0; frame < Frames; frame += spawns > 0 ? 1 : 0)
        {
            if (spawns == 0 && watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("the flood never reached the room");
            int version = slot.DesignVersion;
            foreach (var h in new[] { host, ann })
            {
                h.AwaitCourse();
                h.Host.Step(1);
            }
            flooder.Network.Poll();
            // The version wraps round, so the difference is taken modulo 250: from 249 to 0 gives
            // (0 - 249 + 250) % 250 = 1.
            int built = (slot.DesignVersion - version + 250) % 250;
            Assert.True(built <= 1, built + " cars built for the flooder in one frame");
            spawns += built;
            Thread.Sleep(1);
        }
        float seconds = Frames * GameHarness.FrameSeconds;
        // 100 / 20 is five cars a second, with one second to spare for the start: a span of 5 s
        // would allow (5 + 1) * 5 = 30. The lower bound makes sure the flood had some effect.
        Assert.InRange(spawns, 1, (int)((seconds + 1) * 100 / 20));
        // The flood must not cost anyone their seat: the bot, Ann and the flooder are all still
        // there.
        Assert.True(ann.Game.Welcomed);
        Assert.Equal(3, ann.Game.Slots.Count);
    }

    [Fact]
    public void A_client_parking_and_leaving_every_frame_is_logged_ready_a_few_times_per_ten_seconds()
    {
        // Ann stays in her garage, so the room never starts a race.
        ann.Game.JoinRoom("127.0.0.1:" + port, "Ann");
        Run(() => ann.Game.Welcomed && ann.Game.Slots.Count == 2, "Ann's welcome");
        using var flooder = new TestClient(port, "Flood");
        Run(() => { flooder.Network.Poll(); return flooder.Room != null; }, "the flooder's welcome");
        var slot = SlotNamed(host, "Flood");
        flooder.Send(NetProtocol.Testing, new RoomMessages.Testing(true, NetProtocol.Pack(VehicleDesign.Starter())).Write, NetDelivery.ReliableFragmented);
        // The poses below need a car on the server to move, so the test waits until the test drive
        // has given the flooder one.
        Run(() => { flooder.Network.Poll(); return slot.Car?.Proxy != null; }, "the flooder's car");
        var spot = host.Game.Lobby.ReadySpot(slot.Index);
        var lines = new List<string>();
        using var sink = OwnLog.Listen((_, line) => lines.Add(line));
        const int Poses = 300;
        // Starts a second ahead of the flooder's network clock and then only rises, so each pose
        // is newer than the last and can be recognised by its time.
        double time = flooder.Network.Time + 1;
        int frames = 0;
        var watch = Stopwatch.StartNew();
        for (int pose = 0; pose < Poses; pose++)
        {
            // Even poses are on the flooder's ready spot and odd ones 40 m away, so the car parks
            // and leaves again with each pair, 150 times in all.
            var at = pose % 2 == 0 ? spot + new Vector3(0, 0.5f, 0) : spot + new Vector3(0, 0.5f, 40);
            time += GameHarness.FrameSeconds;
            flooder.Send(NetProtocol.MyCar, new CarState(0, 0, time, at, Quaternion.Identity, Vector3.Zero, 0).Write, NetDelivery.ReliableSequenced);
            // One pose a frame, each taken before the next: on the platform, then off it.
            do
            {
                Assert.True(watch.Elapsed < Wall.Patience, "the flooder's poses stopped reaching the room");
                foreach (var h in new[] { host, ann })
                {
                    h.AwaitCourse();
                    h.Host.Step(1);
                }
                frames++;
                flooder.Network.Poll();
                Thread.Sleep(1);
            }
            while (host.Game.Server!.LastStates.GetValueOrDefault(slot.Index).Time < time);
        }
        int ready = lines.Count(l => l.StartsWith("[room] Flood is ready", StringComparison.Ordinal));
        float seconds = frames * GameHarness.FrameSeconds;
        // Allows 20 lines for each ten seconds begun, so 12 s would allow 40. At least one line
        // must come, or the poses never counted as parking.
        Assert.True(ready >= 1 && ready <= 20 * ((int)(seconds / 10) + 1), ready + " ready lines for " + Poses + " poses in " + seconds.ToString("0.0") + " s");
    }

    [Fact]
    public void Both_clients_see_the_same_room_the_first_one_in_is_the_host_and_a_leaver_forgets_it()
    {
        JoinBoth();
        // 255 means that no host is known. The host and the bot's name come with the room state,
        // which may arrive after the slots that JoinBoth waits for.
        Run(() => bo.Game.HostGarage != 255 && SlotNamed(bo, "Bot 1").IsBot, "the room state");
        Assert.Equal(GarageGame.Mode.Client, ann.Game.Net);
        Assert.Equal(GarageGame.Phase.Lobby, ann.Game.State);
        Assert.Equal("ABCD", bo.Game.RoomCode);
        var annOnServer = SlotNamed(host, "Ann");
        Assert.Equal(annOnServer.Index, ann.Game.Local!.Index);
        Assert.Equal(annOnServer.Index, bo.Game.HostGarage);
        Assert.Equal(SlotNamed(host, "Bo").Index, bo.Game.Local!.Index);
        foreach (var client in new[] { ann, bo })
        {
            Assert.Equal(host.Game.CourseSeed, client.Game.CourseSeed);
            Assert.Equal(host.Game.ModulePlan, client.Game.ModulePlan);
            foreach (var s in host.Game.Slots) Assert.Equal(s.ColorIndex, client.Game.SlotAt(s.Index)!.ColorIndex);
        }

        // A client that leaves must drop the code and the host, so that the menu shows nothing of
        // the old room.
        bo.Game.LeaveRoom();
        Assert.Equal("", bo.Game.RoomCode);
        Assert.Equal(255, bo.Game.HostGarage);
    }

    // Runs all three games until the given game's clock has moved on by that many seconds.
    private void RunFor(GameHarness who, double seconds)
    {
        // The end is set on the given game's own clock, while Run still steps all three games, so
        // messages keep flowing.
        double end = who.Scene.Clock.Time + seconds;
        Run(() => who.Scene.Clock.Time >= end, seconds + " s of game time");
    }

    /// <summary>
    /// The design the room holds for a garage, as JSON for comparison; null while there is no slot
    /// or no design.
    /// </summary>
    private string? DesignOnServer(int garage) => host.Game.SlotAt(garage)?.Design?.ToJson();

    [Theory]
    [InlineData("move", "Escape")]
    [InlineData("move", "drop on the palette")]
    [InlineData("arrow", "Escape")]
    public void A_drag_held_past_the_design_resend_and_then_cancelled_or_refused_leaves_the_room_the_builders_design(string drag, string end)
    {
        ann.Game.JoinRoom("127.0.0.1:" + port, "Ann");
        Run(() => ann.Game.Welcomed && ann.Game.Slots.Count == 2, "Ann's welcome");
        int garage = ann.Game.Local!.Index;
        var builder = ann.Game.Builder;
        Run(() => DesignOnServer(garage) == builder.Design.ToJson(), "the design sent on the welcome");
        RunFor(ann, 1.5);

        // An edit, and in the same frame a drag that takes a box out of the car or shifts it.
        builder.Put(BlockData.Create(BlockType.Box, new Int3(9, 0, 9), Int3.One, 0));
        // Both baselines are taken after the edit and before the drag. The room must get this
        // design, and a drag that comes to nothing must return to it.
        string edited = builder.Design.ToJson();
        int revision = builder.Revision;
        var box = builder.Design.Blocks[7];
        // The drag needs a box at index 7 of the design; this fails early if the starter car is
        // laid out differently.
        Assert.Equal(BlockType.Box, box.Type);
        ann.Scene.Input.ButtonDown(MouseButton.Left);
        if (drag == "move") builder.BeginMoveDrag(7, copy: false, box.Center);
        else
        {
            builder.Select(7);
            builder.BeginArrowDrag(1);
            // The pointer stays where it is: one cell along the arrow from where the drag now counts from.
            builder.arrowStartAlong -= builder.WorldScale * BlockBuilder.Cell;
            builder.UpdateArrowDrag();
        }
        // The drag must have changed the local design, or finding the old one on the server would
        // prove nothing.
        Assert.NotEqual(edited, builder.Design.ToJson());
        var kind = builder.drag;

        // Held well past the resend wait: what reaches the room is the whole design from before the drag.
        RunFor(ann, 2);
        // The drag must still be going on, otherwise the check on the server would be testing a
        // finished one.
        Assert.Equal(kind, builder.drag);
        Assert.Equal(edited, DesignOnServer(garage));

        if (end == "Escape") ann.Press(Key.Escape);
        else
        {
            // Moves the pointer to (60, 740), over the palette, where releasing the button refuses
            // the drop.
            ann.Scene.Input.MouseMoved(new Vector2(60, 800 - 60), Vector2.Zero);
            ann.Scene.Input.ButtonUp(MouseButton.Left);
        }
        RunFor(ann, 2);
        Assert.Equal(BlockBuilder.DragKind.None, builder.drag);
        // A drag that was cancelled or refused is no edit, so the revision stays where it was
        // before it.
        Assert.Equal(revision, builder.Revision);
        Assert.Equal(edited, builder.Design.ToJson());
        Assert.Equal(edited, DesignOnServer(garage));
    }

    [Fact]
    public void The_room_state_counts_to_the_race_end_only_during_the_race()
    {
        // First finish at 10 s and clock at 20 s: ten seconds of the grace are used up. The fields
        // are set directly, as only the description is tested here and no race needs to run.
        host.Game.firstFinish = 10f;
        host.Game.raceClock = 20f;
        host.Game.State = GarageGame.Phase.Race;
        Assert.Equal(host.Game.FinishGrace - 10f, host.Game.DescribeRoom().EndsIn);
        host.Game.State = GarageGame.Phase.Results;
        // -1 tells the clients that there is no end to count down to, although the finish time is
        // still set.
        Assert.Equal(-1f, host.Game.DescribeRoom().EndsIn);
    }

    [Fact]
    public void A_test_drive_shows_on_the_server_and_the_other_client_and_goes_when_it_ends()
    {
        JoinBoth();
        int garage = ann.Game.Local!.Index;
        Assert.True(ann.Game.StartTesting(ann.Game.Local));
        Run(() => bo.Game.SlotAt(garage)?.Car != null, "Ann's car on Bo's screen");
        var onServer = host.Game.SlotAt(garage)!;
        Assert.NotNull(onServer.Car);
        Assert.NotNull(onServer.Proxy);
        // The server and Bo each drive Ann's car through a proxy, as she alone simulates it.
        Assert.NotNull(bo.Game.SlotAt(garage)!.Proxy);

        ann.Game.StopTesting(ann.Game.Local);
        Run(() => bo.Game.SlotAt(garage)?.Car == null && host.Game.SlotAt(garage)?.Car == null, "Ann's car going back in");
    }

    [Fact]
    public void A_race_starts_on_every_client_and_each_sees_the_other_car_move()
    {
        JoinBoth();
        ann.Game.UseAutoDrive(park: false);
        bo.Game.UseAutoDrive(park: false);
        // Uses up the building time, so the race starts without anyone parking.
        host.Game.TimeLeft = 0f;
        Run(() => ann.Game.State == GarageGame.Phase.Race && bo.Game.State == GarageGame.Phase.Race, "the race on both clients");
        Assert.Equal(GarageGame.Phase.Race, host.Game.State);
        Assert.NotNull(ann.Game.Race);
        Assert.NotNull(bo.Game.Race);
        int annGarage = ann.Game.Local!.Index, boGarage = bo.Game.Local!.Index;
        Run(() => bo.Game.SlotAt(annGarage)?.Car != null && ann.Game.SlotAt(boGarage)?.Car != null, "the other cars on the course");
        var annSeenByBo = bo.Game.SlotAt(annGarage)!.Car!.Transform.Position;
        var boSeenByAnn = ann.Game.SlotAt(boGarage)!.Car!.Transform.Position;
        // While a car is missing the comparison with null is false, so the wait goes on instead of
        // throwing.
        Run(() => (bo.Game.SlotAt(annGarage)?.Car?.Transform.Position - annSeenByBo)?.Length > 3f
            && (ann.Game.SlotAt(boGarage)?.Car?.Transform.Position - boSeenByAnn)?.Length > 3f, "the other cars moving");
    }

    [Theory]
    [InlineData(NetProtocol.Kick, "The host removed you from the room.")]
    [InlineData(NetProtocol.Ban, "The host banned you from this room.")]
    public void A_player_the_host_removes_is_back_in_the_menu_with_the_reason(byte action, string notice)
    {
        JoinBoth();
        // Works because Ann joined first and so is the host.
        ann.Game.SendAdmin(action, bo.Game.Local!.Index);
        Run(() => bo.Game.Net == GarageGame.Mode.Offline, "Bo leaving");
        Assert.Equal(GarageGame.Phase.Menu, bo.Game.State);
        Assert.Equal(notice, bo.Game.MenuNotice);
        // Two slots are left, the bot's and Ann's.
        Run(() => ann.Game.Slots.Count == 2, "Bo's garage emptied on Ann's screen");
    }

    [Fact]
    public void The_hosts_settings_reach_the_room_and_the_other_client()
    {
        JoinBoth();
        var next = ann.Game.Settings.Copy();
        // Always gives another number from 1 to 5: 3 becomes 4 and 5 becomes 1. An unchanged value
        // would satisfy the wait below at once.
        next.Laps = next.Laps % 5 + 1;
        next.Bots = 0;
        ann.Game.UseSettings(next);
        // With no bots the count falls from 3 to 2, which shows that the change of bots has
        // arrived along with the laps.
        Run(() => bo.Game.Settings.Laps == next.Laps && bo.Game.Slots.Count == 2, "the new settings on Bo's screen");
        Assert.Equal(next.Laps, host.Game.Settings.Laps);
        Assert.DoesNotContain(host.Game.Slots, s => s.IsBot);
    }

    [Fact]
    public void A_colour_swap_asked_of_another_player_happens_when_they_agree()
    {
        JoinBoth();
        int annColor = ann.Game.Local!.ColorIndex, boColor = bo.Game.Local!.ColorIndex;
        bo.Game.SendColor(annColor);
        Run(() => ann.Game.ColorAsk != null, "the question on Ann's screen");
        // The question carries the asker's garage, the colour he wants and the colour he offers
        // for it.
        Assert.Equal((bo.Game.Local.Index, annColor, boColor), ann.Game.ColorAsk!.Value);
        ann.Game.SendColorReply(NetProtocol.SwapYes);
        // The question closes on Ann's side at once, while the colours change only when the room
        // sends them back.
        Assert.Null(ann.Game.ColorAsk);
        Run(() => bo.Game.Local.ColorIndex == annColor && ann.Game.Local.ColorIndex == boColor, "the swapped colours");
        Assert.Equal(annColor, SlotNamed(host, "Bo").ColorIndex);
    }

    [Fact]
    public void When_the_host_leaves_the_next_player_is_told_and_a_leavers_votes_go_with_them()
    {
        JoinBoth();
        int boGarage = bo.Game.Local!.Index;
        bo.Game.VoteReplace(0);
        // Votes are kept as one bit per garage: a vote from garage 3 sets 1 << 3 = 8.
        Run(() => (host.Game.PlanVotes[0] & (1 << boGarage)) != 0, "Bo's vote on the server");

        bo.Game.LeaveRoom();
        // The pattern also matches when the slot is gone altogether, so it does not matter whether
        // the garage is left empty or refilled.
        Run(() => host.Game.SlotAt(boGarage) is not { Name: "Bo" }, "Bo leaving");
        Assert.Equal(0, host.Game.PlanVotes[0] & (1 << boGarage));

        bo.Game.JoinRoom("127.0.0.1:" + port, "Bo");
        Run(() => bo.Game.Welcomed && bo.Game.HostGarage != 255, "Bo back");
        ann.Game.LeaveRoom();
        // Reads Bo's garage anew, since he may be seated in another one after coming back.
        Run(() => bo.Game.HostGarage == bo.Game.Local!.Index, "Bo as the host");
        Assert.Equal("You are the host now: you decide the room settings", bo.Game.Message);
    }
}
