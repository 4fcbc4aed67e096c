using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The heads-up displays of the lobby, the race and the results, with the speedometer and the key hints.
public sealed partial class GarageGame
{
    public const string DriveHints =
        "W/S throttle, brake, reverse   A/D steer   Space handbrake   R reset   Mouse look, scroll zoom, Esc frees the mouse\n" +
        "Park on the READY platform beside the garage row when you're ready: the race starts when everyone is parked there   Tab back to your garage";

    public const string BuildHints =
        "Drag blocks from the menu   Click to select, drag to move, Ctrl+drag to copy   Drag the blue handles to resize, the colored arrows to move (click: one cell)   Q/E turn   T/G tip\n" +
        "Delete or Shift+click remove   M mirror   Ctrl+Z undo   Ctrl+Y redo   Ctrl+N new design   Right drag orbit, middle drag pan (Home resets), scroll zoom   Tab test drive in the lobby";

    public const string RaceHints =
        "W/S throttle, brake, reverse   A/D steer   Space handbrake   R back on the road   C seat/chase camera   Mouse look, scroll zoom, Esc frees the mouse";

    public const string EmptyPadLine = "Empty pad: drag a seat out of the menu to start your car";

    private const string Warn = "<color=#ff8a80>";
    private const string Green = "<color=#7CFC8A>";

    private static string Kmh(VehicleBody car) => Maths.Abs(car.SpeedKmh).ToString("0", CultureInfo.InvariantCulture);

    private static string Bold(string text, bool on) => on ? "<b>" + text + "</b>" : text;

    private void LobbyHud(GuiStyle text, GuiStyle box, GuiStyle hints)
    {
        float x = LobbyColumn(box);
        if (local == null)
        {
            Gui.Box(new Rect(10, 10, 420, 32), "<b>Server</b>   watching the lobby", box);
            return;
        }
        if (local.Car is { } car)
        {
            string status = "<b>Test driving</b>   " + Kmh(car) + " km/h   " + SurfaceUnder(car);
            if (local.Ready) status += "   " + Green + "<b>Ready!</b></color>";
            var corner = TopLeftCorner();
            Gui.Box(new Rect(corner.X, corner.Y, 420, 32), status, box);
            if (Net != Mode.Client) StripButton(new Rect(corner.X, corner.Y + 38, 200, 28));
            Hints(DriveHints, hints);
            return;
        }
        GarageStatus(text, box, hints, x);
    }

    /// <summary>
    /// The lobby's right-hand column, the timer box over the side panels; returns its left edge. On touch layouts
    /// it keeps inside the safe area, and while the player builds, a column taller than the safe area is drawn
    /// smaller as a whole, so that a short phone still shows every panel.
    /// </summary>
    private float LobbyColumn(GuiStyle box)
    {
        var frame = touchUi ? SafeFrame() : new Rect(0, 0, ScreenW, ScreenH);
        float fit = touchUi && local?.Car == null ? ColumnFit(frame.Height, LobbyColumnHeight()) : 1f;
        var before = Gui.Matrix;
        if (fit != 1f) Gui.Matrix = before.Then(GuiMatrix.Scale(fit));
        try
        {
            // In the column's own units, which are the HUD's shrunk by the fit.
            float x = frame.XMax / fit - 250, top = frame.Y / fit;
            float timer = LobbyTimerBox(x, top + 10, box);
            RightColumn(x, top + 10 + timer + 4, box, withPlan: true, (TouchPanelsBottom() ?? float.PositiveInfinity) / fit, frame.YMax / fit);
        }
        finally
        {
            Gui.Matrix = before;
        }
        return frame.XMax - 250 * fit;
    }

    /// <summary>1 when a column of the needed height fits the room, else the scale that makes it fit.</summary>
    internal static float ColumnFit(float roomHeight, float neededHeight) =>
        neededHeight <= roomHeight || neededHeight <= 0 ? 1f : roomHeight / neededHeight;

    /// <summary>
    /// The lobby column's height from its top edge with 10 to spare below: the timer box and the panels with their
    /// gaps, the course plan at its shortest (its list scrolls).
    /// </summary>
    private float LobbyColumnHeight()
    {
        float height = 10 + TimerBoxHeight + 4 + PlayerListHeight + 4 + RoomSettingsHeight + 4;
        if (local != null) height += ColorPickerHeight + 4;
        int rows = ModulePlan.Count;
        if (rows > 0) height += Maths.Min(rows * 24 + 52, MinPlanBox);
        return height + 10;
    }

    /// <summary>The safe area in GUI units, origin at the top left.</summary>
    private Rect SafeFrame()
    {
        var gui = PhoneScreen.ToGui(PhoneScreen.SafeArea(Scene), Gui.ScreenSize.Y);
        return new Rect(gui.X / hudScale, gui.Y / hudScale, gui.Width / hudScale, gui.Height / hudScale);
    }

    private bool RoomCodeShown => Net == Mode.Client && !string.IsNullOrEmpty(RoomCode);

    private float TimerBoxHeight => RoomCodeShown ? 70 : 52;

    /// <summary>The lobby timer and ready count, with the room code on a client; returns its height.</summary>
    private float LobbyTimerBox(float x, float y, GuiStyle box)
    {
        int ready = 0;
        foreach (var slot in slots)
            if (slot.Ready) ready++;
        string line = "<b>Race in " + ClockText(TimeLeft) + "</b>\nReady " + ready + "/" + slots.Count;
        if (RoomCodeShown) line += "\nRoom code  <b>" + RoomCode + "</b>";
        float height = TimerBoxHeight;
        Gui.Box(new Rect(x, y, 240, height), line, box);
        return height;
    }

    /// <summary>
    /// The side panels, stacked with gaps of 4 from the given top; the stack stops at the first panel that would
    /// reach below the bottom, so that nothing of it lies over the touch pedals. The course plan's box grows
    /// toward the screen's bottom edge, or the given one.
    /// </summary>
    private void RightColumn(float x, float y, GuiStyle box, bool withPlan, float bottom = float.PositiveInfinity, float? screenBottom = null)
    {
        float planBottom = screenBottom ?? ScreenH;
        if (!Fits(PlayerListHeight)) return;
        y += PlayerList(x, y, box) + 4;
        if (!Fits(RoomSettingsHeight)) return;
        y += RoomSettingsPanel(x, y, box) + 4;
        if (!withPlan) return;
        if (local != null)
        {
            if (!Fits(ColorPickerHeight)) return;
            y += ColorPicker(x, y, box) + 4;
        }
        if (Fits(ModulePlan.Count == 0 ? 0 : CoursePlanHeight(ModulePlan.Count, y, planBottom, touchUi ? null : LeaveButtonRect.Y)))
            CoursePlanPanel(x, y, box, planBottom);

        bool Fits(float height) => y + height <= bottom;
    }

    /// <summary>The strip button; a client has no strip of its own.</summary>
    private void StripButton(Rect rect)
    {
        if (Net == Mode.Client) return;
        if (Gui.Button(rect, strip != null ? "Go to module strip" : "Build module strip")) Later(GoToStrip);
    }

    /// <summary>The garage line with the car's budget, and the builder's status and issues below it.</summary>
    private void GarageStatus(GuiStyle text, GuiStyle box, GuiStyle hints, float column)
    {
        var menu = Builder.MenuRect;
        float bx = menu.XMax / hudScale + 10;
        float room = column - bx - 10;
        if (touchUi)
        {
            TouchGarageStatus(text, box, hints, bx, room);
            return;
        }
        string line = GarageLine();
        var fitted = new GuiStyle(box);
        var (width, height) = GarageBoxSize(line, fitted, room);
        Gui.Box(new Rect(bx, 10, width, height), line, fitted);
        float y = 48 + height - 32;
        var design = Builder.Design;
        if (design.Count == 0)
        {
            Gui.Label(new Rect(bx + 4, y, 800, 24), EmptyPadLine, text);
            y = 70;
        }
        else
        {
            Gui.Label(new Rect(bx + 4, y, 800, 24), Builder.Status, text);
            y += 22;
        }
        foreach (string issue in Builder.Issues)
        {
            Gui.Label(new Rect(bx + 4, y, 800, 24), Warn + issue + "</color>", text);
            y += 22;
        }
        Hints(BuildHints, hints);
    }

    /// <summary>
    /// 560 × 32, as wide as the line needs up to the free room when a selected block makes it longer, and
    /// wrapped onto more lines (the style is switched to wrapping) when even that is too narrow.
    /// </summary>
    internal static (float Width, float Height) GarageBoxSize(string line, GuiStyle style, float room)
    {
        float needed = Maths.Ceil(style.CalcSize(line).X);
        float width = Maths.Min(room, Maths.Max(560, needed));
        if (needed <= width) return (width, 32);
        style.WordWrap = true;
        return (width, Maths.Max(32, Maths.Ceil(style.CalcHeight(line, width))));
    }

    /// <summary>"Your garage" with parts, engine points, power cores, mirror mode and the selected block.</summary>
    internal string GarageLine()
    {
        var design = Builder.Design;
        design.EnginePoints(out int used, out int available);
        string engine = "engine points " + used + "/" + available;
        if (available < used) engine = Warn + engine + "</color>";
        var line = new StringBuilder("<b>Your garage</b>   ")
            .Append(design.Count).Append('/').Append(BlockCatalog.PartCap).Append(" parts   ").Append(engine)
            .Append("   power cores ").Append(design.CountOf(BlockType.PowerCore)).Append('/').Append(BlockCatalog.MaxPowerCores);
        if (Builder.Mirror) line.Append("   mirror on");
        if (Builder.Selected >= 0 && Builder.Selected < design.Count)
        {
            var block = design.Blocks[Builder.Selected];
            var size = block.RotatedSize;
            line.Append("   selected: ").Append(BlockCatalog.DisplayName(block.Type)).Append(' ')
                .Append(size.X).Append(" x ").Append(size.Y).Append(" x ").Append(size.Z);
        }
        return line.ToString();
    }

    private void RaceHud(GuiStyle box, GuiStyle hints, GuiStyle big)
    {
        float w = ScreenW, h = ScreenH;
        var signal = new Rect(0, 0.3f * h, w, 90);
        if (countdown > 0f)
        {
            string count = ((int)Maths.Ceil(Maths.Min(countdown, CountdownTime))).ToString(CultureInfo.InvariantCulture);
            Shadowed(signal, count, count, big);
        }
        else if (raceClock < 1f) Shadowed(signal, Green + "GO!</color>", "GO!", big);
        if (local?.Run is { } run && local.Car is { } car)
        {
            string line = RaceLine(local, run, car);
            var corner = TopLeftCorner();
            Gui.Box(new Rect(corner.X, corner.Y, 400, run.WrongWay ? 92 : 72), line, box);
        }
        int n = standings.Count;
        Gui.Box(new Rect(w - 250, 10, 240, 19 * n + 34), StandingsText(standings, CourseSeed, Course?.Course?.Length ?? 0f), box);
        if (RaceEndsIn >= 0f) Gui.Box(new Rect(w - 250, 19 * n + 48, 240, 30), "Race ends in " + ClockText(RaceEndsIn), box);
        if (local?.Car != null) Hints(RaceHints, hints);
    }

    /// <summary>A big label over a soft dark copy of itself, so it reads against a bright sky.</summary>
    private static void Shadowed(Rect rect, string text, string plain, GuiStyle style)
    {
        var shade = new GuiStyle(style) { RichText = false };
        shade.Normal.TextColor = new Color(0f, 0f, 0f, 0.45f);
        Gui.Label(new Rect(rect.X + 3, rect.Y + 3, rect.Width, rect.Height), plain, shade);
        Gui.Label(rect, text, style);
    }

    /// <summary>The local car's place, lap and time, its lap times, the next checkpoint and the ground.</summary>
    internal string RaceLine(PlayerSlot slot, CourseRun run, VehicleBody car)
    {
        int place = PlaceOf(slot);
        string first;
        if (run.Finished)
            first = "<b>Finished " + Ordinal(place) + "!</b>  " + CourseRun.FormatTime(slot.Result.Finished ? slot.Result.Time : run.Time);
        else if (slot.Result.Finished)
            first = "<b>Finished " + Ordinal(place) + "!</b>  " + CourseRun.FormatTime(slot.Result.Time);
        else
            first = "<b>" + Ordinal(place) + " of " + standings.Count + "   Lap " + Maths.Min(run.Lap + 1, run.Laps) + "/" + run.Laps + "</b>   " +
                CourseRun.FormatTime(run.Time);
        int gates = run.C.Checkpoints.Length;
        int next = run.NextGate == 0 ? gates : run.NextGate;
        string lap = !run.Started || run.Finished ? "--:--.--" : CourseRun.FormatTime(run.LapTime);
        string line = first + "   " + Kmh(car) + " km/h\nThis lap " + lap + "   last " + CourseRun.FormatTime(run.LastLap) +
            "   best " + CourseRun.FormatTime(run.BestLap) + "\nNext checkpoint " + next + "/" + gates + "   " + SurfaceUnder(car);
        if (run.WrongWay) line += "\n" + Warn + "<b>Wrong way!</b></color>";
        return line;
    }

    /// <summary>The course and the standings, one numbered line per car.</summary>
    public static string StandingsText(IReadOnlyList<PlayerSlot> standings, int seed, float lengthMetres)
    {
        var list = new StringBuilder("<b>Course ").Append(seed).Append("</b>  ")
            .Append((lengthMetres / 1000f).ToString("0.00", CultureInfo.InvariantCulture)).Append(" km\n");
        for (int i = 0; i < standings.Count; i++)
        {
            var slot = standings[i];
            list.Append(i + 1).Append(". ").Append(Swatch(slot.Color)).Append(' ').Append(Bold(slot.Name, slot.IsLocal)).Append("   ")
                .Append(slot.Result.Finished ? CourseRun.FormatTime(slot.Result.Time) : "lap " + Maths.Min(slot.Result.Lap + 1, Maths.Max(slot.Result.Laps, 1)))
                .Append('\n');
        }
        return list.ToString().TrimEnd('\n');
    }

    private void ResultsHud(GuiStyle box)
    {
        int n = standings.Count;
        float a = 20 * n + 90;
        var style = new GuiStyle(box) { FontSize = 16 };
        Gui.Box(new Rect(ScreenW / 2 - 220, ScreenH / 2 - a / 2, 440, a), ResultsText(standings, TimeLeft), style);
        float x = ScreenW - 250;
        RightColumn(x, 10, box, withPlan: false);
    }

    /// <summary>Every car's place, time and best lap, and the seconds left before the lobby.</summary>
    public static string ResultsText(IReadOnlyList<PlayerSlot> standings, float timeLeft)
    {
        var text = new StringBuilder("<b>Results</b>\n\n");
        for (int i = 0; i < standings.Count; i++)
        {
            var slot = standings[i];
            text.Append(Ordinal(i + 1)).Append("   ").Append(Swatch(slot.Color)).Append(' ').Append(Bold(slot.Name, slot.IsLocal)).Append("   ")
                .Append(slot.Result.Finished ? CourseRun.FormatTime(slot.Result.Time) : "did not finish")
                .Append("   best lap ").Append(CourseRun.FormatTime(slot.Result.BestLap)).Append('\n');
        }
        return text.Append("\nBack to the garages in ").Append((int)Maths.Ceil(timeLeft)).ToString();
    }

    private void Speedometer(VehicleBody car)
    {
        float x = ScreenW / 2 - 110, y = SpeedometerTop;
        Gui.Box(new Rect(x, y, 220, 96));
        var dial = new GuiStyle(Gui.Skin.Label) { FontSize = 60, Bold = true, Alignment = GuiAlignment.MiddleCenter };
        dial.Normal.TextColor = Color.White;
        Gui.Label(new Rect(x, y - 4, 220, 72), Kmh(car), dial);
        var unit = new GuiStyle(Gui.Skin.Label) { FontSize = 16, Alignment = GuiAlignment.MiddleCenter };
        unit.Normal.TextColor = new Color(1f, 1f, 1f, 0.75f);
        Gui.Label(new Rect(x, y + 64, 220, 24), "km/h   " + SurfaceUnder(car), unit);
    }

    private float SpeedometerTop => ScreenH - 96 - 70;

    /// <summary>"on " and the ground kind under the first grounded wheel, or "airborne".</summary>
    public static string SurfaceUnder(VehicleBody car)
    {
        foreach (var wheel in car.Wheels)
            if (wheel.Grounded) return "on " + wheel.Surface.ToString().ToLowerInvariant();
        return "airborne";
    }

    /// <summary>The key-hint box along the bottom; none on touch layouts.</summary>
    private void Hints(string text, GuiStyle style)
    {
        if (touchUi) return;
        float width = ScreenW - 20;
        var fitted = new GuiStyle(style);
        float a = HintsHeight(text, fitted, width);
        Gui.Box(new Rect(10, ScreenH - a - 10, width, a), text, fitted);
    }

    /// <summary>
    /// 18 per line and 10 more; a narrow window wraps the long lines (the style is switched to wrapping) and the
    /// box grows to hold them.
    /// </summary>
    internal static float HintsHeight(string text, GuiStyle style, float width)
    {
        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        float a = 18 * lines + 10;
        if (style.CalcSize(text).X <= width) return a;
        style.WordWrap = true;
        return Maths.Max(a, Maths.Ceil(style.CalcHeight(text, width)));
    }

    /// <summary>1st, 2nd, 3rd, 4th … with 11th to 13th as teens; "-" for no place.</summary>
    public static string Ordinal(int n)
    {
        if (n <= 0) return "-";
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
