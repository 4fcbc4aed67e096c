/*
 * Lets clients change colour, handling a swap between two players as a request and a later reply.
 * OnColorMessage either settles the request at once or stores an open ask and forwards it to the
 * colour's holder. OnColorReplyMessage finds that ask, removes it and acts on the answer. Asks,
 * cooldowns and blocks are keyed by client id rather than garage, so ForgetColorAsksOf clears them
 * when a client leaves.
 */
using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// Colour requests: free and bot colours are taken at once; a player's colour is asked for and answered.
public sealed partial class RoomServer
{
    private readonly List<ColorAskOpen> colorAsks = [];
    private readonly Dictionary<ulong, float> lastColorAsk = [];
    /// <summary>
    /// The key is the client who blocks, the value the askers they blocked.
    /// </summary>
    private readonly Dictionary<ulong, HashSet<ulong>> colorAskBlocked = [];
    private readonly HashSet<ulong> colorAskBlockAll = [];
    private float unscaledTime;

    /// <summary>One open colour-swap request.</summary>
    private sealed record ColorAskOpen(ulong From, ulong To, int Color, float Until);

    private void OnColorMessage(ulong sender, MessageReader reader)
    {
        if (SlotOfClient(sender) is not { } slot) return;
        int color = reader.ReadByte();
        if (color >= game.ColorCount || color == slot.ColorIndex) return;
        var holder = game.SlotWithColor(color);
        if (holder == null || holder.IsBot)
        {
            if (game.RequestColor(slot, color)) SendRoomNow();
            return;
        }
        if (!holder.IsRemote) return;
        if (colorAskBlockAll.Contains(holder.ClientId) || (colorAskBlocked.TryGetValue(holder.ClientId, out var blocked) && blocked.Contains(sender)))
        {
            SendNotice(sender, holder.Name + " isn't taking color requests");
            return;
        }
        // The wait is rounded up so the notice never promises too little: 3.2 s left reads as 4 s.
        // Refused requests return before the time is stored, so they don't restart the cooldown.
        if (lastColorAsk.TryGetValue(sender, out float last) && unscaledTime - last < NetProtocol.ColorAskCooldown)
        {
            int wait = (int)Math.Ceiling(NetProtocol.ColorAskCooldown - (unscaledTime - last));
            SendNotice(sender, "You can ask for another player's color again in " + wait.ToString(CultureInfo.InvariantCulture) + " s");
            return;
        }
        lastColorAsk[sender] = unscaledTime;
        // A sender has one open ask at most; a new one replaces the last, whoever that went to.
        colorAsks.RemoveAll(a => a.From == sender);
        colorAsks.Add(new ColorAskOpen(sender, holder.ClientId, color, unscaledTime + NetProtocol.ColorAskTimeout));
        using (var w = NetProtocol.Writer(8))
        {
            new RoomMessages.ColorAsk((byte)slot.Index, (byte)color, (byte)Math.Max(0, slot.ColorIndex)).Write(w);
            Network?.Send(NetProtocol.ColorAsk, holder.ClientId, w, NetDelivery.ReliableSequenced);
        }
        SendNotice(sender, "Asked " + holder.Name + " to swap colors with you");
    }

    private void OnColorReplyMessage(ulong sender, MessageReader reader)
    {
        var reply = RoomMessages.ColorReply.Read(reader);
        if (SlotOfClient(sender) is not { } answerer) return;
        if (game.SlotAt(reply.Asker) is not { IsRemote: true } asker) return;
        // The garage number only leads to its present client. Matching both ids means a reply
        // nobody asked for changes nothing.
        var ask = colorAsks.FirstOrDefault(a => a.From == asker.ClientId && a.To == sender);
        if (ask == null) return;
        // Removed before the answer is looked at, so an ask is answered once, even by a late yes.
        colorAsks.Remove(ask);
        switch (reply.Answer)
        {
            case NetProtocol.SwapBlockEveryone:
                colorAskBlockAll.Add(sender);
                // Asks from other players to this client go too, so later replies to them find
                // nothing.
                colorAsks.RemoveAll(a => a.To == sender);
                break;
            case NetProtocol.SwapBlockPlayer:
                if (!colorAskBlocked.TryGetValue(sender, out var set)) colorAskBlocked[sender] = set = [];
                set.Add(asker.ClientId);
                break;
        }
        if (reply.Answer == NetProtocol.SwapYes)
        {
            // The time limit binds only a yes; a late no or block still counts.
            if (unscaledTime > ask.Until) return;
            // The answerer may have changed colour since the ask, and would then be giving away
            // one they no longer hold.
            if (answerer.ColorIndex == ask.Color)
            {
                int old = asker.ColorIndex;
                game.SetSlotColor(asker, ask.Color);
                // An asker without a colour (negative index) has none to hand over, so the
                // answerer gets a free one.
                game.SetSlotColor(answerer, old >= 0 ? old : game.FreeColor(answerer.Index));
                SendNotice(asker.ClientId, answerer.Name + " swapped colors with you");
                SendRoomNow();
            }
            else SendNotice(asker.ClientId, answerer.Name + " doesn't have that color any more");
        }
        else if (reply.Answer == NetProtocol.SwapNo) SendNotice(asker.ClientId, answerer.Name + " kept their color");
        else SendNotice(asker.ClientId, answerer.Name + " kept their color and isn't taking color requests");
    }

    private void ForgetColorAsks()
    {
        colorAsks.Clear();
        lastColorAsk.Clear();
        colorAskBlocked.Clear();
        colorAskBlockAll.Clear();
    }

    private void ForgetColorAsksOf(ulong clientId)
    {
        lastColorAsk.Remove(clientId);
        colorAsks.RemoveAll(a => a.From == clientId || a.To == clientId);
        colorAskBlocked.Remove(clientId);
        colorAskBlockAll.Remove(clientId);
        // Also lifts blocks that others placed on this client.
        foreach (var set in colorAskBlocked.Values) set.Remove(clientId);
    }
}
