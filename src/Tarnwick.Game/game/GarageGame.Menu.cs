using Tarnwick.Platform;

namespace Tarnwick.Game;

// The desktop start menu: the frame of both pages, the new room's settings and the course sections.
public sealed partial class GarageGame
{
    public const string VersionText = "Version 12.2";
    public const string NewRoomLine = "<b>New room</b>   (you decide these; as host you can change them in the lobby)";
    public const string NewRoomHint = "The server sends a room code to share with friends. Rooms close when everyone has left.";

    /// <summary>The start menu's text styles, made fresh each pass from the skin.</summary>
    private sealed record MenuLook(GuiStyle Title, GuiStyle Version, GuiStyle Body, GuiStyle Hint, GuiStyle BigButton, GuiStyle Field)
    {
        public static MenuLook From(GuiSkin skin)
        {
            var body = new GuiStyle(skin.Label) { FontSize = 16, RichText = true };
            body.Normal.TextColor = Color.White;
            var title = new GuiStyle(body) { FontSize = 34, Bold = true, Alignment = GuiAlignment.MiddleCenter, RichText = false };
            var version = new GuiStyle(skin.Label) { FontSize = 12, Alignment = GuiAlignment.MiddleCenter };
            version.Normal.TextColor = new Color(1f, 1f, 1f, 0.55f);
            var hint = new GuiStyle(body) { FontSize = 13, WordWrap = true };
            hint.Normal.TextColor = new Color(1f, 1f, 1f, 0.7f);
            var bigButton = new GuiStyle(skin.Button) { FontSize = 18, Bold = true };
            var field = new GuiStyle(skin.TextField) { FontSize = 16 };
            return new MenuLook(title, version, body, hint, bigButton, field);
        }

        /// <summary>The body style centred on the height of a row, for the names in front of fields and buttons.</summary>
        public GuiStyle RowName => new(Body) { Alignment = GuiAlignment.MiddleLeft };
    }

    /// <summary>The course-module list is open; the menu and the room-settings panel share it.</summary>
    internal bool showModules;
    private Vector2 moduleScroll;

    /// <summary>Size of the desktop start menu in GUI units.</summary>
    public static readonly Vector2 MenuSize = new(480, 700);

    /// <summary>The start menu: 480 × 700 in the middle of the screen.</summary>
    private void MenuGui()
    {
        if (touchUi)
        {
            TouchMenuGui();
            return;
        }
        FillMenuFields();
        // The rows fill the box to its last unit; a status line under the code lengthens the box rather than
        // push the test-server button out of it.
        string status = menuPage == MenuPage.Main ? StatusLine(MenuBusy) : "";
        float height = MenuSize.Y + (status.Length > 0 ? MenuLook.From(Gui.Skin).Hint.CalcHeight(status, MenuSize.X - 48 - 8) + 4 : 0);
        var area = new Rect(ScreenW / 2 - MenuSize.X / 2, ScreenH / 2 - height / 2, MenuSize.X, height);
        MenuContents(area, wide: false, column: MenuSize.X);
    }

    /// <summary>
    /// The menu's two pages inside the area. Wide, the online rows fill the first column and the new room the
    /// second; otherwise one column holds both, the online rows first.
    /// </summary>
    private void MenuContents(Rect area, bool wide, float column)
    {
        var look = MenuLook.From(Gui.Skin);
        bool busy = MenuBusy;
        bool browse = menuPage == MenuPage.Browse;
        Gui.Box(area);
        GuiLayout.BeginArea(new Rect(area.X + 24, area.Y + 14, (browse ? area.Width : column) - 48, area.Height - 28));
        GuiLayout.Label("Tarnwick", look.Title, GuiLayout.Height(46));
        GuiLayout.Label(VersionText, look.Version, GuiLayout.Height(18));
        // On a wide layout the module list covers the first column, so that column waits for "Done".
        bool blocked = busy || (wide && showModules && !browse);
        Gui.Enabled = !blocked;
        OnlineRows(look);
        if (browse)
        {
            BrowseGui(look.Body, look.Hint, busy, area.Height - 28);
            Gui.Enabled = true;
            GuiLayout.EndArea();
            return;
        }
        JoinRows(look, blocked, busy);
        if (wide)
        {
            GuiLayout.FlexibleSpace();
            TestServerButton();
            GuiLayout.EndArea();
            GuiLayout.BeginArea(new Rect(area.X + column + 24, area.Y + 14, column - 48, area.Height - 28));
            Gui.Enabled = !busy;
        }
        else GuiLayout.Space(10);
        NewRoomRows(look);
        if (GuiLayout.Button(CreateOnlineLabel, look.BigButton, GuiLayout.Height(40))) Later(CreateOnlineRoom);
        if (GuiLayout.Button(PlayOfflineLabel, Gui.Skin.Button, GuiLayout.Height(30))) Later(CreateRoom);
        GuiLayout.Label(NewRoomHint, look.Hint);
        if (!wide)
        {
            GuiLayout.FlexibleSpace();
            TestServerButton();
        }
        Gui.Enabled = true;
        GuiLayout.EndArea();
        if (showModules) MenuModules(area, wide, column, busy);
    }

    /// <summary>The course-module checklist of the new room: over the first column when wide, else beside the menu.</summary>
    private void MenuModules(Rect area, bool wide, float column, bool busy)
    {
        var panel = new GuiStyle(Gui.Skin.Box)
        {
            RichText = true,
            Alignment = GuiAlignment.UpperLeft,
            FontSize = 14,
            Padding = new GuiOffset(8, 8, 6, 6),
        };
        Gui.Enabled = !busy;
        float x = area.X + area.Width + 10, y = area.Y;
        if (wide)
        {
            var cover = new Rect(area.X + 4, area.Y + 4, column - 8, area.Height - 8);
            Gui.Box(cover);
            Gui.Box(cover);
            x = area.X + (column - 240) / 2;
            y = area.Y + 30;
        }
        Settings.Modules = ModulesPanel(x, y, panel, edit: true, Settings.Modules);
        Gui.Enabled = true;
    }

    /// <summary>A room server in this very window, on the default room port, with the menu's settings.</summary>
    private void TestServerButton()
    {
        if (GuiLayout.Button("Run a test server here (port " + NetProtocol.DefaultPort + ")", Gui.Skin.Button, GuiLayout.Height(24)))
            Later(() => StartServerRoom(NetProtocol.DefaultPort));
    }

    /// <summary>The settings of the room the menu creates, edited in place.</summary>
    private void NewRoomRows(MenuLook look)
    {
        var heading = new GuiStyle(look.Body) { WordWrap = true };
        GuiLayout.Label(NewRoomLine, heading);
        GuiLayout.Space(2);
        var s = Settings;
        var dirt = CourseGenerator.DirtLevels;
        s.Bots = Stepper("Bots", s.Bots, 0, 7, s.Bots == 0 ? "none (race alone)" : Num(s.Bots), look.Body);
        s.DirtLevel = Stepper("Dirt sections", s.DirtLevel, 0, dirt.Length - 1, dirt[Maths.Clamp(s.DirtLevel, 0, dirt.Length - 1)], look.Body);
        s.PowerCores = Stepper("Power core limit", s.PowerCores, 1, 8, Num(s.PowerCores), look.Body);
        s.BuildMinutes = Stepper("Build time", s.BuildMinutes, 1, 10, Num(s.BuildMinutes) + " min", look.Body);
        s.Laps = Stepper("Laps", s.Laps, 1, 5, Num(s.Laps), look.Body);
        s.ModuleCount = Stepper("Modules in the course", s.ModuleCount, RoomSettings.MinModuleCount, RoomSettings.MaxModuleCount, Num(s.ModuleCount), look.Body);
        GuiLayout.BeginHorizontal();
        var name = look.RowName;
        GuiLayout.Label("Course sections", name, GuiLayout.Width(150), GuiLayout.Height(28));
        GuiLayout.Label(SectionsText(s.Modules), name, GuiLayout.Height(28));
        if (GuiLayout.Button(showModules ? "Done" : "Choose", Gui.Skin.Button, GuiLayout.Width(90), GuiLayout.Height(26))) showModules = !showModules;
        GuiLayout.EndHorizontal();
        GuiLayout.Space(6);
    }

    private static string Num(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The allowed count of a mask out of the catalogue's size.</summary>
    private static string SectionsText(int mask) => CourseModules.CountIn(mask) + " of " + CourseModules.All.Count;

    /// <summary>A menu row: name, "&lt;", the shown value, "&gt;".</summary>
    private static int Stepper(string name, int value, int min, int max, string shown, GuiStyle label) =>
        StepperRow(name, value, min, max, shown, label, new StepperSize(170, 28, 36, 26, 150, 28));

    /// <summary>The room-settings panel's narrower row.</summary>
    private static int SmallStepper(string name, int value, int min, int max, string shown, GuiStyle label) =>
        StepperRow(name, value, min, max, shown, label, new StepperSize(84, 24, 26, 22, 62, 24));

    /// <summary>Widths and heights of a stepper row's name, buttons and shown text.</summary>
    private readonly record struct StepperSize(float NameWidth, float NameHeight, float ButtonWidth, float ButtonHeight, float ShownWidth, float ShownHeight);

    private static int StepperRow(string name, int value, int min, int max, string shown, GuiStyle label, StepperSize size)
    {
        var centred = new GuiStyle(label) { Alignment = GuiAlignment.MiddleCenter };
        var named = new GuiStyle(label) { Alignment = GuiAlignment.MiddleLeft };
        int result = value;
        bool was = Gui.Enabled;
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(name, named, GuiLayout.Width(size.NameWidth), GuiLayout.Height(size.NameHeight));
        Gui.Enabled = was && result > min;
        if (GuiLayout.Button("<", Gui.Skin.Button, GuiLayout.Width(size.ButtonWidth), GuiLayout.Height(size.ButtonHeight))) result--;
        Gui.Enabled = was;
        GuiLayout.Label(shown, centred, GuiLayout.Width(size.ShownWidth), GuiLayout.Height(size.ShownHeight));
        // Judged on the value after a "<" of this event, so "<" at the maximum frees ">" at once.
        Gui.Enabled = was && result < max;
        if (GuiLayout.Button(">", Gui.Skin.Button, GuiLayout.Width(size.ButtonWidth), GuiLayout.Height(size.ButtonHeight))) result++;
        Gui.Enabled = was;
        GuiLayout.Space(2);
        GuiLayout.EndHorizontal();
        return result;
    }

    /// <summary>
    /// The course-module checklist over a mask; returns the changed mask, or every module after "All". Unticking
    /// the last allowed module is dropped.
    /// </summary>
    private int ModulesPanel(float x, float y, GuiStyle box, bool edit, int mask)
    {
        var modules = CourseModules.All;
        int n = modules.Count;
        float height = Maths.Min(n, 14) * 22 + 64;
        Gui.Box(new Rect(x, y, 240, height), "<b>Course sections</b>\n<size=11>Each race picks a few of these</size>", box);
        bool was = Gui.Enabled;
        if (edit && Gui.Button(new Rect(x + 176, y + 6, 56, 20), "All")) mask = CourseModules.AllMask;
        var toggle = new GuiStyle(Gui.Skin.Toggle) { FontSize = 13, RichText = true };
        foreach (var state in new[] { toggle.Normal, toggle.Hover, toggle.Active, toggle.OnNormal, toggle.OnHover, toggle.OnActive, toggle.Disabled })
            state.TextColor = Color.White;
        moduleScroll = Gui.BeginScrollView(new Rect(x + 6, y + 50, 232, height - 56), moduleScroll, new Rect(0, 0, 210, n * 22));
        Gui.Enabled = edit;
        for (int i = 0; i < n; i++)
        {
            int bit = 1 << i;
            bool on = (mask & bit) != 0;
            string label = " " + modules[i].Name + (modules[i].IsArea ? "  <size=11>(open area)</size>" : "");
            if (Gui.Toggle(new Rect(4, i * 22, 200, 20), on, label, toggle) == on) continue;
            int next = on ? mask & ~bit : mask | bit;
            if ((next & CourseModules.AllMask) != 0) mask = next;
        }
        Gui.Enabled = was;
        Gui.EndScrollView();
        return mask;
    }

    /// <summary>A name of more than 10 characters as its first 9 and "…"; shorter ones whole.</summary>
    public static string Short(string name) => name.Length > 10 ? name[..9] + "…" : name;
}
