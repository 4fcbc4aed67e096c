using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A cave hall entered and left through tunnel necks.</summary>
public sealed class CavesArea : AreaModule
{
    public override string Name => "Caves";
    public override float Valley => 0;

    // Temporary stand-in until this module's own road is written: a plain straight that draws nothing.
    public override ModulePath Path(SeededRandom random) => new PathBuilder().Straight(120).Build(12);
}
