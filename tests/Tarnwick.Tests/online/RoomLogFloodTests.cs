using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

/// <summary>
/// A hostile client sends what makes a real room log, for many simulated seconds: the room's lines stay a few per
/// ten seconds, and a client looping join and leave from one address gets a burst of joins, then about one a second.
/// </summary>
public sealed class RoomLogFloodTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly FakeRoomGame game = new();
    private readonly RoomServer server;
    private readonly List<TestClient> clients = [];
    private readonly List<string> lines = [];
    private readonly IDisposable sink;
    private float unscaled;

    public RoomLogFloodTests()
    {
        server = new RoomServer(game) { RoomCode = "WXYZ" };
        Assert.True(server.Start(0));
        // Only this test's room runs on this thread.
        sink = OwnLog.Listen((_, line) => lines.Add(line));
    }

    public void Dispose()
    {
        sink.Dispose();
        foreach (var c in clients) c.Dispose();
        server.Dispose();
    }

    // The room's clock stands while a join is on its way, so the joins a simulated second do not hang on the machine's load.
    private TestClient Join(string name, Settings? store = null)
    {
        var client = new TestClient(server.Network!.Port, name, store: store);
        clients.Add(client);
        Until(() => (client.Welcome != null && client.Room != null) || client.Ended, name + " got no answer", 0);
        return client;
    }

    private void Until(Func<bool> done, string why, float seconds = Frame)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new TimeoutException(why);
            Step(seconds);
            Thread.Sleep(1);
        }
    }

    private void Step(float seconds = Frame)
    {
        unscaled += seconds;
        server.Poll(unscaled);
        server.Update(seconds, unscaled);
        foreach (var c in clients) c.Network.Poll();
    }

    // Each flood: what the flooder sends, and how many it sends a simulated second.
    public static TheoryData<string, int> Floods => new()
    {
        // Three bytes of a pose: the handler's read error, each time.
        { "truncated mycar", 100 },
        // A test drive and a design update whose bytes are no gzip stream.
        { "unreadable testing", 5 },
        { "unreadable mydesign", 5 },
        // A test drive of a car the room cannot build.
        { "unbuildable testing", 5 },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_client_that_makes_the_room_log_gets_a_few_lines_per_ten_seconds(string kind, int perSecond)
    {
        const int Seconds = 40;
        var bo = Join("Bo");
        game.CanBuild = kind != "unbuildable testing";
        byte[] starter = NetProtocol.Pack(VehicleDesign.Starter());
        byte[] junk = [1, 2, 3, 4, 5, 6, 7, 8];
        int before = lines.Count, sent = 0;
        for (int frame = 0; frame < Seconds * 60; frame++)
        {
            for (; sent < (frame + 1) * perSecond / 60; sent++)
            {
                switch (kind)
                {
                    case "truncated mycar": bo.Send(NetProtocol.MyCar, w => w.WriteBytes([1, 2, 3]), NetDelivery.Unreliable); break;
                    case "unreadable testing": bo.Send(NetProtocol.Testing, new RoomMessages.Testing(true, junk).Write, NetDelivery.ReliableFragmented); break;
                    case "unreadable mydesign": bo.Send(NetProtocol.MyDesign, w => w.WriteBytes(junk), NetDelivery.ReliableFragmented); break;
                    default: bo.Send(NetProtocol.Testing, new RoomMessages.Testing(true, starter).Write, NetDelivery.ReliableFragmented); break;
                }
            }
            Step();
            Thread.Sleep(1);
        }
        var logged = lines.Skip(before).ToList();
        // Twenty a window at most, for the four windows and the one the flood ends in.
        Assert.True(logged.Count <= 20 * (Seconds / 10 + 1), kind + ": " + logged.Count + " lines for " + sent + " messages, the first: " + string.Join(" / ", logged.Take(3)));
        Assert.NotEmpty(logged);
        Assert.Contains(logged, l => l.Contains("more like it left out", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_test_drive_is_one_line()
    {
        var bo = Join("Bo");
        int before = lines.Count;
        bo.Send(NetProtocol.Testing, new RoomMessages.Testing(true, [1, 2, 3]).Write, NetDelivery.ReliableFragmented);
        Until(() => lines.Count > before, "the test drive was not logged");
        for (int i = 0; i < 30; i++) Step();
        Assert.Equal("[room] Bo test drives, but their design couldn't be read", Assert.Single(lines.Skip(before)));
    }

    [Fact]
    public void A_message_name_of_the_clients_own_is_logged_on_one_line()
    {
        var bo = Join("Bo");
        int before = lines.Count;
        // Past the queue before the room takes any: the drop line names what was dropped.
        for (int i = 0; i < RoomNetwork.MaxQueuedPackets + 50; i++) bo.Send("tw.\u2028[room] X\nforged", w => w.WriteByte(1));
        Until(() => lines.Skip(before).Any(l => l.Contains(" waiting: dropped", StringComparison.Ordinal)), "no drop was logged");
        var dropped = lines.Skip(before).First(l => l.Contains(" waiting: dropped", StringComparison.Ordinal));
        Assert.EndsWith("dropped tw.[room] Xforged", dropped.Split(" (")[0]);
    }

    [Fact]
    public void Joins_from_one_address_are_a_burst_then_about_one_a_second_with_a_refusal_that_says_why()
    {
        var store = new Settings(Directory.CreateTempSubdirectory("tarnwick-home").FullName);
        float start = unscaled;
        int joined = 0, refused = 0;
        for (int i = 0; i < 40; i++)
        {
            var client = Join("Loop", store);
            if (client.Welcome != null) joined++;
            else if (client.Network.DisconnectReason == RoomServer.TooManyJoins) refused++;
            client.Dispose();
            clients.Remove(client);
            // A tenth of a second between leaving and coming back.
            for (int f = 0; f < 6; f++) Step();
        }
        double seconds = unscaled - start;
        Assert.True(joined <= RoomServer.JoinBurst + seconds * RoomServer.JoinsPerSecond + 1, joined + " joins in " + seconds.ToString("0.0") + " s");
        Assert.True(joined >= RoomServer.JoinBurst, "only " + joined + " joins in " + seconds.ToString("0.0") + " s");
        Assert.True(refused >= 20, refused + " joins refused, " + joined + " joined");
        Assert.True(lines.Count(l => l.Contains(" joined", StringComparison.Ordinal)) <= joined);

        // A second later the address may join again.
        for (int f = 0; f < 70; f++) Step();
        Assert.NotNull(Join("Back", store).Welcome);
    }
}
