using Tarnwick.Platform;

namespace Tarnwick.Game;

// The side panels of the lobby and results: players, room settings, colours and the course-plan votes.
public sealed partial class GarageGame
{
    /// <summary>The host slot of a room without a host.</summary>
    public const int NoHost = 255;

    /// <summary>Seconds before another human can be asked again for a colour.</summary>
    public const float ColorAskPause = 60f;

    private Vector2 planScroll;
    private double colorAskedAt = -999.0;

    /// <summary>Garage index of the room's host on a client, <see cref="NoHost"/> none.</summary>
    private int HostSlot => Net == Mode.Client ? HostGarage : NoHost;

    /// <summary>Offline, or the host client; never a room server.</summary>
    public bool CanEditSettings => Net == Mode.Offline || IsHost;

    public bool IsHost => Net == Mode.Client && local != null && HostSlot == local.Index;

    /// <summary>Settings can change: no race is waiting for its course and the room is in its lobby or results.</summary>
    public bool BetweenRaces => !waitingForRaceCourse && State is Phase.Lobby or Phase.Results;

    /// <summary>The room's players, one row each, with kick and ban for the host.</summary>
    private float PlayerList(float x, float y, GuiStyle box)
    {
        float height = PlayerListHeight;
        Gui.Box(new Rect(x, y, 240, height), null, box);
        var row = new GuiStyle(box) { Padding = GuiOffset.Zero, Alignment = GuiAlignment.MiddleLeft, BlocksPointer = false };
        row.Normal.Background = null;
        row.Disabled.Background = null;
        var small = new GuiStyle(Gui.Skin.Button) { FontSize = 12, Padding = new GuiOffset(2, 2, 1, 1) };
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            float top = y + 7 + 20 * i;
            bool admin = IsHost && !slot.IsLocal && !slot.IsBot && slot.Bot == null;
            Gui.Label(new Rect(x + 10, top, admin ? 140 : 226, 20), PlayerRow(slot), row);
            if (!admin) continue;
            if (Gui.Button(new Rect(x + 150, top + 1, 40, 18), "Kick", small)) SendAdmin(1, slot.Index);
            if (Gui.Button(new Rect(x + 192, top + 1, 40, 18), "Ban", small)) SendAdmin(2, slot.Index);
        }
        return height;
    }

    private float PlayerListHeight => slots.Count * 20 + 14;

    /// <summary>The settings box: steppers for whoever may change them, a shorter read-only list for the rest.</summary>
    private float RoomSettingsHeight => CanEditSettings ? 252 : 200;

    private static float ColorPickerHeight => (LobbyBuilder.PlayerColors.Length + 7) / 8 * 28 + 34;

    /// <summary>Swatch, name, the host mark on a client and the slot's state.</summary>
    internal string PlayerRow(PlayerSlot slot)
    {
        string text = Swatch(slot.Color) + " " + Bold(slot.Name, slot.IsLocal);
        if (Net == Mode.Client && slot.Index == HostSlot) text += " <color=#ffd54f>host</color>";
        return text + "  <size=12>" + (slot.Ready ? Green + "ready</color>" : slot.Status) + "</size>";
    }

    /// <summary>The room settings: steppers for the host or offline, a read-only list otherwise.</summary>
    private float RoomSettingsPanel(float x, float y, GuiStyle box)
    {
        var dirt = CourseGenerator.DirtLevels;
        string dirtName = dirt[Maths.Clamp(Settings.DirtLevel, 0, dirt.Length - 1)];
        if (!CanEditSettings)
        {
            var s = Settings;
            Gui.Box(new Rect(x, y, 240, RoomSettingsHeight),
                "<b>Room settings</b> (host decides)\nBots " + s.Bots + "\nDirt sections " + dirtName + "\nPower core limit " + s.PowerCores +
                "\nBuild time " + s.BuildMinutes + " min\nLaps " + s.Laps + "\nModules in the course " + s.ModuleCount +
                "\nCourse sections " + SectionsText(s.Modules), box);
            if (Gui.Button(new Rect(x + 140, y + 174, 92, 20), showModules ? "Hide list" : "Show list", SmallButton())) showModules = !showModules;
            if (showModules) ModulesPanel(x - 250, y, box, edit: false, Settings.Modules);
            return RoomSettingsHeight;
        }
        Gui.Box(new Rect(x, y, 240, RoomSettingsHeight), "<b>Room settings</b>" + (Net == Mode.Client ? " (you're the host)" : ""), box);
        var copy = Settings.Copy();
        var label = new GuiStyle(Gui.Skin.Label) { FontSize = 13, RichText = true, Margin = new GuiOffset(4, 4, 2, 2) };
        bool was = Gui.Enabled;
        GuiLayout.BeginArea(new Rect(x + 8, y + 34, 224, 210));
        Gui.Enabled = was && BetweenRaces;
        copy.Bots = SmallStepper("Bots", copy.Bots, 0, 7, Num(copy.Bots), label);
        copy.DirtLevel = SmallStepper("Dirt", copy.DirtLevel, 0, dirt.Length - 1, dirtName, label);
        copy.PowerCores = SmallStepper("Power cores", copy.PowerCores, 1, 8, Num(copy.PowerCores), label);
        copy.BuildMinutes = SmallStepper("Build time", copy.BuildMinutes, 1, 10, Num(copy.BuildMinutes) + " min", label);
        copy.Laps = SmallStepper("Laps", copy.Laps, 1, 5, Num(copy.Laps), label);
        copy.ModuleCount = SmallStepper("Modules", copy.ModuleCount, RoomSettings.MinModuleCount, RoomSettings.MaxModuleCount, Num(copy.ModuleCount), label);
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Sections", new GuiStyle(label) { Alignment = GuiAlignment.MiddleLeft }, GuiLayout.Width(84), GuiLayout.Height(24));
        GuiLayout.Label(SectionsText(copy.Modules), new GuiStyle(label) { Alignment = GuiAlignment.MiddleCenter }, GuiLayout.Width(62), GuiLayout.Height(24));
        Gui.Enabled = was;
        if (GuiLayout.Button(showModules ? "Done" : "Choose", SmallButton(), GuiLayout.Width(62), GuiLayout.Height(22))) showModules = !showModules;
        GuiLayout.EndHorizontal();
        GuiLayout.EndArea();
        if (showModules)
        {
            Gui.Enabled = was && BetweenRaces;
            copy.Modules = ModulesPanel(x - 250, y, box, edit: BetweenRaces, copy.Modules);
            Gui.Enabled = was;
        }
        if (SettingsDiffer(copy, Settings)) UseSettings(copy);
        return RoomSettingsHeight;
    }

    private static GuiStyle SmallButton() => new(Gui.Skin.Button) { FontSize = 13, Padding = new GuiOffset(4, 4, 2, 2) };

    private static bool SettingsDiffer(RoomSettings a, RoomSettings b) =>
        a.Bots != b.Bots || a.DirtLevel != b.DirtLevel || a.PowerCores != b.PowerCores || a.BuildMinutes != b.BuildMinutes ||
        a.Laps != b.Laps || a.Modules != b.Modules || a.ModuleCount != b.ModuleCount;

    /// <summary>The 16 player colours in rows of 8, the own one framed and other humans' marked.</summary>
    private float ColorPicker(float x, float y, GuiStyle box)
    {
        var colors = LobbyBuilder.PlayerColors;
        int n = colors.Length;
        float height = ColorPickerHeight;
        Gui.Box(new Rect(x, y, 240, height), "<b>Your color</b>", box);
        if (local == null) return height;
        var mark = new GuiStyle(Gui.Skin.Label) { FontSize = 16, Bold = true, Alignment = GuiAlignment.MiddleCenter, Padding = GuiOffset.Zero };
        mark.Normal.TextColor = Color.White;
        var invisible = new GuiStyle { BlocksPointer = true };
        for (int i = 0; i < n; i++)
        {
            var square = new Rect(x + 10 + i % 8 * 28, y + 28 + i / 8 * 28, 24, 24);
            var holder = SlotWithColor(i);
            bool own = holder == local;
            if (own) Gui.DrawRect(new Rect(square.X - 2, square.Y - 2, 28, 28), Color.White);
            else if (Gui.Enabled && square.Contains(Gui.CurrentEvent.MousePosition))
                Gui.DrawRect(new Rect(square.X - 1, square.Y - 1, 26, 26), new Color(1f, 1f, 1f, 0.55f));
            Gui.DrawRect(square, colors[i]);
            if (holder != null && !holder.IsLocal && !holder.IsBot && holder.Bot == null) Gui.Label(square, "•", mark);
            if (own) continue;
            if (Gui.Button(square, null, invisible)) PickColor(i);
        }
        return height;
    }

    /// <summary>The local player's colour choice: a free or bot colour at once, another human's by asking.</summary>
    public void PickColor(int color)
    {
        var holder = SlotWithColor(color);
        if (holder == null || holder == local || holder.IsBot || holder.Bot != null)
        {
            PreferredColor = color;
            if (Net == Mode.Client) SendColor(color);
            else if (local != null && !RequestColor(local, color)) Say("Another player has that color");
            return;
        }
        double since = Clock.Time - colorAskedAt;
        if (since < ColorAskPause)
        {
            int wait = (int)Math.Ceiling(ColorAskPause - since);
            Say("You can ask for another player's color again in " + wait + " s");
            return;
        }
        colorAskedAt = Clock.Time;
        PreferredColor = color;
        SendColor(color);
    }

    /// <summary>The planned modules with their votes and a swap button each; returns its height, 0 without a plan.</summary>
    private float CoursePlanPanel(float x, float y, GuiStyle box, float screenBottom)
    {
        var planned = ModulePlan;
        int n = planned.Count;
        if (n == 0) return 0;
        float height = CoursePlanHeight(n, y, screenBottom, touchUi ? null : LeaveButtonRect.Y);
        int voters = VoterCount();
        int needed = voters / 2 + 1;
        string rule = voters == 1 ? "a vote swaps a module" : needed + " of " + voters + " votes swap a module";
        Gui.Box(new Rect(x, y, 240, height), "<b>Course modules</b> (" + n + ")\n<size=11>" + rule + "</size>", box);
        var name = new GuiStyle(Gui.Skin.Label) { FontSize = 13, RichText = true, Alignment = GuiAlignment.MiddleLeft, Clip = true };
        var votes = new GuiStyle(Gui.Skin.Label) { FontSize = 11, Alignment = GuiAlignment.MiddleRight };
        votes.Normal.TextColor = new Color(1f, 1f, 1f, 0.8f);
        var small = SmallButton();
        var modules = CourseModules.All;
        planScroll = Gui.BeginScrollView(new Rect(x + 4, y + 46, 232, height - 50), planScroll, new Rect(0, 0, 214, n * 24));
        bool was = Gui.Enabled;
        for (int k = 0; k < n; k++)
        {
            var module = planned[k] >= 0 && planned[k] < modules.Count ? modules[planned[k]] : null;
            string label = (k + 1) + ". " + (module?.Name ?? "?") + (module is { IsArea: true } ? " <size=10>(area)</size>" : "");
            int count = VotesFor(k);
            // Without a vote count beside it the name may run on up to the button, so "(area)" is not cut off.
            Gui.Label(new Rect(0, k * 24, count > 0 ? 118 : 148, 24), label, name);
            if (count > 0) Gui.Label(new Rect(112, k * 24, 36, 24), count + "/" + needed, votes);
            Gui.Enabled = was && State == Phase.Lobby && local != null;
            if (Gui.Button(new Rect(150, k * 24 + 2, 62, 20), IVoted(k) ? "Undo" : "Swap", small)) VoteReplace(k);
            Gui.Enabled = was;
        }
        Gui.EndScrollView();
        return height;
    }

    /// <summary>
    /// Tall enough for every row up to the space left above the bottom, never under 120; and where a "Leave room"
    /// button stands below the column with room for at least one row above it, the box stops 4 short of it
    /// (a screen 800 high would otherwise put the button over its last rows).
    /// </summary>
    public static float CoursePlanHeight(int rows, float top, float screenHeight, float? leaveButtonTop)
    {
        float height = Maths.Min(rows * 24 + 52, Maths.Max(MinPlanBox, screenHeight - top - 110));
        if (leaveButtonTop is not { } button) return height;
        float free = button - 4 - top;
        return free < height && free >= MinPlanHeight ? free : height;
    }

    /// <summary>The plan box's title and one row.</summary>
    private const float MinPlanHeight = 76;

    /// <summary>The plan box is never shorter than this on a short screen; its list scrolls.</summary>
    private const float MinPlanBox = 120;
}
