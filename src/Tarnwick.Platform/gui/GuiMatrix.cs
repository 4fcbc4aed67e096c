namespace Tarnwick.Platform;

/// <summary>The GUI's transform from GUI units to screen pixels: a scale, then a move.</summary>
public readonly record struct GuiMatrix(float ScaleX, float ScaleY, float OffsetX, float OffsetY)
{
    public static readonly GuiMatrix Identity = new(1, 1, 0, 0);

    public static GuiMatrix Scale(float s) => new(s, s, 0, 0);
    public static GuiMatrix ScaleAndMove(float s, Vector2 move) => new(s, s, move.X, move.Y);

    /// <summary>This transform applied after <paramref name="inner"/>, as a matrix product this × inner.</summary>
    public GuiMatrix Then(GuiMatrix inner) =>
        new(ScaleX * inner.ScaleX, ScaleY * inner.ScaleY, OffsetX + ScaleX * inner.OffsetX, OffsetY + ScaleY * inner.OffsetY);

    public Vector2 Apply(Vector2 p) => new(p.X * ScaleX + OffsetX, p.Y * ScaleY + OffsetY);
    public Rect Apply(Rect r) => new(r.X * ScaleX + OffsetX, r.Y * ScaleY + OffsetY, r.Width * ScaleX, r.Height * ScaleY);
    public Vector2 Invert(Vector2 p) => new((p.X - OffsetX) / ScaleX, (p.Y - OffsetY) / ScaleY);

    /// <summary>The larger of the two scales: text is rasterised this many pixels per GUI unit.</summary>
    public float PixelsPerUnit => Maths.Max(Maths.Abs(ScaleX), Maths.Abs(ScaleY));
}
