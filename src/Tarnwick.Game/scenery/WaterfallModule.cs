using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road past a waterfall.</summary>
public sealed class WaterfallModule : CourseModule
{
    public override string Name => "Waterfall";
    public override float Valley => 50;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
