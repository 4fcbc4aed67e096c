using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road around the rim of a lava crater.</summary>
public sealed class VolcanoModule : CourseModule
{
    public override string Name => "Volcano rim";
    public override float Valley => 55;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
