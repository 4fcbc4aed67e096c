using Tarnwick.Platform;

namespace Tarnwick.Game;

// The right VR controller as the builder's pointer: its ray aims, its trigger places and drags, its grip removes,
// its primary button steps the block type and its secondary button turns.
public sealed partial class BlockBuilder
{
    private const float VrLineWidth = 0.004f;
    private const float VrLineMiss = 1.5f;
    private static readonly Color VrLineColor = new(0.45f, 0.85f, 1f, 0.85f);

    private InputAction? xrPlace, xrRemove, xrNextBlock, xrRotate;
    // The trigger press now held went to a VR menu button, so the builder leaves it alone until it is let go.
    internal bool vrIgnoreHold;
    private LineRenderer? vrLine;

    /// <summary>The ray line of the right controller, once it was drawn.</summary>
    internal LineRenderer? VrLine => vrLine;

    private void CreateVrActions()
    {
        xrPlace = new InputAction(Scene, "Place", InputActionKind.Button).Bind("<XRController>{RightHand}/{TriggerButton}");
        xrRemove = new InputAction(Scene, "Remove", InputActionKind.Button).Bind("<XRController>{RightHand}/{GripButton}");
        xrNextBlock = new InputAction(Scene, "Next block", InputActionKind.Button).Bind("<XRController>{RightHand}/{PrimaryButton}");
        xrRotate = new InputAction(Scene, "Rotate", InputActionKind.Button).Bind("<XRController>{RightHand}/{SecondaryButton}");
    }

    private IEnumerable<InputAction> VrActions()
    {
        if (xrPlace != null) yield return xrPlace;
        if (xrRemove != null) yield return xrRemove;
        if (xrNextBlock != null) yield return xrNextBlock;
        if (xrRotate != null) yield return xrRotate;
    }

    protected override void OnEnable()
    {
        foreach (var action in VrActions()) action.Enable();
    }

    protected override void OnDisable()
    {
        foreach (var action in VrActions()) action.Disable();
    }

    protected override void OnDestroy()
    {
        foreach (var action in VrActions()) action.Dispose();
        if (vrLine is { IsDestroyed: false }) vrLine.GameObject.Destroy();
    }

    // The VR menus take their clicks in their own update; running the VR frame late lets a trigger press that
    // clicked a panel be seen here as taken, whatever order the objects were made in.
    protected override void LateUpdate()
    {
        if (UsingXR) Frame();
    }

    private void VrFrame()
    {
        ReadVrButtons();
        if (drag == DragKind.None)
        {
            Aim();
            if (!VrSelectMode) ShowBrushGhosts(true);
        }
        PointerFrame();
        UpdateVrLine();
    }

    // The grip and the secondary button wait for the end of a drag; the next block may change mid-drag, since
    // choosing a type puts a carried block back first.
    private void ReadVrButtons()
    {
        if (xrRemove!.WasPressedThisFrame() && drag == DragKind.None)
        {
            int index = Selected >= 0 ? Selected : hoveredBlock;
            if (index >= 0) RemoveBlock(index);
        }
        if (xrNextBlock!.WasPressedThisFrame())
        {
            VrSelectMode = false;
            SelectType(NextType(brush.Type));
        }
        if (xrRotate!.WasPressedThisFrame() && drag == DragKind.None) Turn(1, false);
    }

    /// <summary>The type after this one in the palette order, wrapping; the first for a type not in it.</summary>
    internal static BlockType NextType(BlockType type)
    {
        var all = BlockCatalog.All;
        int at = -1;
        for (int i = 0; i < all.Count; i++)
            if (all[i] == type) at = i;
        return all[at < 0 ? 0 : (at + 1) % all.Count];
    }

    // The pointer is the controller's direction in the builder's frame, in degrees × 4.
    private bool ReadVrPointer()
    {
        if (Ray() is not { } ray) return false;
        bool pressed = xrPlace!.WasPressedThisFrame(), held = xrPlace.IsPressed();
        if (pressed) vrIgnoreHold = VrMenu.ConsumedClickOn(Clock);
        if (!held) vrIgnoreHold = false;
        var d = Transform.InverseTransformDirection(ray.Direction).Normalized;
        pointerAt = new Vector2(Maths.Atan2(d.X, d.Z), Maths.Asin(Maths.Clamp(d.Y, -1, 1))) * (Maths.Rad2Deg * VrPixelsPerDegree);
        pointerDown = held && !vrIgnoreHold;
        pointerPressed = pressed && !vrIgnoreHold;
        pointerSecondary = xrRemove!.WasPressedThisFrame();
        return true;
    }

    private void UpdateVrLine()
    {
        if (Ray() is not { } ray) return;
        if (vrLine is not { IsDestroyed: false })
        {
            vrLine = new GameObject(Scene, "VR pointer").AddComponent<LineRenderer>();
            vrLine.Width = VrLineWidth;
            vrLine.Color = VrLineColor;
            vrLine.Local = false;
        }
        float reach = RaycastBuild(ray, handlesToo: true) is { } hit ? hit.Distance : VrLineMiss;
        vrLine.Points = [ray.Origin, ray.Origin + ray.Direction * reach];
        vrLine.Enabled = true;
    }

    partial void HideVrLine()
    {
        if (vrLine is { IsDestroyed: false }) vrLine.Enabled = false;
    }
}
