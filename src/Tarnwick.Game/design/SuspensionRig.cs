using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Poses a suspension block's wheel mount, swing arm, spring and damper for the wheel's travel.</summary>
public sealed class SuspensionRig : Component
{
    /// <summary>Reach of the drawn arm beyond its end point.</summary>
    public static readonly Vector3 ArmTip = new(0.03f, 0, 0);

    private Transform mount = null!;
    private Transform arm = null!;
    private Transform coil = null!;
    private Transform rod = null!;
    private Vector3 mountRest;
    private Vector3 pivot;
    private Vector3 armEndRest;
    private Vector3 springTop;

    /// <summary>Adds the rig to a suspension block's display object, built at rest.</summary>
    public static SuspensionRig Build(Transform block, Int3 size, Color color, Material? overrideMaterial)
    {
        var rig = block.GameObject.AddComponent<SuspensionRig>();
        Vector3 h = size.ToVector3() * 0.125f;
        rig.mountRest = BlockMeshes.SuspMountCenter(h);
        rig.pivot = BlockMeshes.SuspPivot(h);
        rig.armEndRest = BlockMeshes.SuspArmEnd(h);
        rig.springTop = BlockMeshes.SuspSpringTop(h);

        Material Paint(Color c) => overrideMaterial is { IsDestroyed: false } ? overrideMaterial : BlockVisuals.ForColor(c);
        rig.mount = Part(block, "Wheel mount", BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Mount, size), Paint(color));
        rig.arm = Part(block, "Swing arm", BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Arm, size), Paint(BlockMeshes.DarkArm));
        rig.coil = Part(block, "Spring", BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Coil, size), Paint(BlockMeshes.SpringColor));
        rig.rod = Part(block, "Damper", BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Rod, size), Paint(BlockMeshes.DarkArm));
        rig.SetOffset(Vector3.Zero);
        return rig;
    }

    /// <summary>Poses the parts for the wheel displaced by offset (metres, block frame) from its rest point.</summary>
    public void SetOffset(Vector3 offset)
    {
        mount.LocalPosition = mountRest + offset;
        Vector3 armEnd = armEndRest + offset;
        Span(arm, pivot, armEnd + ArmTip, Vector3.Right);
        Vector3 bottom = BlockMeshes.SuspSpringBottom(pivot, armEnd);
        Span(coil, bottom, springTop, Vector3.Up);
        Span(rod, bottom, springTop, Vector3.Up);
    }

    private static Transform Part(Transform parent, string name, Mesh mesh, Material material) =>
        BlockVisuals.AddPart(parent, name, mesh, material);

    /// <summary>Stretches a part whose mesh is one metre long along axis so that it runs from one point to another.</summary>
    private static void Span(Transform part, Vector3 from, Vector3 to, Vector3 axis)
    {
        Vector3 along = to - from;
        float length = along.Length;
        part.SetLocalPose(from, Quaternion.FromToRotation(axis, along));
        part.LocalScale = (axis - Vector3.Right).SqrLength < 9.999999e-11f ? new Vector3(length, 1, 1) : new Vector3(1, length, 1);
    }
}
