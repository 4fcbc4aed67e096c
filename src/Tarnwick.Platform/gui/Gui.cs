namespace Tarnwick.Platform;

/// <summary>
/// The immediate-mode GUI for code running in a GUI hook: controls at given rectangles (GUI units, origin at the
/// top left), drawing state and the current event. It acts on the scene whose pass is running.
/// </summary>
public static class Gui
{
    [ThreadStatic]
    private static GuiContext? current;

    /// <summary>The context whose pass is running on this thread; none outside a pass.</summary>
    public static GuiContext? Current
    {
        get => current;
        internal set => current = value;
    }

    private static GuiContext Context => Current ?? throw new InvalidOperationException("GUI calls belong in a GUI hook");

    public static GuiSkin Skin { get => Context.Skin; set => Context.Skin = value; }
    public static GuiEvent CurrentEvent => Context.Event;
    public static GuiMatrix Matrix { get => Context.Matrix; set => Context.Matrix = value; }
    public static Color Color { get => Context.Color; set => Context.Color = value; }
    public static Color ContentColor { get => Context.ContentColor; set => Context.ContentColor = value; }
    public static Color BackgroundColor { get => Context.BackgroundColor; set => Context.BackgroundColor = value; }
    public static bool Enabled { get => Context.Enabled; set => Context.Enabled = value; }

    /// <summary>Screen size in pixels.</summary>
    public static Vector2 ScreenSize => Context.ScreenSize;

    public static void Label(Rect rect, string? text, GuiStyle? style = null) => Context.Label(rect, text, style);
    public static void Box(Rect rect, string? text = null, GuiStyle? style = null) => Context.Box(rect, text, style);
    public static bool Button(Rect rect, string? text, GuiStyle? style = null) => Context.Button(rect, text, style);
    public static bool Toggle(Rect rect, bool value, string? text, GuiStyle? style = null) => Context.Toggle(rect, value, text, style);
    public static string TextField(Rect rect, string? text, int maxLength = 0, GuiStyle? style = null) => Context.TextField(rect, text, maxLength, style);
    public static void DrawTexture(Rect rect, Texture? texture, bool fit = false, Color? tint = null) => Context.DrawTexture(rect, texture, fit, tint);
    public static void DrawRect(Rect rect, Color color) => Context.DrawRect(rect, color);
    public static void BlockPointer(Rect rect) => Context.BlockPointer(rect);
    public static void BeginGroup(Rect rect) => Context.BeginGroup(rect);
    public static void EndGroup() => Context.EndGroup();

    public static Vector2 BeginScrollView(Rect rect, Vector2 scroll, Rect content, bool alwaysHorizontal = false, bool alwaysVertical = false, GuiStyle? background = null) =>
        Context.BeginScrollView(rect, scroll, content, alwaysHorizontal, alwaysVertical, background);

    public static void EndScrollView() => Context.EndScrollView();
}
