using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The start menu's online rows: name and master address, the room browser and the join by code.
public sealed partial class GarageGame
{
    public const string CreateOnlineLabel = "Create online room";
    public const string JoinWithCodeLabel = "Join with code";
    public const string BrowseRoomsLabel = "Browse rooms";

    // Heights the browse page gives its header with the status line and its buttons, and each room row.
    private const float BrowseHeaderHeight = 260f;
    private const float BrowseRowHeight = 44f;

    internal MenuPage menuPage;

    private bool menuFilled;

    /// <summary>A join or a master request is under way: the online buttons wait.</summary>
    public bool MenuBusy => Net == Mode.Client || pendingAsk != null;

    /// <summary>A room code as typed: upper case, the letters A–Z only, at most four.</summary>
    public static string CodeField(string? typed)
    {
        var kept = new System.Text.StringBuilder(4);
        foreach (char c in (typed ?? "").ToUpperInvariant())
            if (c is >= 'A' and <= 'Z' && kept.Length < 4) kept.Append(c);
        return kept.ToString();
    }

    /// <summary>The first menu frame takes the address and name typed last.</summary>
    private void FillMenuFields()
    {
        if (menuFilled) return;
        menuFilled = true;
        joinAddress = Scene.Settings.GetString(JoinAddressKey, NetProtocol.DefaultAddress);
        playerName = Scene.Settings.GetString(BlockBuilder.PlayerNameKey, "Player");
    }

    /// <summary>"Play online" with the name and the master's address, on both pages.</summary>
    private void OnlineRows(MenuLook look)
    {
        GuiLayout.Label("<b>Play online</b>", new GuiStyle(look.Body) { FontSize = 18 });
        var name = look.RowName;
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Your name", name, GuiLayout.Width(110), GuiLayout.Height(28));
        playerName = GuiLayout.TextField(playerName, 16, look.Field, GuiLayout.Height(26));
        GuiLayout.EndHorizontal();
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Server", name, GuiLayout.Width(110), GuiLayout.Height(28));
        joinAddress = GuiLayout.TextField(joinAddress, 64, look.Field, GuiLayout.Height(26));
        GuiLayout.EndHorizontal();
        GuiLayout.Space(4);
    }

    /// <summary>The main page's online rows: the room browser, the join by code and the status line.</summary>
    private void JoinRows(MenuLook look, bool blocked, bool busy)
    {
        if (GuiLayout.Button(BrowseRoomsLabel, look.BigButton, GuiLayout.Height(40))) OpenBrowser();
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Room code", look.RowName, GuiLayout.Width(110), GuiLayout.Height(28));
        joinCode = CodeField(GuiLayout.TextField(joinCode, 4, look.Field, GuiLayout.Width(80), GuiLayout.Height(26)));
        Gui.Enabled = !blocked && joinCode.Length == 4;
        if (GuiLayout.Button(JoinWithCodeLabel, Gui.Skin.Button, GuiLayout.Height(26))) Later(JoinWithCode);
        Gui.Enabled = !blocked;
        GuiLayout.EndHorizontal();
        string status = StatusLine(busy);
        if (status.Length > 0) GuiLayout.Label(status, look.Hint);
    }

    private string StatusLine(bool busy)
    {
        if (busy) return Net == Mode.Client ? "Connecting…" : askWhat;
        return menuNotice.Length > 0 ? Red(menuNotice) : "";
    }

    private static string Red(string text) => "<color=#ff8a80>" + text + "</color>";

    /// <summary>The browse page below the online rows: status, one row per room, then "Back" and "Refresh".</summary>
    private void BrowseGui(GuiStyle body, GuiStyle hint, bool busy, float areaHeight)
    {
        GuiLayout.Space(4);
        GuiLayout.Label("<b>Rooms</b>", new GuiStyle(body) { FontSize = 18 });
        string status = menuNotice.Length > 0 ? Red(menuNotice)
            : busy && Net == Mode.Client ? "Connecting…"
            : !listed ? "Looking for rooms…"
            : listings.Count == 0 ? "No rooms open right now. Go back and create one." : "";
        if (status.Length > 0) GuiLayout.Label(status, hint);
        // A long host name is cut at the "Join" button rather than push it out of the box.
        var row = new GuiStyle(body) { FontSize = 15, Clip = true };
        // A full master lists more rooms than the page holds; the rest wait below the fold rather than push
        // "Back" off the screen.
        int shown = Maths.Min(listings.Count, (int)((areaHeight - BrowseHeaderHeight) / BrowseRowHeight));
        for (int i = 0; i < shown; i++)
        {
            var room = listings[i];
            string dirt = CourseGenerator.DirtLevels[Maths.Clamp(room.Dirt, 0, CourseGenerator.DirtLevels.Length - 1)];
            GuiLayout.BeginHorizontal();
            GuiLayout.Label("<b>" + room.Code + "</b>   " + room.Host + "'s room   " + N(room.Humans) + "/8 players"
                + (room.Bots > 0 ? " + " + N(room.Bots) + " bots" : "") + "\n<size=12><color=#ffffffb0>" + room.PhaseName + "   " + N(room.Laps)
                + " laps   " + dirt + " dirt   " + N(room.Build) + " min build   " + N(room.Cores) + " power cores</color></size>", row, GuiLayout.Height(40));
            bool open = room.Humans < 8;
            Gui.Enabled = !busy && open;
            if (GuiLayout.Button(open ? "Join" : "Full", Gui.Skin.Button, GuiLayout.Width(70), GuiLayout.Height(36))) Later(() => JoinListed(room));
            GuiLayout.EndHorizontal();
            Gui.Enabled = !busy;
        }
        GuiLayout.FlexibleSpace();
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Back", Gui.Skin.Button, GuiLayout.Height(30)))
        {
            menuPage = MenuPage.Main;
            menuNotice = "";
        }
        if (GuiLayout.Button("Refresh", Gui.Skin.Button, GuiLayout.Height(30))) nextRefresh = 0;
        GuiLayout.EndHorizontal();
    }
}
