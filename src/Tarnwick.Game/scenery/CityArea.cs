using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The streets of an old town, crossed in a U-turn.</summary>
public sealed class CityArea : AreaModule
{
    /// <summary>Racing-line offset in the outer street, m.</summary>
    public const float BotLine = -26;

    /// <summary>Ground paint of the square: cobbles.</summary>
    public static readonly Color Cobble = new(0.28f, 0, 0.72f, 0);

    public override string Name => "Old town";
    public override float Widen => 60;
    public override float BoundaryHeight => 10;
    // The necks are ordinary road with walls.
    public override ModuleFlags NeckFlags => ModuleFlags.None;
    public override Color FloorPaint => Cobble;
    public override Color BoundaryPaint => new(0, 0, 0, 0);

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        // The racing line moves into the outer street, away from the turn.
        path.Toward(BotLine * s);
        path.Straight(70, width);
        path.Arc(Range(random, 68, 76), s * Range(random, 155, 175), width);
        path.Straight(70, width);
    }
}
