using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road that winds down in a spiral.</summary>
public sealed class SpiralModule : CourseModule
{
    public override string Name => "Spiral descent";
    public override float Valley => 60;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
