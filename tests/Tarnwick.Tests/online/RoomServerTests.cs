/*
 * Runs a real RoomServer against a FakeRoomGame and lets TestClient instances join it over the
 * network, so each case covers messages, handling and replies end to end. Nothing moves on its
 * own: Step advances the simulated clock and polls the server and the clients, Run repeats it
 * until a condition holds, and Settle repeats it a fixed number of times when the point is that
 * nothing happens. Join adds a client to the shared list, which Step polls and Dispose closes.
 * Cases then compare what the fake game recorded with what the clients received.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public sealed class RoomServerTests : IDisposable
{
    private readonly FakeRoomGame game;
    private readonly RoomServer server;
    private readonly List<TestClient> clients = [];
    /// <summary>
    /// Simulated room time in seconds, summed up by Step. It is not wall time: cooldowns and
    /// timeouts in a case follow this value and the seconds handed to Update.
    /// </summary>
    private float unscaled;

    public RoomServerTests() : this(8) { }

    private RoomServerTests(int garages)
    {
        // Three bots are wanted by default, which puts them in garages 0 to 2, so the first player
        // of a case lands in garage 3 unless the settings are changed first.
        game = new FakeRoomGame(garages);
        server = new RoomServer(game) { RoomCode = "WXYZ" };
        // Port 0 lets the system choose a free port; clients read the real one back from
        // server.Network.
        Assert.True(server.Start(0));
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Connects a client and waits until it is seated. A client that will be refused needs
    /// expectWelcome false, or the wait would end in a TimeoutException. Passing the same store
    /// twice makes the second client return as the same device.
    /// </summary>
    private TestClient Join(string name, int color = -1, Settings? store = null, bool expectWelcome = true)
    {
        var client = new TestClient(server.Network!.Port, name, color, store: store);
        clients.Add(client);
        if (expectWelcome) Run(() => client.Seated);
        return client;
    }

    /// <summary>
    /// Steps the room until the condition holds. The limit is wall time, while each pass adds only
    /// 0.01 s of simulated time, so a long cooldown can't be waited out here.
    /// </summary>
    private void Run(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new TimeoutException("the room did not get there in time");
            Step(0.01f);
            Thread.Sleep(2);
        }
    }

    private void Step(float seconds)
    {
        unscaled += seconds;
        server.Poll(unscaled);
        server.Update(seconds, unscaled);
        // Clients are polled after the server, so what they answer is handled by the server in the
        // next step at the earliest.
        foreach (var c in clients) c.Network.Poll();
    }

    /// <summary>Lets the messages in flight arrive.</summary>
    private void Settle()
    {
        // Twenty passes add only 0.02 s of simulated time but sleep for about 40 ms or more of
        // real time, so messages travel while the room's timers hardly move.
        for (int i = 0; i < 20; i++)
        {
            Step(0.001f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Needs a welcomed client: without a Welcome, reading Value throws.
    /// </summary>
    private IRoomSlot SlotOf(TestClient c) => game.SlotAt(c.Welcome!.Value.Garage)!;

    [Fact]
    public void Joining_players_take_the_lowest_free_garage_and_the_first_is_the_host()
    {
        var ann = Join("Ann");
        var bo = Join("<Bo>");
        Assert.Equal((3, 4), (ann.Welcome!.Value.Garage, bo.Welcome!.Value.Garage));
        Assert.Equal(["Ann joined and is the host", "Bo joined"], game.Said);
        // The welcome and the room state are separate messages, so being seated doesn't yet mean
        // that Bo's client knows the slots.
        Run(() => bo.Room!.Slots[4] != null);
        Assert.Equal(3, bo.Room!.Host);
        Assert.Equal("WXYZ", bo.Room.Code);
        Assert.Equal("Bo", bo.Room.Slots[4]!.Name);
        // The welcome carries no bot count, so its settings read 0 although the room wants three.
        Assert.Equal(0, ann.Welcome.Value.Settings().Bots);

        ann.Network.Dispose();
        Run(() => game.Said.Contains("Bo is the host now"));
        Assert.Contains("Ann left", game.Said);
        Assert.Contains(3, game.ClearedVotes);
        // Three bots are wanted and three remain, so Ann's garage stays empty.
        Assert.Null(game.SlotAt(3));
    }

    /// <summary>
    /// Seven bots are wanted in eight garages, so one garage is free and seven of the eight players
    /// have to push a bot out. Once no bot is left to replace, a ninth player is refused.
    /// </summary>
    [Fact]
    public void A_leaver_below_the_bot_count_is_replaced_by_a_bot_and_a_full_room_replaces_bots_with_players()
    {
        game.Settings.Bots = 7;
        server.Start(server.Network!.Port);
        var joined = Enumerable.Range(0, 8).Select(i => Join("P" + i)).ToList();
        // Sorted before comparing, because only the full set of garages 0 to 7 matters here, not
        // which bot gives way first.
        Assert.Equal(Enumerable.Range(0, 8), joined.Select(c => (int)c.Welcome!.Value.Garage).Order());
        Assert.DoesNotContain(game.Slots, s => s.IsBot);

        var ninth = Join("Nine", expectWelcome: false);
        Run(() => ninth.Ended);
        Assert.Equal("The room is full.", ninth.Network.DisconnectReason);

        int garage = joined[5].Welcome!.Value.Garage;
        joined[5].Network.Dispose();
        // No bots are left and seven are wanted, so the garage that was vacated gets one.
        Run(() => game.SlotAt(garage) is { IsBot: true });
    }

    /// <summary>
    /// The first field is the protocol version and has to be 12: a lower one blames the game, a
    /// higher one the server. Text that isn't a number, too few fields or an empty third field
    /// counts as not being this game at all.
    /// </summary>
    [Theory]
    [InlineData("Tarnwick", "This doesn't look like Tarnwick.")]
    [InlineData("11|1|d|Old", "Your game is out of date: update it to join this room.")]
    [InlineData("13|1|d|New", "This server is out of date.")]
    // Every game sends its device id: a join without one could never be banned.
    [InlineData("12", "This doesn't look like Tarnwick.")]
    [InlineData("12|5|dev", "This doesn't look like Tarnwick.")]
    [InlineData("12|1||Ann", "This doesn't look like Tarnwick.")]
    public void An_approval_refused_tells_the_client_why(string payload, string reason)
    {
        var client = new TestClient(server.Network!.Port, "x", payload: payload);
        clients.Add(client);
        Run(() => client.Ended);
        Assert.Equal(reason, client.Network.DisconnectReason);
        // A refusal must come before seating, so no garage may have been given away.
        Assert.DoesNotContain(game.Slots, s => s.IsRemote);
    }

    [Fact]
    public void The_host_kicks_and_bans_others_only_and_a_banned_device_cannot_come_back()
    {
        var ann = Join("Ann");
        // The device id lives in the settings store. Keeping Bo's store in a folder of its own
        // lets the later join present the id that was banned.
        var boStore = new Settings(Directory.CreateTempSubdirectory("tarnwick-home").FullName);
        var bo = Join("Bo", store: boStore);
        var cy = Join("Cy");
        // Not the host: ignored.
        bo.Send(NetProtocol.Admin, w => new RoomMessages.Admin(NetProtocol.Kick, cy.Welcome!.Value.Garage).Write(w));
        // The host's own garage and a bot's: ignored.
        ann.Send(NetProtocol.Admin, w => new RoomMessages.Admin(NetProtocol.Kick, ann.Welcome!.Value.Garage).Write(w));
        ann.Send(NetProtocol.Admin, w => new RoomMessages.Admin(NetProtocol.Ban, 0).Write(w));
        // Ignored requests give no answer to wait for, so time is given for them to arrive before
        // checking that all three players are still there.
        Settle();
        Assert.Equal(3, game.Slots.Count(s => s.IsRemote));
        Assert.True(game.SlotAt(0)!.IsBot);

        ann.Send(NetProtocol.Admin, w => new RoomMessages.Admin(NetProtocol.Kick, cy.Welcome!.Value.Garage).Write(w));
        Run(() => cy.Ended);
        Assert.Equal("The host removed you from the room.", cy.Network.DisconnectReason);
        Assert.Contains("Cy was removed by Ann", game.Said);

        ann.Send(NetProtocol.Admin, w => new RoomMessages.Admin(NetProtocol.Ban, bo.Welcome!.Value.Garage).Write(w));
        Run(() => bo.Ended);
        Assert.Equal("The host banned you from this room.", bo.Network.DisconnectReason);

        // Same store, so same device: the ban is checked at approval and the client never gets a
        // seat.
        var again = Join("Bo", store: boStore, expectWelcome: false);
        Run(() => again.Ended);
        Assert.Equal("You've been banned from this room.", again.Network.DisconnectReason);
        var cyAgain = Join("Cy");
        Assert.NotNull(cyAgain.Welcome);
    }

    [Fact]
    public void A_wanted_bot_colour_is_taken_and_a_players_colour_is_asked_for_and_swapped_on_yes()
    {
        // Bot 1 holds colour 0.
        var ann = Join("Ann", color: 0);
        Assert.Equal(0, ann.Welcome!.Value.Color);
        Assert.NotEqual(0, game.SlotAt(0)!.ColorIndex);
        var bo = Join("Bo", color: 0);
        // Ann is a player, so her colour isn't taken from her. Bo falls back to the colour with
        // his garage's number, 4.
        Assert.Equal(bo.Welcome!.Value.Garage, bo.Welcome.Value.Color);

        bo.Send(NetProtocol.PickColor, w => w.WriteByte(0));
        Run(() => ann.Asks.Count == 1 && bo.Notices.Count == 1);
        Assert.Equal("Asked Ann to swap colors with you", bo.Notices[0]);
        // The ask names the asker's garage, the colour wanted and the colour offered in return:
        // here 4, 0 and 4.
        Assert.Equal(new RoomMessages.ColorAsk(bo.Welcome.Value.Garage, 0, bo.Welcome.Value.Color), ann.Asks[0]);

        // A repeated request inside the cooldown brings Bo a notice only. Hardly any time has
        // passed, so the remainder still reads 60 s.
        bo.Send(NetProtocol.PickColor, w => w.WriteByte(0));
        Run(() => bo.Notices.Count == 2);
        Assert.Equal("You can ask for another player's color again in 60 s", bo.Notices[1]);

        // The first ask is still open despite the refused second one, so a yes settles it: Bo gets
        // colour 0 and Ann gets Bo's 4.
        ann.Send(NetProtocol.ColorReply, w => new RoomMessages.ColorReply(bo.Welcome.Value.Garage, NetProtocol.SwapYes).Write(w));
        Run(() => bo.Notices.Count == 3);
        Assert.Equal("Ann swapped colors with you", bo.Notices[2]);
        Assert.Equal(0, SlotOf(bo).ColorIndex);
        Assert.Equal(bo.Welcome.Value.Color, SlotOf(ann).ColorIndex);
    }

    [Fact]
    public void A_holder_who_answers_three_takes_no_more_requests()
    {
        var ann = Join("Ann");
        var bo = Join("Bo");
        // Takes the colour from the slot rather than assuming a number, so the request is sure to
        // hit one that Ann holds.
        bo.Send(NetProtocol.PickColor, w => w.WriteByte((byte)SlotOf(ann).ColorIndex));
        Run(() => ann.Asks.Count == 1);
        ann.Send(NetProtocol.ColorReply, w => new RoomMessages.ColorReply(bo.Welcome!.Value.Garage, NetProtocol.SwapBlockEveryone).Write(w));
        // Bo's first notice confirms the ask; the second is Ann's answer.
        Run(() => bo.Notices.Count == 2);
        Assert.Equal("Ann kept their color and isn't taking color requests", bo.Notices[1]);
        var cy = Join("Cy");
        cy.Send(NetProtocol.PickColor, w => w.WriteByte((byte)SlotOf(ann).ColorIndex));
        // Cy's very first notice is the refusal: the block holds for other players too, not only
        // for the one who was answered.
        Run(() => cy.Notices.Count == 1);
        Assert.Equal("Ann isn't taking color requests", cy.Notices[0]);
    }

    [Fact]
    public void Host_settings_are_clamped_and_taken_only_from_the_host_in_the_lobby()
    {
        var ann = Join("Ann");
        var bo = Join("Bo");
        // Each value lies outside its range, so one message shows every clamp: bots 200 to 7, dirt
        // 9 to 3, cores 0 to 1, build minutes 99 to 10, laps 0 to 1 and module count 1 to 2. An
        // empty module mask becomes all modules instead of none.
        var wild = new RoomSettings { Bots = 200, DirtLevel = 9, PowerCores = 0, BuildMinutes = 99, Laps = 0, Modules = 0, ModuleCount = 1 };
        bo.Send(NetProtocol.Settings, w => RoomMessages.WriteSettings(w, wild));
        Settle();
        // Bo isn't the host, so the default of three bots stands.
        Assert.Equal(3, game.Settings.Bots);
        ann.Send(NetProtocol.Settings, w => RoomMessages.WriteSettings(w, wild));
        Run(() => game.Said.Contains("Ann changed the room settings"));
        var s = game.Settings;
        Assert.Equal((7, 3, 1, 10, 1, CourseModules.AllMask, 2), (s.Bots, s.DirtLevel, s.PowerCores, s.BuildMinutes, s.Laps, s.Modules, s.ModuleCount));

        // Phase 2 is outside the lobby: even the host's change is dropped and laps stay at the 1
        // set above. Back in phase 1 the same message is taken, with 9 laps clamped to 5.
        game.Phase = 2;
        ann.Send(NetProtocol.Settings, w => RoomMessages.WriteSettings(w, new RoomSettings { Laps = 9 }));
        Settle();
        Assert.Equal(1, game.Settings.Laps);
        game.Phase = 1;
        ann.Send(NetProtocol.Settings, w => RoomMessages.WriteSettings(w, new RoomSettings { Laps = 9 }));
        Run(() => game.Settings.Laps == 5);
    }

    [Fact]
    public void Poses_are_kept_under_the_senders_garage_and_broken_fast_or_stale_ones_are_dropped()
    {
        var ann = Join("Ann");
        int garage = ann.Welcome!.Value.Garage;
        // These poses claim slot 6 and, at first, design version 99. The server must overwrite
        // both with the sender's garage and its own version, so a client can't move another
        // player's car.
        void Pose(CarState p) => ann.Send(NetProtocol.MyCar, p.Write, NetDelivery.Unreliable);
        double now = ann.Network.Time;
        // Three poses with one defect each: a position that isn't a number, an all-zero
        // quaternion, which is no rotation, and a speed of 61. The pose further down with a speed
        // of 59 is taken, so the limit lies between the two.
        Pose(new CarState(6, 99, now, new Vector3(float.NaN, 0, 0), Quaternion.Identity, Vector3.Zero, 0));
        Pose(new CarState(6, 99, now, Vector3.Zero, default, Vector3.Zero, 0));
        Pose(new CarState(6, 99, now, Vector3.Zero, Quaternion.Identity, new Vector3(61, 0, 0), 0));
        Settle();
        Assert.Empty(server.LastStates);

        Pose(new CarState(6, 99, now, new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(59, 0, 0), 0));
        Run(() => server.LastStates.ContainsKey(garage));
        var kept = server.LastStates[garage];
        Assert.Equal((garage, 0), (kept.Slot, kept.DesignVersion));

        // The race car came out after that pose was taken: older poses are the lobby car's.
        server.ServerCarSpawned(SlotOf(ann));
        Pose(new CarState(6, 0, now, new Vector3(9, 9, 9), Quaternion.Identity, Vector3.Zero, 0));
        Settle();
        // The spawn also forgets the pose kept before it; otherwise the lobby car's place would
        // still be found here.
        Assert.False(server.LastStates.ContainsKey(garage));
        Pose(new CarState(6, 0, server.Now + 0.5, new Vector3(9, 9, 9), Quaternion.Identity, Vector3.Zero, 0));
        Run(() => server.LastStates.ContainsKey(garage));
        // The spawn raised the version from 0 to 1, and the pose gets that number although it says
        // 0 itself.
        Assert.Equal(1, server.LastStates[garage].DesignVersion);
    }

    [Fact]
    public void A_race_cars_first_pose_must_come_from_near_its_grid_place_unless_it_comes_late()
    {
        var ann = Join("Ann");
        var slot = (FakeRoomGame.Slot)SlotOf(ann);
        var scene = new Scene { RethrowComponentExceptions = true };
        var grid = new Vector3(300, 8, 1400);
        // Puts a fresh car and proxy in the slot before telling the server, which then expects a
        // first pose for it. The proxy runs on the server's clock, the one the pose times below
        // are taken from.
        void RaceCar()
        {
            slot.Car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), grid, Quaternion.Identity);
            slot.Proxy = slot.Car.MakeProxy();
            slot.Proxy.TimeSource = () => server.Now;
            server.ServerCarSpawned(slot);
        }
        void Pose(double time, Vector3 at) => ann.Send(NetProtocol.MyCar, new CarState(0, 0, time, at, Quaternion.Identity, Vector3.Zero, 0).Write, NetDelivery.ReliableSequenced);
        var lobby = new Vector3(80, 1, -17);
        game.Phase = 2;
        RaceCar();

        // Taken after the race car came out, before the client heard of the race: its lobby car's.
        Pose(server.Now + 0.1, lobby);
        Settle();
        Assert.False(server.LastStates.ContainsKey(slot.Index));
        // -1 means that the proxy has received nothing: the refused pose must not reach the car
        // either.
        Assert.Equal(-1, slot.Proxy!.LastReceived);

        Pose(server.Now + 0.2, grid + new Vector3(0, 0, 3));
        Run(() => server.LastStates.ContainsKey(slot.Index));
        // A pose that is taken also moves the server's own body of the car, here 3 units from the
        // grid place.
        Assert.Equal(grid + new Vector3(0, 0, 3), slot.Car!.Body!.Position);
        // Once the car has its poses, a far one is the driver's and is taken.
        Pose(server.Now + 0.3, grid + new Vector3(0, 0, 200));
        // Waits for the position, not the key: the pose near the grid is already kept, so a check
        // for the key would pass at once.
        Run(() => server.LastStates[slot.Index].Position.Z > grid.Z + 100);

        // A far first pose long after the spawn is the car's own, say after a lost start.
        slot.Car.GameObject.Destroy();
        RaceCar();
        // Sent right after the spawn but stamped 2.5 s later, so lateness is judged by the pose's
        // own time. At 0.1 s a far pose was refused; at 2.5 s one 120 units away is taken.
        Pose(server.Now + 2.5, grid + new Vector3(0, 0, 120));
        Run(() => server.LastStates.ContainsKey(slot.Index));
        Assert.True(slot.Proxy!.LastReceived >= 0);

        // In the lobby a test-drive car takes any first pose.
        game.Phase = 1;
        slot.Car.GameObject.Destroy();
        RaceCar();
        Pose(server.Now + 0.1, lobby);
        Run(() => server.LastStates.ContainsKey(slot.Index));
    }

    [Fact]
    public void Test_drives_with_unusable_or_oversized_designs_are_refused_and_a_good_one_starts_the_car()
    {
        var ann = Join("Ann");
        var lines = new List<string>();
        // Adding to the list and reading it take the same lock, so a line logged on another thread
        // can't change the list during a check.
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        var bad = VehicleDesign.Starter();
        bad.Replace(0, bad.Blocks[0] with { Orientation = 24 });
        ann.Send(NetProtocol.Testing, new RoomMessages.Testing(true, NetProtocol.Pack(bad)).Write, NetDelivery.ReliableFragmented);
        var huge = new VehicleDesign();
        // Running up to and including PartCap gives one block too many. Each block has its own
        // cell in layers of 24 by 16, so only the count is at fault: i = 400 gives (4, 0, 1).
        for (int i = 0; i <= BlockCatalog.PartCap; i++) huge.Add(BlockData.Create(BlockType.Box, new Int3(i % 24 - 12, i / 24 % 16, i / 384), Int3.One, 0));
        ann.Send(NetProtocol.Testing, new RoomMessages.Testing(true, NetProtocol.Pack(huge)).Write, NetDelivery.ReliableFragmented);
        // The good design goes last. Its test drive therefore marks the point where the two
        // refused ones have been handled and logged.
        ann.Send(NetProtocol.Testing, new RoomMessages.Testing(true, NetProtocol.Pack(VehicleDesign.Starter())).Write, NetDelivery.ReliableFragmented);
        var slot = (FakeRoomGame.Slot)SlotOf(ann);
        Run(() => slot.TestDrives == 1);
        lock (lines)
        {
            Assert.Contains("[room] Ann test drives, but their design couldn't be read", lines);
            Assert.Contains("[room] Ann test drives, but their design has too many parts", lines);
        }
        Assert.Equal(VehicleDesign.Starter().ToJson(), slot.Design!.ToJson());
        Assert.True(slot.WantsTesting);
    }

    [Fact]
    public void Hostile_designs_and_poses_are_dropped_and_the_player_keeps_the_last_good_ones()
    {
        var ann = Join("Ann");
        var slot = (FakeRoomGame.Slot)SlotOf(ann);
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        var good = VehicleDesign.Starter();
        // Gives the player a good design first, so that there is something to keep when the later
        // ones are dropped.
        ann.Send(NetProtocol.MyDesign, w => w.WriteBytes(NetProtocol.Pack(good)), NetDelivery.ReliableFragmented);
        Run(() => slot.Design != null);

        // Five payloads in the end: two raw byte arrays and three designs whose block 7 has a type
        // the catalogue lacks. Each goes out both as a design and as a test drive.
        var hostile = new List<byte[]> { Array.Empty<byte>(), Convert.FromHexString("1F8B0800000000000003") };
        foreach (int type in new[] { 99, -1, 1_000_000 })
        {
            var design = VehicleDesign.Starter();
            design.Replace(7, design.Blocks[7] with { Type = (BlockType)type });
            hostile.Add(NetProtocol.Pack(design));
        }
        foreach (var packed in hostile)
        {
            ann.Send(NetProtocol.MyDesign, w => w.WriteBytes(packed), NetDelivery.ReliableFragmented);
            ann.Send(NetProtocol.Testing, new RoomMessages.Testing(true, packed).Write, NetDelivery.ReliableFragmented);
        }
        // Bright red from far out of range: taken, in range.
        var painted = VehicleDesign.Starter();
        painted.Replace(10, painted.Blocks[10] with { Color = new Color(1e30f, -1e30f, -1e30f, 1) });
        ann.Send(NetProtocol.MyDesign, w => w.WriteBytes(NetProtocol.Pack(painted)), NetDelivery.ReliableFragmented);
        // The painted design follows the hostile ones, so its arrival shows that they were dealt
        // with. No test drive may have started by then.
        Run(() => slot.Design!.ToJson() != good.ToJson());
        Assert.Equal(0, slot.TestDrives);
        // The expected result of clamping each channel to 0 to 1: 1e30 becomes 1 and -1e30 becomes
        // 0.
        var red = VehicleDesign.Starter();
        red.Replace(10, red.Blocks[10] with { Color = new Color(1, 0, 0, 1) });
        Assert.Equal(red.ToJson(), slot.Design!.ToJson());

        int garage = slot.Index;
        void Pose(CarState p) => ann.Send(NetProtocol.MyCar, p.Write, NetDelivery.ReliableSequenced);
        double now = ann.Network.Time;
        var kept = new CarState(0, 0, now, new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(0, 0, 5), 0.5f);
        Pose(kept);
        Run(() => server.LastStates.ContainsKey(garage));
        // All numbers in these three poses are finite, so a check for NaN alone would let them
        // through. The rotation fails by its length: 1e20 squared is 1e40, beyond the largest
        // float. Their times rise, so they can't be dropped merely as stale.
        Pose(kept with { Time = now + 0.1, Position = new Vector3(3e38f, 0, 0) });
        Pose(kept with { Time = now + 0.2, Rotation = new Quaternion(1e20f, 0, 0, 1e20f) });
        Pose(kept with { Time = now + 0.3, Position = new Vector3(0, -2e5f, 0) });
        Settle();
        Assert.Equal(kept.Position, server.LastStates[garage].Position);
        Assert.Equal(kept.Time, server.LastStates[garage].Time);
        lock (lines)
        {
            // Three bad poses give one line, since poses come in a stream; unreadable test drives
            // are logged each time, five here.
            Assert.Single(lines, l => l == "[room] Ann sent a car pose that can't be real; dropping such poses");
            Assert.Equal(hostile.Count, lines.Count(l => l == "[room] Ann test drives, but their design couldn't be read"));
        }
    }

    /// <summary>
    /// In phase 1 the owner is left out when the design is sent round; in phase 2 the owner gets it
    /// as well.
    /// </summary>
    [Fact]
    public void A_spawned_car_raises_its_design_version_and_its_design_goes_to_everyone_but_its_owner_in_the_lobby()
    {
        var ann = Join("Ann");
        var bo = Join("Bo");
        var annSlot = SlotOf(ann);
        annSlot.Design = VehicleDesign.Starter();
        game.Phase = 1;
        server.ServerCarSpawned(annSlot);
        Run(() => bo.Designs.Count == 1);
        Assert.Equal((annSlot.Index, 1), (bo.Designs[0].Garage, bo.Designs[0].Version));
        Assert.Equal(VehicleDesign.Starter().ToJson(), NetProtocol.Unpack(bo.Designs[0].Packed)!.ToJson());
        game.Phase = 2;
        server.ServerCarSpawned(annSlot);
        Run(() => ann.Designs.Count == 1 && bo.Designs.Count == 2);
        // Ann's first design is version 2, which proves that version 1 from the lobby never went
        // to her.
        Assert.Equal(2, ann.Designs[0].Version);

        bo.Send(NetProtocol.Vote, new RoomMessages.Vote(1, 5).Write);
        Run(() => game.Votes.Count == 1);
        // The vote message holds only the two numbers; the server adds the slot of the sender.
        Assert.Equal((SlotOf(bo), 1, 5), game.Votes[0]);
    }

    [Fact]
    public void A_test_drive_the_server_cannot_build_is_logged_once_not_with_every_pose()
    {
        var ann = Join("Ann");
        // Makes the fake game fail to build the car, so the slot stays without one while poses
        // keep coming in.
        game.CanBuild = false;
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        ann.Send(NetProtocol.Testing, new RoomMessages.Testing(true, NetProtocol.Pack(VehicleDesign.Starter())).Write, NetDelivery.ReliableFragmented);
        var slot = (FakeRoomGame.Slot)SlotOf(ann);
        Run(() => slot.TestDrives == 1);
        for (int i = 0; i < 20; i++)
            ann.Send(NetProtocol.MyCar, new CarState(0, 0, ann.Network.Time, Vector3.Zero, Quaternion.Identity, Vector3.Zero, 0).Write, NetDelivery.Unreliable);
        // Poses are still kept without a car. They must not set off another attempt to build, so
        // the count of test drives stays at one.
        Run(() => server.LastStates.ContainsKey(slot.Index));
        Settle();
        Assert.Equal(1, slot.TestDrives);
        lock (lines)
        {
            Assert.Single(lines, l => l == "[room] Ann test drives, but the server can't build a drivable car from their design");
            Assert.DoesNotContain(lines, l => l.Contains("building it again"));
        }
    }

    [Fact]
    public void Thousands_of_random_messages_from_a_joined_client_and_a_stranger_leave_the_room_serving()
    {
        var ann = Join("Ann");
        var bo = Join("Bo");
        string[] names = [NetProtocol.Testing, NetProtocol.Vote, NetProtocol.MyDesign, NetProtocol.MyCar, NetProtocol.Settings,
            NetProtocol.PickColor, NetProtocol.ColorReply, NetProtocol.Admin, "tw.unknown", "~clock?", "~clock"];
        // A fixed seed gives the same sequence of names and bytes on each run, so a failure can be
        // repeated.
        var random = new Random(31);
        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var room = new IPEndPoint(IPAddress.Loopback, server.Network!.Port);
        for (int i = 0; i < 3000; i++)
        {
            // Lengths run from 0 to 119, so empty messages are among them.
            var junk = new byte[random.Next(0, 120)];
            random.NextBytes(junk);
            // Kicks stay out: the host's own requests are allowed to end the test early.
            string name = names[random.Next(names.Length)];
            if (name != NetProtocol.Admin) bo.Send(name, w => w.WriteBytes(junk), random.Next(2) == 0 ? NetDelivery.Unreliable : NetDelivery.ReliableFragmented);
            // The same bytes also arrive as bare datagrams from a socket that never joined.
            stranger.SendTo(junk, room);
            if (i % 100 == 0) Step(0.01f);
        }
        Settle();
        // Clearing the client's copy makes the wait depend on a new room state, so the server must
        // still be sending after the junk.
        ann.Room = null;
        Run(() => ann.Room != null);
        Assert.Equal(2, game.Slots.Count(s => s.IsRemote));
        var late = Join("Cy");
        Assert.NotNull(late.Welcome);
    }

    [Fact]
    public void A_master_started_room_reports_every_2_s_and_quits_after_30_s_without_players()
    {
        using var master = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var ann = Join("Ann");
        // A plain UDP socket plays the master here; the server sends its reports to this port.
        server.MasterPort = ((IPEndPoint)master.Client.LocalEndPoint!).Port;
        server.PrivateRoom = true;
        // Update is called directly with 2.1 s, which passes the 2 s interval without waiting in
        // real time.
        server.Update(2.1f, unscaled);
        var from = new IPEndPoint(IPAddress.Any, 0);
        // A report that never comes fails the test after 5 s instead of blocking it for good.
        master.Client.ReceiveTimeout = 5000;
        string report = Encoding.UTF8.GetString(master.Receive(ref from));
        Assert.Equal("TW12|REG|WXYZ|Ann|1|3|1|1|4|5|3|1", report);

        ann.Network.Dispose();
        Run(() => game.SlotAt(ann.Welcome!.Value.Garage) == null);
        // 29 s without players is still under the limit of 30; the 1.5 s that follow bring it to
        // at least 30.5.
        for (int i = 0; i < 29; i++) server.Update(1f, unscaled);
        Assert.False(game.Quitted);
        server.Update(1.5f, unscaled);
        Assert.True(game.Quitted);
    }

    [Fact]
    public void A_port_in_use_fails_the_start_and_leaves_no_network()
    {
        // The fixture's own server already holds the port, so this start must report failure by
        // returning false instead of throwing.
        var other = new RoomServer(new FakeRoomGame());
        Assert.False(other.Start(server.Network!.Port));
        Assert.Null(other.Network);
        Assert.False(other.IsListening);
    }
}
