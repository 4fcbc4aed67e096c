using Tarnwick.Platform;

namespace Tarnwick.Game;

// On a headset the screen menus give way to four panels: the VR menu in front of the head (start menu, room list,
// keyboard, in-room menu), the garage wall and the two wrist panels. Their buttons act at once.
public sealed partial class GarageGame
{
    public const string VrTitle = "Tarnwick  12.2";
    public const string VrNoControllers = "VR menu: couldn't find both controllers under the XR origin; the menus are off.";

    /// <summary>Where the garage wall hangs in its garage, m.</summary>
    public static readonly Vector3 VrWallPosition = new(0f, 1.5f, -7.42f);

    private VrPage vrPage = VrPage.Main;
    private VrKey vrKey = VrKey.Name;
    private VrMenu? vrMenu, vrWall, vrPalette, vrTools;
    private Transform? vrHead;
    private Transform? vrWallGarage;
    private Phase vrLastState = Phase.Race;
    private bool vrMenuFilled;
    private double vrMessageUntil;

    /// <summary>The VR menu's page while no room is open.</summary>
    public VrPage CurrentVrPage => vrPage;

    /// <summary>The text the VR keyboard edits.</summary>
    public VrKey CurrentVrKey => vrKey;

    /// <summary>The four VR panels; none when not in VR or when the controllers were not found.</summary>
    public VrMenu? VrMenuPanel => vrMenu;
    public VrMenu? VrWallPanel => vrWall;
    public VrMenu? VrPalettePanel => vrPalette;
    public VrMenu? VrToolsPanel => vrTools;

    /// <summary>A join or a master request is under way.</summary>
    public bool VrBusy => MenuBusy;

    /// <summary>The stored VR driving mode as a button reads.</summary>
    public string VrDriveLabel => "VR driving: " + (VrCockpit.IsPhysical(Scene.Settings) ? "wheel and levers" : "controller buttons");

    /// <summary>Finds the controllers and makes the four panels; once, at start-up in VR.</summary>
    public void SetupVrMenu()
    {
        vrLeft = FindController("Left");
        vrRight = FindController("Right");
        if (vrLeft == null || vrRight == null)
        {
            Log.Warning(VrNoControllers);
            return;
        }
        Builder.RightController = vrRight;
        vrMenu = VrMenu.Create(Scene, "VR menu", VrMenu.Placement.InFront, vrLeft, vrRight, null, 72f, 0.0012f);
        vrMenu.Content = VrMenuPage;
        vrWall = VrMenu.Create(Scene, "VR garage wall", VrMenu.Placement.Fixed, vrLeft, vrRight, null, 84f, 0.0022f);
        vrWall.Content = VrWallPage;
        vrWall.WantVisible = Building;
        vrPalette = VrMenu.Create(Scene, "VR block palette", VrMenu.Placement.Wrist, vrLeft, vrRight, vrLeft, 76f, 0.0006f);
        vrPalette.Content = VrPalettePage;
        vrPalette.WantVisible = Building;
        vrTools = VrMenu.Create(Scene, "VR build tools", VrMenu.Placement.Wrist, vrLeft, vrRight, vrRight, 72f, 0.0006f);
        vrTools.Content = VrToolsPage;
        vrTools.WantVisible = Building;
        vrHead = XrOrigin?.GameObject.GetComponentInChildren<Camera>(includeInactive: true)?.Transform;
        vrMenu.Head = () => vrHead;
        vrMenu.Anchor = () => XrOrigin;
        vrMenu.ToggleWithX = true;
        vrMenu.SetOpen(true);

        bool Building() => State == Phase.Lobby && !Driving;
    }

    /// <summary>
    /// The first object under the XR origin, hidden ones too, whose name holds the side ("Left" or "Right") and
    /// "Controller" or "Hand"; none without an origin or such an object.
    /// </summary>
    public Transform? FindController(string side)
    {
        if (XrOrigin == null) return null;
        foreach (var child in XrOrigin.Children)
            if (FindBelow(child, side) is { } found) return found;
        return null;

        static Transform? FindBelow(Transform at, string side)
        {
            string name = at.GameObject.Name;
            if (name.Contains(side, StringComparison.Ordinal)
                && (name.Contains("Controller", StringComparison.Ordinal) || name.Contains("Hand", StringComparison.Ordinal)))
                return at;
            foreach (var child in at.Children)
                if (FindBelow(child, side) is { } found) return found;
            return null;
        }
    }

    /// <summary>Late in every frame: the VR menu follows the phase, the wall follows the local garage.</summary>
    public void VrUpdate()
    {
        if (vrMenu == null) return;
        if (State != vrLastState)
        {
            if (State == Phase.Menu)
            {
                vrPage = VrPage.Main;
                vrMenu.SetOpen(true);
            }
            else if (vrLastState == Phase.Menu) vrMenu.SetOpen(false);
            vrLastState = State;
        }
        // Someone out of a car in a race or the results has no wall or wrist panels to read a message on.
        if (messageUntil != vrMessageUntil)
        {
            vrMessageUntil = messageUntil;
            if (State is Phase.Race or Phase.Results && !Driving && Message.Length > 0) vrMenu.SetOpen(true);
        }
        if (vrWall == null || Lobby == null || LocalSlot < 0 || LocalSlot >= Lobby.Garages.Count) return;
        var garage = Lobby.Garages[LocalSlot].Transform;
        if (garage == vrWallGarage) return;
        vrWallGarage = garage;
        vrWall.AttachTo(garage, VrWallPosition, Quaternion.AngleAxis(180f, Vector3.Up));
    }

    /// <summary>Switches the stored VR driving mode between the controller buttons and the wheel and levers.</summary>
    public void VrToggleDriving() => VrCockpit.SetPhysical(Scene.Settings, !VrCockpit.IsPhysical(Scene.Settings));

    /// <summary>The VR menu's content: the in-room page in a room, else the page the player is on.</summary>
    public VrMenu.Page VrMenuPage()
    {
        // A room's header has a third line: once the wall and wrists hide it is the only text the headset shows.
        var page = new VrMenu.Page { Title = VrTitle, HeaderLines = State != Phase.Menu ? 3 : 2, Header = VrHeader() };
        if (State != Phase.Menu)
        {
            vrPage = VrPage.Main;
            RoomPage(page);
        }
        else if (vrPage == VrPage.Keys) KeysPage(page);
        else if (vrPage == VrPage.Browse) BrowsePage(page);
        else MainPage(page);
        return page;
    }

    public string VrHeader()
    {
        // A client stays busy for the menus while in its room; it is only connecting until the room welcomed it.
        string busy = Net == Mode.Client ? (Welcomed ? "" : "Connecting…") : askWhat;
        string status = menuNotice.Length > 0 ? menuNotice : VrBusy ? busy : "";
        string statusLine = status.Length > 0 ? "\n" + status : "";
        if (State != Phase.Menu)
        {
            string said = status.Length > 0 && Message.Length > 0 ? status + "  ·  " + Message : status + Message;
            var lines = new[] { "In a room: " + PhaseWord() + (IsHost ? "  ·  you're the host" : ""), RoomTimeText(), said };
            return string.Join("\n", lines.Where(static line => line.Length > 0));
        }
        if (vrPage == VrPage.Keys)
            return (vrKey switch { VrKey.Name => "Your name", VrKey.Code => "Room code", _ => "Server address" }) + ": " + KeyText();
        return (vrPage == VrPage.Browse ? "Rooms" : "Play online, or practise with bots") + statusLine;
    }

    /// <summary>The time left of the lobby, the race once someone finished, or the results, as the screen HUD words it.</summary>
    private string RoomTimeText() => State switch
    {
        Phase.Lobby => "Race in " + ClockText(TimeLeft),
        Phase.Race when RaceEndsIn >= 0f => "Race ends in " + ClockText(RaceEndsIn),
        Phase.Results => "Back to the garages in " + ((int)Maths.Ceil(TimeLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "",
    };

    public string PhaseWord() => State switch
    {
        Phase.Lobby => "build and test",
        Phase.Race => "race",
        Phase.Results => "results",
        _ => "",
    };

    /// <summary>The text the keyboard edits.</summary>
    public string KeyText() => (vrKey switch { VrKey.Name => playerName, VrKey.Code => joinCode, _ => joinAddress }) ?? "";

    public void MainPage(VrMenu.Page page)
    {
        if (!vrMenuFilled)
        {
            vrMenuFilled = true;
            joinAddress = Scene.Settings.GetString(JoinAddressKey, NetProtocol.DefaultAddress);
            playerName = Scene.Settings.GetString(BlockBuilder.PlayerNameKey, "Player");
            joinCode ??= "";
        }
        page.Cols = 8;
        page.Rows = 8;
        bool free = !VrBusy;
        var s = Settings;
        var dirt = CourseGenerator.DirtLevels;
        page.Add("Play offline", CreateRoom, 0, 0, free, 4);
        page.Add(CreateOnlineLabel, CreateOnlineRoom, 0, 1, free, 4);
        page.Add(BrowseRoomsLabel, OpenVrBrowser, 0, 2, free, 4);
        page.Add(JoinWithCodeLabel, JoinWithCode, 0, 3, free && joinCode.Length == 4, 4);
        page.Add("Test server here", () => StartServerRoom(NetProtocol.DefaultPort), 0, 4, free, 4);
        page.Add("Name: " + playerName, () => OpenKeys(VrKey.Name), 0, 5, free, 4);
        page.Add("Server: " + joinAddress, () => OpenKeys(VrKey.Address), 0, 6, free, 4);
        page.Add(VrDriveLabel, VrToggleDriving, 0, 7, true, 4);
        page.Add("Room code: " + (joinCode.Length > 0 ? joinCode : "----"), () => OpenKeys(VrKey.Code), 4, 0, free, 4);
        page.Add("Bots: " + (s.Bots == 0 ? "none" : Num(s.Bots)), () => s.Bots = Next(s.Bots, 0, 7), 4, 1, true, 4);
        page.Add("Dirt: " + dirt[Maths.Clamp(s.DirtLevel, 0, dirt.Length - 1)], () => s.DirtLevel = Next(s.DirtLevel, 0, dirt.Length - 1), 4, 2, true, 4);
        page.Add("Power cores: " + Num(s.PowerCores), () => s.PowerCores = Next(s.PowerCores, 1, 8), 4, 3, true, 4);
        page.Add("Build time: " + Num(s.BuildMinutes) + " min", () => s.BuildMinutes = Next(s.BuildMinutes, 1, 10), 4, 4, true, 4);
        page.Add("Laps: " + Num(s.Laps), () => s.Laps = Next(s.Laps, 1, 5), 4, 5, true, 4);
        page.Add("Modules: " + Num(s.ModuleCount), () => s.ModuleCount = Next(s.ModuleCount, RoomSettings.MinModuleCount, RoomSettings.MaxModuleCount), 4, 6, true, 4);

        // One step up, back to the lowest after the highest.
        static int Next(int value, int min, int max) => value >= max || value < min ? min : value + 1;
    }

    private void OpenVrBrowser()
    {
        RememberMenu();
        vrPage = VrPage.Browse;
        listed = false;
        listings.Clear();
        nextRefresh = 0;
        menuNotice = "";
    }

    public void BrowsePage(VrMenu.Page page)
    {
        if (!listed && !VrBusy && Clock.Time >= nextRefresh) RefreshRooms();
        bool free = !VrBusy;
        page.Cols = 8;
        page.Rows = 6;
        for (int i = 0; i < listings.Count && i < VrBrowseRows; i++)
        {
            var room = listings[i];
            page.Add(room.Code + "  " + room.Host + "  " + Num(room.Humans) + "/8", () => JoinListed(room), 0, i, free && room.Humans < 8, 8);
        }
        if (listed && listings.Count == 0) page.AddText("No rooms open. Create one.", 0, 0, 8, 1, center: true);
        page.Add("Refresh", () =>
        {
            listed = false;
            nextRefresh = 0;
        }, 0, 5, free, 4);
        page.Add("Back", () =>
        {
            vrPage = VrPage.Main;
            menuNotice = "";
        }, 4, 5, true, 4);
    }

    public void KeysPage(VrMenu.Page page)
    {
        int longest = vrKey switch { VrKey.Name => 16, VrKey.Code => 4, _ => 64 };
        page.Cols = VrKeyColumns;
        page.Rows = 5;
        for (int i = 0; i < KeyChars.Length; i++)
        {
            char key = KeyChars[i];
            bool enabled = vrKey != VrKey.Code || key is >= 'A' and <= 'Z';
            page.Add(key.ToString(), () => AddKey(key, longest), i % VrKeyColumns, i / VrKeyColumns, enabled);
        }
        page.Add("Del", DeleteKey, 6, 4);
        page.Add("Done", () =>
        {
            vrPage = VrPage.Main;
            menuNotice = "";
        }, 7, 4);
    }

    public void RoomPage(VrMenu.Page page)
    {
        page.Cols = 6;
        page.Rows = 4;
        page.Add("Back to the game", () => vrMenu?.SetOpen(false), 0, 0, true, 6);
        page.Add(Driving ? "Back to your garage" : "Test drive", ToggleBuildDrive, 0, 1, State == Phase.Lobby, 6);
        page.Add(VrDriveLabel, VrToggleDriving, 0, 2, true, 6);
        page.Add("Leave room", LeaveRoom, 0, 3, true, 6);
    }

    /// <summary>Shows the keyboard for one of the texts.</summary>
    public void OpenKeys(VrKey which)
    {
        vrKey = which;
        vrPage = VrPage.Keys;
    }

    /// <summary>Appends a character to the edited text while it is shorter than the longest allowed.</summary>
    public void AddKey(char key, int longest)
    {
        string text = KeyText();
        if (text.Length < longest) SetKeyText(text + key);
    }

    /// <summary>Takes the last character off the edited text, if any.</summary>
    public void DeleteKey()
    {
        string text = KeyText();
        if (text.Length > 0) SetKeyText(text[..^1]);
    }

    private void SetKeyText(string text)
    {
        switch (vrKey)
        {
            case VrKey.Name: playerName = text; break;
            case VrKey.Code: joinCode = text; break;
            default: joinAddress = text; break;
        }
    }
}
