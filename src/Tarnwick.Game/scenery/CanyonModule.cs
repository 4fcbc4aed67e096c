using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road along the floor of a canyon.</summary>
public sealed class CanyonModule : CourseModule
{
    public override string Name => "Canyon";
    public override float Valley => 35;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
