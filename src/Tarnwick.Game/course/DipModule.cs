using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A straight that drops into a hollow and climbs out.</summary>
public sealed class DipModule : CourseModule
{
    public override string Name => "Dip";

    public override ModulePath Path(SeededRandom random)
    {
        float depth = Range(random, 2.4f, 3.2f);
        return new PathBuilder()
            .Straight(10)
            .Rise(45, -depth)
            .Rise(30, -depth)
            .Rise(45, 0)
            .Build(12);
    }
}
