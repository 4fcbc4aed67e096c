namespace Tarnwick.Platform;

public sealed partial class GuiContext
{
    public void Label(Rect rect, string? text, GuiStyle? style = null)
    {
        style ??= Skin.Label;
        if (style.BlocksPointer) Block(rect);
        DrawStyled(rect, text, style, false, false, false, false);
    }

    public void Box(Rect rect, string? text, GuiStyle? style = null)
    {
        style ??= Skin.Box;
        if (style.BlocksPointer) Block(rect);
        DrawStyled(rect, text, style, false, false, false, false);
    }

    /// <summary>Marks a rectangle whose presses belong to the GUI without drawing anything there.</summary>
    public void BlockPointer(Rect rect) => Block(rect);

    /// <summary>A push button: true once, on the release of a press that began on it, with the pointer still on it.</summary>
    public bool Button(Rect rect, string? text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        int id = NextControlId();
        bool clicked = Press(id, rect, style);
        Paint(id, rect, text, style, on: false);
        return clicked;
    }

    /// <summary>A check box with a caption; returns the value after this event.</summary>
    public bool Toggle(Rect rect, bool value, string? text, GuiStyle? style = null)
    {
        style ??= Skin.Toggle;
        int id = NextControlId();
        if (Press(id, rect, style)) value = !value;
        Paint(id, rect, text, style, on: value);
        return value;
    }

    /// <summary>Draws a texture into a rectangle; <paramref name="fit"/> keeps its aspect, centred inside.</summary>
    public void DrawTexture(Rect rect, Texture? texture, bool fit = false, Color? tint = null)
    {
        if (texture == null || !IsRepaint) return;
        if (fit && texture.Width > 0 && texture.Height > 0)
        {
            float aspect = texture.Width / (float)texture.Height;
            float w = Maths.Min(rect.Width, rect.Height * aspect), h = w / aspect;
            rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        DrawQuad(rect, texture, tint ?? Color.White);
    }

    /// <summary>Fills a rectangle with a colour (tinted by the GUI colour, as a texture would be).</summary>
    public void DrawRect(Rect rect, Color color)
    {
        if (IsRepaint) DrawQuad(rect, null, color);
    }

    /// <summary>Starts a group: later rectangles are relative to its top left and drawing is cut to it.</summary>
    public void BeginGroup(Rect rect) => PushGroup(rect, Vector2.Zero);

    public void EndGroup() => PopGroup();

    /// <summary>Starts a group with automatic layout inside it.</summary>
    public void BeginArea(Rect rect, GuiStyle? background = null)
    {
        if (background != null) Box(rect, null, background);
        PushGroup(rect, Vector2.Zero);
        BeginLayoutArea(rect);
    }

    public void EndArea()
    {
        EndLayoutArea();
        PopGroup();
    }

    /// <summary>
    /// The press and release of a clickable control: a press on it (enabled, visible) makes it the hot control;
    /// the release is a click when the pointer is still on it.
    /// </summary>
    private bool Press(int id, Rect rect, GuiStyle style)
    {
        if (style.BlocksPointer) Block(rect);
        var e = Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when e.Button == MouseButton.Left && Enabled && PointerIn(rect):
                HotControl = id;
                e.Use();
                return false;
            case GuiEventType.MouseDrag when HotControl == id:
                e.Use();
                return false;
            case GuiEventType.MouseUp when HotControl == id && e.Button == MouseButton.Left:
                HotControl = 0;
                e.Use();
                return Enabled && PointerIn(rect);
            default:
                return false;
        }
    }

    private void Paint(int id, Rect rect, string? text, GuiStyle style, bool on)
    {
        if (!IsRepaint) return;
        bool inside = Enabled && PointerIn(rect);
        bool active = HotControl == id && inside;
        bool hover = inside && (HotControl == 0 || HotControl == id);
        DrawStyled(rect, text, style, hover, active, false, on);
    }
}
