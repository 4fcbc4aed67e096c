using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road through a pine forest.</summary>
public sealed class ForestModule : SceneryModule
{
    public override string Name => "Pine forest";
    public override float Valley => 45;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
