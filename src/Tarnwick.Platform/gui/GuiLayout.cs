namespace Tarnwick.Platform;

/// <summary>
/// Automatic layout: controls placed one after another in vertical and horizontal groups, sized from their content,
/// their style's margins and the options given (<see cref="Width"/>, <see cref="ExpandWidth"/> …).
/// </summary>
public static class GuiLayout
{
    private static GuiContext Context => Gui.Current ?? throw new InvalidOperationException("GUI calls belong in a GUI hook");

    public static GuiLayoutOption Width(float v) => new(GuiLayoutOption.Kind.Width, v);
    public static GuiLayoutOption Height(float v) => new(GuiLayoutOption.Kind.Height, v);
    public static GuiLayoutOption MinWidth(float v) => new(GuiLayoutOption.Kind.MinWidth, v);
    public static GuiLayoutOption MaxWidth(float v) => new(GuiLayoutOption.Kind.MaxWidth, v);
    public static GuiLayoutOption MinHeight(float v) => new(GuiLayoutOption.Kind.MinHeight, v);
    public static GuiLayoutOption MaxHeight(float v) => new(GuiLayoutOption.Kind.MaxHeight, v);
    public static GuiLayoutOption ExpandWidth(bool v) => new(GuiLayoutOption.Kind.ExpandWidth, v ? 1 : 0);
    public static GuiLayoutOption ExpandHeight(bool v) => new(GuiLayoutOption.Kind.ExpandHeight, v ? 1 : 0);

    /// <summary>The rectangle the layout gives a control of this style and text; a placeholder during layout.</summary>
    public static Rect GetRect(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Context.LayoutRect(style, text, options);

    /// <summary>A rectangle of a given content size (padding added).</summary>
    public static Rect GetRect(float width, float height, GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options) =>
        Context.LayoutRect(style ?? GuiStyle.None, null, options, new Vector2(width, height));

    public static void Label(string? text, GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= Context.Skin.Label;
        Context.Label(Context.LayoutRect(style, text, options), text, style);
    }

    public static void Box(string? text, GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= Context.Skin.Box;
        Context.Box(Context.LayoutRect(style, text, options), text, style);
    }

    public static bool Button(string? text, GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= Context.Skin.Button;
        return Context.Button(Context.LayoutRect(style, text, options), text, style);
    }

    public static bool Toggle(bool value, string? text, GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= Context.Skin.Toggle;
        return Context.Toggle(Context.LayoutRect(style, text, options), value, text, style);
    }

    public static string TextField(string? text, int maxLength = 0, GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= Context.Skin.TextField;
        // Measured on one line of at least one character, so an empty field keeps its height.
        var measured = string.IsNullOrEmpty(text) ? " " : text;
        return Context.TextField(Context.LayoutRect(style, measured, options), text, maxLength, style);
    }

    /// <summary>A gap of fixed size along the group's direction.</summary>
    public static void Space(float pixels) => Context.LayoutSpace(pixels, flexible: false);

    /// <summary>A gap that takes the room left over.</summary>
    public static void FlexibleSpace() => Context.LayoutSpace(0, flexible: true);

    public static Rect BeginHorizontal(GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options) => Begin(false, style, options);
    public static void EndHorizontal() => Context.EndLayoutGroup();
    public static Rect BeginVertical(GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options) => Begin(true, style, options);
    public static void EndVertical() => Context.EndLayoutGroup();

    /// <summary>A group with automatic layout at a fixed rectangle, optionally on a background.</summary>
    public static void BeginArea(Rect rect, GuiStyle? background = null) => Context.BeginArea(rect, background);
    public static void EndArea() => Context.EndArea();

    private static Rect Begin(bool vertical, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var rect = Context.BeginLayoutGroup(vertical, style, options);
        if (style != null) Context.Box(rect, null, style);
        return rect;
    }
}
