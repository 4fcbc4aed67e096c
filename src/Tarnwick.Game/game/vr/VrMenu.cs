using System.Runtime.CompilerServices;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A world-space menu panel of square cells, worked by the two hand controllers: point and pull the trigger, or
/// push a fingertip through a button.
/// </summary>
public sealed partial class VrMenu : Component
{
    /// <summary>Where a panel lives.</summary>
    public enum Placement
    {
        /// <summary>Placed in front of the head; may be toggled with a button.</summary>
        InFront = 0,

        /// <summary>The caller places it with <see cref="AttachTo"/>.</summary>
        Fixed = 1,

        /// <summary>Held on a controller.</summary>
        Wrist = 2,
    }

    /// <summary>One page of a panel, made fresh by the page callbacks.</summary>
    public sealed class Page
    {
        public string Title = "";
        public string Header = "";
        public int HeaderLines = 1;
        public int Cols = 1;
        public int Rows = 1;
        public List<Item> Items = [];

        /// <summary>Adds a plain text line.</summary>
        public void AddText(string label, int col, int row, float w = 1, float h = 1, bool center = false) =>
            Items.Add(new Item(label, null, false, col, row, w, h) { Plain = true, Center = center });

        /// <summary>Adds a button.</summary>
        public void Add(string label, Action? run, int col, int row, bool enabled = true, float w = 1, float h = 1, bool selected = false) =>
            Items.Add(new Item(label, run, enabled, col, row, w, h) { Selected = selected });

        /// <summary>Adds an enabled one-cell swatch tinted with the colour.</summary>
        public void AddSwatch(Color color, Action? run, int col, int row, bool selected = false, string label = "") =>
            Items.Add(new Item(label, run, true, col, row, 0, 0) { Selected = selected, Tint = color });
    }

    /// <summary>An item of a page: a text line, a button, a colour swatch or a picture button.</summary>
    public readonly record struct Item(string Label, Action? Run, bool Enabled, int Col, int Row, float W, float H)
    {
        public Texture? Icon { get; init; }
        public bool Selected { get; init; }
        public bool Plain { get; init; }
        public bool Center { get; init; }
        public Color? Tint { get; init; }
    }

    /// <summary>A hand that works the panel: its controller, its trigger and whether its fingertip may click again.</summary>
    public readonly record struct Hand(Transform? T, InputAction Press, bool Armed);

    /// <summary>
    /// A laid-out button: its drawn rectangle in panel pixels (lower-left corner, width, height), what it runs,
    /// whether it takes pointers, its image and that image's own colour.
    /// </summary>
    public readonly record struct Button(Rect Rect, Action Run, bool Enabled, PanelImage? Image, Color BaseColor);

    // The frame of each clock's last click, so scenes side by side (tests, the workbench) never see each other's
    // clicks. The car builder, which shares the right trigger, reads it.
    private static readonly ConditionalWeakTable<Clock, StrongBox<long>> clickFrames = [];
    private static Clock? lastClock;

    /// <summary>
    /// True during the frame in which a trigger was pulled while pointing at any panel, or a fingertip clicked a
    /// button, on the clock of the last click. A scene of its own asks <see cref="ConsumedClickOn"/>.
    /// </summary>
    public static bool ConsumedClick => lastClock is { } clock && ConsumedClickOn(clock);

    /// <summary>True during the frame of this clock in which a panel of its scene took a click.</summary>
    public static bool ConsumedClickOn(Clock clock) =>
        clickFrames.TryGetValue(clock, out var frame) && Interlocked.Read(ref frame.Value) == clock.FrameCount;

    /// <summary>Marks the current frame of the clock as one in which a panel took a click.</summary>
    internal static void MarkClick(Clock clock)
    {
        Interlocked.Exchange(ref clickFrames.GetValue(clock, static _ => new StrongBox<long>(-1)).Value, clock.FrameCount);
        lastClock = clock;
    }
}
