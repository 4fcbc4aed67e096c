using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

/// <summary>Two masters on one machine, each starting real room processes, that must not take each other's room port.</summary>
[Collection(OnlineProcessCollection.Name)]
public sealed class TwoMastersTests : IDisposable
{
    private static readonly TimeSpan Patience = Wall.Patience;

    private readonly Scene scene = new();
    private readonly List<MasterServer> masters = [];
    private readonly List<RoomProcess> rooms = [];

    public void Dispose()
    {
        foreach (var master in masters) master.Shutdown();
        lock (rooms)
            foreach (var room in rooms) room.Program.Dispose();
    }

    /// <summary>A room process of the real program, as the master starts one.</summary>
    private sealed class RoomProcess(IReadOnlyList<string> args) : MasterServer.IRoomProcess
    {
        public ServerProcess Program { get; } = new([.. args]);
        public bool HasExited => Program.HasExited;
        public int ExitCode => Program.ExitCode;
        public void Kill() => Program.Dispose();
        public void Terminate() => Program.Terminate();
    }

    // Each master's first probe that finds a room port free waits for the other's, so both see the same port free
    // before either room takes it: what two CREATEs at the same moment do.
    private MasterServer Master(string name, Barrier bothProbed)
    {
        var master = new GameObject(scene, name).AddComponent<MasterServer>();
        var probe = master.PortIsFree;
        int probes = 0;
        master.PortIsFree = port =>
        {
            bool free = probe(port);
            if (free && Interlocked.Increment(ref probes) == 1) Assert.True(bothProbed.SignalAndWait(Patience));
            return free;
        };
        master.StartRoom = args =>
        {
            var room = new RoomProcess(args);
            lock (rooms) rooms.Add(room);
            return room;
        };
        // A room process can take long to start on a busy machine; the port race is what this test is about.
        master.RegisterWaitChecks = (int)(Patience.TotalMilliseconds / 100);
        Assert.True(master.Begin(0));
        masters.Add(master);
        return master;
    }

    private string RoomLines()
    {
        lock (rooms) return string.Join("\n--\n", rooms.Select(r => string.Join('\n', r.Program.Lines)));
    }

    [Fact]
    public async Task Two_masters_that_create_a_room_at_the_same_moment_both_give_a_room_that_welcomes_its_client()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var bothProbed = new Barrier(2);
        var first = Master("First master", bothProbed);
        var second = Master("Second master", bothProbed);
        int timeout = (int)Patience.TotalMilliseconds + 10000;
        var asks = new[] { first, second }.Select(m => MasterClient.Ask("127.0.0.1", m.Port, "CREATE|Ann|0|1|4|5|3|0|-1|4", timeout, 1)).ToArray();
        var answers = await Task.WhenAll(asks);
        var fields = answers.Select(a => a.Split('|')).ToArray();
        Assert.True(fields.All(f => f[0] == "OK"), string.Join(" / ", answers));
        int[] ports = [.. fields.Select(f => int.Parse(f[2]))];
        Assert.NotEqual(ports[0], ports[1]);

        for (int i = 0; i < 2; i++)
        {
            using var client = new TestClient(ports[i], "Ann");
            client.AwaitWelcome(Patience, () => "the rooms said:\n" + RoomLines());
            Assert.Equal(fields[i][1], client.Room!.Code);
        }
    }
}
