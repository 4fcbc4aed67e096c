using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The start menu's online panel: name and master address, the room browser, join by code and create a room.
public sealed partial class GarageGame
{
    public const string CreateOnlineLabel = "Create online room";
    public const string JoinWithCodeLabel = "Join with code";
    public const string BrowseRoomsLabel = "Browse rooms";

    private const float OnlinePanelWidth = 360f;
    private const float OnlinePanelGap = 12f;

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

    /// <summary>The online panel below the start menu's box; the browse page when the room browser is open.</summary>
    private void OnlineMenuGui(Rect menu)
    {
        if (!menuFilled)
        {
            menuFilled = true;
            joinAddress = Scene.Settings.GetString(JoinAddressKey, NetProtocol.DefaultAddress);
            playerName = Scene.Settings.GetString(BlockBuilder.PlayerNameKey, "Player");
        }
        // Beside the start menu's box where the screen is wide enough, else below it.
        float height = Browsing ? 330 : 250;
        var area = menu.X + menu.Width + OnlinePanelGap + OnlinePanelWidth <= Gui.ScreenSize.X
            ? new Rect(menu.X + menu.Width + OnlinePanelGap, menu.Y, OnlinePanelWidth, height)
            : new Rect(menu.X, menu.Y + menu.Height + 8, menu.Width, height);
        Gui.Box(area);
        var body = new GuiStyle(Gui.Skin.Label) { FontSize = 15, RichText = true };
        var hint = new GuiStyle(Gui.Skin.Label) { FontSize = 13, RichText = true, WordWrap = true };
        float x = area.X + 24, y = area.Y + 12, width = area.Width - 48;
        bool busy = MenuBusy;
        bool enabled = Gui.Enabled;
        Gui.Label(new Rect(x, y, width, 24), "<b>Play online</b>", new GuiStyle(body) { FontSize = 18 });
        y += 28;
        Gui.Enabled = enabled && !busy;
        Gui.Label(new Rect(x, y, 110, 28), "Your name", body);
        playerName = Gui.TextField(new Rect(x + 110, y, width - 110, 26), playerName, 16);
        y += 30;
        Gui.Label(new Rect(x, y, 110, 28), "Server", body);
        joinAddress = Gui.TextField(new Rect(x + 110, y, width - 110, 26), joinAddress, 64);
        y += 34;
        if (Browsing) BrowseGui(x, y, width, area.Y + area.Height - 12, body, hint, busy);
        else
        {
            if (Gui.Button(new Rect(x, y, width, 36), BrowseRoomsLabel)) OpenBrowser();
            y += 42;
            Gui.Label(new Rect(x, y, 110, 28), "Room code", body);
            joinCode = CodeField(Gui.TextField(new Rect(x + 110, y, 80, 26), joinCode, 4));
            Gui.Enabled = enabled && !busy && joinCode.Length == 4;
            if (Gui.Button(new Rect(x + 200, y, width - 200, 26), JoinWithCodeLabel)) Later(JoinWithCode);
            Gui.Enabled = enabled && !busy;
            y += 34;
            if (Gui.Button(new Rect(x, y, width, 36), CreateOnlineLabel)) Later(CreateOnlineRoom);
            y += 42;
            Gui.Enabled = enabled;
            Gui.Label(new Rect(x, y, width, 40), StatusLine(busy), hint);
        }
        Gui.Enabled = enabled;
    }

    private string StatusLine(bool busy)
    {
        if (busy) return Net == Mode.Client ? "Connecting…" : askWhat;
        return menuNotice.Length > 0 ? "<color=#ff8a80>" + menuNotice + "</color>" : "";
    }

    private void BrowseGui(float x, float y, float width, float bottom, GuiStyle body, GuiStyle hint, bool busy)
    {
        bool enabled = Gui.Enabled;
        string status = menuNotice.Length > 0 ? "<color=#ff8a80>" + menuNotice + "</color>"
            : busy && Net == Mode.Client ? "Connecting…"
            : !listed ? "Looking for rooms…"
            : listings.Count == 0 ? "No rooms open right now. Go back and create one." : "";
        Gui.Label(new Rect(x, y, width, 22), "<b>Rooms</b>  " + status, hint);
        y += 26;
        foreach (var room in listings)
        {
            if (y + 40 > bottom - 36) break;
            string dirt = CourseGenerator.DirtLevels[Maths.Clamp(room.Dirt, 0, CourseGenerator.DirtLevels.Length - 1)];
            Gui.Label(new Rect(x, y, width - 76, 40), "<b>" + room.Code + "</b>   " + room.Host + "'s room   " + N(room.Humans) + "/8 players"
                + (room.Bots > 0 ? " + " + N(room.Bots) + " bots" : "") + "\n<size=12><color=#ffffffb0>" + room.PhaseName + "   " + N(room.Laps)
                + " laps   " + dirt + " dirt   " + N(room.Build) + " min build   " + N(room.Cores) + " power cores</color></size>", body);
            bool open = room.Humans < 8;
            Gui.Enabled = enabled && !busy && open;
            var chosen = room;
            if (Gui.Button(new Rect(x + width - 70, y + 2, 70, 36), open ? "Join" : "Full")) Later(() => JoinListed(chosen));
            Gui.Enabled = enabled && !busy;
            y += 42;
        }
        Gui.Enabled = enabled;
        float half = (width - 8) / 2;
        if (Gui.Button(new Rect(x, bottom - 30, half, 30), "Back"))
        {
            Browsing = false;
            menuNotice = "";
        }
        if (Gui.Button(new Rect(x + half + 8, bottom - 30, half, 30), "Refresh")) nextRefresh = 0;
    }
}
