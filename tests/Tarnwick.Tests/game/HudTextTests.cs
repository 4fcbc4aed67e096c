/*
 * Checks the strings and box sizes that GarageGame works out for its HUD, calling its static
 * helpers directly with no scene or running game. The text tests compare whole strings, so
 * spacing, rich-text tags and line breaks are part of what they hold fixed. The size tests pass in
 * a GuiStyle and then look at it again, because measuring a line that is too long turns on word
 * wrap in that same style. For this reason each measurement gets a style of its own.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Game;

public class HudTextTests
{
    /// <summary>
    /// The last two digits decide before the last one does: 11, 12, 13 and 111 take "th", while 21,
    /// 22 and 101 follow their final digit. Zero and negative numbers mean no place and give a
    /// dash.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(0, "-")]
    [InlineData(-3, "-")]
    public void Places_read_as_ordinals_and_no_place_as_a_dash(int n, string shown) => Assert.Equal(shown, GarageGame.Ordinal(n));

    /// <summary>
    /// Ten characters still fit uncut. The eleventh causes a cut to nine plus the ellipsis, so a
    /// shortened name is ten characters long again.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghij", "Abcdefghij")]
    [InlineData("Abcdefghijk", "Abcdefghi…")]
    [InlineData("Bo", "Bo")]
    public void Long_names_are_cut_to_nine_characters_and_an_ellipsis(string name, string shown) => Assert.Equal(shown, GarageGame.Short(name));

    /// <summary>
    /// Anything outside A to Z is dropped, not converted: "ÄQ" gives "Q", not "AQ".
    /// </summary>
    [Theory]
    [InlineData("ab1c", "ABC")]
    [InlineData("xy-z", "XYZ")]
    [InlineData("ÄQ", "Q")]
    public void A_typed_room_code_keeps_only_the_letters_a_to_z_in_upper_case(string typed, string code) => Assert.Equal(code, GarageGame.CodeField(typed));

    /// <summary>
    /// The first two rows show the cap: 1800 gives 2, and 3000 in proportion would give 3.33 but
    /// stops at 2.6. A height of 800 stays at 1 instead of shrinking the GUI. The last two rows
    /// change only the phase or the touch flag, and either one alone brings the scale back to 1.
    /// </summary>
    [Theory]
    [InlineData(1800f, true, GarageGame.Phase.Lobby, 2f)]
    [InlineData(3000f, true, GarageGame.Phase.Race, 2.6f)]
    [InlineData(800f, true, GarageGame.Phase.Lobby, 1f)]
    [InlineData(1800f, true, GarageGame.Phase.Menu, 1f)]
    [InlineData(1800f, false, GarageGame.Phase.Lobby, 1f)]
    public void Only_tall_touch_screens_in_a_room_enlarge_the_gui(float height, bool touch, GarageGame.Phase phase, float scale) =>
        Assert.Equal(scale, GarageGame.HudScaleFor(height, touch, phase), 4);

    private static PlayerSlot Slot(string name, Color color, RaceResult result, bool local = false) =>
        new() { Name = name, Color = color, Result = result, IsLocal = local };

    [Fact]
    public void Standings_list_times_of_finishers_and_laps_of_the_rest_with_lap_one_for_a_run_of_no_laps()
    {
        // The third argument of RaceResult counts completed laps, and the text shows the lap being
        // driven: 1 completed reads "lap 2", and 0 of 0 still reads "lap 1". Only the finisher
        // gets a time, 83.456 s as 1:23.46, and only the local player's name is bold.
        var order = new[]
        {
            Slot("You", new Color(1f, 0.5f, 0f), new RaceResult(true, 1, 3, 3, true, 83.456f, 27.5f), local: true),
            Slot("Bot 2", new Color(0.2f, 0.4f, 1f), new RaceResult(true, 2, 1, 3, false, 80f, 30f)),
            Slot("Bot 5", Color.White, new RaceResult(true, 3, 0, 0, false, 0f, -1f)),
        };
        Assert.Equal(
            "<b>Course 4711</b>  2.35 km\n" +
            "1. <color=#FF8000>■</color> <b>You</b>   1:23.46\n" +
            "2. <color=#3366FF>■</color> Bot 2   lap 2\n" +
            "3. <color=#FFFFFF>■</color> Bot 5   lap 1",
            GarageGame.StandingsText(order, 4711, 2345f));
    }

    [Fact]
    public void Results_name_every_place_and_show_did_not_finish_with_no_best_lap()
    {
        // The unfinished run has a time of 70 s, but the text must say "did not finish" instead of
        // showing it. A best lap of -1 stands for none and prints as dashes. The 11.2 s left are
        // rounded up to 12.
        var order = new[]
        {
            Slot("Bot 1", new Color(0f, 0f, 0f), new RaceResult(true, 1, 1, 1, true, 61f, 61f)),
            Slot("You", new Color(1f, 1f, 1f), new RaceResult(true, 2, 0, 1, false, 70f, -1f), local: true),
        };
        Assert.Equal(
            "<b>Results</b>\n\n" +
            "1st   <color=#000000>■</color> Bot 1   1:01.00   best lap 1:01.00\n" +
            "2nd   <color=#FFFFFF>■</color> <b>You</b>   did not finish   best lap --:--.--\n" +
            "\nBack to the garages in 12",
            GarageGame.ResultsText(order, 11.2f));
    }

    /// <summary>
    /// In the second row the height is 700 - 4 - 594 = 102, so the button wins over the floor of
    /// 120. In the third, 540 lies above the top of the box at 594, so no height could clear the
    /// button and the floor applies again.
    /// </summary>
    [Theory]
    // A tall screen: every row of a 4-module plan, far above the button.
    [InlineData(4, 594f, 1080f, 950f, 148f)]
    // 800 high: the 120 floor would reach under the button at 700, so the box ends 4 above it.
    [InlineData(4, 594f, 800f, 700f, 102f)]
    // Too little room for even one row above the button: the floor of 120 holds.
    [InlineData(4, 594f, 640f, 540f, 120f)]
    // A touch layout has no button in the column.
    [InlineData(4, 594f, 800f, null, 120f)]
    public void The_course_plan_box_fits_its_rows_keeps_its_floor_and_stops_above_the_leave_button(int rows, float top, float screen, float? button, float height) =>
        Assert.Equal(height, GarageGame.CoursePlanHeight(rows, top, screen, button), 3);

    /// <summary>
    /// Returns a new copy on each call, so neither the skin's own box style nor another measurement
    /// sees a word wrap set by GarageBoxSize.
    /// </summary>
    private static GuiStyle BoxStyle() => new(GuiSkin.CreateDefault().Box) { FontSize = 15, RichText = true, Padding = new GuiOffset(10, 10, 8, 8) };

    [Fact]
    public void The_garage_line_widens_its_box_for_a_selected_block_and_wraps_only_past_the_free_room()
    {
        string plain = "<b>Your garage</b>   21/300 parts   engine points 1/1   power cores 1/4";
        string selected = plain + "   mirror on   selected: Steering hinge 2 x 1 x 3";
        var style = BoxStyle();
        // The width comes from the font, so the test measures it instead of fixing a number. The
        // check below stops the test from passing for nothing if the line ever fits the plain 560.
        float needed = style.CalcSize(selected).X;
        Assert.True(needed > 560, "the test line should outgrow the plain box");

        // The plain line keeps the 560 width although 778 is free: spare room alone doesn't widen
        // the box.
        Assert.Equal((560f, 32f), GarageGame.GarageBoxSize(plain, BoxStyle(), 778));
        var (wide, high) = GarageGame.GarageBoxSize(selected, BoxStyle(), 2000);
        // Up to one unit above the measured width is accepted, so the size may be rounded up but
        // must not cut the text.
        Assert.InRange(wide, needed, needed + 1);
        Assert.Equal(32f, high);

        var narrow = BoxStyle();
        // With 40 less than the line needs, the width stops at the free room and the height has to
        // grow instead.
        var (width, height) = GarageGame.GarageBoxSize(selected, narrow, needed - 40);
        Assert.Equal(needed - 40, width, 3);
        Assert.True(narrow.WordWrap);
        Assert.True(height > 32, "a wrapped line needs a second row");
    }

    [Fact]
    public void Key_hints_are_18_a_line_and_10_and_grow_when_a_narrow_window_wraps_them()
    {
        var style = new GuiStyle(BoxStyle()) { FontSize = 13, Alignment = GuiAlignment.MiddleCenter };
        // Two lines give 2 x 18 + 10 = 46, and the race hints, one line, give 18 + 10 = 28. More
        // than 46 for the build hints below therefore means at least a third line.
        Assert.Equal(46f, GarageGame.HintsHeight(GarageGame.DriveHints, new GuiStyle(style), 1900));
        Assert.Equal(28f, GarageGame.HintsHeight(GarageGame.RaceHints, new GuiStyle(style), 1900));
        var narrow = new GuiStyle(style);
        Assert.True(GarageGame.HintsHeight(GarageGame.BuildHints, narrow, 600) > 46);
        Assert.True(narrow.WordWrap);
    }
}
