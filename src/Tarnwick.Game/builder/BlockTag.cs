using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Marks a preview block's display object with its index in the edited design.</summary>
public sealed class BlockTag : Component
{
    public int Index { get; set; }
}
