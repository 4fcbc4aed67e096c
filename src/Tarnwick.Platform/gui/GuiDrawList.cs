namespace Tarnwick.Platform;

/// <summary>The GUI's drawing of one pass, in order, for the renderer.</summary>
public sealed class GuiDrawList
{
    private readonly List<GuiDrawCommand> commands = [];

    public IReadOnlyList<GuiDrawCommand> Commands => commands;

    /// <summary>Screen size in pixels the list was drawn for.</summary>
    public Vector2 ScreenSize { get; internal set; }

    internal void Clear() => commands.Clear();

    internal void Add(in GuiDrawCommand command)
    {
        if (command.Clip.Width <= 0 || command.Clip.Height <= 0 || command.Color.A <= 0) return;
        var r = command.Rect;
        // A glyph's rectangle starts at its pen on the baseline: its box reaches up a size and down below.
        var box = command.Kind == GuiDrawKind.Glyph ? new Rect(r.X - r.Height * 0.2f, r.Y - r.Height, r.Width + r.Height * 0.4f, r.Height * 1.4f) : r;
        if (!Overlaps(box, command.Clip)) return;
        commands.Add(command);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
