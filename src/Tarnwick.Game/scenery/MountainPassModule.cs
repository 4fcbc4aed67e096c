using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb over a rocky pass.</summary>
public sealed class MountainPassModule : CourseModule
{
    public override string Name => "Mountain pass";
    public override float Weight => 1.2f;
    public override float Valley => 40;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
