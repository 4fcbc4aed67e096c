using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A wide dirt arena with grandstands and two jumps.</summary>
public sealed class StadiumArea : AreaModule
{
    public const int Tiers = 7;
    public const float TierDepth = 3;
    public const float GateHalf = 19;

    /// <summary>Ground paint of the arena floor.</summary>
    public static readonly Color Dirt = new(1, 0, 0, 0);

    public override string Name => "Stadium";
    public override float Widen => 150;
    public override float BoundaryHeight => 6;
    public override Color FloorPaint => Dirt;
    // Rock.
    public override Color BoundaryPaint => new(0, 0, 1, 0);

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        // The turn's direction is drawn first and used after the straight's draw.
        float turn = (float)random.NextDouble();
        path.Straight(200 + 40 * (float)random.NextDouble(), width);
        float radius = 90 + 20 * (float)random.NextDouble();
        float degrees = 20 + 15 * (float)random.NextDouble();
        path.Arc(radius, turn < 0.5f ? -degrees : degrees, width);
        path.Straight(120 + 40 * (float)random.NextDouble(), width);
    }
}
