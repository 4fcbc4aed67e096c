using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open salt flats.</summary>
public sealed class SaltFlatsArea : AreaModule
{
    /// <summary>Ground paint of the flats: half rock, half snow.</summary>
    public static readonly Color Salt = new(0, 0, 0.5f, 0.5f);

    public override string Name => "Salt flats";
    public override float Widen => 170;
    public override float BoundaryHeight => 14;
    public override Color FloorPaint => Salt;
    public override Color BoundaryPaint => new(0, 0, 0.7f, 0.3f);
    public override Color[] WallColors => [new(0.95f, 0.95f, 0.95f, 1), new(0.9f, 0.4f, 0.1f, 1)];

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(Range(random, 200, 250), width);
        path.Arc(Range(random, 200, 250), s * Range(random, 25, 40), width);
        path.Straight(Range(random, 150, 200), width);
    }
}
