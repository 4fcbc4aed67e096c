using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class BlockMeshes
{
    /// <summary>One extra part of a block, shown with a material of its own colour.</summary>
    public readonly record struct Detail(string Name, Mesh Mesh, Color Color);
}
