using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    private const int HandleCount = 5;
    private const float SelectionMargin = 0.03f;

    private static readonly Color[] ArrowColors =
    [
        new(1f, 0.3f, 0.25f, 0.95f), new(0.35f, 0.9f, 0.3f, 0.95f), new(0.3f, 0.55f, 1f, 0.95f),
    ];
    private static readonly Color MirrorLineColor = new(1f, 0.85f, 0.2f, 0.6f);

    private static Mesh? arrowMesh;

    private Transform? selectionBox, mirrorLine;
    internal readonly List<Transform> handles = [];
    internal readonly List<Transform> arrows = [];
    private Material[]? arrowMaterials;
    private Material? mirrorLineMaterial;

    /// <summary>The mirror line's object, once made.</summary>
    internal Transform? MirrorLineObject => mirrorLine;

    /// <summary>The selection box, once made.</summary>
    internal Transform? SelectionBox => selectionBox;

    // Handles and arrows grow with the device: a finger and a controller need bigger targets than a mouse.
    private float HandleScale => UsingXR ? 0.3f : TouchScreen ? 0.15f : 0.09f;
    private float ArrowScale => UsingXR ? 3.4f : TouchScreen ? 2.1f : 1.4f;

    partial void UpdateSelectionVisuals()
    {
        if (Selected < 0 || Selected >= Design.Count || !active)
        {
            selectionBox?.GameObject.SetActive(false);
            foreach (var handleObject in handles) handleObject.GameObject.SetActive(false);
            foreach (var arrowObject in arrows) arrowObject.GameObject.SetActive(false);
            return;
        }
        var block = Design.Blocks[Selected];
        var size = block.RotatedSize.ToVector3() * Cell;
        var min = block.Min.ToVector3() * Cell;
        var max = min + size;
        var centre = min + size * 0.5f;
        var half = size * 0.5f;

        selectionBox ??= Cube("Selection", Transform, selectionMaterial, collider: false);
        selectionBox.GameObject.SetActive(true);
        selectionBox.LocalPosition = centre;
        selectionBox.LocalRotation = Quaternion.Identity;
        selectionBox.LocalScale = size + Vector3.One * SelectionMargin;

        float h = HandleScale;
        bool resizable = BlockCatalog.IsResizable(block.Type);
        while (handles.Count < HandleCount)
        {
            var made = Cube("Resize handle", Transform, handleMaterial, collider: true);
            made.GameObject.AddComponent<HandleTag>().Index = handles.Count;
            handles.Add(made);
        }
        for (int i = 0; i < HandleCount; i++)
        {
            var handleObject = handles[i];
            handleObject.GameObject.SetActive(resizable && drag != DragKind.Arrow);
            handleObject.LocalScale = Vector3.One * h;
            handleObject.LocalPosition = i == HandleTag.Top
                ? new Vector3(centre.X, max.Y + 0.9f * h, centre.Z)
                : new Vector3((i & 1) != 0 ? max.X : min.X, min.Y + 0.02f, (i & 2) != 0 ? max.Z : min.Z);
        }

        while (arrows.Count < ArrowDirs.Count) arrows.Add(MakeArrow(arrows.Count));
        for (int i = 0; i < arrows.Count; i++)
        {
            var arrow = arrows[i];
            var d = ArrowDirs[i].ToVector3();
            // The up arrow of a resizable block stands clear of the top handle.
            float off = i == 2 && resizable ? 1.6f * h + 0.05f : 0.05f;
            float reach = Maths.Abs(Vector3.Dot(half, d));
            arrow.GameObject.SetActive(true);
            arrow.LocalScale = Vector3.One * ArrowScale;
            arrow.LocalPosition = centre + d * (reach + off);
            arrow.LocalRotation = Quaternion.LookRotation(d, Maths.Abs(d.Y) > 0.5f ? Vector3.Forward : Vector3.Up);
        }
    }

    private Transform MakeArrow(int index)
    {
        arrowMaterials ??= [.. ArrowColors.Select(TintedGhost)];
        var arrow = new GameObject("Move arrow", Transform) { Layer = BuildLayer };
        var renderer = arrow.AddComponent<MeshRenderer>();
        renderer.Mesh = ArrowMesh;
        renderer.Material = arrowMaterials[index / 2];
        renderer.CastShadows = false;
        var box = arrow.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, 0.11f);
        box.Size = new Vector3(0.1f, 0.1f, 0.22f);
        arrow.AddComponent<HandleTag>().Index = HandleTag.Arrow + index;
        return arrow.Transform;
    }

    /// <summary>Shows the mirror plane through the seat while mirror mode is on and the builder is active.</summary>
    internal void UpdateMirrorLine()
    {
        if (mirrorLine == null)
        {
            mirrorLineMaterial = TintedGhost(MirrorLineColor);
            mirrorLine = Cube("Mirror line", Transform, mirrorLineMaterial, collider: false);
            mirrorLine.LocalScale = new Vector3(0.025f, 0.006f, 6f);
        }
        bool shown = Mirror && active;
        mirrorLine.GameObject.SetActive(shown);
        if (shown) mirrorLine.LocalPosition = new Vector3(MirrorLine2() * (Cell / 2), 0.004f, 0f);
    }

    /// <summary>Stands the builder on a small table at a quarter of the scale, for VR.</summary>
    public void UseVrTable(bool on)
    {
        Transform.LocalScale = Vector3.One * (on ? VrScale : 1f);
        // Up on its table the pad reaches over the back of a car on the garage pad, which would ride up on it;
        // there it serves the controller's ray alone.
        if (VehicleBody.Layer >= 0) PhysicsWorld.Of(Scene).SetLayerCollision(BuildLayer, VehicleBody.Layer, !on);
        if (!on || Transform.Find("Build table") != null) return;
        var table = new GameObject("Build table", Transform);
        var renderer = table.AddComponent<MeshRenderer>();
        renderer.Mesh = CubeMesh;
        renderer.Material = BlockVisuals.ForColor(new Color(0.22f, 0.24f, 0.28f, 1f));
        // At a quarter scale: 0.4 × 0.9 × 0.4 m, its top just under the pad and its foot on the floor.
        table.Transform.LocalPosition = new Vector3(0f, -1.84f, 0f);
        table.Transform.LocalScale = new Vector3(1.6f, 3.6f, 1.6f);
    }

    /// <summary>The move arrow, pointing along local +z: a square shaft and a pyramid head, every face with its own corners.</summary>
    public static Mesh ArrowMesh => arrowMesh ??= BuildArrowMesh();

    private static Mesh BuildArrowMesh()
    {
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = positions.Count;
            positions.AddRange([a, b, c, d]);
            triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            int i = positions.Count;
            positions.AddRange([a, b, c]);
            triangles.AddRange([i, i + 1, i + 2]);
        }

        const float shaft = 0.018f, shaftLength = 0.13f, head = 0.05f, tipAt = 0.22f;
        Vector3[] bottom = [new(-shaft, -shaft, 0), new(shaft, -shaft, 0), new(shaft, shaft, 0), new(-shaft, shaft, 0)];
        Vector3[] top = [.. bottom.Select(p => p + new Vector3(0, 0, shaftLength))];
        // Sides go round from the +x corner back to the −x one, so they face away from the shaft.
        for (int k = 1; k <= 4; k++) Quad(bottom[k % 4], top[k % 4], top[k - 1], bottom[k - 1]);
        Quad(bottom[3], bottom[2], bottom[1], bottom[0]);

        Vector3[] rim = [new(-head, -head, shaftLength), new(head, -head, shaftLength), new(head, head, shaftLength), new(-head, head, shaftLength)];
        var tip = new Vector3(0, 0, tipAt);
        for (int k = 1; k <= 4; k++) Tri(rim[k % 4], tip, rim[k - 1]);
        Quad(rim[3], rim[2], rim[1], rim[0]);

        var mesh = new Mesh("Move arrow") { Positions = [.. positions], Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
