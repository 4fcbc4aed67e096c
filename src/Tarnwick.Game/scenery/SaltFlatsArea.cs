using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open salt flats.</summary>
public sealed class SaltFlatsArea : AreaModule
{
    public override string Name => "Salt flats";

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
