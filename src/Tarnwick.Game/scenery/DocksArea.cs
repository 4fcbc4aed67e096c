using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>An open harbour quay on a long gentle bend.</summary>
public sealed class DocksArea : AreaModule
{
    /// <summary>The six container colours.</summary>
    public static readonly Color[] Palette =
    [
        new(0.72f, 0.2f, 0.16f, 1),
        new(0.15f, 0.36f, 0.62f, 1),
        new(0.88f, 0.62f, 0.12f, 1),
        new(0.2f, 0.5f, 0.32f, 1),
        new(0.78f, 0.78f, 0.74f, 1),
        new(0.45f, 0.3f, 0.2f, 1),
    ];

    public override string Name => "Harbor";
    public override float Widen => 130;
    public override float BoundaryHeight => 8;
    // Paved: rock.
    public override Color FloorPaint => new(0, 0, 1, 0);
    public override Color BoundaryPaint => new(0, 0, 0, 0);
    public override ModuleFlags NeckFlags => ModuleFlags.None;

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        // The turn's direction is drawn first and used after the straight's draw.
        float turn = (float)random.NextDouble();
        path.Straight(150 + 40 * (float)random.NextDouble(), width);
        float radius = 170 + 40 * (float)random.NextDouble();
        float degrees = 25 + 15 * (float)random.NextDouble();
        path.Arc(radius, turn < 0.5f ? -degrees : degrees, width);
        path.Straight(120 + 40 * (float)random.NextDouble(), width);
    }
}
