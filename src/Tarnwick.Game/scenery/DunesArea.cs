using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open desert dunes.</summary>
public sealed class DunesArea : AreaModule
{
    public override string Name => "Desert dunes";

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
