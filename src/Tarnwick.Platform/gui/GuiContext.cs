namespace Tarnwick.Platform;

/// <summary>
/// The immediate-mode GUI of one scene. Each frame's GUI pass runs the components' GUI hooks once per event
/// (a layout event before each input event and before the final repaint); controls react to the event and the
/// repaint fills <see cref="DrawList"/>. Presses over last pass's controls belong to the GUI: at the start of
/// a frame they are claimed, so the game's reads of the input do not see them.
/// </summary>
public sealed partial class GuiContext
{
    private readonly Scene scene;
    private readonly List<Group> groups = [];
    private List<Rect> blocking = [], blockingNext = [];
    private GuiSkin? skin;
    private int nextId;
    private Rect screenClip;
    private bool focusedDrawn;

    private readonly Action runSceneGui;
    private readonly GuiEvent layoutEvent = new(GuiEventType.Layout, Vector2.Zero), repaintEvent = new(GuiEventType.Repaint, Vector2.Zero);

    public GuiContext(Scene scene)
    {
        this.scene = scene;
        runSceneGui = scene.RunGui;
    }

    /// <summary>A translated, clipped region of the GUI: an area, a group or a scroll view's content.</summary>
    private readonly record struct Group(Vector2 Offset, Rect Clip);

    public GuiSkin Skin
    {
        get => skin ??= GuiSkin.CreateDefault();
        set => skin = value;
    }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>What the last repaint drew.</summary>
    public GuiDrawList DrawList { get; } = new();

    /// <summary>The event of the pass being handled; none outside a pass.</summary>
    public GuiEvent? CurrentEvent { get; private set; }

    /// <summary>GUI units to screen pixels; reset to the identity at every event.</summary>
    public GuiMatrix Matrix { get; set; } = GuiMatrix.Identity;

    /// <summary>Tints backgrounds and text alike.</summary>
    public Color Color { get; set; } = Color.White;
    public Color ContentColor { get; set; } = Color.White;
    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Controls drawn while false are greyed and ignore the pointer and keys.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The control holding the pointer press, 0 for none.</summary>
    public int HotControl { get; internal set; }

    /// <summary>The text field that has the keyboard, 0 for none.</summary>
    public int KeyboardControl { get; set; }

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize => scene.Input.ScreenSize;

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public Vector2 PointerOnScreen => new(scene.Input.MousePosition.X, ScreenSize.Y - scene.Input.MousePosition.Y);

    /// <summary>
    /// Whether the host holds the cursor locked for mouse look, when the GUI takes no pointer input. A phone has no
    /// cursor to lock: its pointer is a finger.
    /// </summary>
    public bool PointerLocked => scene.Input.CursorLocked && !scene.Input.TouchScreen;

    private Vector2 Offset => groups.Count == 0 ? Vector2.Zero : groups[^1].Offset;
    private Rect Clip => groups.Count == 0 ? screenClip : groups[^1].Clip;

    /// <summary>Runs the GUI pass of the frame: every event through <paramref name="gui"/> (the scene's hooks by default).</summary>
    public void RunPass(Action? gui = null)
    {
        gui ??= runSceneGui;
        var previous = Gui.Current;
        Gui.Current = this;
        blockingNext.Clear();
        try
        {
            foreach (var e in BuildEvents())
            {
                RunEvent(layoutEvent.Reuse(e.ScreenPosition), gui);
                RunEvent(e, gui);
            }
        }
        finally
        {
            Gui.Current = previous;
            CurrentEvent = null;
        }
        (blocking, blockingNext) = (blockingNext, blocking);
    }

    /// <summary>Whether a screen point (pixels, origin top left) lies over a control of the last pass that takes presses.</summary>
    public bool IsOverGui(Vector2 screenPoint)
    {
        foreach (var r in blocking)
            if (r.Contains(screenPoint)) return true;
        return false;
    }

    /// <summary>
    /// Claims for the GUI this frame's presses over last pass's controls, the wheel over them, and the keyboard while
    /// a text field has it; no pointer input while the cursor is locked. The scene calls it before the frame's first update.
    /// </summary>
    internal void ClaimInput()
    {
        var input = scene.Input;
        if (PointerLocked)
        {
            // Mouse look moves a pointer nobody sees: its clicks and wheel belong to the game.
            HotControl = 0;
            if (KeyboardControl != 0) input.ClaimKeys();
            return;
        }
        bool over = IsOverGui(PointerOnScreen);
        for (int b = 0; b < 3; b++)
            if (input.PressedRaw((MouseButton)b) && over) input.Claim((MouseButton)b);
        // A control holding the press (a scroll bar being dragged) keeps it until the release.
        if (HotControl != 0 && input.HeldRaw(MouseButton.Left)) input.Claim(MouseButton.Left);
        if (over && input.ScrollRaw != 0) input.ClaimScroll();
        if (KeyboardControl != 0) input.ClaimKeys();
    }

    internal Vector2 ToLocal(Vector2 screen) => Matrix.Invert(screen) - Offset;

    internal Rect ToScreen(Rect local) => Matrix.Apply(new Rect(local.X + Offset.X, local.Y + Offset.Y, local.Width, local.Height));

    internal int NextControlId() => ++nextId;

    internal GuiEvent Event => CurrentEvent ?? throw new InvalidOperationException("GUI calls belong in a GUI pass");

    internal bool IsRepaint => Event.Type == GuiEventType.Repaint;

    /// <summary>Whether the pointer lies in a local rectangle and inside the visible clip.</summary>
    internal bool PointerIn(Rect local)
    {
        var e = Event;
        return local.Contains(ToLocal(e.ScreenPosition)) && Clip.Contains(e.ScreenPosition);
    }

    /// <summary>Keeps a control's rectangle for the next frame's claim of presses.</summary>
    internal void Block(Rect local)
    {
        if (!IsRepaint) return;
        var r = Intersect(ToScreen(local), Clip);
        if (r.Width > 0 && r.Height > 0) blockingNext.Add(r);
    }

    /// <summary>Enters a translated region whose drawing is cut to its rectangle.</summary>
    internal void PushGroup(Rect local, Vector2 contentShift)
    {
        var clip = Intersect(ToScreen(local), Clip);
        groups.Add(new Group(Offset + new Vector2(local.X, local.Y) + contentShift, clip));
    }

    internal void PopGroup()
    {
        if (groups.Count > 0) groups.RemoveAt(groups.Count - 1);
    }

    private void RunEvent(GuiEvent e, Action gui)
    {
        CurrentEvent = e;
        Matrix = GuiMatrix.Identity;
        Color = ContentColor = BackgroundColor = Color.White;
        Enabled = true;
        nextId = 0;
        groups.Clear();
        screenClip = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        if (e.Type == GuiEventType.Repaint)
        {
            DrawList.Clear();
            DrawList.ScreenSize = ScreenSize;
        }
        BeginLayoutEvent();
        gui();
        EndLayoutEvent();
        if (e.RawType == GuiEventType.MouseUp) HotControl = 0;
        // A text field that is no longer drawn cannot keep the keyboard.
        if (e.Type == GuiEventType.Repaint && !focusedDrawn) KeyboardControl = 0;
        focusedDrawn = false;
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Maths.Max(a.X, b.X), y0 = Maths.Max(a.Y, b.Y);
        float x1 = Maths.Min(a.XMax, b.XMax), y1 = Maths.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Maths.Max(0, x1 - x0), Maths.Max(0, y1 - y0));
    }
}
