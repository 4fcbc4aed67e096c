using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road along a cliff above the sea.</summary>
public sealed class CoastalModule : CourseModule
{
    public override string Name => "Coastal cliff";
    public override float Valley => 60;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
