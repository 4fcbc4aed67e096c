using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A cave of crystals.</summary>
public sealed class CrystalCaveArea : AreaModule
{
    public override string Name => "Crystal cave";

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
