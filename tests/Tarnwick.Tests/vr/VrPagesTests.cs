/*
 * Checks the VR menu, wall, tools and palette pages mostly without pointing at anything:
 * VrPanelGame.Fill builds a page from the game's state, Item finds an entry by the start of its
 * label, and Run acts as its press. Tests write game fields directly to reach a state, then read
 * labels, places and enabled flags. Where visibility, parenting or built objects matter, frames
 * are stepped first so the panels can catch up. A page describes the state at its filling, so
 * tests fill it again to see a change.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Vr;

[Collection(BlockMeshCollection.Name)]
public class VrPagesTests
{
    /// <summary>
    /// Three letters still leave the button disabled; the fourth enables it. An empty code is shown
    /// as four dashes, so the label keeps its width.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("ABC", false)]
    [InlineData("ABCD", true)]
    public void Join_with_code_waits_for_a_four_letter_code(string code, bool enabled)
    {
        using var vr = new VrPanelGame();
        vr.Game.joinCode = code;
        var page = VrPanelGame.Fill(vr.Game.MainPage);
        Assert.Equal(enabled, VrPanelGame.Item(page, "Join with code").Enabled);
        Assert.Equal("Room code: " + (code.Length > 0 ? code : "----"), VrPanelGame.Item(page, "Room code").Label);
    }

    /// <summary>
    /// Most rows start at a setting's highest value and expect the lowest after one press, as 12
    /// modules become 2. The row with 0 bots shows the plain step up to 1.
    /// </summary>
    [Theory]
    [InlineData("Bots: ", 7, "Bots: none")]
    [InlineData("Bots: ", 0, "Bots: 1")]
    [InlineData("Modules: ", 12, "Modules: 2")]
    [InlineData("Laps: ", 5, "Laps: 1")]
    [InlineData("Power cores: ", 8, "Power cores: 1")]
    [InlineData("Build time: ", 10, "Build time: 1 min")]
    [InlineData("Dirt: ", 3, "Dirt: None")]
    public void A_room_setting_button_steps_up_and_wraps_to_its_lowest(string label, int value, string after)
    {
        using var vr = new VrPanelGame();
        var s = vr.Game.Settings;
        switch (label)
        {
            case "Bots: ": s.Bots = value; break;
            case "Modules: ": s.ModuleCount = value; break;
            case "Laps: ": s.Laps = value; break;
            case "Power cores: ": s.PowerCores = value; break;
            case "Build time: ": s.BuildMinutes = value; break;
            default: s.DirtLevel = value; break;
        }
        // The page is filled a second time so that the label is made from the changed setting.
        VrPanelGame.Item(VrPanelGame.Fill(vr.Game.MainPage), label).Run!();
        Assert.Equal(after, VrPanelGame.Item(VrPanelGame.Fill(vr.Game.MainPage), label).Label);
    }

    [Fact]
    public void The_code_keyboard_offers_only_letters_stops_at_four_and_delete_on_nothing_does_nothing()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        game.joinCode = "";
        game.OpenKeys(GarageGame.VrKey.Code);
        var page = VrPanelGame.Fill(game.KeysPage);
        // The character keys come first on the page, in the order of KeyChars, so the index of a
        // key is also its place in the grid.
        var keys = page.Items.Take(GarageGame.KeyChars.Length).ToList();
        Assert.Equal(GarageGame.KeyChars.Select(c => c.ToString()), keys.Select(k => k.Label));
        Assert.Equal(GarageGame.KeyChars.Select(c => c is >= 'A' and <= 'Z'), keys.Select(k => k.Enabled));
        // Key i stands at column i mod 8, row i div 8; Del and Done close the last row.
        Assert.Equal((5, 4), (keys[37].Col, keys[37].Row));
        // Key 37 is 4 × 8 + 5, hence column 5 of row 4; Del and Done take the two places after it,
        // 38 and 39.
        Assert.Equal((6, 4), (VrPanelGame.Item(page, "Del").Col, VrPanelGame.Item(page, "Del").Row));
        Assert.Equal((7, 4), (VrPanelGame.Item(page, "Done").Col, VrPanelGame.Item(page, "Done").Row));

        VrPanelGame.Item(page, "Del").Run!();
        Assert.Equal("", game.joinCode);
        // The same filled page serves all presses, since each key works on the code as it stands
        // then. The fifth letter, Q, is dropped because the code already has four.
        foreach (char c in "WXYZQ") VrPanelGame.Item(page, c.ToString()).Run!();
        Assert.Equal("WXYZ", game.joinCode);
        Assert.Equal("Room code: WXYZ", game.VrHeader());
        VrPanelGame.Item(page, "Del").Run!();
        Assert.Equal("WXY", game.joinCode);

        // A name may hold digits as well, so every key is enabled here. The name is emptied after
        // the keyboard opens, so the 20 presses count from zero and stop at 16.
        game.OpenKeys(GarageGame.VrKey.Name);
        game.playerName = "";
        page = VrPanelGame.Fill(game.KeysPage);
        Assert.All(page.Items, i => Assert.True(i.Enabled));
        for (int i = 0; i < 20; i++) VrPanelGame.Item(page, "7").Run!();
        Assert.Equal(16, game.playerName.Length);
    }

    [Fact]
    public void The_room_list_shows_five_rooms_and_a_full_room_cannot_be_joined()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        game.listed = true;
        game.listings.Clear();
        // Seven listings compete for five places. The one at index 1 gets 8 players and is
        // therefore full at 8/8, while the others have as many players as their index.
        for (int i = 0; i < 7; i++) game.listings.Add(new RoomListing("ROM" + (char)('A' + i), "Host" + i, i == 1 ? 8 : i, 0, 1, 1, 4, 5, 3));
        var page = VrPanelGame.Fill(game.BrowsePage);
        var rooms = page.Items.Where(i => i.Label.StartsWith("ROM", StringComparison.Ordinal)).ToList();
        // The first five are kept in listing order, so ROMF and ROMG don't appear. A full room
        // keeps its row and is merely disabled.
        Assert.Equal(["ROMA  Host0  0/8", "ROMB  Host1  8/8", "ROMC  Host2  2/8", "ROMD  Host3  3/8", "ROME  Host4  4/8"], rooms.Select(r => r.Label));
        Assert.Equal([true, false, true, true, true], rooms.Select(r => r.Enabled));
        Assert.Equal([0, 1, 2, 3, 4], rooms.Select(r => r.Row));

        game.listings.Clear();
        page = VrPanelGame.Fill(game.BrowsePage);
        var none = VrPanelGame.Item(page, "No rooms open");
        Assert.True(none.Plain && none.Center);
    }

    [Fact]
    public void A_player_with_only_a_seat_reads_the_lobby_timer_why_they_watch_and_the_results_timer_on_the_vr_menu()
    {
        var seat = new VehicleDesign();
        seat.Add(BlockBuilder.NewBrush(BlockType.Seat));
        // The design is stored before the game is built, so the game starts with this seat-only
        // car as its saved one.
        using var vr = new VrPanelGame(s => s.SetString(BlockBuilder.SaveKey, seat.ToJson()));
        var game = vr.Game;
        game.CreateRoom();
        vr.Hands.Frames(2);
        // Set after the frames and read with no step between, so no time runs off. The lobby timer
        // drops the fraction: 75.5 s is 60 + 15.5 and shows as 1:15.
        game.TimeLeft = 75.5f;
        Assert.Equal("In a room: build and test\nRace in 1:15", game.VrHeader());
        Assert.False(vr.Menu.Visible);

        game.StartRace();
        vr.Harness.RunUntil(() => game.State == GarageGame.Phase.Race, 30f, "the race");
        // One frame in the race phase lets the wall hide and the menu open before they are
        // checked.
        vr.Hands.Frames(1);
        Assert.False(game.Driving);
        Assert.False(vr.Wall.Visible);
        // Nothing else in the headset says it: the menu opens with the reason in its header.
        Assert.Equal("In a room: race\nYour car can't drive, so you're watching this race", game.VrHeader());
        Assert.True(vr.Menu.Visible);
        Assert.Equal(3, game.VrMenuPage().HeaderLines);

        // Once someone has finished, the race's end counts down too.
        game.firstFinish = 0f;
        // With the first finish at 0, the time left is the grace less the race clock: 35.5 s,
        // shown as 0:35. StartsWith allows for a further header line after the countdown.
        game.raceClock = game.FinishGrace - 35.5f;
        Assert.StartsWith("In a room: race\nRace ends in 0:35", game.VrHeader());
        // One second past the grace ends the race, though this player never drove.
        game.raceClock = game.FinishGrace + 1f;
        vr.Harness.RunUntil(() => game.State == GarageGame.Phase.Results, 5f, "the results");
        // The message shows for 4 s.
        vr.Hands.Frames((int)(4.2f / VrHands.FrameSeconds));
        // This countdown rounds up, unlike the lobby's: 6.2 s reads as 7.
        game.TimeLeft = 6.2f;
        Assert.Equal("In a room: results\nBack to the garages in 7", game.VrHeader());
    }

    [Fact]
    public void The_menu_closes_in_a_room_and_opens_on_the_main_page_back_at_the_menu()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        Assert.True(vr.Menu.Open);
        Assert.True(vr.Menu.Visible);
        // Leaving the main page first gives the last check its meaning: the return to Main must
        // come from leaving the room, not from a page that never changed.
        game.OpenKeys(GarageGame.VrKey.Name);
        game.CreateRoom();
        vr.Hands.Frames(2);
        Assert.False(vr.Menu.Visible);
        Assert.StartsWith("In a room: build and test", game.VrHeader());
        var room = VrPanelGame.Fill(game.RoomPage);
        // The driving label is taken from the game because its text depends on the chosen driving
        // mode.
        Assert.Equal(["Back to the game", "Test drive", game.VrDriveLabel, "Leave room"], room.Items.Select(i => i.Label));
        game.LeaveRoom();
        vr.Hands.Frames(2);
        Assert.True(vr.Menu.Visible);
        Assert.Equal(GarageGame.VrPage.Main, game.CurrentVrPage);
    }

    [Fact]
    public void While_a_join_is_under_way_the_menu_says_connecting_and_its_buttons_wait()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        // Nothing answers on this loopback port: the client stays unwelcomed.
        game.JoinRoom("127.0.0.1:9", "Ada");
        // The phase stays Menu while the join is pending, so the header's second line is what
        // tells the player about it.
        Assert.Equal(GarageGame.Phase.Menu, game.State);
        Assert.Equal("Play online, or practise with bots\nConnecting…", game.VrHeader());
        var page = VrPanelGame.Fill(game.MainPage);
        Assert.False(VrPanelGame.Item(page, "Play offline").Enabled);
        // Just the start of another game is held back here; room settings such as the bots can
        // still be changed during the wait.
        Assert.True(VrPanelGame.Item(page, "Bots: ").Enabled);
        // LeaveRoom also abandons a join that was never welcomed, and the header is back at once,
        // without a frame.
        game.LeaveRoom();
        Assert.Equal("Play online, or practise with bots", game.VrHeader());
    }

    [Fact]
    public void The_wall_follows_the_local_garage()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        Assert.Same(game.Lobby.Garages[game.LocalSlot].Transform, vr.Wall.Root!.Parent);
        // Changing the slot moves nothing by itself; the wall is hung under the new garage during
        // the next frame. Its local position is the same constant there, so it stands alike in
        // each garage.
        game.LocalSlot = 5;
        vr.Hands.Frame();
        Assert.Same(game.Lobby.Garages[5].Transform, vr.Wall.Root!.Parent);
        Assert.Equal(GarageGame.VrWallPosition, vr.Wall.Root.LocalPosition);
    }

    [Fact]
    public void The_room_tab_steps_within_the_limits_and_only_between_races()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        game.CreateRoom();
        // The values put bots at their lowest and modules at their highest, with the other four
        // between their limits. That way one minus and one plus must be disabled. The copy is
        // edited and then handed over whole through UseSettings.
        var s = game.Settings.Copy();
        (s.Bots, s.DirtLevel, s.PowerCores, s.BuildMinutes, s.Laps, s.ModuleCount) = (0, 1, 4, 5, 3, 12);
        s.Modules = CourseModules.AllMask;
        game.UseSettings(s);
        var page = VrPanelGame.Fill(game.WallRoom);
        Assert.Equal("Room settings", page.Header);
        // Both lists follow the order of the settings, so the same index in minus and plus means
        // the same setting.
        var minus = page.Items.Where(i => i.Label == "-").ToList();
        var plus = page.Items.Where(i => i.Label == "+").ToList();
        // Bots, dirt, power cores, build time, laps, modules.
        Assert.Equal([false, true, true, true, true, true], minus.Select(b => b.Enabled));
        Assert.Equal([true, true, true, true, true, false], plus.Select(b => b.Enabled));
        // With every section already allowed there is nothing left for this button to add.
        Assert.False(VrPanelGame.Item(page, "All").Enabled);

        // Index 0 is bots, going from 0 to 1; index 5 is modules, going from 12 to 11.
        plus[0].Run!();
        Assert.Equal(1, game.Settings.Bots);
        minus[5].Run!();
        Assert.Equal(11, game.Settings.ModuleCount);

        var fewer = game.Settings.Copy();
        // Clearing bit 0 forbids one section, so the label counts one fewer than the total and the
        // button for all becomes usable.
        fewer.Modules = CourseModules.AllMask & ~1;
        game.UseSettings(fewer);
        page = VrPanelGame.Fill(game.WallRoom);
        Assert.Equal("Sections allowed: " + (CourseModules.All.Count - 1) + " of " + CourseModules.All.Count, VrPanelGame.Item(page, "Sections").Label);
        Assert.True(VrPanelGame.Item(page, "All").Enabled);

        // While the race course is awaited the settings are locked, including those that are well
        // within their limits.
        game.waitingForRaceCourse = true;
        page = VrPanelGame.Fill(game.WallRoom);
        Assert.All(page.Items.Where(i => !i.Plain), b => Assert.False(b.Enabled));
    }

    [Fact]
    public void The_course_tab_shows_the_first_sixteen_planned_modules_two_a_row()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        game.CreateRoom();
        game.ModulePlan.Clear();
        // The plan gets 18 entries, two more than the tab shows, using the first four modules in
        // turn. The votes get 18 zeros so that each planned module has its count.
        for (int i = 0; i < 18; i++) game.ModulePlan.Add(i % 4);
        game.PlanVotes.Clear();
        game.PlanVotes.AddRange(Enumerable.Repeat(0, 18));
        var page = VrPanelGame.Fill(game.WallCourse);
        Assert.Equal("A vote swaps a module (1 needed)", page.Header);
        Assert.Equal(16, page.Items.Count);
        Assert.Equal("1. " + CourseModules.All[0].Name + "  0/1", page.Items[0].Label);
        // Item 15 is the second of the eighth pair: column 4, and row 8 because the rows of
        // modules begin at 1.
        Assert.Equal((4, 8), (page.Items[15].Col, page.Items[15].Row));

        // An empty plan gives one line of text instead of an empty page.
        game.ModulePlan.Clear();
        page = VrPanelGame.Fill(game.WallCourse);
        Assert.Equal("The course isn't drawn yet.", Assert.Single(page.Items).Label);
    }

    [Fact]
    public void The_tools_delete_waits_for_a_selection_and_a_palette_block_ends_select_mode()
    {
        using var vr = new VrPanelGame(Tarnwick.Tests.Game.GameHarness.StarterCar);
        var game = vr.Game;
        game.CreateRoom();
        var builder = game.Builder;
        // The tools page is made anew on each call, so the Delete state always reflects the
        // selection at that moment.
        Assert.False(VrPanelGame.Item(game.VrToolsPage(), "Delete").Enabled);
        builder.Select(0);
        Assert.True(VrPanelGame.Item(game.VrToolsPage(), "Delete").Enabled);
        Assert.StartsWith(builder.Design.Count + "/300 parts   engine ", game.VrToolsPage().Header);

        VrPanelGame.Item(game.VrToolsPage(), "Select").Run!();
        Assert.True(builder.VrSelectMode);
        var palette = game.VrPalettePage();
        Assert.Equal(4, palette.Rows);
        // In select mode no block type is marked, since a press then picks parts rather than
        // placing them.
        Assert.All(palette.Items, i => Assert.False(i.Selected));
        var wheel = BlockCatalog.DisplayName(BlockCatalog.All[5]);
        // Choosing a type does two things: it ends select mode and becomes the current type, which
        // the palette then marks as its single selected item.
        VrPanelGame.Item(palette, wheel).Run!();
        Assert.False(builder.VrSelectMode);
        Assert.Equal(BlockCatalog.All[5], builder.CurrentType);
        Assert.Equal([wheel], game.VrPalettePage().Items.Where(i => i.Selected).Select(i => i.Label));
    }

    [Fact]
    public void Switching_the_driving_mode_changes_the_garage_help_within_a_quarter_second()
    {
        using var vr = new VrPanelGame();
        var game = vr.Game;
        game.CreateRoom();
        vr.Hands.Frames(10);
        Assert.True(vr.Wall.Visible);
        // Built text objects carry their text in their name, so looking for the name shows which
        // help is on the wall.
        Assert.Contains(vr.Wall.Built, o => o.Name == "Text " + GarageGame.VrButtonsHelp);
        game.VrToggleDriving();
        Assert.Equal("VR driving: wheel and levers", game.VrDriveLabel);
        // The wall isn't rebuilt by the toggle itself, so some frames must pass before the new
        // help is looked for.
        vr.Hands.Frames(8);
        Assert.Contains(vr.Wall.Built, o => o.Name == "Text " + GarageGame.VrWheelHelp);
        // The fallback of 0 would fail here, so a 1 proves that the mode was stored.
        Assert.Equal(1, game.Scene.Settings.GetInt(VrCockpit.PrefKey, 0));
    }
}
