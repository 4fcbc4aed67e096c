using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

/// <summary>
/// A hostile client floods a real room server with one kind of message while Ann plays: the room does a bounded
/// amount of the flooder's work per frame and per second, sends at most one room state per frame, and Ann's poses
/// are handled in the frame they arrive. Frames step a simulated clock of 60 per second.
/// </summary>
public sealed class RoomFloodTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int FloodSize = 3000;

    private readonly FakeRoomGame game = new();
    private readonly RoomServer server;
    private readonly List<TestClient> clients = [];
    private float unscaled;

    public RoomFloodTests()
    {
        server = new RoomServer(game) { RoomCode = "WXYZ" };
        Assert.True(server.Start(0));
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        server.Dispose();
    }

    private TestClient Join(string name)
    {
        var client = new TestClient(server.Network!.Port, name);
        clients.Add(client);
        var watch = Stopwatch.StartNew();
        while (!client.Seated)
        {
            if (watch.Elapsed > Wall.Patience) throw new TimeoutException(name + " was not welcomed");
            Step();
            Thread.Sleep(2);
        }
        return client;
    }

    private void Step()
    {
        unscaled += Frame;
        server.Poll(unscaled);
        server.Update(Frame, unscaled);
        foreach (var c in clients) c.Network.Poll();
    }

    private static CarState PoseAt(double time) => new(0, 0, time, new Vector3(1, 0, 1), Quaternion.Identity, Vector3.Zero, 0);

    // Each kind of flood, what one message of it costs the sender, and how the fake game counts the work it caused.
    public static TheoryData<string> Kinds => ["testing", "color", "vote", "colorask", "mydesign", "mycar"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_flood_costs_the_flooder_a_bounded_amount_per_frame_and_per_second_and_the_room_goes_on(string kind)
    {
        var ann = Join("Ann");
        var bo = Join("Bo");
        var annSlot = (FakeRoomGame.Slot)game.SlotAt(ann.Welcome!.Value.Garage)!;
        var boSlot = (FakeRoomGame.Slot)game.SlotAt(bo.Welcome!.Value.Garage)!;
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        byte[] starter = NetProtocol.Pack(VehicleDesign.Starter());
        var botColors = game.Slots.Where(s => s.IsBot).Select(s => s.ColorIndex).ToArray();
        int cost = kind switch { "testing" or "mydesign" => 20, "mycar" => 1, _ => 5 };
        int Work() => kind switch
        {
            "testing" => boSlot.TestDrives,
            "color" => game.ColorRequests,
            "vote" => game.Votes.Count,
            "colorask" => game.ColorLookups,
            "mydesign" => boSlot.DesignsSet,
            _ => boSlot.Proxy!.Received,
        };
        if (kind == "mycar")
        {
            // Every pose the room takes goes into the car's proxy, which counts them.
            boSlot.Car = VehicleBody.Spawn(new Scene { RethrowComponentExceptions = true }, VehicleDesign.Starter(), Vector3.Zero, Quaternion.Identity);
            boSlot.Proxy = boSlot.Car.MakeProxy();
        }

        for (int i = 0; i < FloodSize; i++)
        {
            switch (kind)
            {
                case "testing": bo.Send(NetProtocol.Testing, new RoomMessages.Testing(i % 2 == 0, starter).Write, NetDelivery.ReliableFragmented); break;
                case "color": bo.Send(NetProtocol.PickColor, w => w.WriteByte((byte)botColors[i % botColors.Length])); break;
                case "vote": bo.Send(NetProtocol.Vote, new RoomMessages.Vote(0, 0).Write); break;
                case "colorask": bo.Send(NetProtocol.PickColor, w => w.WriteByte((byte)annSlot.ColorIndex)); break;
                case "mydesign": bo.Send(NetProtocol.MyDesign, w => w.WriteBytes(starter), NetDelivery.ReliableFragmented); break;
                default: bo.Send(NetProtocol.MyCar, PoseAt(i + 1).Write, NetDelivery.Unreliable); break;
            }
        }

        int frames = 0, workBefore = Work(), annPoses = 0;
        double annSentBy300 = double.MaxValue;
        var watch = Stopwatch.StartNew();
        // Five simulated seconds, and on until a pose that Ann sent by then has been handled. Ann keeps sending, as a
        // player does: a pose is unreliable, and the flood in the socket's buffer can cost any one of them.
        while (frames < 300 || server.LastStates.GetValueOrDefault(annSlot.Index).Time < annSentBy300)
        {
            Assert.True(watch.Elapsed < Wall.Patience, "Ann's poses stopped reaching the room");
            ann.Send(NetProtocol.MyCar, PoseAt(++annPoses).Write, NetDelivery.Unreliable);
            if (frames == 299) annSentBy300 = annPoses;
            int work = Work(), rooms = game.Described;
            Step();
            frames++;
            Assert.True((Work() - work) * cost <= 20, kind + ": " + (Work() - work) + " messages of the flood handled in one frame");
            Assert.True(game.Described - rooms <= 1, kind + ": " + (game.Described - rooms) + " room states in one frame");
            Thread.Sleep(1);
        }
        double seconds = frames * Frame;
        int handled = Work() - workBefore;
        Assert.True(handled * cost <= 100 * (seconds + 1), kind + ": " + handled + " messages of the flood handled in " + seconds.ToString("0.0") + " s");
        Assert.True(handled > 0, kind + ": the flooder's messages were not handled at all");
        lock (lines) Assert.True(lines.Count < 1000, lines.Count + " log lines");
        Assert.Equal(2, game.Slots.Count(s => s.IsRemote));
    }

    [Fact]
    public void Clock_asks_past_a_few_a_second_go_unanswered_and_the_others_still_have_the_clock()
    {
        var ann = Join("Ann");
        var bo = Join("Bo");
        var network = server.Network!;
        int answeredBefore = network.ClockAsksAnswered;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FloodSize; i++)
            bo.Send("~clock?", w => w.WriteDouble(bo.Network.Time), NetDelivery.Unreliable);
        // Asks are answered as they arrive, on the transport's thread; an unreliable one may be lost on the way.
        while (network.ClockAsksAnswered + network.ClockAsksUnanswered - answeredBefore < FloodSize && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Step();
            Thread.Sleep(1);
        }
        double seconds = watch.Elapsed.TotalSeconds;
        int answered = network.ClockAsksAnswered - answeredBefore;
        Assert.True(answered <= RoomNetwork.ClockAnswerBurst + RoomNetwork.ClockAnswersPerSecond * seconds,
            answered + " of " + FloodSize + " clock asks answered in " + seconds.ToString("0.0") + " s");
        Assert.True(network.ClockAsksUnanswered > 0);
        Assert.True(ann.Network.HasClock && bo.Network.HasClock);
        Assert.Equal(2, game.Slots.Count(s => s.IsRemote));
    }

    // Messages a client may send inside its allowance that cost the room far more than their count says.
    public static TheoryData<string> Oversized => ["design bomb", "test-drive bomb", "largest test drives"];

    [Theory]
    [MemberData(nameof(Oversized))]
    public void An_oversized_flood_keeps_a_few_largest_messages_a_client_waiting_and_builds_no_more_than_a_car_a_design(string kind)
    {
        const int PerFlooder = 12;
        const long BytesPerDesign = 2 << 20;
        var ann = Join("Ann");
        var annSlot = game.SlotAt(ann.Welcome!.Value.Garage)!;
        var flooders = new[] { Join("Bo"), Join("Cy"), Join("Di") };
        var network = server.Network!;
        byte[] bomb = DesignPackingTests.DesignBomb();
        var noise = new byte[130_000];
        new Random(3).NextBytes(noise);
        long allocated = 0;
        void PollRoom(float at)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            server.Poll(at);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(network.LargestQueuedBytes <= RoomNetwork.MaxQueuedBytes, kind + ": a client has " + network.LargestQueuedBytes + " bytes waiting");
        }

        long arrivedBefore = network.Arrivals, droppedBefore = network.DroppedQueued;
        foreach (var flooder in flooders)
        {
            for (int i = 0; i < PerFlooder; i++)
            {
                switch (kind)
                {
                    case "design bomb": flooder.Send(NetProtocol.MyDesign, w => w.WriteBytes(bomb), NetDelivery.ReliableFragmented); break;
                    case "test-drive bomb": flooder.Send(NetProtocol.Testing, new RoomMessages.Testing(true, bomb).Write, NetDelivery.ReliableFragmented); break;
                    default: flooder.Send(NetProtocol.Testing, w => w.WriteBytes(noise), NetDelivery.ReliableFragmented); break;
                }
            }
        }
        // The flood arrives during one long frame of the room, as while a course is built: the transport takes it all.
        var watch = Stopwatch.StartNew();
        while (network.Arrivals - arrivedBefore < flooders.Length * PerFlooder)
        {
            Assert.True(watch.Elapsed < Wall.Patience, kind + ": " + (network.Arrivals - arrivedBefore) + " of the flood arrived");
            Assert.True(network.LargestQueuedBytes <= RoomNetwork.MaxQueuedBytes, kind + ": a client has " + network.LargestQueuedBytes + " bytes waiting");
            foreach (var c in clients) c.Network.Poll();
            Thread.Sleep(1);
        }
        PollRoom(unscaled);

        // Five simulated seconds with Ann driving, and on until a pose she sent by then has been handled: she keeps
        // sending, as a player does, since any one unreliable pose can be lost.
        int frames = 0;
        double annSentBy300 = double.MaxValue;
        watch.Restart();
        while (frames < 300 || server.LastStates.GetValueOrDefault(annSlot.Index).Time < annSentBy300)
        {
            Assert.True(watch.Elapsed < Wall.Patience, kind + ": Ann's poses stopped reaching the room");
            ann.Send(NetProtocol.MyCar, PoseAt(frames + 1).Write, NetDelivery.Unreliable);
            if (frames == 299) annSentBy300 = frames + 1;
            unscaled += Frame;
            PollRoom(unscaled);
            server.Update(Frame, unscaled);
            foreach (var c in clients) c.Network.Poll();
            frames++;
            Thread.Sleep(1);
        }
        long designs = flooders.Length * PerFlooder - (network.DroppedQueued - droppedBefore) - network.QueuedMessages;
        Assert.True(designs > 0, kind + ": none of the flood was handled");
        Assert.True(allocated <= (designs + 1) * BytesPerDesign,
            kind + ": " + allocated / 1048576 + " MB allocated for " + designs + " messages of the flood");

        // What the flooders left waiting goes with them.
        foreach (var flooder in flooders) flooder.Dispose();
        clients.RemoveAll(flooders.Contains);
        watch.Restart();
        while (game.Slots.Count(s => s.IsRemote) > 1 || network.QueuedMessages > 0)
        {
            Assert.True(watch.Elapsed < Wall.Patience, kind + ": the flooders' messages are still waiting");
            Step();
            Thread.Sleep(1);
        }
    }
}
