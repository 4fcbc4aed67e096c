using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open snowy tundra.</summary>
public sealed class TundraArea : AreaModule
{
    public override string Name => "Snowy tundra";

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
