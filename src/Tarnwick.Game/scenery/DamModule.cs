using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road over a dam wall.</summary>
public sealed class DamModule : CourseModule
{
    public override string Name => "Dam";
    public override float Valley => 50;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
