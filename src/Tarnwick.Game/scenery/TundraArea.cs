using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open snowy tundra.</summary>
public sealed class TundraArea : AreaModule
{
    /// <summary>See-through ice of the frozen ponds.</summary>
    public static readonly Color Ice = new(0.7f, 0.88f, 1, 0.55f);

    /// <summary>Fog colour over the tundra.</summary>
    public static readonly Color Whiteout = new(0.86f, 0.89f, 0.93f, 1);

    public override string Name => "Snowy tundra";
    public override float BoundaryHeight => 26;
    // Snow.
    public override Color FloorPaint => new(0, 0, 0, 1);

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(30, width);
        path.Arc(Range(random, 140, 170), s * Range(random, 55, 75), width);
        path.Arc(Range(random, 140, 170), -s * Range(random, 90, 110), width);
        path.Arc(Range(random, 150, 180), s * Range(random, 35, 50), width);
        path.Straight(20, width);
    }
}
