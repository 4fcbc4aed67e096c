using System.Net;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// Approval, joining and leaving.
public sealed partial class RoomServer
{
    /// <summary>Joins one address may make at once, and how many a second after that.</summary>
    internal const int JoinBurst = 10;
    internal const double JoinsPerSecond = 1;

    private readonly JoinAllowance joinAllowance = new(JoinBurst, JoinsPerSecond);

    // Join, leave and host lines: a room of eight never comes near this, a loop of joins from many addresses does.
    private readonly LineLimiter presenceLines = new(20, 10);

    private Approval ApproveConnection(byte[] payload, ulong clientId, IPAddress address)
    {
        // Not a rule of the protocol: without it one client looping join and leave filled the log and the room.
        if (!joinAllowance.Take(address, unscaledTime)) return Approval.Refuse(TooManyJoins);
        // Every game sends its device id; a join without one could never be banned, so it is not let in.
        if (!NetProtocol.ReadPayload(payload, out int version, out string name, out int color, out string device) || device.Length == 0)
            return Approval.Refuse("This doesn't look like Tarnwick.");
        if (version < NetProtocol.Version) return Approval.Refuse("Your game is out of date: update it to join this room.");
        if (version > NetProtocol.Version) return Approval.Refuse("This server is out of date.");
        if (bannedDevices.Contains(device)) return Approval.Refuse("You've been banned from this room.");
        if (pendingNames.Count + game.Slots.Count(s => s.IsRemote) >= game.GarageCount) return Approval.Refuse("The room is full.");
        pendingNames[clientId] = name;
        pendingColors[clientId] = color;
        deviceOf[clientId] = device;
        return Approval.Accept();
    }

    private void ServerClientConnected(ulong clientId)
    {
        if (clientId == RoomNetwork.ServerId) return;
        string name = pendingNames.Remove(clientId, out var pending) ? pending : "Player";
        int garage = FreeGarage();
        if (garage < 0)
        {
            Network?.DisconnectClient(clientId, "The room is full.");
            return;
        }
        int wanted = pendingColors.Remove(clientId, out int c) ? c : -1;
        var slot = game.NewRemoteSlot(garage, name, clientId);
        game.SetSlotColor(slot, ColorFor(slot, wanted));
        game.AddSlot(slot);
        joinOrder.Add(clientId);
        Presence(HostSlotOf() == slot ? name + " joined and is the host" : name + " joined",
            "[server] " + name + " joined (client " + clientId + ", garage " + N(garage + 1) + ")");
        using (var w = NetProtocol.Writer(256))
        {
            RoomMessages.Welcome.For(garage, slot.ColorIndex, game.Settings).Write(w);
            Network?.Send(NetProtocol.Welcome, clientId, w, NetDelivery.ReliableFragmented);
        }
        foreach (var other in game.Slots)
            if (other != slot && other.Car != null) SendDesign(other, clientId);
        SendRoomNow();
    }

    /// <summary>The refusal of a join past the address's allowance.</summary>
    internal const string TooManyJoins = "You're joining too often: wait a few seconds and try again.";

    // A join, leave or host change: said in the room and logged, both through one limiter.
    private void Presence(string said, string line)
    {
        if (!presenceLines.Allow(unscaledTime, out int left)) return;
        game.Say(said);
        Log.Info(line + LineLimiter.LeftOut(left));
    }

    // The lowest free garage; else the lowest bot's, whose slot makes way; −1 when neither is left.
    private int FreeGarage()
    {
        for (int i = 0; i < game.GarageCount; i++)
            if (game.SlotAt(i) == null) return i;
        for (int i = 0; i < game.GarageCount; i++)
        {
            if (game.SlotAt(i) is { IsBot: true } bot)
            {
                game.RemoveSlot(bot);
                return i;
            }
        }
        return -1;
    }

    private int ColorFor(IRoomSlot slot, int wanted)
    {
        if (wanted < 0 || wanted >= game.ColorCount) return game.FreeColor(slot.Index);
        var holder = game.SlotWithColor(wanted);
        if (holder == null) return wanted;
        if (holder.IsBot)
        {
            game.SetSlotColor(holder, game.FreeColor(holder.Index));
            return wanted;
        }
        return game.FreeColor(slot.Index);
    }

    private void ServerClientDisconnected(ulong clientId)
    {
        pendingNames.Remove(clientId);
        pendingColors.Remove(clientId);
        deviceOf.Remove(clientId);
        unsoundPoseLogged.Remove(clientId);
        ForgetColorAsksOf(clientId);
        var slot = SlotOfClient(clientId);
        if (slot == null) return;
        var host = HostSlotOf();
        Presence(slot.Name + " left", "[server] " + slot.Name + " left (client " + clientId + ")");
        game.RemoveSlot(slot);
        game.ClearVotes(slot.Index);
        joinOrder.Remove(clientId);
        if (host == slot && HostSlotOf() is { } next)
            Presence(next.Name + " is the host now", "[server] " + next.Name + " is the host now");
        lastStates.Remove(slot.Index);
        spawnedAt.Remove(slot.Index);
        if (game.Slots.Count(s => s.IsBot) < game.Settings.Bots && game.SlotAt(slot.Index) == null)
            game.AddSlot(game.NewBot(slot.Index));
        SendRoomNow();
    }
}
