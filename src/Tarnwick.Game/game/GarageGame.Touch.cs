using Tarnwick.Platform;

namespace Tarnwick.Game;

// Phones and tablets: the touch components at start-up, the garage text of the touch layout, its hints beside the
// builder's bar, and the start menu scaled into the safe area.
public sealed partial class GarageGame
{
    public const string TouchBuildHintText =
        "Tap a part to select it, then drag it to move it. Drag the blue handles to resize, the arrows to move it a cell. " +
        "Drag anywhere else to turn the view, pinch to zoom, two fingers to pan.";

    /// <summary>The touch menu's own space, scaled as a whole into the safe area.</summary>
    public static readonly Vector2 TouchMenuSize = new(960, 460);

    private TouchControls? touchControls;
    private TouchBuilder? touchBuilder;

    /// <summary>Whether the menus and HUD use the touch layout.</summary>
    public bool TouchUi => touchUi;

    public TouchControls? TouchControls => touchControls;

    public TouchBuilder? TouchBuilder => touchBuilder;

    /// <summary>On a phone without a headset: the driving controls and the touch builder, with the builder told.</summary>
    private void StartTouch()
    {
        touchUi = Scene.Device.Mobile && !xr;
        if (!touchUi) return;
        touchControls = GameObject.AddComponent(new TouchControls { Game = this, Drive = driveInput });
        touchBuilder = GameObject.AddComponent(new TouchBuilder { Game = this, Builder = Builder });
        Builder.TouchScreen = true;
    }

    /// <summary>Whether a screen point (origin bottom left) lies on a touch driving control that shows now.</summary>
    internal bool TouchControlsCover(Vector2 p) => touchControls != null && touchControls.Covers(p);

    /// <summary>
    /// While the local car drives on a touch layout: the GUI height the side panels must end above, 6 clear of
    /// the tallest pedal, so a finger on a pedal presses nothing else. Null otherwise.
    /// </summary>
    private float? TouchPanelsBottom()
    {
        if (touchControls == null || local?.Car == null) return null;
        return (Gui.ScreenSize.Y - touchControls.PedalsTop) / hudScale - 6;
    }

    /// <summary>Where the top-left boxes stand: 10 in from the corner, on touch layouts of the safe area (clear of a notch).</summary>
    private Vector2 TopLeftCorner()
    {
        if (!touchUi) return new Vector2(10, 10);
        var safe = PhoneScreen.SafeArea(Scene);
        return new Vector2(safe.X / hudScale + 10, PhoneScreen.UnsafeTop(Scene) / hudScale + 10);
    }

    // The message line stands just above the touch builder's bar while the player builds.
    partial void TouchMessageTopIn(ref float? y)
    {
        if (touchBuilder == null || State != Phase.Lobby || local == null || local.Car != null) return;
        var bar = touchBuilder.Bar;
        y = (Gui.ScreenSize.Y - (bar.Y + bar.Height)) / hudScale - 34;
    }

    /// <summary>
    /// The garage line of the touch layout: a wrapped box under the top strip the notch leaves, the builder's
    /// status and issues stacked below it, then the touch hints.
    /// </summary>
    private void TouchGarageStatus(GuiStyle text, GuiStyle box, GuiStyle hints, float bx, float room)
    {
        float t = Maths.Clamp(Gui.ScreenSize.Y / 1080f, 0.8f, 2.4f);
        float w = Maths.Min(room, 640);
        float y = (94 * t + PhoneScreen.UnsafeTop(Scene)) / hudScale;
        string line = GarageLine();
        var wrapped = new GuiStyle(box) { WordWrap = true };
        float height = Maths.Max(32, wrapped.CalcHeight(line, w));
        Gui.Box(new Rect(bx, y, w, height), line, wrapped);
        float ty = y + height + 6;
        var lineStyle = new GuiStyle(text) { WordWrap = true };
        var design = Builder.Design;
        StackLine(design.Count == 0 ? EmptyPadLine : Builder.Status);
        foreach (string issue in Builder.Issues) StackLine("<color=#ff8a80>" + issue + "</color>");
        TouchBuildHints(hints);

        void StackLine(string shown)
        {
            float h = lineStyle.CalcHeight(shown, w - 8);
            Gui.Label(new Rect(bx + 4, ty, w - 8, h), shown, lineStyle);
            ty += h + 2;
        }
    }

    /// <summary>The gesture hints in a box of the hint style, under the palette and left of the bar.</summary>
    private void TouchBuildHints(GuiStyle style)
    {
        if (touchBuilder == null) return;
        var m = Builder.MenuRect;
        var b = touchBuilder.Bar;
        float w = Maths.Min(b.X / hudScale - m.X / hudScale - 10, 420);
        if (w < 160) return;
        var wrapped = new GuiStyle(style) { WordWrap = true, Alignment = GuiAlignment.MiddleLeft };
        float height = wrapped.CalcHeight(TouchBuildHintText, w);
        float y = Maths.Max(m.YMax / hudScale + 6, ScreenH - height - 10);
        // A short phone has no room under the palette: the box would stand below the screen's edge.
        if (y + height > SafeFrame().YMax) return;
        Gui.Label(new Rect(m.X / hudScale, y, w, height), TouchBuildHintText, wrapped);
    }

    /// <summary>
    /// The start menu on a touch screen: its 960 × 460 space scaled and moved into the safe area, two columns wide.
    /// </summary>
    private void TouchMenuGui()
    {
        var matrix = TouchMenuMatrix(PhoneScreen.SafeArea(Scene), Gui.ScreenSize.Y);
        var before = Gui.Matrix;
        Gui.Matrix = before.Then(matrix);
        try
        {
            var area = new Rect(0, 0, TouchMenuSize.X, TouchMenuSize.Y);
            FillMenuFields();
            MenuContents(area, wide: true, column: TouchMenuSize.X / 2);
        }
        finally
        {
            Gui.Matrix = before;
        }
    }

    /// <summary>The scale-and-move of the touch menu: as large as the safe area allows with 16 to spare on each side, centred.</summary>
    public static GuiMatrix TouchMenuMatrix(Rect safe, float screenHeight)
    {
        float s = Maths.Min((safe.Width - 32) / TouchMenuSize.X, (safe.Height - 32) / TouchMenuSize.Y);
        var move = new Vector2(safe.X + (safe.Width - TouchMenuSize.X * s) / 2,
            screenHeight - (safe.Y + safe.Height) + (safe.Height - TouchMenuSize.Y * s) / 2);
        return GuiMatrix.ScaleAndMove(s, move);
    }
}
