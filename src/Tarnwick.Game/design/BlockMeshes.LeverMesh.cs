using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class BlockMeshes
{
    /// <summary>A seat lever: the stick takes the seat's material, the grip one of its own colour.</summary>
    public readonly record struct LeverMesh(Mesh Stick, Mesh Grip, Color GripColor);
}
