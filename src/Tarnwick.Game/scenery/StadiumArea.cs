using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A stadium floor.</summary>
public sealed class StadiumArea : AreaModule
{
    public override string Name => "Stadium";

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
