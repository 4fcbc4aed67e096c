/*
 * Runs a room server and two clients in one process over loopback and compares what their VR
 * headers, room tabs and player tabs show. The server's room opens first and its port is read
 * back. Ann then joins, and Bo joins after her welcome, so that Ann is the one holding the host
 * role. Run does the waiting between these steps by stepping all three games in turn until a
 * condition holds.
 */
using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Vr;

/// <summary>A room server and two clients over loopback: what the VR pages show the host and another player.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class VrOnlineTests : IDisposable
{
    /// <summary>
    /// The one bot takes a slot of its own, so Ann's arrival makes 2 slots and Bo's makes 3.
    /// </summary>
    private readonly GameHarness server = new(s => GameHarness.QuickRoom(s, bots: 1));
    private readonly GameHarness ann = new(GameHarness.StarterCar);
    private readonly GameHarness bo = new(GameHarness.StarterCar);

    public void Dispose()
    {
        // The clients leave before the server does, and each game leaves its room before its
        // harness is disposed.
        foreach (var h in new[] { ann, bo, server })
        {
            h.Game.LeaveRoom();
            h.Dispose();
        }
    }

    [Fact]
    public void The_host_sees_that_it_hosts_and_may_change_settings_and_kick_while_another_client_may_not()
    {
        Assert.True(server.Game.StartServerRoom(new RoomOptions(0, "VRVR", 0, false, RoomSettings.Load(server.Scene.Settings))));
        int port = server.Game.Server!.Network!.Port;
        ann.Game.JoinRoom("127.0.0.1:" + port, "Ann");
        Run(() => ann.Game.Welcomed && ann.Game.Slots.Count == 2, "Ann's welcome");
        bo.Game.JoinRoom("127.0.0.1:" + port, "Bo");
        // Bo's welcome isn't enough for the checks below: they also read Ann's slot list, her host
        // role and Bo's knowledge of who hosts.
        Run(() => bo.Game.Welcomed && ann.Game.Slots.Count == 3 && bo.Game.HostGarage != GarageGame.NoHost && ann.Game.IsHost, "Bo's welcome");

        // The second line is the lobby's time left, which the clients take from the server's clock.
        Assert.Equal("In a room: build and test  ·  you're the host", ann.Game.VrHeader().Split('\n')[0]);
        Assert.Equal("In a room: build and test", bo.Game.VrHeader().Split('\n')[0]);
        Assert.StartsWith("Race in ", bo.Game.VrHeader().Split('\n')[1]);

        var hosting = VrPanelGame.Fill(ann.Game.WallRoom);
        Assert.Equal("Room settings (you're the host)", hosting.Header);
        Assert.Contains(hosting.Items, i => i.Label == "+" && i.Enabled);
        var other = VrPanelGame.Fill(bo.Game.WallRoom);
        Assert.Equal("Room settings (the host decides)", other.Header);
        // Plain items are mere text, so they are left out of the check on buttons.
        Assert.All(other.Items.Where(i => !i.Plain), b => Assert.False(b.Enabled));

        var players = VrPanelGame.Fill(ann.Game.WallPlayers);
        Assert.Equal("3 in the room", players.Header);
        var kick = Assert.Single(players.Items, i => i.Label == "Kick");
        // Matching the row ties the single Kick to Bo; neither Ann's own row nor the bot's has
        // one.
        Assert.Contains(players.Items, i => i.Plain && i.Row == kick.Row && i.Label.Contains("</color> Bo   ", StringComparison.Ordinal));
        Assert.Contains(players.Items, i => i.Label.Contains("<b>You</b>  <color=#ffd54f>host</color>", StringComparison.Ordinal));
        Assert.DoesNotContain(VrPanelGame.Fill(bo.Game.WallPlayers).Items, i => i.Label == "Kick");
    }

    // Frames of all three games until the condition holds, in real time: the network runs on its own clock.
    private void Run(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("Gave up waiting for " + what);
            foreach (var h in new[] { server, ann, bo })
            {
                h.AwaitCourse();
                h.Host.Step(1);
            }
            Thread.Sleep(2);
        }
    }
}
