using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class BlockMeshes
{
    /// <summary>Thickness of the suspension block's top plate.</summary>
    public const float SuspPlate = 0.08f;

    public static readonly Color SpringColor = new(0.95f, 0.78f, 0.35f, 1f);
    public static readonly Color DarkArm = new(0.22f, 0.2f, 0.2f, 1f);

    private const int SuspensionPartVariant = 10;

    // Height of the spring bracket, also the drop of the spring's upper seat below the block's top.
    private const float BracketHeight = 0.7f * SuspPlate;

    /// <summary>A moving suspension part; arm, coil and rod are one metre long, for the rig to stretch.</summary>
    public static Mesh SuspensionPart(SuspPart part, Int3 size) =>
        Cached(BlockType.Suspension, size, SuspensionPartVariant + (int)part, () => BuildSuspensionPart(part, size));

    /// <summary>The swing arm's pivot.</summary>
    public static Vector3 SuspPivot(Vector3 h) => new(0.125f - h.X, h.Y - SuspPlate - 0.05f, 0);

    /// <summary>The arm's outer end at rest.</summary>
    public static Vector3 SuspArmEnd(Vector3 h) => new(h.X - 0.25f, 0.1125f - h.Y, 0);

    /// <summary>The spring's upper seat.</summary>
    public static Vector3 SuspSpringTop(Vector3 h) => new(0.3625f - h.X, h.Y - BracketHeight, 0);

    /// <summary>The wheel mount's centre at rest, in the block's lower right cell.</summary>
    public static Vector3 SuspMountCenter(Vector3 h) => new(h.X - 0.125f, 0.125f - h.Y, 0);

    /// <summary>The spring's lower seat on the arm.</summary>
    public static Vector3 SuspSpringBottom(Vector3 pivot, Vector3 armEnd) => pivot + (armEnd - pivot) * 0.78f + new Vector3(0, 0.035f, 0);

    private static Mesh BuildSuspensionPart(SuspPart part, Int3 size)
    {
        Vector3 ext = ExtentOf(size);
        float z = ext.Z;
        Builder b;
        switch (part)
        {
            case SuspPart.Mount:
                // A one-cell cube as deep as the block whose outer face shows the cell grid.
                b = new Builder(new Vector3(Cell, Cell, z));
                b.Box(Vector3.Zero, new(Cell, Cell, z), Quaternion.Identity, Builder.Right);
                break;
            case SuspPart.Arm:
                b = new Builder(ext) { Plain = true };
                b.Bar(Vector3.Zero, Vector3.Right, 0.06f, 0.6f * z);
                break;
            case SuspPart.Coil:
                b = new Builder(ext) { Plain = true };
                float width = Maths.Min(0.6f * z, 0.1125f);
                for (int i = 0; i < 6; i++)
                {
                    float lean = (i % 2 == 0 ? 6f : -6f) * Maths.Deg2Rad;
                    b.Box(new(0, (i + 0.5f) / 6, 0), new(width, 0.09166667f, width), Turn(Vector3.Forward, lean), Builder.AllFaces);
                }
                break;
            default:
                b = new Builder(ext) { Plain = true };
                b.Box(new(0, 0.5f, 0), new(0.028f, 1, 0.028f));
                break;
        }
        return b.ToMesh("Suspension " + part);
    }
}
