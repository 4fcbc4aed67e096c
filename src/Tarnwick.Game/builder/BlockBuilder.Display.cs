/*
 * Makes the pad, the design's preview blocks and the translucent ghosts of the brush.
 * CreateDisplay has to run first, because the preview and the ghosts use its materials.
 * RebuildPreview turns the design into tagged colliders, and the rays of Aim and PointerTarget
 * read those tags back as block indexes. During a carry, PointerFrame calls Aim, which sets the
 * target, and then ShowBrushGhosts, which rebuilds the ghosts if the brush changed and moves them
 * to the target and its mirror image.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    private const string BaseColorProperty = "_BaseColor";

    private static readonly Color GhostOkColor = new(0.3f, 1f, 0.45f, 0.45f);
    private static readonly Color GhostBadColor = new(1f, 0.25f, 0.2f, 0.45f);
    private static readonly Color LooseColor = new(1f, 0.35f, 0.3f, 0.7f);
    private static readonly Color SelectionColor = new(1f, 0.85f, 0.2f, 0.28f);
    private static readonly Color HandleColor = new(0.25f, 0.8f, 1f, 0.95f);

    // The pad's checker, one square per cell, bottom row first.
    private static readonly Color[] PadChecker =
    [
        new(0.34f, 0.37f, 0.42f, 1f), new(0.40f, 0.43f, 0.48f, 1f),
        new(0.40f, 0.43f, 0.48f, 1f), new(0.34f, 0.37f, 0.42f, 1f),
    ];

    /// <summary>
    /// Static, so all builders share one mesh; unlike the materials it is not handed to a
    /// GameObject to own.
    /// </summary>
    private static Mesh? cubeMesh;

    private Transform? preview;
    /// <summary>
    /// Both stay null until the first RebuildGhost.
    /// </summary>
    private Transform? ghost, mirrorGhost;
    internal Transform? pad;
    private Material ghostOk = null!, ghostBad = null!, looseMaterial = null!, selectionMaterial = null!, handleMaterial = null!;

    /// <summary>The root of the design's preview blocks.</summary>
    internal Transform? PreviewRoot => preview;

    /// <summary>The two ghost roots, the brush's and its mirror image's.</summary>
    internal (Transform? Ghost, Transform? Mirror) Ghosts => (ghost, mirrorGhost);

    // The materials and the pad, made once when the builder is created.
    private void CreateDisplay()
    {
        ghostOk = TintedGhost(GhostOkColor);
        ghostBad = TintedGhost(GhostBadColor);
        looseMaterial = TintedGhost(LooseColor);
        selectionMaterial = TintedGhost(SelectionColor);
        handleMaterial = TintedGhost(HandleColor);
        BuildPad();
    }

    /// <summary>
    /// Tints a new material made from the shared ghost material, so one colour never leaks into
    /// another; the builder's GameObject owns it.
    /// </summary>
    private Material TintedGhost(Color color)
    {
        var material = GameObject.Own(new Material(BlockVisuals.Ghost));
        material.SetColor(BaseColorProperty, color);
        return material;
    }

    private void BuildPad()
    {
        var checker = new Texture2D(2, 2) { Name = "Pad checker", Filter = TextureFilter.Point, Wrap = TextureWrap.Repeat };
        // Index 2 goes to column 0, row 1, so equal shades lie on the diagonals and the pattern
        // repeats without a seam.
        for (int i = 0; i < PadChecker.Length; i++) checker.SetPixel(i % 2, i / 2, PadChecker[i].ToColor32());
        checker.Apply();
        var material = new Material(BlockVisuals.ForColor(new Color(1f, 1f, 1f, 1f))) { Name = "Pad" };
        material.SetTexture("_BaseMap", checker);
        // Twelve checker repeats of two squares across 24 cells: one square per cell.
        material.SetVector("_MainTex_ST", new Vector4(12, 12, 0, 0));
        pad = Cube("Build pad", Transform, material, collider: true);
        pad.GameObject.Own(checker);
        pad.GameObject.Own(material);
        // 24 cells of 0.25 make 6 across. At 0.04 thick and centred at −0.02, the top face lies at
        // height 0, the floor of cell row 0.
        pad.LocalScale = new Vector3(6f, 0.04f, 6f);
        pad.LocalPosition = new Vector3(0f, -0.02f, 0f);
    }

    /// <summary>A unit cube on the build layer's parent, with or without its box collider; it casts no shadow.</summary>
    private Transform Cube(string name, Transform parent, Material material, bool collider)
    {
        var cube = new GameObject(name, parent);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = CubeMesh;
        renderer.Material = material;
        renderer.CastShadows = false;
        if (collider)
        {
            // RaycastBuild and PointerTarget only test this layer, so a collider left off it could
            // not be aimed at.
            cube.Layer = BuildLayer;
            cube.AddComponent<BoxCollider>();
        }
        return cube.Transform;
    }

    /// <summary>
    /// Rebuilds every block instead of patching, since adding or removing one can shift the indexes
    /// of others and change which are connected to the root.
    /// </summary>
    partial void RebuildPreview()
    {
        preview?.GameObject.Destroy();
        preview = new GameObject("Preview", Transform).Transform;
        var connected = Design.ConnectedToRoot();
        string plate = LocalPlayerName(Scene.Settings);
        for (int i = 0; i < Design.Count; i++)
        {
            var block = Design.Blocks[i];
            var shown = BlockVisuals.Create(block, preview, connected.Contains(i) ? null : looseMaterial, Paint, plate);
            var item = shown.GameObject;
            item.Layer = BuildLayer;
            var box = item.AddComponent<BoxCollider>();
            // The block's own size before orientation, not RotatedSize.
            box.Size = block.Size.ToVector3() * Cell;
            // The position in Design.Blocks, valid only until the design changes; hovering,
            // selecting and removing all rely on it.
            item.AddComponent<BlockTag>().Index = i;
        }
        // A rebuild while the builder is inactive must not bring the preview into view.
        preview.GameObject.SetActive(active);
    }

    partial void ShowPreview(bool on) => preview?.GameObject.SetActive(on);

    // The ghosts follow the brush: rebuilt only when it changed.
    private void RebuildGhost()
    {
        ghostDirty = false;
        ghost?.GameObject.Destroy();
        mirrorGhost?.GameObject.Destroy();
        ghost = GhostOf(brush);
        // Also made from the unmirrored brush; ShowGhost later gives it the image's position and
        // rotation.
        mirrorGhost = GhostOf(brush);
    }

    /// <summary>
    /// The root carries the position and its child the rotation, so the child's own offset is
    /// cleared here. The ghost stays hidden until ShowGhost places it.
    /// </summary>
    private Transform GhostOf(BlockData block)
    {
        var root = new GameObject("Ghost", Transform);
        var shown = BlockVisuals.Create(block, root.Transform, ghostOk, null, LocalPlayerName(Scene.Settings));
        shown.LocalPosition = Vector3.Zero;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.CastShadows = false;
        root.SetActive(false);
        return root.Transform;
    }

    private void ShowGhost(Transform root, BlockData block, bool ok)
    {
        root.GameObject.SetActive(true);
        root.LocalPosition = block.Center;
        if (root.ChildCount > 0) root.GetChild(0).LocalRotation = block.Rotation;
        var material = ok ? ghostOk : ghostBad;
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var materials = renderer.Materials;
            for (int i = 0; i < materials.Length; i++) materials[i] = material;
        }
    }

    /// <summary>Shows the brush at the aimed target, green where it fits and red where not, with its mirror image.</summary>
    internal void ShowBrushGhosts(bool visible)
    {
        // Comes before the early return, so both ghosts exist from the first call on and the code
        // below can rely on them.
        if (ghostDirty) RebuildGhost();
        if (!visible || !hasTarget)
        {
            HideGhosts();
            return;
        }
        // CheckPlacement returns null for a fit and the reason for a refusal.
        bool fits = Design.CheckPlacement(target) is null;
        ShowGhost(ghost!, target, fits);
        var image = Mirrored(target);
        // No twin for a block that is its own mirror image, nor for a moved block that had none
        // when picked up; EndBrushDrag follows the same rule on the drop.
        bool twinShown = Mirror && !SameSpot(image, target) && !(drag == DragKind.Move && !moveHadTwin);
        // The image turns red when the target itself is refused, because nothing is placed then.
        if (twinShown) ShowGhost(mirrorGhost!, image, fits && Design.CheckPlacement(image) is null);
        else mirrorGhost!.GameObject.SetActive(false);
    }

    /// <summary>
    /// Runs on each pointer frame that carries nothing, even before any ghost has been built.
    /// </summary>
    partial void HideGhosts()
    {
        ghost?.GameObject.SetActive(false);
        mirrorGhost?.GameObject.SetActive(false);
    }

    private static Mesh CubeMesh => cubeMesh ??= BuildCube();

    // Twenty-four corners, so every face has its own normal; front faces wind clockwise seen from outside.
    private static Mesh BuildCube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] faces = [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];
        foreach (var n in faces)
        {
            // The face's second axis must not be parallel to its normal, or the cross product
            // would be zero; top and bottom therefore use Forward.
            var v = Maths.Abs(n.Y) > 0.5f ? Vector3.Forward : Vector3.Up;
            var u = Vector3.Cross(n, v);
            var centre = n * 0.5f;
            int first = positions.Count;
            foreach (var (a, b) in (ReadOnlySpan<(float, float)>)[(-1, -1), (-1, 1), (1, 1), (1, -1)])
            {
                // For the right face, n is (1, 0, 0), v is (0, 1, 0) and u is (0, 0, 1), so the
                // first corner is (0.5, −0.5, −0.5).
                positions.Add(centre + (u * a + v * b) * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2((a + 1) / 2, (b + 1) / 2));
            }
            // Two triangles share the diagonal from the first to the third corner; the second
            // face, starting at 4, gives 4, 5, 6 and 4, 6, 7.
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var mesh = new Mesh("Builder cube")
        {
            Positions = [.. positions],
            Normals = [.. normals],
            Uvs = [.. uvs],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
