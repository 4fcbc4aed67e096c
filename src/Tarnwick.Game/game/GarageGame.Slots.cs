using Tarnwick.Platform;

namespace Tarnwick.Game;

// Slots, colours and bots of the room.
public sealed partial class GarageGame
{
    /// <summary>Stored-settings key of the player's preferred colour.</summary>
    public const string ColorKey = "Tarnwick.Color";

    /// <summary>Player colour of any index; every integer wraps into the table, negatives too.</summary>
    public static Color ColorOf(int index)
    {
        int n = LobbyBuilder.PlayerColors.Length;
        return LobbyBuilder.PlayerColors[((index % n) + n) % n];
    }

    /// <summary>The stored preferred colour, −1 none; setting it stores it at once.</summary>
    public int PreferredColor
    {
        get => PreferredColorIn(Scene.Settings);
        set
        {
            Scene.Settings.SetInt(ColorKey, value);
            Scene.Settings.Flush();
        }
    }

    private static int PreferredColorIn(Settings settings) => settings.GetInt(ColorKey, -1);

    /// <summary>The first slot holding the colour, or none.</summary>
    public PlayerSlot? SlotWithColor(int color)
    {
        foreach (var slot in slots)
            if (slot.ColorIndex == color) return slot;
        return null;
    }

    /// <summary>The preferred colour when free, else the lowest free one, else the preferred one clamped.</summary>
    public int FreeColor(int preferred)
    {
        int n = LobbyBuilder.PlayerColors.Length;
        if (preferred >= 0 && preferred < n && SlotWithColor(preferred) == null) return preferred;
        for (int c = 0; c < n; c++)
            if (SlotWithColor(c) == null) return c;
        return Maths.Clamp(preferred, 0, n - 1);
    }

    /// <summary>Gives the slot a colour and paints its garage; a bot's car is remade in it.</summary>
    public void SetSlotColor(PlayerSlot slot, int color)
    {
        slot.ColorIndex = color;
        slot.Color = ColorOf(color);
        slot.Garage?.Paint(slot.Color);
        if (slot.Bot != null) slot.Design = LobbyBot.DesignFor(slot.Index, slot.Color);
    }

    /// <summary>The authority's colour rule: humans keep their colour, a bot gives its colour up in a swap.</summary>
    public bool RequestColor(PlayerSlot who, int color)
    {
        if (color < 0 || color >= LobbyBuilder.PlayerColors.Length) return false;
        if (who.ColorIndex == color) return true;
        var holder = SlotWithColor(color);
        if (holder != null && holder != who)
        {
            if (holder.Bot == null) return false;
            int old = who.ColorIndex;
            SetSlotColor(who, color);
            SetSlotColor(holder, old >= 0 ? old : FreeColor(holder.Index));
            return true;
        }
        SetSlotColor(who, color);
        return true;
    }

    /// <summary>Shows a short message for 4 s.</summary>
    public void Say(string text)
    {
        message = text;
        messageUntil = Clock.Time + 4.0;
        // Players cause these (votes, settings, joins), and a client can send twenty votes a second.
        if (DedicatedServer && sayLines.Allow(Clock.UnscaledTime, out int left)) Log.Info("[room] " + text + LineLimiter.LeftOut(left));
    }

    private readonly LineLimiter sayLines = new(20, 10);

    /// <summary>A bot slot for a garage, not yet added.</summary>
    public PlayerSlot NewBot(int index)
    {
        var slot = new PlayerSlot
        {
            Index = index,
            Garage = Lobby.Garages[index],
            Name = "Bot " + (index + 1),
            IsBot = true,
            // A stand-in until the slot is added; it marks the slot as simulated here.
            Bot = new LobbyBot(index, 0),
        };
        SetSlotColor(slot, FreeColor(index));
        return slot;
    }

    /// <summary>Adds a slot to the room, keeping the list in garage order, and labels its garage.</summary>
    public void AddSlot(PlayerSlot slot)
    {
        if (slot.Bot != null) slot.Bot = new LobbyBot(slot.Index, draws.Next(0, 10000) + 77 * slot.Index + 1000);
        if (slot.ColorIndex < 0) SetSlotColor(slot, FreeColor(slot.Index));
        else slot.Garage.Paint(slot.Color);
        slots.Add(slot);
        slots.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        slot.Garage.SetLabel(slot.Name, Color.White);
    }

    public void RemoveSlot(PlayerSlot slot)
    {
        RemoveCar(slot);
        slot.Garage.Open = false;
        slot.Garage.SetLabel("Empty", EmptyLabel);
        slot.Garage.Paint(ColorOf(slot.Index));
        slots.Remove(slot);
        standings.Remove(slot);
        if (slot == local) local = null;
    }

    /// <summary>Takes the slot's car away; the local player leaves the seat first.</summary>
    public void RemoveCar(PlayerSlot slot)
    {
        if (slot.IsLocal) LeaveSeat();
        if (slot.Car != null && !slot.Car.GameObject.IsDestroyed)
        {
            // Let go of the shared input first, or the dying car switches it off under the next one.
            slot.Car.UsePlayerInput(null);
            // Out of view and out of ray casts now; destroyed at the end of the frame.
            slot.Car.GameObject.SetActive(false);
            slot.Car.GameObject.Destroy();
        }
        slot.Proxy = null;
        slot.Car = null;
        slot.Run = null;
        slot.Ready = false;
    }

    public PlayerSlot? SlotAt(int index)
    {
        foreach (var slot in slots)
            if (slot.Index == index) return slot;
        return null;
    }

    /// <summary>Slots without a lobby bot: the local and remote players.</summary>
    public int HumanCount()
    {
        int n = 0;
        foreach (var slot in slots)
            if (slot.Bot == null) n++;
        return n;
    }

    /// <summary>Bots leave from the highest garages and arrive in the lowest free ones, up to the room's bot count.</summary>
    public void FitBots()
    {
        int wanted = Maths.Min(Settings.Bots, Lobby.Slots - HumanCount());
        int have = 0;
        foreach (var slot in slots)
            if (slot.Bot != null) have++;
        for (int i = Lobby.Slots - 1; i >= 0 && have > wanted; i--)
        {
            if (SlotAt(i) is not { Bot: not null } bot) continue;
            RemoveSlot(bot);
            have--;
        }
        for (int i = 0; i < Lobby.Slots && have < wanted; i++)
        {
            if (SlotAt(i) != null) continue;
            AddSlot(NewBot(i));
            have++;
        }
    }

    /// <summary>Moves the builder onto a garage's pad; that garage becomes the local one.</summary>
    public void MoveBuilderToGarage(int index)
    {
        LocalSlot = index;
        var garage = Lobby.Garages[index];
        var position = xr ? garage.Transform.TransformPoint(new Vector3(0f, BlockBuilder.VrTableHeight, -3.3f)) : garage.PadPosition;
        Builder.Transform.SetPose(position, garage.Facing);
        if (XrOrigin != null && XrOrigin.Parent == null)
            XrOrigin.SetPose(garage.PadPosition - garage.Transform.Forward * 3.2f, garage.Facing);
    }

    private PlayerSlot? SlotOf(LobbyBot bot)
    {
        foreach (var slot in slots)
            if (slot.Bot == bot) return slot;
        return null;
    }

    VehicleBody? ILobbyBotHost.CarOf(LobbyBot bot) => SlotOf(bot)?.Car;

    bool ILobbyBotHost.StartTesting(LobbyBot bot) => SlotOf(bot) is { } slot && StartTesting(slot);
}
