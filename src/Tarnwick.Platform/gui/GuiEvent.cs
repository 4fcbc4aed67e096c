namespace Tarnwick.Platform;

/// <summary>The event the GUI is handling now. Positions are in the current GUI space (groups and matrix applied).</summary>
public sealed class GuiEvent
{
    internal GuiEvent(GuiEventType type, Vector2 screenPosition)
    {
        Type = type;
        RawType = type;
        ScreenPosition = screenPosition;
    }

    public GuiEventType Type { get; private set; }

    /// <summary>The type before the event was used.</summary>
    public GuiEventType RawType { get; private set; }
    public MouseButton Button { get; init; }
    public Key Key { get; init; }

    /// <summary>Typed text carried by a key event; empty for plain keys.</summary>
    public string Text { get; init; } = "";
    public bool Shift { get; init; }
    public bool Ctrl { get; init; }

    /// <summary>Wheel steps, positive away from the user.</summary>
    public float Scroll { get; init; }

    /// <summary>Pointer in screen pixels, origin at the top left.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Pointer in the current GUI space.</summary>
    public Vector2 MousePosition => Gui.Current?.ToLocal(ScreenPosition) ?? ScreenPosition;

    /// <summary>Makes a layout or repaint event ready for another use, so a pass without input allocates nothing.</summary>
    internal GuiEvent Reuse(Vector2 screenPosition)
    {
        Type = RawType;
        ScreenPosition = screenPosition;
        return this;
    }

    public bool IsMouse => RawType is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag or GuiEventType.ScrollWheel;

    /// <summary>Marks the event as taken, so later controls ignore it.</summary>
    public void Use()
    {
        if (Type is GuiEventType.Layout or GuiEventType.Repaint) return;
        Type = GuiEventType.Used;
    }
}
