using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One piece of a submesh to draw with one material at one or more poses.</summary>
internal sealed class DrawItem
{
    public required GpuMesh Mesh { get; init; }
    /// <summary>Index into the mesh's pieces.</summary>
    public required int Piece { get; init; }
    public required Material Material { get; init; }
    public required int Queue { get; init; }
    public bool Mirrored { get; init; }
    public bool ReceiveShadows { get; init; } = true;
    public bool DoubleSided { get; init; }

    /// <summary>Distance from the camera to the nearest pose's bounds centre.</summary>
    public float Distance { get; set; }

    public List<Matrix4x4> Models { get; } = [];
}
