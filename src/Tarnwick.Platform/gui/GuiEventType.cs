namespace Tarnwick.Platform;

/// <summary>What a GUI event is: layout and repaint run every pass, the others when the input had them.</summary>
public enum GuiEventType
{
    Layout,
    Repaint,
    MouseDown,
    MouseUp,
    MouseDrag,
    ScrollWheel,
    KeyDown,

    /// <summary>An event a control took; others ignore it.</summary>
    Used,
}
