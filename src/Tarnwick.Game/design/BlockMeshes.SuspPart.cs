namespace Tarnwick.Game;

public static partial class BlockMeshes
{
    /// <summary>The moving parts of a suspension block.</summary>
    public enum SuspPart
    {
        Mount = 0,
        Arm = 1,
        Coil = 2,
        Rod = 3,
    }
}
