using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The GUI pass: the loading screen first, then the menu or the phase's display, then what every room phase shows.
public sealed partial class GarageGame
{
    public const string PlayOfflineLabel = "Play offline (practice with bots)";

    /// <summary>Screen pixels per GUI unit for the whole pass; above 1 only on tall touch screens in a room.</summary>
    internal float hudScale = 1f;

    protected override void OnGui()
    {
        if (xr || DedicatedServer) return;
        if (LoadingGui()) return;
        var text = new GuiStyle(Gui.Skin.Label) { FontSize = 15, RichText = true };
        var box = new GuiStyle(Gui.Skin.Box) { Alignment = GuiAlignment.UpperLeft, FontSize = 15, RichText = true, Padding = new GuiOffset(10, 10, 8, 8) };
        var hints = new GuiStyle(box) { FontSize = 13, Alignment = GuiAlignment.MiddleCenter };
        var big = new GuiStyle(text) { Alignment = GuiAlignment.MiddleCenter, FontSize = 64, Bold = true };

        hudScale = HudScaleFor(Gui.ScreenSize.Y, touchUi, State);
        var before = Gui.Matrix;
        if (hudScale != 1f) Gui.Matrix = before.Then(GuiMatrix.Scale(hudScale));
        try
        {
            switch (State)
            {
                case Phase.Menu: MenuGui(); break;
                case Phase.Lobby: LobbyHud(text, box, hints); break;
                case Phase.Race: RaceHud(box, hints, big); break;
                case Phase.Results: ResultsHud(box); break;
            }
            if (State != Phase.Menu) RoomControls(text);
            ColorAskPopup(box);
            MessageLine(text);
            // Only a click in the game view locks the cursor again: a locked GUI takes no release, so a button
            // pressed with the freed cursor would never fire.
            if (Gui.CurrentEvent.Type == GuiEventType.MouseDown && Gui.CurrentEvent.Button == MouseButton.Left &&
                DesktopCamera != null && DesktopCamera.MouseFreed && !Scene.Gui.IsOverGui(Gui.CurrentEvent.ScreenPosition))
                DesktopCamera.TakeMouseBack();
        }
        finally
        {
            Gui.Matrix = before;
        }
    }

    /// <summary>The GUI scale: the screen height over 900, at most 2.6, on touch layouts in a room; 1 otherwise.</summary>
    public static float HudScaleFor(float screenHeightPixels, bool touch, Phase phase)
    {
        float h = screenHeightPixels / 900f;
        return touch && phase != Phase.Menu && h >= 1f ? Maths.Min(h, 2.6f) : 1f;
    }

    /// <summary>Width of the GUI space in GUI units.</summary>
    private float ScreenW => Gui.ScreenSize.X / hudScale;

    /// <summary>Height of the GUI space in GUI units.</summary>
    private float ScreenH => Gui.ScreenSize.Y / hudScale;

    /// <summary>The speedometer, the leave button and the network line of every room phase.</summary>
    private void RoomControls(GuiStyle text)
    {
        float w = ScreenW, h = ScreenH;
        if (SpeedometerShown) Speedometer(local!.Car!);
        var leave = touchUi ? new Rect(w / 2 - 60, h - 42, 120, 30) : LeaveButtonRect;
        if (Gui.Button(leave, Net == Mode.Server ? "Stop server" : "Leave room")) Later(LeaveRoom);
        if (Net != Mode.Offline)
        {
            var status = new GuiStyle(text) { Alignment = GuiAlignment.MiddleRight, FontSize = 12 };
            Gui.Label(new Rect(w - 330, h - 128, 320, 24), NetStatus, status);
        }
    }

    private bool SpeedometerShown =>
        State is not (Phase.Menu or Phase.Results) && local?.Car != null && (DesktopCamera == null || !DesktopCamera.FirstPerson);

    /// <summary>Where the desktop layout puts "Leave room".</summary>
    private Rect LeaveButtonRect => new(ScreenW - 130, ScreenH - 100, 120, 28);

    private void MessageLine(GuiStyle text)
    {
        if (Clock.Time >= messageUntil) return;
        var line = new GuiStyle(text) { Alignment = GuiAlignment.MiddleCenter, FontSize = 18 };
        // Above the speedometer while it shows, which would otherwise cover the line's lower half.
        float y = TouchMessageTop() ?? (SpeedometerShown ? SpeedometerTop - 34 : ScreenH - 120);
        string shown = "<b>" + message + "</b>";
        // A dim band under the words: the line is often drawn over a bright road, a finish line or a car.
        float width = line.CalcSize(shown).X + 24f;
        Gui.DrawRect(new Rect(ScreenW / 2 - width / 2, y + 2, width, 26), new Color(0.05f, 0.06f, 0.08f, 0.55f));
        // The line's 600 widens for a long message rather than clip it.
        float room = Maths.Max(600f, width);
        Gui.Label(new Rect(ScreenW / 2 - room / 2, y, room, 30), shown, line);
    }

    /// <summary>A colour swatch: "■" in the colour.</summary>
    public static string Swatch(Color color) => "<color=#" + Rgb(color) + ">■</color>";

    /// <summary>The colour as six upper-case hexadecimal digits RRGGBB.</summary>
    public static string Rgb(Color color)
    {
        return Hex(color.R) + Hex(color.G) + Hex(color.B);

        static string Hex(float channel) => ((int)Maths.Round(Maths.Clamp01(channel) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
    }

    // Filled in beside the network and touch code: the colour-swap question a client is asked, the room
    // network's status line, and the message line's place above the touch builder's bar.
    partial void ColorAskPopup(GuiStyle box);

    partial void ReadNetStatus(ref string status);

    partial void TouchMessageTopIn(ref float? y);

    /// <summary>The one-line network status; empty while there is no listening room network.</summary>
    internal string NetStatus
    {
        get
        {
            string status = "";
            ReadNetStatus(ref status);
            return status;
        }
    }

    private float? TouchMessageTop()
    {
        float? y = null;
        if (touchUi) TouchMessageTopIn(ref y);
        return y;
    }
}
