using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The screen interface of the GUI pass: the loading screen first, then the menu or the phase's display.
public sealed partial class GarageGame
{
    public const string PlayOfflineLabel = "Play offline (practice with bots)";

    protected override void OnGui()
    {
        if (xr || DedicatedServer) return;
        LoadingGui();
        if (loadingText != null) return;
        var text = new GuiStyle(Gui.Skin.Label) { FontSize = 15, RichText = true };
        var box = new GuiStyle(Gui.Skin.Box) { Alignment = GuiAlignment.UpperLeft, FontSize = 15, RichText = true, Padding = new GuiOffset(10, 10, 8, 8) };
        var big = new GuiStyle(text) { Alignment = GuiAlignment.MiddleCenter, FontSize = 64, Bold = true };
        switch (State)
        {
            case Phase.Menu: MenuGui(); break;
            case Phase.Lobby: LobbyHud(box); break;
            case Phase.Race: RaceHud(box, big); break;
            case Phase.Results: ResultsHud(box); break;
        }
        float w = ScreenW, h = ScreenH;
        if (State != Phase.Menu && Gui.Button(new Rect(w - 130, h - 100, 120, 28), Net == Mode.Server ? "Stop server" : "Leave room"))
            Later(LeaveRoom);
        if (Clock.Time < messageUntil)
        {
            var line = new GuiStyle(text) { Alignment = GuiAlignment.MiddleCenter, FontSize = 18 };
            Gui.Label(new Rect(w / 2 - 300, h - 120, 600, 30), "<b>" + message + "</b>", line);
        }
    }

    private float ScreenW => Gui.ScreenSize.X;
    private float ScreenH => Gui.ScreenSize.Y;

    /// <summary>The start menu; the online part belongs to the room network.</summary>
    private void MenuGui()
    {
        float w = ScreenW, h = ScreenH;
        var area = new Rect(w / 2 - 240, h / 2 - 160, 480, 320);
        Gui.Box(area);
        var title = new GuiStyle(Gui.Skin.Label) { FontSize = 40, Bold = true, Alignment = GuiAlignment.MiddleCenter };
        Gui.Label(new Rect(area.X, area.Y + 24, area.Width, 56), "Tarnwick", title);
        var version = new GuiStyle(Gui.Skin.Label) { FontSize = 13, Alignment = GuiAlignment.MiddleCenter };
        Gui.Label(new Rect(area.X, area.Y + 80, area.Width, 20), "Version 12.2", version);
        if (Gui.Button(new Rect(area.X + 60, area.Y + 150, area.Width - 120, 40), PlayOfflineLabel)) Later(CreateRoom);
        var hint = new GuiStyle(Gui.Skin.Label) { FontSize = 13, Alignment = GuiAlignment.MiddleCenter, WordWrap = true };
        Gui.Label(new Rect(area.X + 24, area.Y + 210, area.Width - 48, 60),
            "Build a car in your garage, test-drive it and park on the READY platform. Bots race with you.", hint);
        OnlineMenuGui(area);
    }

    private void LobbyHud(GuiStyle box)
    {
        int ready = 0;
        foreach (var slot in slots)
            if (slot.Ready) ready++;
        float x = ScreenW - 250;
        Gui.Box(new Rect(x, 10, 240, 52), "<b>Race in " + ClockText(TimeLeft) + "</b>\nReady " + ready + "/" + slots.Count, box);
        var rows = new System.Text.StringBuilder();
        foreach (var slot in slots)
            rows.Append(Swatch(slot.Color)).Append(' ').Append(slot.IsLocal ? "<b>" + slot.Name + "</b>" : slot.Name)
                .Append("  <size=12>").Append(slot.Ready ? "<color=#7CFC8A>ready</color>" : slot.Status).Append("</size>\n");
        Gui.Box(new Rect(x, 66, 240, slots.Count * 20 + 20), rows.ToString().TrimEnd('\n'), box);
        if (local?.Car is { } car)
        {
            string status = "<b>Test driving</b>   " + Maths.Abs(car.SpeedKmh).ToString("0", CultureInfo.InvariantCulture) + " km/h";
            if (local.Ready) status += "   <color=#7CFC8A><b>Ready!</b></color>";
            Gui.Box(new Rect(10, 10, 420, 32), status, box);
            Hints("W/S throttle, brake, reverse   A/D steer   Space handbrake   R reset   Mouse look, scroll zoom, Esc frees the mouse\n" +
                "Park on the READY platform beside the garage row when you're ready: the race starts when everyone is parked there   Tab back to your garage");
        }
        else if (local != null)
        {
            var design = Builder.Design;
            Gui.Box(new Rect(10, 10, Maths.Min(x - 20, 560), 32),
                "<b>Your garage</b>   " + design.Count + "/" + BlockCatalog.PartCap + " parts", box);
            if (design.Count == 0)
                Gui.Label(new Rect(14, 48, 800, 24), "Empty pad: drag a seat out of the menu to start your car", new GuiStyle(Gui.Skin.Label) { FontSize = 15, RichText = true });
            Hints("Tab test drive in the lobby   F5 skip the timer");
        }
    }

    private void RaceHud(GuiStyle box, GuiStyle big)
    {
        float w = ScreenW, h = ScreenH;
        if (countdown > 0f)
            Gui.Label(new Rect(0, 0.3f * h, w, 90), ((int)Maths.Ceil(Maths.Min(countdown, CountdownTime))).ToString(CultureInfo.InvariantCulture), big);
        else if (raceClock < 1f) Gui.Label(new Rect(0, 0.3f * h, w, 90), "<color=#7CFC8A>GO!</color>", big);
        if (local?.Run is { } run && local.Car is { } car)
        {
            int place = PlaceOf(local);
            string first = run.Finished
                ? "<b>Finished " + Ordinal(place) + "!</b>  " + CourseRun.FormatTime(run.Time)
                : "<b>" + Ordinal(place) + " of " + standings.Count + "   Lap " + Maths.Min(run.Lap + 1, run.Laps) + "/" + run.Laps + "</b>   " + CourseRun.FormatTime(run.Time);
            Gui.Box(new Rect(10, 10, 400, 52), first + "   " + Maths.Abs(car.SpeedKmh).ToString("0", CultureInfo.InvariantCulture) + " km/h", box);
        }
        var list = new System.Text.StringBuilder();
        list.Append("<b>Course ").Append(CourseSeed).Append("</b>  ")
            .Append(((Course.Course?.Length ?? 0f) / 1000f).ToString("0.00", CultureInfo.InvariantCulture)).Append(" km\n");
        for (int i = 0; i < standings.Count; i++)
        {
            var slot = standings[i];
            list.Append(i + 1).Append(". ").Append(Swatch(slot.Color)).Append(' ').Append(slot.IsLocal ? "<b>" + slot.Name + "</b>" : slot.Name).Append("   ")
                .Append(slot.Result.Finished ? CourseRun.FormatTime(slot.Result.Time) : "lap " + Maths.Min(slot.Result.Lap + 1, Maths.Max(slot.Result.Laps, 1))).Append('\n');
        }
        Gui.Box(new Rect(w - 250, 10, 240, 19 * standings.Count + 34), list.ToString().TrimEnd('\n'), box);
        if (RaceEndsIn >= 0f) Gui.Box(new Rect(w - 250, 19 * standings.Count + 48, 240, 30), "Race ends in " + ClockText(RaceEndsIn), box);
    }

    private void ResultsHud(GuiStyle box)
    {
        var text = new System.Text.StringBuilder("<b>Results</b>\n\n");
        for (int i = 0; i < standings.Count; i++)
        {
            var slot = standings[i];
            text.Append(Ordinal(i + 1)).Append("   ").Append(Swatch(slot.Color)).Append(' ').Append(slot.IsLocal ? "<b>" + slot.Name + "</b>" : slot.Name).Append("   ")
                .Append(slot.Result.Finished ? CourseRun.FormatTime(slot.Result.Time) : "did not finish")
                .Append("   best lap ").Append(CourseRun.FormatTime(slot.Result.BestLap)).Append('\n');
        }
        text.Append("\nBack to the garages in ").Append((int)Maths.Ceil(TimeLeft));
        float a = 20 * standings.Count + 90;
        var style = new GuiStyle(box) { FontSize = 16 };
        Gui.Box(new Rect(ScreenW / 2 - 220, ScreenH / 2 - a / 2, 440, a), text.ToString(), style);
    }

    private void Hints(string text)
    {
        var style = new GuiStyle(Gui.Skin.Box) { FontSize = 13, Alignment = GuiAlignment.MiddleCenter, RichText = true, WordWrap = true };
        float w = Maths.Min(ScreenW - 20, 1100);
        Gui.Box(new Rect((ScreenW - w) / 2, ScreenH - 56, w, 46), text, style);
    }

    /// <summary>1st, 2nd, 3rd, 4th … with 11th to 13th as teens.</summary>
    public static string Ordinal(int n)
    {
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    private static string Swatch(Color color)
    {
        return "<color=#" + Hex(color.R) + Hex(color.G) + Hex(color.B) + ">■</color>";

        static string Hex(float channel) => ((int)Maths.Round(Maths.Clamp01(channel) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
    }
}
