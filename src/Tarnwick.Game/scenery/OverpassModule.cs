using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road that crosses over itself on a bridge.</summary>
public sealed class OverpassModule : CourseModule
{
    public override string Name => "Overpass";
    public override bool LevelGround => true;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
