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
        if (command.Kind == GuiDrawKind.Quad && !Overlaps(command.Rect, command.Clip)) return;
        commands.Add(command);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
