using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road that dives under a lake through a glass tube.</summary>
public sealed class GlassTunnelModule : CourseModule
{
    public override string Name => "Glass tunnel";
    public override bool LevelGround => true;
    public override float Valley => 110;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
