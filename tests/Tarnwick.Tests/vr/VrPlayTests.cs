/*
 * Plays through the VR panels as a person would: simulated hands point at built panels and click
 * buttons by label, so hit testing, presses and page changes are all exercised. The long test is
 * one chain in which each step needs the state left by the one before, from the menu to a room, a
 * vote, back out and on to the keyboard. Game state can be read right after a click, while panel
 * visibility is checked after frames have run. A second test covers a rig that lacks a controller.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Vr;

[Collection(BlockMeshCollection.Name)]
public class VrPlayTests
{
    [Fact]
    public void With_simulated_hands_one_plays_offline_votes_on_the_wall_leaves_and_types_a_room_code()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        var hands = vr.Hands;
        Assert.True(vr.Menu.Visible);
        Assert.False(vr.Wall.Visible);

        hands.Click(vr.Menu, "Play offline");
        Assert.Equal(GarageGame.Phase.Lobby, game.State);
        hands.Frames(10);
        Assert.False(vr.Menu.Visible);
        Assert.True(vr.Wall.Visible);
        Assert.True(game.VrPalettePanel!.Visible);
        Assert.True(game.VrToolsPanel!.Visible);

        hands.Click(vr.Wall, "Course");
        Assert.Equal(GarageGame.VrTab.Course, game.CurrentVrTab);
        // The module is read before the vote, as the vote replaces it in the same place of the
        // plan.
        int before = game.ModulePlan[0];
        // The label holds the module's name and votes, which depend on the plan, so it is looked
        // up by its number and passed on whole.
        string first = game.VrWallPage().Items.First(i => i.Label.StartsWith("1. ", StringComparison.Ordinal)).Label;
        hands.Click(vr.Wall, first);
        Assert.NotEqual(before, game.ModulePlan[0]);
        Assert.Contains("was voted out", game.Message, StringComparison.Ordinal);

        // The menu stays shut in a room until the left primary button opens it.
        hands.Press(XrNode.LeftHand, XrButton.PrimaryButton);
        hands.Frame();
        Assert.True(vr.Menu.Visible);
        hands.Click(vr.Menu, "Leave room");
        Assert.Equal(GarageGame.Phase.Menu, game.State);
        hands.Frames(2);
        Assert.True(vr.Menu.Visible);
        Assert.False(vr.Wall.Visible);

        hands.Click(vr.Menu, "Room code: ----");
        Assert.Equal(GarageGame.VrPage.Keys, game.CurrentVrPage);
        // The fifth key is pressed but not taken, which leaves the four letters RACE.
        foreach (string key in new[] { "R", "A", "C", "E", "X" }) hands.Click(vr.Menu, key);
        Assert.Equal("RACE", game.joinCode);
        Assert.Equal("Room code: RACE", vr.Menu.HeaderText!.Text);
        hands.Click(vr.Menu, "Done");
        Assert.Equal(GarageGame.VrPage.Main, game.CurrentVrPage);
        // The hit test at the button's centre gives its index in Buttons, so this checks the
        // button a hand would really reach.
        var join = vr.Menu.Buttons[vr.Menu.HitTest(VrHands.CenterOf(vr.Menu, "Join with code"))];
        Assert.True(join.Enabled);
    }

    [Fact]
    public void Without_both_controllers_there_are_no_vr_menus_and_a_warning_says_why()
    {
        using var harness = new Tarnwick.Tests.Game.GameHarness();
        var origin = new GameObject(harness.Scene, "XR origin");
        // The left controller is found although it is inactive. On the right there is just an eye,
        // which doesn't count as a controller, so the pair is incomplete.
        new GameObject("Left Controller", origin.Transform).SetActive(false);
        new GameObject("Right eye", origin.Transform);
        harness.Game.XrOrigin = origin.Transform;
        Assert.NotNull(harness.Game.FindController("Left"));
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The sink is removed when the using ends, so the queue holds just what was logged during
        // the setup.
        using (Log.AddSink((_, line) => lines.Enqueue(line))) harness.Game.SetupVrMenu();
        Assert.Contains(GarageGame.VrNoControllers, lines);
        Assert.Null(harness.Game.VrMenuPanel);
        // Stepping on shows that the game runs without the panels; an exception here would fail
        // the test.
        harness.Host.Step(2);
    }
}
