using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

using static Tarnwick.Tests.Game.DrawnText;

namespace Tarnwick.Tests.Game;

/// <summary>The game's screens read back from what the GUI drew, and clicked where a text stands.</summary>
[Collection(BlockMeshCollection.Name)]
public class HudScreenTests
{
    private static GameHarness Menu(int bots = 2) => new(s =>
    {
        GameHarness.StarterCar(s);
        GameHarness.QuickRoom(s, bots);
    });

    /// <summary>Records whether the game saw a left press in any update.</summary>
    private sealed class PressProbe : Component
    {
        public bool Seen;

        protected internal override void Update() => Seen |= Scene.Input.Pressed(MouseButton.Left);
    }

    [Fact]
    public void The_menu_edits_the_new_room_and_play_offline_opens_the_lobby_without_the_click_reaching_the_game()
    {
        using var h = Menu(bots: 1);
        var game = h.Game;
        var probe = new GameObject(h.Scene, "probe").AddComponent<PressProbe>();
        h.Host.Step(1);
        foreach (string text in new[] { "Tarnwick", "Version 12.2", "Bots", "Dirt sections", "Power core limit", "Build time", "10 min", "Laps",
            "Modules in the course", "Course sections", CourseModules.CountIn(RaceBench.PlainMask()) + " of 30", "Choose", "Play offline (practice with bots)" })
            Assert.True(Shows(h, text), "menu lacks " + text);
        Assert.True(Shows(h, "Create online room"), "the online panel stands beside the new room");

        // Bots 1: one "<" reaches 0, which reads "none (race alone)", and a second "<" stays there.
        var less = Where(h, "<");
        Click(h, less);
        Assert.Equal(0, game.Settings.Bots);
        Assert.True(Shows(h, "none (race alone)"));
        Click(h, less);
        Assert.Equal(0, game.Settings.Bots);
        Click(h, ">", occurrence: 4);
        Assert.Equal(2, game.Settings.Laps);

        Click(h, "Choose");
        Assert.True(game.showModules);
        Assert.True(Shows(h, "Course sections") && Shows(h, "Each race picks a few of these") && Shows(h, "Done"));

        probe.Seen = false;
        Click(h, "Play offline (practice with bots)");
        h.Host.Step(1);
        Assert.Equal(GarageGame.Phase.Lobby, game.State);
        Assert.False(probe.Seen);
        Assert.Equal(2, game.Settings.Laps);
    }

    [Fact]
    public void The_lobby_shows_the_timer_the_garage_the_panels_and_a_vote_click_acts_without_reaching_the_game()
    {
        using var h = Menu(bots: 2);
        var game = h.Game;
        game.CreateRoom();
        h.Host.Step(2);
        foreach (string text in new[] { "Race in 9:5", "Ready 0/3", "Your garage", "parts", "engine points", "power cores", "Room settings",
            "Your color", "Course modules (2)", "a vote swaps a module", "Swap", "Leave room", "You", "Bot 1", "Bot 2", "building" })
            Assert.True(Shows(h, text), "lobby lacks " + text);

        var probe = new GameObject(h.Scene, "probe").AddComponent<PressProbe>();
        var before = game.ModulePlan.ToList();
        Click(h, "Swap");
        h.Host.Step(1);
        Assert.NotEqual(before, game.ModulePlan);
        Assert.False(probe.Seen);

        // A click beside the panels does reach the game.
        Click(h, new Vector2(640, 420));
        Assert.True(probe.Seen);
    }

    [Fact]
    public void The_room_settings_panel_changes_the_room_and_its_colour_squares_take_a_bots_colour()
    {
        using var h = Menu(bots: 2);
        var game = h.Game;
        game.CreateRoom();
        h.Host.Step(2);
        // Rows: Bots, Dirt, Power cores, Build time, Laps, Modules; the second ">" raises the dirt.
        int dirt = game.Settings.DirtLevel;
        Click(h, ">", occurrence: 1);
        Assert.Equal(dirt + 1, game.Settings.DirtLevel);
        Click(h, "<");
        Assert.Equal(1, game.Settings.Bots);
        Assert.Single(game.Slots, s => s.Bot != null);

        var bot = game.Slots.First(s => s.Bot != null);
        int mine = game.Local!.ColorIndex, theirs = bot.ColorIndex;
        // The colour box stands below the timer (52), the list of two slots (54) and the settings (252), with gaps
        // of 4 from y 10; its squares, in rows of 8 and 28 apart, start 10 in and 28 down.
        float left = 1280 - 250 + 10, top = 10 + 52 + 4 + 54 + 4 + 252 + 4 + 28;
        Click(h, new Vector2(left + theirs % 8 * 28 + 12, top + theirs / 8 * 28 + 12));
        Assert.Equal(theirs, game.Local.ColorIndex);
        Assert.Equal(mine, bot.ColorIndex);
    }

    [Fact]
    public void A_race_shows_the_countdown_the_lap_line_and_the_standings_then_the_results_and_their_side_panels()
    {
        using var h = Menu(bots: 1);
        var game = h.Game;
        game.CreateRoom();
        h.Press(Key.F5);
        h.RunUntil(() => game.State == GarageGame.Phase.Race, 60f, "the race");
        h.Host.Step(1);
        Assert.Contains(Glyphs(h), g => g.Size == 64 && g.Character is '1' or '2' or '3');
        Assert.True(Shows(h, "Course " + game.CourseSeed), "no standings");
        Assert.True(Shows(h, "of 2   Lap 1/1"), "no lap line");
        Assert.True(Shows(h, "This lap --:--.--") && Shows(h, "Next checkpoint"), "no lap times");
        Assert.True(Shows(h, "R back on the road"), "no race hints");
        Assert.True(Shows(h, "km/h"), "no speedometer");

        h.RunUntil(() => game.countdown <= 0f, 10f, "the start");
        h.Host.Step(1);
        Assert.True(Shows(h, "GO!"));

        // The race runs out: everyone's grace after a first finish is over.
        game.firstFinish = 0f;
        game.raceClock = game.FinishGrace + 1f;
        h.RunUntil(() => game.State == GarageGame.Phase.Results, 5f, "the results");
        h.Host.Step(1);
        Assert.True(Shows(h, "Results") && Shows(h, "did not finish") && Shows(h, "Back to the garages in"));
        Assert.True(Shows(h, "Room settings") && Shows(h, "Leave room"));
        Assert.False(Shows(h, "Your color"));

        // The camera still chases the car with the cursor locked: the button takes a click once Escape frees it.
        var leave = Where(h, "Leave room");
        Click(h, leave);
        h.Host.Step(1);
        Assert.Equal(GarageGame.Phase.Results, game.State);
        h.Press(Key.Escape);
        Click(h, leave);
        h.Host.Step(1);
        Assert.Equal(GarageGame.Phase.Menu, game.State);
    }

    [Fact]
    public void While_the_cursor_is_locked_for_a_test_drive_clicks_and_the_wheel_press_no_button_until_escape_frees_it()
    {
        using var h = Menu(bots: 2);
        var game = h.Game;
        game.CreateRoom();
        h.Host.Step(2);
        h.Press(Key.Tab);
        h.Host.Step(2);
        Assert.NotNull(game.Vehicle);
        Assert.True(h.Scene.Input.CursorLocked);

        // Rows of the settings panel: Bots, Dirt, Power cores, Build time, Laps, Modules.
        string before = game.Settings.ToJson();
        var plan = game.ModulePlan.ToList();
        int slots = game.Slots.Count;
        var targets = new[] { Where(h, "<"), Where(h, "<", occurrence: 3), Where(h, ">", occurrence: 4), Where(h, "Swap"), Where(h, "Leave room") };
        var probe = new GameObject(h.Scene, "probe").AddComponent<PressProbe>();
        foreach (var at in targets)
        {
            probe.Seen = false;
            ClickInTwoFrames(h, at);
            Assert.True(probe.Seen, "the game did not get the click at " + at);
        }
        foreach (var button in new[] { MouseButton.Right, MouseButton.Middle })
        {
            h.Scene.Input.BeginFrame();
            h.Scene.Input.ButtonDown(button);
            h.Scene.Input.ButtonUp(button);
            h.Scene.Frame(GameHarness.FrameSeconds);
            Assert.False(h.Scene.Input.ClaimedByGui(button));
        }
        // The wheel over the hidden panels zooms the chase view instead of going to the GUI.
        h.Scene.Input.BeginFrame();
        h.Scene.Input.MouseMoved(new Vector2(targets[0].X, 800 - targets[0].Y), Vector2.Zero);
        h.Scene.Input.Scrolled(1);
        h.Scene.Frame(GameHarness.FrameSeconds);
        Assert.Equal(1f, h.Scene.Input.Scroll);
        h.Host.Step(2);
        Assert.Equal(GarageGame.Phase.Lobby, game.State);
        Assert.Equal(before, game.Settings.ToJson());
        Assert.Equal(plan, game.ModulePlan);
        Assert.Equal(slots, game.Slots.Count);
        Assert.NotNull(game.Vehicle);

        // Escape frees the cursor: the same click on Bots acts, and it leaves the cursor free.
        h.Press(Key.Escape);
        Assert.False(h.Scene.Input.CursorLocked);
        ClickInTwoFrames(h, targets[0]);
        Assert.Equal(1, game.Settings.Bots);
        Assert.False(h.Scene.Input.CursorLocked);
        // A click in the game view takes the mouse back.
        ClickInTwoFrames(h, new Vector2(640, 420));
        Assert.True(h.Scene.Input.CursorLocked);
    }

    [Fact]
    public void Asking_a_human_for_their_colour_again_within_a_minute_only_says_how_long_to_wait()
    {
        using var h = Menu(bots: 0);
        var game = h.Game;
        game.CreateRoom();
        var other = new PlayerSlot { Index = 5, Garage = game.Lobby.Garages[5], Name = "Remote", IsRemote = true, ColorIndex = 9 };
        game.AddSlot(other);
        int mine = game.Local!.ColorIndex;

        game.PickColor(9);
        Assert.Equal(9, game.PreferredColor);
        Assert.Equal(mine, game.Local.ColorIndex);
        Assert.Equal(9, other.ColorIndex);

        game.PreferredColor = mine;
        h.Host.Step((int)(30.5f / GameHarness.FrameSeconds));
        game.PickColor(9);
        Assert.Equal("You can ask for another player's color again in 30 s", game.Message);
        Assert.Equal(mine, game.PreferredColor);
    }
}
