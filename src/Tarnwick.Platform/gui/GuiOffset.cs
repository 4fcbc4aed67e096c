namespace Tarnwick.Platform;

/// <summary>Distances inward from the four edges of a rectangle: padding, margins and nine-slice borders.</summary>
public readonly record struct GuiOffset(float Left, float Right, float Top, float Bottom)
{
    public static readonly GuiOffset Zero = new(0, 0, 0, 0);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    public static GuiOffset All(float v) => new(v, v, v, v);

    /// <summary>The rectangle shrunk by these distances.</summary>
    public Rect Shrink(Rect r) => new(r.X + Left, r.Y + Top, Maths.Max(0, r.Width - Horizontal), Maths.Max(0, r.Height - Vertical));

    /// <summary>The rectangle grown by these distances.</summary>
    public Rect Grow(Rect r) => new(r.X - Left, r.Y - Top, r.Width + Horizontal, r.Height + Vertical);
}
