using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A loose rally stage.</summary>
public sealed class RallyModule : CourseModule
{
    public override string Name => "Rally stage";
    public override float Valley => 45;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
