/*
 * Stands in for the game behind a room server and keeps its state in one slot list ordered by
 * garage. The room makes a slot with NewRemoteSlot or NewBot, enters it with AddSlot, and from
 * then on colour look-ups and DescribeRoom see it. Calls whose effects matter only to a test are
 * counted or recorded, so that the test can read them afterwards; several others do nothing.
 */
using Tarnwick.Game;

namespace Tarnwick.Tests.Online;

/// <summary>The game flow's room rules reduced to slots and colours, for driving a real room server in tests.</summary>
internal sealed class FakeRoomGame(int garages = 8, int colors = 16) : IRoomGame
{
    public sealed class Slot : IRoomSlot
    {
        public int Index { get; init; }
        public string Name { get; set; } = "";
        public int ColorIndex { get; set; } = -1;
        public bool IsBot { get; init; }
        public bool IsRemote { get; init; }
        public ulong ClientId { get; init; }
        public VehicleDesign? Design
        {
            get => design;
            set
            {
                // Counts each assignment, also of null or of the same design, so a test can tell a
                // repeated delivery from none.
                design = value;
                DesignsSet++;
            }
        }

        private VehicleDesign? design;
        public int DesignsSet;
        public int DesignVersion { get; set; }
        public bool WantsTesting { get; set; }
        public VehicleBody? Car { get; set; }
        public CarProxy? Proxy { get; set; }
        public CourseRun? Run => null;
        public int TestDrives;
    }

    private readonly List<Slot> slots = [];

    public RoomSettings Settings { get; set; } = new() { Bots = 3 };
    public int Phase { get; set; }
    public bool WaitingForRaceCourse { get; set; }
    public int GarageCount => garages;
    public int ColorCount => colors;
    public IReadOnlyList<IRoomSlot> Slots => slots;
    public List<string> Said { get; } = [];
    public List<int> ClearedVotes { get; } = [];
    public List<(IRoomSlot Slot, int Position, int Module)> Votes { get; } = [];
    public bool Quitted { get; private set; }

    public IRoomSlot? SlotAt(int garage) => slots.FirstOrDefault(s => s.Index == garage);
    public IRoomSlot? SlotWithColor(int color)
    {
        // Counted here, so the searches made by FreeColor and RequestColor are included: one
        // FreeColor call can add up to one more than the number of colours.
        ColorLookups++;
        return slots.FirstOrDefault(s => s.ColorIndex == color);
    }

    /// <summary>Calls that show how much work the room did: colour look-ups, colour requests and room states described.</summary>
    public int ColorLookups, ColorRequests, Described;
    public IRoomSlot NewRemoteSlot(int garage, string name, ulong clientId) => new Slot { Index = garage, Name = name, IsRemote = true, ClientId = clientId };
    /// <summary>
    /// The colour is chosen now but isn't taken until AddSlot puts the bot into the list.
    /// </summary>
    public IRoomSlot NewBot(int garage) => new Slot { Index = garage, Name = "Bot " + (garage + 1), IsBot = true, ColorIndex = FreeColor(garage) };

    public void AddSlot(IRoomSlot slot)
    {
        // Only slots made by this class fit; another IRoomSlot makes the cast throw.
        var s = (Slot)slot;
        // A remote slot arrives with -1 and gets its colour here, before it joins the list; a bot
        // keeps the one it was made with.
        if (s.ColorIndex < 0) s.ColorIndex = FreeColor(s.Index);
        slots.Add(s);
        slots.Sort((a, b) => a.Index.CompareTo(b.Index));
    }

    public void RemoveSlot(IRoomSlot slot) => slots.Remove((Slot)slot);
    public void ClearSlots() => slots.Clear();

    /// <summary>
    /// Gives the preferred colour if it is free, else the lowest free one: with 0 and 1 taken,
    /// asking for 1 gives 2. When none is free it returns the preferred colour held to the valid
    /// range, so two slots can then share one.
    /// </summary>
    public int FreeColor(int preferred)
    {
        if (preferred >= 0 && preferred < colors && SlotWithColor(preferred) == null) return preferred;
        for (int c = 0; c < colors; c++) if (SlotWithColor(c) == null) return c;
        return Math.Clamp(preferred, 0, colors - 1);
    }

    public void SetSlotColor(IRoomSlot slot, int color) => ((Slot)slot).ColorIndex = color;

    public bool RequestColor(IRoomSlot slot, int color)
    {
        ColorRequests++;
        if (color < 0 || color >= colors) return false;
        if (slot.ColorIndex == color) return true;
        // A colour held by a player is refused, but a bot gives way and takes the asker's old one:
        // a player with 2 who asks for a bot's 5 gets 5, and the bot gets 2. If the asker had
        // none, the bot looks for a free colour while its own still counts as taken. The bot must
        // move first, as the asker's old colour is overwritten next.
        var holder = SlotWithColor(color);
        if (holder is { IsBot: false }) return false;
        if (holder != null) SetSlotColor(holder, slot.ColorIndex >= 0 ? slot.ColorIndex : FreeColor(holder.Index));
        SetSlotColor(slot, color);
        return true;
    }

    public void ApplySettings() { }
    public void ChangeSettings(RoomSettings settings) => Settings = settings;
    public void EnterLobby() => Phase = 1;

    /// <summary>Whether a test drive's car can be built from the slot's design.</summary>
    public bool CanBuild { get; set; } = true;

    public bool StartTesting(IRoomSlot slot)
    {
        ((Slot)slot).TestDrives++;
        // The attempt is counted above even when the answer is no.
        return CanBuild;
    }

    public void StopTesting(IRoomSlot slot) { }
    public void ApplyVote(IRoomSlot slot, int position, int module) => Votes.Add((slot, position, module));
    public void ClearVotes(int garage) => ClearedVotes.Add(garage);
    public VehicleDesign? DesignOf(IRoomSlot slot) => slot.Design;
    public void Say(string text) => Said.Add(text);
    public void Quit() => Quitted = true;

    public RoomMessages.RoomState DescribeRoom()
    {
        Described++;
        var room = new RoomMessages.RoomState
        {
            Phase = (byte)Phase,
            Laps = (byte)Settings.Laps,
            Bots = (byte)Settings.Bots,
            Modules = Settings.Modules,
            Slots = new RoomMessages.SlotState?[garages],
        };
        // Places are indexed by garage, so an empty garage stays null. A slot without a colour
        // (-1) is sent as 0, since the byte can't hold a negative number.
        foreach (var s in slots)
            room.Slots[s.Index] = new RoomMessages.SlotState(s.Name, (byte)Math.Max(0, s.ColorIndex), s.IsBot, false, false,
                (byte)s.DesignVersion, 255, false, 0, 0, false, 0, 0);
        return room;
    }
}
