/*
 * Drives a client game through joining, welcome, room states, designs and poses, and checks what
 * it takes over and what it ignores. A test usually joins, sends hand-made messages through Send
 * or SendRoom, lets frames pass with Run or Settle, then reads the game's public state. Order
 * matters: a room state counts only after a welcome, and a pose shows a car only once a design of
 * the same version is there. Traffic the other way is watched through posesIn, which a handler on
 * the server fills with the client's own poses.
 */
using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Online;

/// <summary>A client game against a server of the test's own that sends exactly the messages each case needs.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class RoomClientTests : ScriptedRoom
{
    /// <summary>
    /// The poses the client has sent, in the order the server handled them; xUnit makes a new
    /// instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<CarState> posesIn = [];

    public RoomClientTests() => Server.Register(NetProtocol.MyCar, (_, r) => posesIn.Add(CarState.Read(r)));

    /// <summary>
    /// Sends the starter design as the given garage's. The version is what later poses must name to
    /// be shown, so a test picks it to match or to miss.
    /// </summary>
    private void Design(int garage, int version)
    {
        var packed = NetProtocol.Pack(VehicleDesign.Starter());
        Send(NetProtocol.Design, w => new RoomMessages.DesignOf((byte)garage, (byte)version, packed).Write(w));
    }

    /// <summary>
    /// Puts all the given poses into one message, so a test can offer several bad ones together.
    /// </summary>
    private void Poses(params CarState[] poses) => Send(NetProtocol.Cars, w => RoomMessages.WriteCars(w, poses), NetDelivery.ReliableSequenced);

    /// <summary>
    /// A motionless pose with a fixed time of 1.0. Only a null turn becomes the identity, so a zero
    /// quaternion passed on purpose goes out as it is.
    /// </summary>
    private static CarState Pose(int garage, int version, Vector3 at, Quaternion? turn = null) =>
        new((byte)garage, (byte)version, 1.0, at, turn ?? Quaternion.Identity, Vector3.Zero, 0f);

    /// <summary>
    /// Text after the colon is split off only if it is a valid port and a host stands before it.
    /// Otherwise the whole text stays the host and the port is 7777: 70000 is above 65535, the
    /// highest port, so example.org:70000 is kept whole. Spaces around the address are trimmed.
    /// </summary>
    [Theory]
    [InlineData("example.org:7790", "example.org", 7790)]
    [InlineData("example.org", "example.org", 7777)]
    [InlineData("example.org:abc", "example.org:abc", 7777)]
    [InlineData(":7790", ":7790", 7777)]
    [InlineData("example.org:70000", "example.org:70000", 7777)]
    [InlineData("  10.0.0.2:7781 ", "10.0.0.2", 7781)]
    public void A_room_address_gives_its_port_only_after_a_host(string address, string host, int port)
    {
        GarageGame.SplitRoomAddress(address, out string h, out int p);
        Assert.Equal((host, port), (h, p));
    }

    [Fact]
    public void An_empty_address_asks_for_one_and_joins_nothing()
    {
        // Spaces alone count as empty, and the mode must still be Offline afterwards.
        Game.JoinRoom("   ", "Ann");
        Assert.Equal("Type the server's address.", Game.MenuNotice);
        Assert.Equal(GarageGame.Mode.Offline, Game.Net);
    }

    [Fact]
    public void A_refused_join_shows_the_servers_reason_in_the_menu()
    {
        // Set before the join, because Approve is what answers the connect request.
        Server.Approve = (_, _, _) => Approval.Refuse("The room is full.");
        Game.JoinRoom("127.0.0.1:" + Server.Port, "Ann");
        Run(() => Game.Net == GarageGame.Mode.Offline, "the refusal");
        Assert.Equal("The room is full.", Game.MenuNotice);
        Assert.Equal(GarageGame.Phase.Menu, Game.State);
    }

    [Fact]
    public void Nothing_counts_before_a_welcome_and_a_welcome_to_a_garage_past_the_eighth_is_ignored()
    {
        Join();
        // This state comes before any welcome, so neither its seed nor Bo's slot may be taken
        // over.
        Send(NetProtocol.Room, Room(GarageGame.Phase.Lobby, (Other, Slot("Bo"))).Write);
        // Garages are numbered from 0, so 8 is the first index past the eighth.
        Welcome(garage: 8);
        Settle();
        Assert.False(Game.Welcomed);
        Assert.Equal(0, Game.CourseSeed);
        Assert.Empty(Game.Slots);
        Assert.Equal(GarageGame.Phase.Menu, Game.State);

        // The ignored welcome must not use up the client's chance: a good one on the same
        // connection still counts.
        Welcome(garage: Mine, color: 6);
        Run(() => Game.Welcomed, "the good welcome");
        Assert.Equal(Mine, Game.Local!.Index);
        Assert.Equal(6, Game.Local.ColorIndex);
        Assert.Equal("Ann", Game.Local.Name);
    }

    [Fact]
    public void The_room_state_sets_phase_slots_and_plan_and_a_plan_naming_an_unknown_module_is_ignored()
    {
        JoinAndWelcome();
        // The state names garage 0 after Bo's, yet the slots come out sorted by index, with the
        // client's own among them.
        SendRoom(Room(GarageGame.Phase.Lobby, (Other, Slot("Bo")), (0, Slot("Bot 1", bot: true, color: 0))));
        Assert.Equal(GarageGame.Phase.Lobby, Game.State);
        Assert.Equal([0, 2, 5], Game.Slots.Select(s => s.Index));
        Assert.Equal([0, 1], Game.ModulePlan);
        Assert.True(Game.SlotAt(0)!.IsBot);

        // Only the plan is refused here. The rest of the state still applies, which shows in the
        // bot of garage 0 disappearing.
        var odd = Room(GarageGame.Phase.Lobby, (Other, Slot("Bo")));
        odd.Seed = 4343;
        odd.Plan = [0, 200];
        SendRoom(odd);
        Assert.Equal([0, 1], Game.ModulePlan);
        // A garage missing from the state loses its slot; the own one never does.
        Assert.Equal([2, 5], Game.Slots.Select(s => s.Index));
    }

    [Fact]
    public void The_servers_count_to_the_race_end_is_the_clients_and_runs_down_between_room_states()
    {
        JoinAndWelcome();
        var room = Room(GarageGame.Phase.Lobby);
        room.EndsIn = 30f;
        SendRoom(room);
        float first = Game.RaceEndsIn;
        // The range leaves up to 5 s for the time that passes before the value is read.
        Assert.InRange(first, 25f, 30f);
        Settle();
        Assert.InRange(Game.RaceEndsIn, 0f, first - 0.001f);
        // -1 stands for no count running, so it must stay exactly -1 over the following frames
        // instead of being counted down.
        room.EndsIn = -1f;
        room.Seed++;
        SendRoom(room);
        Settle();
        Assert.Equal(-1f, Game.RaceEndsIn);
    }

    [Fact]
    public void Just_after_the_hosts_own_change_a_lobby_state_sets_no_setting_and_a_race_state_only_the_course_key()
    {
        JoinAndWelcome();
        SendRoom(Room(GarageGame.Phase.Lobby));
        // A copy is changed and handed over whole through UseSettings, which makes it count as the
        // host's own change.
        var mine = Game.Settings.Copy();
        mine.Laps = 5;
        mine.DirtLevel = 3;
        mine.Modules = 1;
        Game.UseSettings(mine);

        var lobby = Room(GarageGame.Phase.Lobby);
        lobby.Seed = 5000;
        SendRoom(lobby);
        // No Settle comes between UseSettings and the two states, as the protection holds only for
        // a while after the change.
        Assert.Equal((5, 3, 1), (Game.Settings.Laps, Game.Settings.DirtLevel, Game.Settings.Modules));

        var race = Room(GarageGame.Phase.Race);
        race.Seed = 5001;
        race.Dirt = 2;
        SendRoom(race);
        // Dirt level and modules belong to the course key, so the race state replaces them (3
        // becomes 2, 1 becomes PlainMask), while the laps stay at the host's 5.
        Assert.Equal((5, 2, PlainMask), (Game.Settings.Laps, Game.Settings.DirtLevel, Game.Settings.Modules));
    }

    [Fact]
    public void Poses_show_a_car_only_for_its_design_version_and_sound_numbers()
    {
        JoinAndWelcome();
        SendRoom(Room(GarageGame.Phase.Lobby, (Other, Slot("Bo", isOut: true))));
        var at = Game.Lobby.Garages[Other].PadPosition + Vector3.Up;
        Poses(Pose(Other, 0, at));
        Settle();
        Assert.Equal("no design yet", Game.PoseSkipped(Other));

        // The design is now version 1, so the same pose for version 0 is skipped for a different
        // reason than before.
        Design(Other, 1);
        Poses(Pose(Other, 0, at));
        Run(() => Game.PoseSkipped(Other) == "pose for design 0, have 1", "the old pose skipped");
        Assert.Null(Game.SlotAt(Other)!.Car);

        // NaN and the zero quaternion are plainly unusable. The other two are finite but too large
        // to calculate with: 1e20 squared is 1e40, beyond the float range of about 3.4e38, so a
        // check for finite numbers alone would let them through.
        Poses(Pose(Other, 1, new Vector3(float.NaN, 0, 0)), Pose(Other, 1, at, new Quaternion(0, 0, 0, 0)),
            Pose(Other, 1, new Vector3(3e38f, 0, 0)), Pose(Other, 1, at, new Quaternion(1e20f, 0, 0, 1e20f)));
        Settle();
        Assert.Null(Game.SlotAt(Other)!.Car);

        // The good pose comes last and proves that the bad ones were turned down for their
        // numbers, not for their version or garage.
        Poses(Pose(Other, 1, at));
        Run(() => Game.SlotAt(Other)!.Car != null, "Bo's car");
        Assert.Equal("", Game.PoseSkipped(Other));
        Assert.True((Game.SlotAt(Other)!.Car!.Transform.Position - at).Length < 0.5f);

        // Back in the garage, says the server: the car goes.
        var back = Room(GarageGame.Phase.Lobby, (Other, Slot("Bo")));
        back.Seed = 4243;
        SendRoom(back);
        Assert.Null(Game.SlotAt(Other)!.Car);
    }

    [Fact]
    public void A_name_from_the_room_is_cleaned_before_it_shows_on_a_garage()
    {
        JoinAndWelcome();
        // U+2028 is a line separator, which could make the rest of the name look like a line of
        // its own; it must go while the visible text stays.
        SendRoom(Room(GarageGame.Phase.Lobby, (Other, Slot("Bo\u2028[room] X"))));
        Assert.Equal("Bo[room] X", Game.SlotAt(Other)!.Name);
        // Two zero-width spaces leave nothing after cleaning, so the name falls back to Player.
        var blank = Room(GarageGame.Phase.Lobby, (Other, Slot("\u200B\u200B")));
        blank.Seed = 4343;
        SendRoom(blank);
        Assert.Equal("Player", Game.SlotAt(Other)!.Name);
    }

    [Fact]
    public void A_garage_that_changes_hands_after_the_start_loses_the_old_players_car()
    {
        JoinAndWelcome();
        Design(Other, 1);
        var results = Room(GarageGame.Phase.Results, (Other, Slot("Bo", racing: true)));
        // The slot has to name version 1 as well, in line with the design sent above and the pose
        // sent below.
        results.Slots[Other] = results.Slots[Other]! with { DesignVersion = 1 };
        SendRoom(results);
        Assert.Equal(GarageGame.Phase.Results, Game.State);
        Poses(Pose(Other, 1, new Vector3(0, 5, 0)));
        Run(() => Game.SlotAt(Other)?.Car != null, "Bo's car");

        // The phase stays Results and only the name in the garage changes, so the change of player
        // alone must clear both car and design.
        var taken = Room(GarageGame.Phase.Results, (Other, Slot("Cy", racing: true)));
        taken.Seed = 4243;
        SendRoom(taken);
        Assert.Equal("Cy", Game.SlotAt(Other)!.Name);
        Assert.Null(Game.SlotAt(Other)!.Car);
        Assert.Null(Game.SlotAt(Other)!.Design);
    }

    [Fact]
    public void A_client_told_race_sends_no_lobby_pose_while_its_course_is_prepared()
    {
        JoinAndWelcome();
        SendRoom(Room(GarageGame.Phase.Lobby));
        Assert.True(Game.StartTesting(Game.Local!));
        // Proves that poses do flow during a test drive; without this, the silence checked below
        // would mean nothing.
        Run(() => posesIn.Count > 3, "the test-drive poses");

        var race = Room(GarageGame.Phase.Race);
        race.Seed = 777;
        race.Slots[Mine] = Slot("Ann", color: 4, racing: true) with { Grid = 0 };
        Send(NetProtocol.Room, race.Write);
        Run(() => Game.LoadingText != null, "the loading screen");
        // What was on its way when the state came in.
        Thread.Sleep(50);
        // Takes in the poses still under way, so that the count read next is a true baseline.
        Server.Poll();
        int before = posesIn.Count;
        var watch = Stopwatch.StartNew();
        // Each room state tries the race start again, as a server sends one every 0.2 s.
        for (int frame = 0; Game.State != GarageGame.Phase.Race && watch.Elapsed < Wall.Patience; frame++)
        {
            if (frame % 6 == 0) Send(NetProtocol.Room, race.Write);
            Server.Poll();
            // Checked after the poll and before the next step. The step that reaches the race ends
            // the loop, so poses sent from then on are not counted against the client.
            Assert.Equal(before, posesIn.Count);
            Player.Host.Step(1);
            Thread.Sleep(2);
        }
        // The loop also ends when patience runs out; this tells the two endings apart.
        Assert.Equal(GarageGame.Phase.Race, Game.State);
        Assert.NotNull(Game.Race);
    }

    [Fact]
    public void A_received_design_that_no_car_could_be_built_from_is_not_taken()
    {
        JoinAndWelcome();
        SendRoom(Room(GarageGame.Phase.Lobby, (Other, Slot("Bo", isOut: true))));
        // Readable JSON, packed below with gzip, so the refusal has to come from looking at the
        // block, whose orientation is 24, and not from a failed unpacking.
        const string turned = "{\"blocks\":[{\"type\":0,\"min\":{\"x\":0,\"y\":0,\"z\":0},\"size\":{\"x\":1,\"y\":1,\"z\":1},\"orientation\":24}]}";
        using var packed = new MemoryStream();
        // The inner using closes the zip before ToArray, since a gzip stream writes its last bytes
        // on disposal.
        using (var zip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            zip.Write(System.Text.Encoding.UTF8.GetBytes(turned));
        var bytes = packed.ToArray();
        Send(NetProtocol.Design, w => new RoomMessages.DesignOf(Other, 0, bytes).Write(w));
        Settle();
        Poses(Pose(Other, 0, new Vector3(0, 5, 0)));
        Run(() => Game.PoseSkipped(Other) != "", "the pose");
        // The pose names version 0, the one the design was sent with, so this reason shows that
        // the design was never stored, not that versions differ.
        Assert.Equal("no design yet", Game.PoseSkipped(Other));
        Assert.Null(Game.SlotAt(Other)!.Car);
    }

    [Fact]
    public void Thousands_of_random_and_cut_messages_leave_the_client_in_its_room()
    {
        JoinAndWelcome();
        SendRoom(Room(GarageGame.Phase.Lobby, (Other, Slot("Bo", isOut: true))));
        // A fixed seed repeats the same sequence of messages on each run.
        var random = new Random(1234);
        string[] names = [NetProtocol.Welcome, NetProtocol.Room, NetProtocol.Design, NetProtocol.Cars, NetProtocol.ColorAsk, NetProtocol.Notice];
        using var whole = NetProtocol.Writer(512);
        Room(GarageGame.Phase.Race, (Other, Slot("Bo", racing: true))).Write(whole);
        byte[] room = whole.Written.ToArray();
        for (int i = 0; i < 3000; i++)
        {
            string name = names[random.Next(names.Length)];
            byte[] body;
            // About a third of the bodies are the start of a real room state. The upper bound is
            // exclusive, so at least the last byte is missing, and the cut can fall inside any
            // field. The name is drawn separately, so it may also arrive as another kind of
            // message.
            if (random.Next(3) == 0) body = room[..random.Next(room.Length)];
            else
            {
                body = new byte[random.Next(0, 200)];
                random.NextBytes(body);
            }
            // A welcome elsewhere would only move this player: the room is what must survive.
            if (name == NetProtocol.Welcome && body.Length > 0) body[0] = Mine;
            Send(name, w =>
            {
                foreach (byte b in body) w.WriteByte(b);
            }, random.Next(2) == 0 ? NetDelivery.Unreliable : NetDelivery.ReliableSequenced);
            // One frame per 50 messages makes 60 over the loop, so the client meets them in
            // batches.
            if (i % 50 == 0) Frame();
        }
        Settle();
        var after = Room(GarageGame.Phase.Lobby, (Other, Slot("Bo")));
        // A seed of its own marks this state as new; the client must still follow it, which shows
        // that it survived in working order and not merely connected.
        after.Seed = 99999;
        SendRoom(after);
        Assert.Equal(GarageGame.Mode.Client, Game.Net);
        Assert.Equal(Mine, Game.Local!.Index);
        Assert.Equal("Bo", Game.SlotAt(Other)!.Name);
    }
}
