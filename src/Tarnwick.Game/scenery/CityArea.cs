using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The streets of an old town.</summary>
public sealed class CityArea : AreaModule
{
    public override string Name => "Old town";

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
