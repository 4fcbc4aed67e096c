using Tarnwick.Platform;

namespace Tarnwick.Game;

// The two ways a hand works a panel: a controller's ray with the trigger, and a fingertip pushed through a button.
public sealed partial class VrMenu
{
    /// <summary>How far a controller's ray reaches, m.</summary>
    public const float RayReach = 3f;

    /// <summary>The fingertip presses between this far in front of the surface …, m.</summary>
    public const float PressFront = 0.008f;

    /// <summary>… and this far behind it, m.</summary>
    public const float PressBehind = 0.035f;

    /// <summary>A fingertip this far in front of the surface may click again, m.</summary>
    public const float RearmFront = 0.03f;

    /// <summary>The button hovered in the last frame, −1 for none.</summary>
    public int Hovered { get; private set; } = -1;

    /// <summary>The first enabled button, in layout order, whose rectangle holds the panel point; −1 for none.</summary>
    public int HitTest(Vector2 point)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].Enabled && buttons[i].Rect.Contains(point)) return i;
        return -1;
    }

    /// <summary>Runs the button at a panel point, if any; the page is looked at again on the next frame.</summary>
    public void Click(Vector2 point)
    {
        int index = HitTest(point);
        nextCheck = 0;
        if (index < 0) return;
        try
        {
            buttons[index].Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, GameObject.Name);
        }
    }

    private void ReadHands()
    {
        int hover = -1;
        for (int i = 0; i < hands.Count && root != null; i++)
        {
            var hand = hands[i];
            if (hand.T == null || hand.T.GameObject.IsDestroyed || hand.T == owner) continue;
            Point(hand, ref hover);
            if (root == null) break;
            hands[i] = Poke(hand, ref hover);
        }
        ShowHover(hover);
    }

    private void ClearHover() => ShowHover(-1);

    private void ShowHover(int hover)
    {
        Hovered = hover;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Image == null || b.Image.IsDestroyed) continue;
            b.Image.Color = i == hover && b.Enabled ? Highlight(b.BaseColor) : b.BaseColor;
        }
    }

    private void Point(Hand hand, ref int hover)
    {
        var t = hand.T!;
        if (!PanelRay.Hits(root!, new Vector3(size.X, size.Y, 1f), t.Position, t.Forward, RayReach, out var hit)) return;
        var at = new Vector2(hit.X, hit.Y);
        int under = HitTest(at);
        if (under >= 0) hover = under;
        if (!hand.Press.WasPressedThisFrame()) return;
        // Between buttons too, so the builder does not place a block behind the panel.
        MarkClick(Clock);
        Click(at);
    }

    private Hand Poke(Hand hand, ref int hover)
    {
        var tip = root!.InverseTransformPoint(hand.T!.TransformPoint(PokeTip));
        float metresPerPixel = Maths.Max(scale, 0.00001f);
        var at = new Vector2(tip.X, tip.Y);
        int under = HitTest(at);
        bool pressing = tip.Z > -PressFront / metresPerPixel && tip.Z < PressBehind / metresPerPixel;
        if (under >= 0 && pressing)
        {
            hover = under;
            if (!hand.Armed) return hand;
            MarkClick(Clock);
            Click(at);
            return hand with { Armed = false };
        }
        if (under < 0 || tip.Z < -RearmFront / metresPerPixel) return hand with { Armed = true };
        return hand;
    }
}
