using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A grass park on an S-bend with a coaster, rides and stalls.</summary>
public sealed class ThemeParkArea : AreaModule
{
    /// <summary>The five bright colours of stalls and rides.</summary>
    public static readonly Color[] Bright =
    [
        new(0.9f, 0.2f, 0.2f, 1),
        new(0.2f, 0.45f, 0.9f, 1),
        new(0.95f, 0.8f, 0.15f, 1),
        new(0.3f, 0.75f, 0.35f, 1),
        new(0.85f, 0.4f, 0.85f, 1),
    ];

    public override string Name => "Theme park";
    public override float Widen => 90;
    // A flat surround: the coaster and rides stand beside the floor.
    public override float BoundaryHeight => 0;

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(30, width);
        path.Arc(Range(random, 170, 220), s * Range(random, 45, 60), width);
        path.Straight(60, width);
        path.Arc(Range(random, 170, 220), -s * Range(random, 45, 60), width);
        path.Straight(20, width);
    }
}
