/*
 * Drives the start menu in a game harness and judges it by the text and rectangles in the GUI's
 * draw list. Menu opens it at a given screen size; the tests then click by label, or set the
 * game's menu fields directly, and step the host so that the next frame shows the outcome. A click
 * can take effect a frame later, so a Step usually stands between a click and its check.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

using static Tarnwick.Tests.Game.DrawnText;

namespace Tarnwick.Tests.Game;

/// <summary>The start menu's rows, their order and enabled states, read back from what the GUI drew.</summary>
[Collection(BlockMeshCollection.Name)]
public class StartMenuTests
{
    /// <summary>
    /// Sets the screen size before the first step so that the menu's first frame is laid out for
    /// it. The caller disposes the harness.
    /// </summary>
    private static GameHarness Menu(float width, float height)
    {
        var h = new GameHarness(s =>
        {
            GameHarness.StarterCar(s);
            GameHarness.QuickRoom(s, 1);
        });
        h.Scene.Input.ScreenSize = new Vector2(width, height);
        // No master: a request that gets as far as asking says so in the notice instead.
        h.Game.joinAddress = "";
        h.Host.Step(1);
        return h;
    }

    /// <summary>Fails when a drawn rectangle or glyph pen pokes out of the rectangle it is clipped to.</summary>
    private static void AssertNothingCut(GameHarness h)
    {
        foreach (var c in h.Scene.Gui.DrawList.Commands)
        {
            var r = c.Rect;
            // A glyph's Y is its pen line, with the letter standing above it, so its top is taken
            // as 0.7 of its height higher: height 20 at Y 50 reaches up to 36. Other kinds are
            // tested as plain rectangles. Half a pixel is allowed for rounding.
            bool inside = c.Kind == GuiDrawKind.Glyph
                ? r.X >= c.Clip.X - 0.5f && r.X + r.Width <= c.Clip.XMax + 0.5f && r.Y <= c.Clip.YMax + 0.5f && r.Y - r.Height * 0.7f >= c.Clip.Y - 0.5f
                : r.X >= c.Clip.X - 0.5f && r.Y >= c.Clip.Y - 0.5f && r.XMax <= c.Clip.XMax + 0.5f && r.YMax <= c.Clip.YMax + 0.5f;
            Assert.True(inside, c.Kind + " " + (c.Kind == GuiDrawKind.Glyph ? "'" + (char)c.Codepoint + "' " : "") + r + " cut by " + c.Clip);
        }
    }

    private static void AssertInOrder(GameHarness h, params string[] texts)
    {
        string screen = Screen(h);
        int at = -1;
        foreach (string text in texts)
        {
            // Searching starts one character past the start of the last match, so a text listed
            // twice must be drawn twice. A missing text gives -1, which is never above the last
            // position, so one check covers both failures.
            int next = screen.IndexOf(Squeezed(text), at + 1, StringComparison.Ordinal);
            Assert.True(next > at, "\"" + text + "\" is missing or out of order");
            at = next;
        }
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_online_rows_stand_above_the_new_room_in_one_box_with_nothing_cut(float width, float height)
    {
        using var h = Menu(width, height);
        // The bold tags are taken out of the heading because they are markup and are not drawn as
        // glyphs.
        AssertInOrder(h, "Tarnwick", "Version 12.2", "Play online", "Your name", "Player", "Server", "Browse rooms", "Room code",
            "Join with code", GarageGame.NewRoomLine.Replace("<b>", "").Replace("</b>", ""), "Bots", "Dirt sections", "Power core limit",
            "Build time", "Laps", "Modules in the course", "Course sections", "Choose", "Create online room", "Play offline (practice with bots)",
            GarageGame.NewRoomHint, "Run a test server here (port 7777)");
        AssertNothingCut(h);
        // The box is 480 wide in the middle of the screen.
        Assert.InRange(Where(h, "Tarnwick").X, width / 2 - 20, width / 2 + 20);
        Assert.All(Glyphs(h), g => Assert.InRange(g.Pen.X, width / 2 - 240, width / 2 + 240));

        // A notice under the code lengthens the box instead of pushing the last button out.
        h.Game.menuNotice = "Couldn't reach the server.";
        h.Host.Step(1);
        AssertInOrder(h, "Join with code", "Couldn't reach the server.", "New room", "Run a test server here");
        AssertNothingCut(h);
        // The first capital C drawn below the room code row begins the notice, so its colour
        // stands for the notice's colour.
        var notice = h.Scene.Gui.DrawList.Commands.First(c => c.Kind == GuiDrawKind.Glyph && c.Codepoint == 'C' && c.Rect.Y > Where(h, "Room code").Y);
        var red = notice.Color.ToColor32();
        Assert.Equal((0xff, 0x8a, 0x80), (red.R, red.G, red.B));
    }

    [Fact]
    public void Join_with_code_waits_for_four_letters_and_acts_on_the_next_frame()
    {
        using var h = Menu(1280, 800);
        var game = h.Game;
        game.joinCode = "ABC";
        Click(h, "Join with code");
        // The extra step gives a delayed action time to run, so the empty notice shows that the
        // click on three letters was ignored.
        h.Host.Step(1);
        Assert.Equal("", game.MenuNotice);

        game.joinCode = "ABCD";
        // The button has to be drawn once with the four-letter code before it is clicked.
        h.Host.Step(1);
        Click(h, "Join with code");
        h.Host.Step(1);
        Assert.Equal(GarageGame.NoAddressNotice, game.MenuNotice);
    }

    [Fact]
    public void The_browse_page_lists_the_rooms_under_the_online_rows_and_keeps_back_on_the_screen_with_a_full_master()
    {
        using var h = Menu(1280, 800);
        var game = h.Game;
        Click(h, "Browse rooms");
        Assert.Equal(GarageGame.MenuPage.Browse, game.menuPage);
        // Either text is accepted, as the request may still be running or may already have failed
        // for want of an address.
        Assert.True(Shows(h, "Looking for rooms…") || Shows(h, GarageGame.NoAddressNotice));

        game.listings.Clear();
        game.listings.Add(new RoomListing("FULL", "Annabelle_Longna", 8, 0, 2, 3, 8, 10, 5));
        // Together with the full room this makes MaxRooms entries, the longest list tested. The
        // first one here is RMBX, since 'A' + 1 is 'B'. Its dirt level of 9 is above the highest
        // setting and is still shown as "Lots dirt".
        for (int i = 1; i < MasterServer.MaxRooms; i++) game.listings.Add(new RoomListing("RM" + (char)('A' + i) + "X", "Bob", 1, 7, 0, 9, 4, 5, 3));
        game.listed = true;
        game.menuNotice = "";
        h.Host.Step(1);
        AssertInOrder(h, "Tarnwick", "Play online", "Your name", "Server", "Rooms", "FULL   Annabelle_Longna's room   8/8 players",
            "racing   5 laps   Lots dirt   10 min build   8 power cores", "Full", "RMBX   Bob's room   1/8 players + 7 bots", "building",
            "Lots dirt", "Join", "Back", "Refresh");
        Assert.False(Shows(h, "Browse rooms") || Shows(h, "New room"), "the browse page shows the main page's rows");
        AssertNothingCut(h);

        // The full room's button must do nothing, so the join code stays empty. The click on
        // "Join" then lands on the first room with space, RMBX.
        Click(h, "Full");
        h.Host.Step(1);
        Assert.Equal("", game.joinCode);
        Click(h, "Join");
        h.Host.Step(1);
        Assert.Equal("RMBX", game.joinCode);

        Click(h, "Back");
        Assert.Equal(GarageGame.MenuPage.Main, game.menuPage);
        // Leaving the browse page must not carry a notice over to the main page.
        Assert.Equal("", game.MenuNotice);
    }
}
