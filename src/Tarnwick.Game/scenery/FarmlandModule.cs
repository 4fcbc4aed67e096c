using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road between fields and farm buildings.</summary>
public sealed class FarmlandModule : SceneryModule
{
    public override string Name => "Farmland";
    public override float Valley => 60;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
