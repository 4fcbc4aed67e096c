using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Marks a resize handle (0–3 the bottom corners, 4 the top) or a move arrow (100 + its direction).</summary>
public sealed class HandleTag : Component
{
    /// <summary>The top resize handle.</summary>
    public const int Top = 4;

    /// <summary>Move arrow i carries this plus i.</summary>
    public const int Arrow = 100;

    public int Index { get; set; }
}
