using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>An open theme park.</summary>
public sealed class ThemeParkArea : AreaModule
{
    public override string Name => "Theme park";

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
