using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The client's answer to another player's colour-swap question, and the room network's status line.
public sealed partial class GarageGame
{
    /// <summary>The swap question's text: who asks, the colour they want and the one they offer, and the seconds left.</summary>
    public static string ColorAskText(string askerName, int wanted, int offered, double secondsLeft) =>
        "<b>" + askerName + "</b> would like your color " + Swatch(ColorOf(wanted)) + "\nOK to change yours to " +
        Swatch(ColorOf(offered)) + "?  (" + ((int)Math.Ceiling(secondsLeft)).ToString(CultureInfo.InvariantCulture) + " s)";

    partial void ColorAskPopup(GuiStyle box)
    {
        if (Net != Mode.Client || colorAskFrom < 0) return;
        var asker = SlotAt(colorAskFrom);
        // A question that ran out, lost its asker or whose colour we no longer hold goes without an answer.
        if (Clock.Time > colorAskUntil || asker == null || local == null || local.ColorIndex != colorAskColor)
        {
            colorAskFrom = -1;
            return;
        }

        float x = ScreenW / 2 - 200, y = touchUi ? ScreenH / 2 - 69 : 60;
        Gui.Box(new Rect(x, y, 400, 138), "", box);
        var question = new GuiStyle(box) { Alignment = GuiAlignment.UpperCenter, FontSize = 15 };
        question.Normal.Background = null;
        Gui.Label(new Rect(x + 8, y + 8, 384, 50), ColorAskText(asker.Name, colorAskColor, colorAskOffer, colorAskUntil - Clock.Time), question);

        if (Gui.Button(new Rect(x + 60, y + 64, 130, 28), "Yes, swap")) SendColorReply(1);
        else if (Gui.Button(new Rect(x + 210, y + 64, 130, 28), "No, keep mine")) SendColorReply(0);
        else if (Gui.Button(new Rect(x + 10, y + 100, 186, 26), "Don't let " + Short(asker.Name) + " ask again")) SendColorReply(2);
        else if (Gui.Button(new Rect(x + 204, y + 100, 186, 26), "Don't let anyone ask again")) SendColorReply(3);
    }

    partial void ReadNetStatus(ref string status)
    {
        if (Net == Mode.Client && network is { IsListening: true } client)
            status = "Online, ping " + client.ServerRoundTripMs.ToString(CultureInfo.InvariantCulture) + " ms";
        else if (Net == Mode.Server && server?.Network is { IsListening: true } room)
            status = "Server on port " + room.Port.ToString(CultureInfo.InvariantCulture) + ", " +
                room.ConnectedClients.Count.ToString(CultureInfo.InvariantCulture) + " connected";
    }
}
