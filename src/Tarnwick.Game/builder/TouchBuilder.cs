using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The car builder on a touch screen: one finger is the builder's pointer, a finger dragged off the selected block
/// turns the view, two fingers pinch to zoom and drag to pan, and a bar of eight buttons at the bottom holds the
/// operations that have no gesture.
/// </summary>
public sealed class TouchBuilder : Component
{
    private static readonly Color BarColor = new(0f, 0f, 0f, 0.35f);

    public GarageGame? Game;
    public BlockBuilder? Builder;

    internal Rect bar;
    internal float scale = 1f;
    internal int finger = -1;
    internal Vector2 last;
    internal bool twoFingers;
    internal float pinchSpan = 1f;
    internal Vector2 pinchMiddle;

    /// <summary>The button bar in screen pixels, origin at the bottom left.</summary>
    public Rect Bar => bar;

    /// <summary>The pointer finger, −1 when none.</summary>
    public int Finger => finger;

    /// <summary>Whether a two-finger gesture is going on.</summary>
    public bool TwoFingers => twoFingers;

    protected override void OnEnable()
    {
        if (Builder != null) Builder.RunByFrontEnd = true;
    }

    protected override void OnDisable()
    {
        if (Builder != null) Builder.RunByFrontEnd = false;
    }

    protected override void OnDestroy()
    {
        if (Builder != null) Builder.RunByFrontEnd = false;
    }

    protected override void Start()
    {
        if (Builder != null && IsActive) Builder.RunByFrontEnd = true;
    }

    protected override void Update()
    {
        Step();
        // The builder's frame follows, so the pointer fed here counts in this very frame.
        if (Builder is { IsDestroyed: false, RunByFrontEnd: true } builder && builder.IsActive) builder.Frame();
    }

    /// <summary>The bar for the current screen: centred in the safe area, 60 above its bottom.</summary>
    internal void Layout()
    {
        float s = scale = Maths.Clamp(Scene.Input.ScreenSize.Y / 1080f, 0.9f, 2.2f);
        var safe = PhoneScreen.SafeArea(Scene);
        float w = Maths.Min(safe.Width - 40 * s, 560 * s);
        bar = new Rect(safe.X + safe.Width / 2 - w / 2, safe.Y + 60 * s, w, 104 * s);
    }

    internal void Step()
    {
        if (Game == null || Builder == null) return;
        Layout();
        if (!Game.InLobby || Game.Driving)
        {
            twoFingers = false;
            finger = -1;
            Builder.ClearTouchPointer();
            return;
        }
        var input = Scene.Input;
        if (!input.TouchScreen) return;
        var cam = Game.DesktopCamera;
        if (twoFingers) Gesture(cam);
        else if (finger < 0) TakeNewFinger();
        else FollowFinger(cam);
    }

    private void Gesture(DesktopCamera? cam)
    {
        if (TwoDown(out var a, out var b))
        {
            float span = Maths.Max(1f, (a - b).Length);
            var middle = (a + b) * 0.5f;
            if (cam != null)
            {
                // Fingers moving apart zoom in.
                cam.TouchZoom(pinchSpan / span);
                cam.TouchPan(new Vector2(middle.X - pinchMiddle.X, middle.Y - pinchMiddle.Y));
            }
            pinchSpan = span;
            pinchMiddle = middle;
            return;
        }
        // The gesture ends only when every finger is lifted, so a hand that lets go unevenly edits nothing.
        foreach (var t in Scene.Input.Touches)
            if (t.Pressed) return;
        twoFingers = false;
    }

    private void TakeNewFinger()
    {
        foreach (var t in Scene.Input.Touches)
        {
            if (!t.Began || OnBar(t.Position)) continue;
            if (TakenElsewhere(t.Position)) continue;
            finger = t.Id;
            last = t.Position;
            Builder!.TouchPointer(t.Position, down: true, pressed: true, secondary: false);
            return;
        }
    }

    private void FollowFinger(DesktopCamera? cam)
    {
        var builder = Builder!;
        if (TwoDown(out var a, out var b) && builder.CancelTouch())
        {
            finger = -1;
            twoFingers = true;
            pinchSpan = Maths.Max(1f, (b - a).Length);
            pinchMiddle = (a + b) * 0.5f;
            return;
        }
        if (Scene.Input.TouchById(finger) is { Pressed: true } touch)
        {
            var p = touch.Position;
            if (builder.Looking && cam != null) cam.TouchOrbit(new Vector2(p.X - last.X, p.Y - last.Y));
            last = p;
            builder.TouchPointer(p, down: true, pressed: false, secondary: false);
            return;
        }
        finger = -1;
        builder.TouchPointer(last, down: false, pressed: false, secondary: false);
    }

    /// <summary>The first two fingers down off the bar, in the touch screen's order.</summary>
    internal bool TwoDown(out Vector2 a, out Vector2 b)
    {
        a = b = Vector2.Zero;
        int found = 0;
        foreach (var t in Scene.Input.Touches)
        {
            if (!t.Pressed || OnBar(t.Position)) continue;
            if (found++ == 0) a = t.Position;
            else
            {
                b = t.Position;
                return true;
            }
        }
        return false;
    }

    internal bool OnBar(Vector2 p) => bar.Contains(p);

    // A finger that lands on a GUI control or on a touch control belongs to it, never to the builder.
    private bool TakenElsewhere(Vector2 p)
    {
        var screen = Scene.Input.ScreenSize;
        if (Scene.Gui.IsOverGui(new Vector2(p.X, screen.Y - p.Y)) && !Builder!.OverMenu(p)) return true;
        return Game!.TouchControlsCover(p);
    }

    protected override void OnGui()
    {
        if (Game == null || Builder == null || !Game.InLobby || Game.Driving) return;
        Layout();
        float s = scale;
        var style = new GuiStyle(Gui.Skin.Button) { Bold = true, FontSize = PhoneScreen.FontSize(17 * s) };
        float screenHeight = Scene.Input.ScreenSize.Y;
        var before = Gui.Color;
        Gui.Color = BarColor;
        Gui.DrawRect(PhoneScreen.ToGui(bar, screenHeight), Color.White);
        Gui.Color = before;
        var builder = Builder;
        // A drag in progress owns the design until it ends; the bar waits for it.
        bool wasEnabled = Gui.Enabled;
        Gui.Enabled = wasEnabled && !builder.Dragging;
        for (int k = 0; k < 8; k++)
            if (Gui.Button(PhoneScreen.ToGui(ButtonRect(k), screenHeight), Caption(k, builder), style)) Press(k, builder);
        Gui.Enabled = wasEnabled;
    }

    /// <summary>Button k of the bar (0-3 the lower row, 4-7 the upper), bottom-left pixels.</summary>
    internal Rect ButtonRect(int k)
    {
        float gap = 6 * scale;
        float cw = (bar.Width - 5 * gap) / 4, ch = (bar.Height - 3 * gap) / 2;
        return new Rect(bar.X + gap + (cw + gap) * (k % 4), bar.Y + gap + (gap + ch) * (k / 4), cw, ch);
    }

    internal static string Caption(int k, BlockBuilder builder) => k switch
    {
        0 => "Undo",
        1 => "Redo",
        2 => builder.Mirror ? "Mirror on" : "Mirror off",
        3 => "New",
        4 => "Turn left",
        5 => "Turn right",
        6 => "Tip",
        _ => "Delete",
    };

    private static void Press(int k, BlockBuilder builder)
    {
        switch (k)
        {
            case 0: builder.Undo(); break;
            case 1: builder.Redo(); break;
            case 2: builder.SetMirror(!builder.Mirror); break;
            case 3: builder.NewDesign(); break;
            case 4: builder.Turn(1, true); break;
            case 5: builder.Turn(1, false); break;
            case 6: builder.Turn(0, false); break;
            default: builder.Remove(); break;
        }
    }
}
