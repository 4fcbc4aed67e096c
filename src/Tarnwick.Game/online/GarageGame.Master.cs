using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The start menu's online choices: create a room, join by code or from the room list, through the master.
public sealed partial class GarageGame
{
    /// <summary>Stored-settings key of the master address typed last.</summary>
    public const string JoinAddressKey = "Tarnwick.JoinAddress";

    public const string MakingRoomCaption = "Making a room…";
    public const string FindingRoomCaption = "Looking for the room…";
    public const string NotUnderstood = "The server gave an answer this game doesn't understand.";
    public const string UnreadableList = "Couldn't read the room list.";

    private const float ListRefresh = 3f;

    internal string joinAddress = NetProtocol.DefaultAddress;
    internal string playerName = "Player";
    internal string joinCode = "";
    internal readonly List<RoomListing> listings = [];
    internal bool listed;
    internal double nextRefresh;
    private Task<string>? pendingAsk;
    private Action<string>? askDone;
    internal string askWhat = "";
    private string askHost = "";
    internal string menuNotice = "";

    /// <summary>The start menu's red notice, empty for none.</summary>
    public string MenuNotice => menuNotice;

    /// <summary>The caption of the master request in flight, empty for none.</summary>
    public string AskCaption => pendingAsk != null ? askWhat : "";

    /// <summary>The rooms of the last LIST answer.</summary>
    public IReadOnlyList<RoomListing> Listings => listings;

    /// <summary>Sets the menu notice; a test client has no menu, so it logs it.</summary>
    private void Notice(string text)
    {
        menuNotice = text;
        // The text may be a room's or a master's own words, so it is logged as one line.
        if (text.Length > 0 && TestClient) Log.Info("[net] " + VisibleText.Strip(text));
    }

    /// <summary>Starts one master request unless one is in flight; its answer reaches <paramref name="done"/> on the main thread.</summary>
    public void Ask(string request, int timeoutMs, int attempts, string caption, Action<string> done)
    {
        if (pendingAsk != null) return;
        MasterClient.Split(joinAddress, out string host, out int port);
        if (host.Length == 0)
        {
            Notice(NoAddressNotice);
            return;
        }
        askHost = host;
        askWhat = caption;
        pendingAsk = MasterClient.Ask(host, port, request, timeoutMs, attempts);
        askDone = answer =>
        {
            askWhat = "";
            done(answer);
        };
    }

    /// <summary>The text of an "ERR|" answer, else the fallback.</summary>
    public static string Fail(string answer, string fallback)
    {
        var f = answer.Split('|');
        return f.Length >= 2 && f[0] == "ERR" ? f[1] : fallback;
    }

    /// <summary>Stores the typed master address and the cleaned player name.</summary>
    public void RememberMenu()
    {
        Scene.Settings.SetString(JoinAddressKey, (joinAddress ?? "").Trim());
        Scene.Settings.SetString(BlockBuilder.PlayerNameKey, NetProtocol.Clean(playerName));
        Scene.Settings.Flush();
    }

    /// <summary>Asks the master for a new room with the room settings, then joins it.</summary>
    public void CreateOnlineRoom()
    {
        RememberMenu();
        Settings.Save(Scene.Settings);
        var s = Settings;
        string request = string.Join('|', "CREATE", NetProtocol.Clean(playerName), N(s.Bots), N(s.DirtLevel), N(s.PowerCores),
            N(s.BuildMinutes), N(s.Laps), "0", N(s.Modules), N(s.ModuleCount));
        Ask(request, 40000, 1, MakingRoomCaption, JoinFromAnswer);
    }

    /// <summary>Asks the master where the room with the typed code is, then joins it.</summary>
    public void JoinWithCode()
    {
        RememberMenu();
        Ask("FIND|" + (joinCode ?? "").Trim().ToUpperInvariant(), 1500, 3, FindingRoomCaption, JoinFromAnswer);
    }

    /// <summary>Joins a room of the list, looked up again so that a room that filled or closed says so.</summary>
    public void JoinListed(RoomListing room)
    {
        joinCode = room.Code;
        JoinWithCode();
    }

    /// <summary>"OK|code|port" joins that port on the master's host; anything else becomes the menu notice.</summary>
    public void JoinFromAnswer(string answer)
    {
        var f = answer.Split('|');
        if (f.Length >= 3 && f[0] == "OK")
        {
            JoinRoom(askHost + ":" + f[2], NetProtocol.Clean(playerName));
            return;
        }
        Notice(Fail(answer, NotUnderstood));
    }

    /// <summary>Asks for the room list; asked again 3 s later whatever happens.</summary>
    public void RefreshRooms()
    {
        nextRefresh = Clock.Time + ListRefresh;
        Ask("LIST", 1500, 2, "", TakeRoomList);
    }

    /// <summary>Opens the room browser: the list emptied and asked for at once.</summary>
    public void OpenBrowser()
    {
        RememberMenu();
        listings.Clear();
        listed = false;
        menuNotice = "";
        nextRefresh = 0;
        menuPage = MenuPage.Browse;
    }

    private void TakeRoomList(string answer)
    {
        var lines = answer.Split('\n');
        if (lines[0] != "LIST")
        {
            Notice(Fail(answer, UnreadableList));
            return;
        }
        listings.Clear();
        for (int i = 1; i < lines.Length; i++)
            if (RoomListing.Parse(lines[i]) is { } room) listings.Add(room);
        listed = true;
        menuNotice = "";
    }

    /// <summary>
    /// The master's side of a frame: a finished request's answer handed over (true ends the frame), else the
    /// room list refreshed when due.
    /// </summary>
    private bool PollMaster()
    {
        if (pendingAsk is { IsCompleted: true } task)
        {
            var done = askDone;
            pendingAsk = null;
            askDone = null;
            string answer = task.IsCompletedSuccessfully ? task.Result : "ERR|" + (task.Exception?.GetBaseException().Message ?? "cancelled");
            done?.Invoke(answer);
            return true;
        }
        if (State == Phase.Menu && menuPage == MenuPage.Browse && pendingAsk == null && Net != Mode.Client && Clock.Time >= nextRefresh) RefreshRooms();
        return false;
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
