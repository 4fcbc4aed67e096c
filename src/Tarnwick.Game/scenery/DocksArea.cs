using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>An open harbour quay.</summary>
public sealed class DocksArea : AreaModule
{
    public override string Name => "Harbor";

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
