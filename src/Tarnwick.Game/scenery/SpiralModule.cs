using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Three banked arcs of growing radius that wind down 24 m, then a long climb back.</summary>
public sealed class SpiralModule : CourseModule
{
    public override string Name => "Spiral descent";
    public override float Valley => 60;
    public override Color? GroundPaint => new Color(0.4f, 0, 0.55f, 0);
    public override Color[] WallColors => [new(0.9f, 0.7f, 0.1f, 1), new(0.15f, 0.15f, 0.15f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        float degrees = Side(random) * 210;
        return new PathBuilder(0)
            .Straight(40, 0, 0)
            .ArcRise(40, degrees, -8, 0, 4)
            .ArcRise(80, degrees, -16, 0, 4)
            .ArcRise(120, degrees, -24, 0, 4)
            .Straight(20, 0, 0)
            .Rise(260, 0, 0)
            .Straight(30, 0, 0)
            .Build(14, ModuleFlags.None);
    }
}
