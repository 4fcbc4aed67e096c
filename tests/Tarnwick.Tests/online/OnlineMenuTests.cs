/*
 * Drives the start menu's online requests against a small UDP master that runs in the test itself.
 * A background task records each request and sends back whatever the answer field holds at that
 * moment, while the test thread steps the player's game with Run until the reply shows. A test
 * therefore sets the answer before it triggers a request, and then checks both the game's state
 * and the exact text that was sent. The last tests need no network and check how phases and typed
 * codes are read.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Online;

/// <summary>The start menu's online flow against a master of the test's own that gives one fixed answer.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class OnlineMenuTests : IDisposable
{
    private readonly GameHarness player = new(GameHarness.StarterCar);
    private readonly UdpClient master = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// Filled by the answering task and emptied by the test thread, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> requests = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Written by the test and read by the answering task. It is read anew for each request, so a
    /// test can change the reply halfway.
    /// </summary>
    private volatile string answer = "ERR|unset";

    public OnlineMenuTests()
    {
        var port = ((IPEndPoint)master.Client.LocalEndPoint!).Port;
        player.Game.joinAddress = "127.0.0.1:" + port;
        // The markup is there on purpose: the name has to reach the master as Annb.
        player.Game.playerName = "Ann<b>";
        Task.Run(Answer);
    }

    private async Task Answer()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var got = await master.ReceiveAsync(stop.Token);
                requests.Enqueue(Encoding.UTF8.GetString(got.Buffer));
                var bytes = Encoding.UTF8.GetBytes(answer);
                await master.SendAsync(bytes, got.RemoteEndPoint, stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Cancelling and closing the socket ends the answering loop through one of the two exceptions
    /// it swallows.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        master.Dispose();
        player.Game.LeaveRoom();
        player.Dispose();
    }

    private GarageGame Game => player.Game;

    private void Run(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("Gave up waiting for " + what);
            player.Host.Step(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Done when the caption has gone, a request was received and a notice is up, or, for a reply
    /// that names a port, when the game has become a client.
    /// </summary>
    private void AwaitAnswer() => Run(() => Game.AskCaption == "" && requests.Count > 0 && Game.MenuNotice != "" || Game.Net == GarageGame.Mode.Client, "the answer");

    [Theory]
    [InlineData("OK|ABCD", GarageGame.NotUnderstood)]
    [InlineData("ERR|No room with the code ABCD.", "No room with the code ABCD.")]
    [InlineData("ERR|That room is full.", "That room is full.")]
    [InlineData("hello", GarageGame.NotUnderstood)]
    public void A_find_that_names_no_port_ends_as_the_menu_notice(string reply, string notice)
    {
        answer = reply;
        Game.joinCode = " abcd ";
        Game.JoinWithCode();
        // The caption is up as soon as the call returns, before any frame has run.
        Assert.Equal(GarageGame.FindingRoomCaption, Game.AskCaption);
        AwaitAnswer();
        Assert.Equal(GarageGame.Mode.Offline, Game.Net);
        Assert.Equal(notice, Game.MenuNotice);
        Assert.True(requests.TryDequeue(out var request));
        Assert.Equal("TW12|FIND|ABCD", request);
    }

    [Fact]
    public void A_created_room_is_joined_on_the_masters_host_at_the_port_it_names()
    {
        using var room = new Tarnwick.Platform.RoomNetwork();
        ulong joined = 0;
        room.ClientConnected += id => joined = id;
        Assert.True(room.StartServer(0));
        answer = "OK|WXYZ|" + room.Port;
        Game.Settings.Bots = 2;
        Game.Settings.Laps = 4;
        Game.CreateOnlineRoom();
        Assert.Equal(GarageGame.MakingRoomCaption, Game.AskCaption);
        Run(() =>
        {
            // Run steps only the player's game, so the room's network has to be polled here or the
            // connection would never be noticed.
            room.Poll();
            return joined != 0;
        }, "the join");
        Assert.Equal(GarageGame.Mode.Client, Game.Net);
        var s = Game.Settings;
        Assert.True(requests.TryDequeue(out var request));
        // Bots 2 and laps 4, set above, appear in their places; the other settings are compared
        // with what the game holds.
        Assert.Equal("TW12|CREATE|Annb|2|" + s.DirtLevel + "|" + s.PowerCores + "|" + s.BuildMinutes + "|4|0|" + s.Modules + "|" + s.ModuleCount, request);
        Assert.Equal("Annb", player.Scene.Settings.GetString(BlockBuilder.PlayerNameKey));
    }

    [Fact]
    public void The_room_browser_lists_the_well_formed_lines_of_the_answer()
    {
        // The second line has two fields instead of nine and is dropped. In the last line "x" is
        // no number, yet the line is kept and the count reads as 0.
        answer = "LIST\nABCD|Ann|1|3|2|1|4|5|3\nshort|line\nEFGH|-|x|0|0|0|4|5|3";
        Game.OpenBrowser();
        Run(() => Game.listed, "the list");
        Assert.Equal(["ABCD", "EFGH"], Game.Listings.Select(l => l.Code));
        Assert.Equal(new RoomListing("ABCD", "Ann", 1, 3, 2, 1, 4, 5, 3), Game.Listings[0]);
        Assert.Equal(0, Game.Listings[1].Humans);
        Assert.True(requests.TryDequeue(out var request));
        Assert.Equal("TW12|LIST", request);

        // The open browser asks again by itself, so a changed answer is enough to test a refresh.
        // A failed one shows its notice and keeps the two rooms already listed.
        answer = "ERR|Busy.";
        Run(() => Game.MenuNotice == "Busy.", "the next refresh");
        Assert.Equal(2, Game.Listings.Count);
    }

    [Fact]
    public void An_empty_master_address_asks_for_one_and_sends_nothing()
    {
        // An address of spaces counts as empty, and the caption stays empty because no request is
        // under way.
        Game.joinAddress = "  ";
        Game.JoinWithCode();
        Assert.Equal("Type the server's address.", Game.MenuNotice);
        Assert.Equal("", Game.AskCaption);
    }

    /// <summary>
    /// A phase number outside the known ones, such as 9, reads as building.
    /// </summary>
    [Theory]
    [InlineData(0, "building")]
    [InlineData(1, "building")]
    [InlineData(2, "racing")]
    [InlineData(3, "results")]
    [InlineData(9, "building")]
    public void A_listed_rooms_phase_reads_as_a_word(int phase, string word) =>
        Assert.Equal(word, new RoomListing("ABCD", "-", 0, 0, phase, 0, 0, 0, 0).PhaseName);

    /// <summary>
    /// Letters are put in upper case, anything outside A to Z is dropped and the first four are
    /// kept: "a1b-c d" loses the digit, dash and space. An accented letter is dropped, not turned
    /// into its plain form.
    /// </summary>
    [Theory]
    [InlineData("abcd", "ABCD")]
    [InlineData("a1b-c d", "ABCD")]
    [InlineData("abcdef", "ABCD")]
    [InlineData("ÄBC", "BC")]
    [InlineData(null, "")]
    public void A_typed_room_code_keeps_four_upper_case_letters(string? typed, string code) =>
        Assert.Equal(code, GarageGame.CodeField(typed));
}
