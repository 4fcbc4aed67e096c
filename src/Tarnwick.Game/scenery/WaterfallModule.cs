using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb through a hairpin to a high straight beside the falls, and down through the opposite hairpin.</summary>
public sealed class WaterfallModule : CourseModule
{
    public override string Name => "Waterfall";
    public override float Valley => 50;
    public override Color[] WallColors => [new(0.55f, 0.57f, 0.55f, 1), new(0.75f, 0.78f, 0.75f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        float s = Side(random);
        var path = new PathBuilder(0).Straight(40, 0, 0).Rise(95, 9, 0);
        path.lift = 13;
        path.Arc(26, s * 180, 4, 7).Rise(85, 20, 0).Straight(80, 0, 0);
        path.lift = 12;
        return path.Arc(30, -s * 180, 4, 7).Rise(130, 0, 0).Straight(40, 0, 0).Build(14, ModuleFlags.None);
    }
}
