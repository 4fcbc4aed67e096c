/*
 * Turns room, course, player and builder state into VrMenu pages whose buttons act on that same
 * state. VrWallPage sets the title, a first header and the tab row, then passes the page to the
 * Wall method that vrTab picks. The wall is 8 columns by 9 rows with the tabs on row 0, so a tab's
 * own content has to fit rows 1 to 8. Button actions run later than the page is built, so they
 * capture plain values such as a colour or a position, and setting changes copy Settings at the
 * click. The palette and tools pages work on Builder and share its VrSelectMode.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The pages of the garage wall (garage and colour, room settings, course votes, players) and of the two wrist
// panels (block palette, build tools). Each is built fresh from the game state whenever its panel asks.
public sealed partial class GarageGame
{
    public const string VrParkHint = "Park on the READY platform beside the garage row when you're ready. The race starts when everyone is parked there.";
    public const string VrWheelHelp = "Test drive, then grab the wheel and levers with the grip button. Push the throttle lever forward for gas and pull it back to brake or reverse. Pull the handbrake back to apply it.";
    public const string VrButtonsHelp = "Right trigger gas, left trigger brake and reverse, left stick steers, A is the handbrake, B puts the car back on the road.";

    /// <summary>Planned positions the course tab shows.</summary>
    public const int VrWallPlanRows = 16;

    /// <summary>
    /// A tab button's click only writes this; the next VrWallPage call reads it, which is what
    /// brings up the other tab.
    /// </summary>
    private VrTab vrTab = VrTab.Garage;

    /// <summary>The garage wall's tab; kept across build phases and rooms.</summary>
    public VrTab CurrentVrTab => vrTab;

    /// <summary>The garage wall: header, tab row, then the current tab.</summary>
    public VrMenu.Page VrWallPage()
    {
        var page = new VrMenu.Page { Title = "Your garage", Cols = 8, Rows = 9, HeaderLines = 1 };
        // The message is appended only until messageUntil passes. This header survives on the
        // garage tab alone, as the other three tabs write their own over it.
        if (local != null)
            page.Header = local.Name + "  ·  " + local.Status + (Clock.Time < messageUntil && message.Length > 0 ? "  ·  " + message : "");
        Tab(page, "Garage", VrTab.Garage, 0);
        Tab(page, "Room", VrTab.Room, 2);
        Tab(page, "Course", VrTab.Course, 4);
        Tab(page, "Players", VrTab.Players, 6);
        switch (vrTab)
        {
            case VrTab.Room: WallRoom(page); break;
            case VrTab.Course: WallCourse(page); break;
            case VrTab.Players: WallPlayers(page); break;
            default: WallGarage(page); break;
        }
        return page;
    }

    /// <summary>
    /// Each tab is 2 columns wide, so four of them at columns 0, 2, 4 and 6 fill row 0; the last
    /// argument marks the current one as selected.
    /// </summary>
    private void Tab(VrMenu.Page page, string label, VrTab tab, int col) =>
        page.Add(label, () => vrTab = tab, col, 0, true, 2, 1, vrTab == tab);

    public void WallGarage(VrMenu.Page page)
    {
        page.Add(Driving ? "Back to your garage" : "Test drive", ToggleBuildDrive, 0, 1, State == Phase.Lobby, 4);
        page.Add("Leave room", LeaveRoom, 4, 1, true, 4);
        page.AddText("Your color", 0, 2, 8);
        var colors = LobbyBuilder.PlayerColors;
        for (int i = 0; i < colors.Length; i++)
        {
            // The lambda needs its own copy: a for loop has one i for all rounds, so every swatch
            // would otherwise pick colors.Length.
            int color = i;
            var holder = SlotWithColor(i);
            // Only a colour held by another person gets the dot; one held by a bot looks free.
            bool otherHuman = holder != null && !holder.IsLocal && !holder.IsBot && holder.Bot == null;
            // Eight swatches to a row from row 3 on: colour 9 lands in column 1 of row 4. Row 5
            // holds the drive button, so there is room for 16 colours. The null test keeps free
            // colours unselected while local is null.
            page.AddSwatch(colors[i], () => PickColor(color), i % 8, 3 + i / 8, holder != null && holder == local, otherHuman ? "•" : "");
        }
        page.Add(VrDriveLabel, VrToggleDriving, 0, 5, true, 8);
        // The help follows the physical controls setting and takes rows 6 and 7, which leaves row
        // 8, the wall's last, for the parking hint.
        page.AddText(VrCockpit.IsPhysical(Scene.Settings) ? VrWheelHelp : VrButtonsHelp, 0, 6, 8, 2);
        page.AddText(VrParkHint, 0, 8, 8);
    }

    public void WallRoom(VrMenu.Page page)
    {
        // Without the right to edit, or outside the time between races, the same values show but
        // their buttons are disabled.
        bool edit = CanEditSettings && BetweenRaces;
        page.Header = Net == Mode.Offline ? "Room settings" : IsHost ? "Room settings (you're the host)" : "Room settings (the host decides)";
        var s = Settings;
        var dirt = CourseGenerator.DirtLevels;
        Stepper(page, 1, "Bots", s.Bots, 0, 7, Num(s.Bots), edit, (c, v) => c.Bots = v);
        // The value doubles as an index into the level names, so it is clamped for the lookup; the
        // stepper itself gets the unclamped value.
        Stepper(page, 2, "Dirt", s.DirtLevel, 0, dirt.Length - 1, dirt[Maths.Clamp(s.DirtLevel, 0, dirt.Length - 1)], edit, (c, v) => c.DirtLevel = v);
        Stepper(page, 3, "Power cores", s.PowerCores, 1, 8, Num(s.PowerCores), edit, (c, v) => c.PowerCores = v);
        Stepper(page, 4, "Build time", s.BuildMinutes, 1, 10, Num(s.BuildMinutes) + " min", edit, (c, v) => c.BuildMinutes = v);
        Stepper(page, 5, "Laps", s.Laps, 1, 5, Num(s.Laps), edit, (c, v) => c.Laps = v);
        Stepper(page, 6, "Modules", s.ModuleCount, RoomSettings.MinModuleCount, RoomSettings.MaxModuleCount, Num(s.ModuleCount), edit, (c, v) => c.ModuleCount = v);
        page.AddText("Sections allowed: " + Num(CourseModules.CountIn(s.Modules)) + " of " + Num(CourseModules.All.Count), 0, 7, 5);
        // −1 also allows every module, so the mask is judged as the catalogue reads it.
        page.Add("All", () =>
        {
            // Copied at the click rather than from s, so settings changed since the page was built
            // are kept and only the modules are replaced.
            var copy = Settings.Copy();
            copy.Modules = CourseModules.AllMask;
            UseSettings(copy);
        }, 5, 7, edit && RoomSettings.CleanModules(s.Modules) != CourseModules.AllMask, 3);
    }

    // A row of name, "-", the shown value and "+"; a click hands on a copy with the value the row showed, stepped.
    private void Stepper(VrMenu.Page page, int row, string name, int value, int min, int max, string shown, bool edit, Action<RoomSettings, int> set)
    {
        page.AddText(name, 0, row, 4);
        // The buttons stop at the limits: with Laps at 5 of 1 to 5, "+" is disabled and "-" hands
        // on 4. Step does not check the range again.
        page.Add("-", () => Step(value - 1), 4, row, edit && value > min);
        page.AddText(shown, 5, row, 2, 1, center: true);
        page.Add("+", () => Step(value + 1), 7, row, edit && value < max);

        void Step(int next)
        {
            // The stepped value comes from the page, but the other settings come from the current
            // Settings, so a click does not roll them back. The change is made on the copy and
            // takes effect through UseSettings.
            var copy = Settings.Copy();
            set(copy, next);
            UseSettings(copy);
        }
    }

    public void WallCourse(VrMenu.Page page)
    {
        // A strict majority by integer division: 4 voters need 3 votes, 5 also need 3, and a
        // single voter needs 1.
        int needed = VoterCount() / 2 + 1;
        page.Header = "A vote swaps a module (" + Num(needed) + " needed)";
        var plan = ModulePlan;
        if (plan == null || plan.Count == 0)
        {
            page.AddText("The course isn't drawn yet.", 0, 1, 8);
            return;
        }
        var modules = CourseModules.All;
        // Two positions share a row, so 16 of them fill rows 1 to 8 exactly: k = 5 goes to column
        // 4 of row 3. Raising VrWallPlanRows needs more wall rows too.
        for (int k = 0; k < plan.Count && k < VrWallPlanRows; k++)
        {
            int position = k;
            int index = plan[k];
            // An index outside the module catalogue shows as "?" instead of failing, and its place
            // in the plan can still be voted on.
            string name = index >= 0 && index < modules.Count ? modules[index].Name + (modules[index].IsArea ? " (area)" : "") : "?";
            page.Add(Num(k + 1) + ". " + name + "  " + Num(VotesFor(k)) + "/" + Num(needed), () => VoteReplace(position),
                k % 2 * 4, k / 2 + 1, State == Phase.Lobby, 4, 1, IVoted(k));
        }
    }

    public void WallPlayers(VrMenu.Page page)
    {
        page.Header = Num(slots.Count) + " in the room";
        // Eight players fill rows 1 to 8; the header still counts all slots when there are more.
        for (int i = 0; i < slots.Count && i < 8; i++)
        {
            var slot = slots[i];
            int row = i + 1;
            string name = slot.IsLocal ? "<b>" + slot.Name + "</b>" : slot.Name;
            string host = Net == Mode.Client && slot.Index == HostSlot ? "  <color=#ffd54f>host</color>" : "";
            string state = slot.Ready ? "<color=#7CFC8A>ready</color>" : slot.Status;
            page.AddText("<color=#" + VrMenu.Hex(slot.Color) + ">■</color> " + name + host + "   " + state, 0, row, 6);
            // Kick and Ban are added only on the host's wall and only beside other people, so the
            // local player and bots get the text alone.
            if (!IsHost || slot.IsLocal || slot.IsBot || slot.Bot != null) continue;
            // The actions send the slot's own index, which need not equal its place in the list.
            int garage = slot.Index;
            page.Add("Kick", () => SendAdmin(1, garage), 6, row);
            page.Add("Ban", () => SendAdmin(2, garage), 7, row);
        }
    }

    /// <summary>The block palette on the left wrist: one picture button per block type.</summary>
    public VrMenu.Page VrPalettePage()
    {
        var types = BlockCatalog.All;
        // The row count rounds up, so 10 types give (10 + 3) / 4 = 3 rows.
        var page = new VrMenu.Page { Title = "Blocks", HeaderLines = 0, Cols = 4, Rows = (types.Count + 3) / 4 };
        for (int i = 0; i < types.Count; i++)
        {
            var type = types[i];
            page.Items.Add(new VrMenu.Item(BlockCatalog.DisplayName(type), () =>
            {
                // Picking a block leaves select mode; otherwise no picture would show as selected,
                // since the test below requires that mode to be off.
                Builder.VrSelectMode = false;
                Builder.SelectType(type);
            }, true, i % 4, i / 4, 1, 1)
            {
                Icon = Builder.Thumbnail(type),
                Selected = !Builder.VrSelectMode && Builder.CurrentType == type,
            });
        }
        return page;
    }

    /// <summary>The build tools on the right wrist.</summary>
    public VrMenu.Page VrToolsPage()
    {
        var b = Builder;
        b.Design.EnginePoints(out int used, out int available);
        string counts = Num(b.Design.Count) + "/" + Num(BlockCatalog.PartCap) + " parts   engine " + Num(used) + "/" + Num(available);
        string issue = b.Issues.Count > 0 ? "<color=#ff8a80>" + b.Issues[0] + "</color>" : "";
        // The three header lines are reserved even when status or issue is empty, so the buttons
        // stay put as those texts come and go. Only the first issue is shown.
        var page = new VrMenu.Page { Title = "Tools", Cols = 3, Rows = 5, HeaderLines = 3, Header = counts + "\n" + (b.Status ?? "") + "\n" + issue };
        page.Add("Undo", b.Undo, 0, 0);
        page.Add("Redo", b.Redo, 1, 0);
        page.Add("Delete", b.Remove, 2, 0, b.Selected >= 0);
        page.Add("Mirror", () => b.SetMirror(!b.Mirror), 0, 1, true, 1, 1, b.Mirror);
        page.Add("Turn", () => b.Turn(1, false), 1, 1);
        page.Add("Tip", () => b.Turn(0, false), 2, 1);
        page.Add("Roll", () => b.Turn(2, false), 0, 2);
        page.Add("New car", b.NewDesign, 1, 2);
        page.Add("Select", () =>
        {
            b.VrSelectMode = !b.VrSelectMode;
            // Leaving select mode also drops the selection; −1 means none, which disables Delete.
            if (!b.VrSelectMode) b.Select(-1);
        }, 2, 2, true, 1, 1, b.VrSelectMode);
        // In the six size buttons the first argument is the dimension (0 wide, 1 tall, 2 long) and
        // the second the step, +1 or −1.
        page.Add("Wide +", () => b.Resize(0, 1), 0, 3);
        page.Add("Tall +", () => b.Resize(1, 1), 1, 3);
        page.Add("Long +", () => b.Resize(2, 1), 2, 3);
        page.Add("Wide -", () => b.Resize(0, -1), 0, 4);
        page.Add("Tall -", () => b.Resize(1, -1), 1, 4);
        page.Add("Long -", () => b.Resize(2, -1), 2, 4);
        return page;
    }
}
