/*
 * Plays a client's game against a bare RoomNetwork server in the same process, with the test
 * writing the room's messages by hand. Each test calls Join, which waits for the connection and so
 * for the client id that Send needs, and then Welcome. Run drives both sides on the test's thread:
 * it polls the server and steps the game until a condition holds. Messages therefore take effect
 * only while Run or a host step is going on.
 */
using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

using static Tarnwick.Tests.Game.DrawnText;

namespace Tarnwick.Tests.Game;

/// <summary>
/// What game flow shows and keeps for a client: the joining screen, the race end the room announces, and the
/// player's own settings back in play after leaving. The room is a bare server of the test's own.
/// </summary>
[Collection(BlockMeshCollection.Name)]
public sealed class ClientRoomFlowTests : IDisposable
{
    /// <summary>
    /// The player's slot: the welcome, the room's slot list and its host field must all agree on
    /// it.
    /// </summary>
    private const int Mine = 2;

    // Stored settings that differ from the room's in laps and build minutes.
    private readonly GameHarness player = new(s =>
    {
        GameHarness.StarterCar(s);
        s.SetString(RoomSettings.Key, new RoomSettings { Laps = 1, BuildMinutes = 9 }.ToJson());
    });
    private readonly RoomNetwork server = new();
    /// <summary>
    /// Stays 0 until the server reports a connection, which is what Join waits for.
    /// </summary>
    private ulong client;

    public ClientRoomFlowTests()
    {
        // Attached before the server starts, so that no connection can be missed.
        server.ClientConnected += id => client = id;
        // Port 0 asks for any free port; Join reads the one given from server.Port.
        Assert.True(server.StartServer(0));
    }

    public void Dispose()
    {
        // The game leaves while the server still exists, before either side is disposed of.
        player.Game.LeaveRoom();
        player.Dispose();
        server.Dispose();
    }

    private GarageGame Game => player.Game;

    private void Join()
    {
        Game.JoinRoom("127.0.0.1:" + server.Port, "Ann");
        Run(() => client != 0, "the connection");
    }

    private void Welcome()
    {
        // Dirt 1, 4 cores, 5 build minutes, 3 laps, all plain modules, 2 a course.
        var welcome = new RoomMessages.Welcome(Mine, 4, 1, 4, 5, 3, RaceBench.PlainMask(), 2);
        Send(NetProtocol.Welcome, welcome.Write);
        Run(() => Game.Welcomed, "the welcome");
    }

    private void Send(string name, Action<MessageWriter> write)
    {
        using var w = NetProtocol.Writer(256);
        write(w);
        server.Send(name, client, w, NetDelivery.ReliableFragmented);
    }

    private void Run(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            // Patience is measured in real time, because the connection is real even though the
            // game's frames are stepped by hand.
            if (watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("Gave up waiting for " + what);
            server.Poll();
            player.Host.Step(1);
            // Gives the network a moment to deliver between frames.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_join_shows_the_joining_screen_alone_until_the_room_welcomes_the_player()
    {
        // Shows that the label is found on the menu, so its absence further down means something.
        Assert.True(Shows(player, GarageGame.PlayOfflineLabel));
        Join();
        // Join returns once the server sees the client, so one more frame is run to have the
        // joining screen drawn.
        player.Host.Step(1);
        Assert.Equal((GarageGame.JoiningTitle, GarageGame.JoiningLine), Game.LoadingScreen());
        Assert.True(Shows(player, "Joining the room…"));
        Assert.True(Shows(player, "Connecting to the server"));
        // The menu's boxes would lay their rows across the screen's title.
        Assert.False(Shows(player, GarageGame.PlayOfflineLabel));

        Welcome();
        player.Host.Step(1);
        Assert.Null(Game.LoadingScreen());
        Assert.False(Shows(player, "Connecting to the server"));
    }

    [Fact]
    public void A_client_counts_down_the_race_end_the_room_state_gives()
    {
        Join();
        Welcome();
        // With no race end announced the value is -1.
        Assert.Equal(-1f, Game.RaceEndsIn);
        var room = new RoomMessages.RoomState
        {
            Phase = (byte)GarageGame.Phase.Lobby,
            TimeLeft = 100,
            Seed = 777,
            Dirt = 1,
            Laps = 3,
            Cores = 4,
            Build = 5,
            Modules = RaceBench.PlainMask(),
            ModuleCount = 2,
            Plan = [0, 1],
            Votes = [0, 0],
            Host = Mine,
            Code = "ABCD",
            EndsIn = 30,
        };
        room.Slots[Mine] = new RoomMessages.SlotState("Ann", 4, false, false, false, 0, RoomMessages.SlotState.NoGrid, false, 1, 0, false, 0, 0);
        Send(NetProtocol.Room, room.Write);
        // The seed 777 is set only in this message, so seeing it proves that the room state was
        // taken in.
        Run(() => Game.CourseSeed == 777, "the room state");
        // The countdown starts from 30 and may already have lost a little to the frames run since.
        Assert.InRange(Game.RaceEndsIn, 29f, 30f);
    }

    [Fact]
    public void Leaving_a_room_as_a_client_puts_the_players_own_laps_and_build_time_back_in_play()
    {
        Join();
        Welcome();
        // The room's values are in play: 3 laps, and 5 build minutes as 300 seconds.
        Assert.Equal((3, 300f), (Game.Laps, Game.BuildTime));

        Game.LeaveRoom();
        Assert.Equal(GarageGame.Mode.Offline, Game.Net);
        Assert.Equal((1, 9), (Game.Settings.Laps, Game.Settings.BuildMinutes));
        // The player's stored values are back: 1 lap, and 9 minutes as 540 seconds.
        Assert.Equal((1, 540f), (Game.Laps, Game.BuildTime));
    }
}
