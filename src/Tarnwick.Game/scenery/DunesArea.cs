using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open desert dunes.</summary>
public sealed class DunesArea : AreaModule
{
    /// <summary>Ground paint of the dunes' rocks: sand over rock.</summary>
    public static readonly Color Sandstone = new(0, 0.55f, 0.45f, 0);

    public override string Name => "Desert dunes";
    public override float BoundaryHeight => 20;
    // Sand.
    public override Color FloorPaint => new(0, 1, 0, 0);

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(40, width);
        path.Arc(Range(random, 150, 190), s * Range(random, 50, 70), width);
        path.Straight(60, width);
        path.Arc(Range(random, 150, 190), -s * Range(random, 50, 70), width);
        path.Straight(30, width);
    }
}
