using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A cave of crystals.</summary>
public sealed class CrystalCaveArea : AreaModule
{
    /// <summary>The four crystal colours.</summary>
    public static readonly Color[] Glow =
    [
        new(0.35f, 0.75f, 1, 1),
        new(0.65f, 0.45f, 1, 1),
        new(0.3f, 1, 0.8f, 1),
        new(1, 0.5f, 0.85f, 1),
    ];

    public override string Name => "Crystal cave";
    public override float Widen => 100;
    public override float BoundaryHeight => 40;
    // Rock, inside and out.
    public override Color FloorPaint => new(0, 0, 1, 0);
    public override Color BoundaryPaint => new(0, 0, 1, 0);
    public override Color[] WallColors => [new(0.4f, 0.45f, 0.55f, 1), new(0.6f, 0.4f, 0.9f, 1)];

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(Range(random, 110, 150), width);
        path.Arc(Range(random, 120, 160), s * Range(random, 55, 80), width);
        path.Straight(Range(random, 70, 100), width);
        path.Arc(Range(random, 120, 160), -s * Range(random, 55, 80), width);
        path.Straight(Range(random, 110, 150), width);
    }
}
