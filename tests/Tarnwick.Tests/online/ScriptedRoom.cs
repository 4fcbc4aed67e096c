using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Online;

/// <summary>
/// A client game of Ann's against a room server of the test's own, which sends exactly the messages each case needs.
/// Ann is welcomed to garage 2; the other player of a case sits in garage 5.
/// </summary>
public abstract class ScriptedRoom : IDisposable
{
    public const int Mine = 2, Other = 5;

    private ulong client;

    protected ScriptedRoom()
    {
        Server.ClientConnected += id => client = id;
        Assert.True(Server.StartServer(0));
    }

    public GameHarness Player { get; } = new(s =>
    {
        GameHarness.StarterCar(s);
        s.SetString(BlockBuilder.PlayerNameKey, "Ann");
    });

    public RoomNetwork Server { get; } = new();
    public int PlainMask { get; } = RaceBench.PlainMask();
    public GarageGame Game => Player.Game;

    public void Join()
    {
        Game.JoinRoom("127.0.0.1:" + Server.Port, "Ann");
        Run(() => client != 0, "the connection");
    }

    public void Welcome(int garage = Mine, int color = 4) =>
        Send(NetProtocol.Welcome, w => new RoomMessages.Welcome((byte)garage, (byte)color, 1, 4, 5, 3, PlainMask, 2).Write(w));

    public void JoinAndWelcome(int color = 4)
    {
        Join();
        Welcome(color: color);
        Run(() => Game.Welcomed, "the welcome");
    }

    public void Send(string name, Action<MessageWriter> write, NetDelivery delivery = NetDelivery.ReliableFragmented)
    {
        using var w = NetProtocol.Writer(256);
        write(w);
        Server.Send(name, client, w, delivery);
    }

    public static RoomMessages.SlotState Slot(string name, bool bot = false, bool isOut = false, bool racing = false, byte color = 7) =>
        new(name, color, bot, false, isOut, 0, RoomMessages.SlotState.NoGrid, racing, 1, 0, false, 0, 0);

    /// <summary>A room state of seed 4242 with Ann in colour 4, hosting, and the other slots given.</summary>
    public RoomMessages.RoomState Room(GarageGame.Phase phase, params (int Garage, RoomMessages.SlotState Slot)[] others)
    {
        var room = new RoomMessages.RoomState
        {
            Phase = (byte)phase,
            TimeLeft = 100,
            Seed = 4242,
            Dirt = 1,
            Laps = 3,
            Cores = 4,
            Build = 5,
            Bots = 0,
            Modules = PlainMask,
            ModuleCount = 2,
            Plan = [0, 1],
            Votes = [0, 0],
            Host = Mine,
            Code = "ABCD",
        };
        room.Slots[Mine] = Slot("Ann", color: 4);
        foreach (var (garage, slot) in others) room.Slots[garage] = slot;
        return room;
    }

    /// <summary>Sends a room state and waits until the game has taken it (its seed marks it).</summary>
    public void SendRoom(RoomMessages.RoomState room, Func<bool>? taken = null)
    {
        Send(NetProtocol.Room, room.Write);
        int marker = room.Seed;
        Run(() => Game.CourseSeed == marker && Game.RoomCode == room.Code && (taken?.Invoke() ?? true), "the room state");
    }

    public void Run(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("Gave up waiting for " + what);
            Frame();
        }
    }

    /// <summary>Frames that let whatever is on its way arrive.</summary>
    public void Settle(int frames = 15)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    public void Frame()
    {
        Server.Poll();
        Player.Host.Step(1);
        Thread.Sleep(2);
    }

    public void Dispose()
    {
        Game.LeaveRoom();
        Player.Dispose();
        Server.Dispose();
        GC.SuppressFinalize(this);
    }
}
