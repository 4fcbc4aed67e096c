using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A narrow trail through dense jungle.</summary>
public sealed class JungleTrailModule : CourseModule
{
    public override string Name => "Jungle trail";
    public override float Valley => 35;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
