using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    /// <summary>Pointer units (pixels, or VR degrees × <see cref="VrPixelsPerDegree"/>) a press may wander and stay a click.</summary>
    public const float DragThreshold = 6;

    /// <summary>Pointer units per degree of the VR aim, so the drag threshold is 1.5 degrees.</summary>
    public const float VrPixelsPerDegree = 4;

    // A finger must travel further on a large phone screen before a press turns into a drag.
    private const float FingerThresholdPerScreenHeight = 0.012f;

    private const float RayReach = 30f;

    // The pointer as of this frame: screen pixels with the origin at the bottom left (VR: degrees × 4).
    internal Vector2 pointerAt;
    internal bool pointerDown, pointerPressed, pointerSecondary;
    // The values come from the touch front end.
    internal bool fingerPointer;

    private readonly RaycastHit[] rayHits = new RaycastHit[64];

    /// <summary>A ray in world space.</summary>
    internal readonly record struct AimRay(Vector3 Origin, Vector3 Direction);

    protected override void Update()
    {
        // The touch front end and the VR frame (late, after the panels) run the builder themselves.
        if (!RunByFrontEnd && !UsingXR) Frame();
    }

    /// <summary>The builder's work of one frame: mirror line, keys, then the pointer.</summary>
    internal void Frame()
    {
        UpdateMirrorLine();
        if (!active) return;
        ReadKeys();
        if (UsingXR) VrFrame();
        else PointerFrame();
    }

    /// <summary>The touch front end feeds one finger as the pointer.</summary>
    public void TouchPointer(Vector2 screenPosition, bool down, bool pressed, bool secondary)
    {
        pointerAt = screenPosition;
        fingerPointer = true;
        pointerDown = down;
        pointerPressed = pressed;
        pointerSecondary = secondary;
    }

    /// <summary>Hands the pointer back to the mouse.</summary>
    public void ClearTouchPointer()
    {
        pointerDown = pointerPressed = pointerSecondary = fingerPointer = false;
    }

    /// <summary>A second finger landed: ends a press or a camera turn; a drag that carries something goes on.</summary>
    public bool CancelTouch()
    {
        if (drag is not (DragKind.None or DragKind.Pending or DragKind.Look)) return false;
        drag = DragKind.None;
        pressBlock = -1;
        ClearTouchPointer();
        return true;
    }

    // A modifier that was down at any time in this frame counts as held: a quick chord can let go of Ctrl in
    // the same frame as its letter, before the letter is read.
    private static bool ShiftHeld(InputState input) => input.Shift || During(input, Key.LeftShift) || During(input, Key.RightShift);

    private static bool CtrlHeld(InputState input) => input.Ctrl || During(input, Key.LeftCtrl) || During(input, Key.RightCtrl);

    private static bool During(InputState input, Key key) => input.Pressed(key) || input.Released(key);

    private void ReadKeys()
    {
        var input = Scene.Input;
        bool shift = ShiftHeld(input), ctrl = CtrlHeld(input);
        if (input.Pressed(Key.Q)) Turn(1, true);
        if (input.Pressed(Key.E)) Turn(1, false);
        if (input.Pressed(Key.T)) Turn(0, shift);
        if (input.Pressed(Key.G)) Turn(2, shift);
        if (input.Pressed(Key.Left)) Resize(0, -1);
        if (input.Pressed(Key.Right)) Resize(0, +1);
        if (input.Pressed(Key.Down)) Resize(2, -1);
        if (input.Pressed(Key.Up)) Resize(2, +1);
        if (input.Pressed(Key.PageDown)) Resize(1, -1);
        if (input.Pressed(Key.PageUp)) Resize(1, +1);
        if (input.Pressed(Key.M)) SetMirror(!Mirror);
        if (Dragging) return;
        if (ctrl && input.Pressed(Key.Z))
        {
            if (shift) Redo();
            else Undo();
        }
        if (ctrl && input.Pressed(Key.Y)) Redo();
        if (ctrl && input.Pressed(Key.N)) NewDesign();
        if (input.Pressed(Key.Delete) || input.Pressed(Key.Backspace) || (!ctrl && input.Pressed(Key.X)))
            RemoveBlock(Selected >= 0 ? Selected : hoveredBlock);
        if (input.Pressed(Key.Escape)) Select(-1);
    }

    // The pointer of this frame; false when there is none.
    private bool ReadPointer()
    {
        if (UsingXR) return ReadVrPointer();
        if (fingerPointer) return true;
        if (MouseIgnored)
        {
            // No finger: the pointer is up where the last finger left it, so a drag it carried ends there.
            pointerDown = pointerPressed = pointerSecondary = false;
            return true;
        }
        var input = Scene.Input;
        pointerAt = input.MousePosition;
        pointerDown = input.Held(MouseButton.Left);
        pointerPressed = input.Pressed(MouseButton.Left);
        pointerSecondary = input.Pressed(MouseButton.Right);
        return true;
    }

    /// <summary>The world ray under the pointer, or none without a camera (or, in VR, a controller).</summary>
    internal AimRay? Ray()
    {
        if (UsingXR) return RightController is { } hand ? new AimRay(hand.Position, hand.Forward) : null;
        if (DesktopCamera is not { IsDestroyed: false } camera) return null;
        var at = fingerPointer || MouseIgnored ? pointerAt : Scene.Input.MousePosition;
        var view = camera.Target is { } target ? new Vector2(target.Width, target.Height) : Scene.Input.ScreenSize;
        return ScreenRay(camera, at, view);
    }

    /// <summary>The ray of a perspective camera through a screen point (pixels, origin bottom left).</summary>
    internal static AimRay ScreenRay(Camera camera, Vector2 screenPoint, Vector2 viewSize)
    {
        float tan = Maths.Tan(camera.FieldOfView * 0.5f * Maths.Deg2Rad);
        float aspect = viewSize.Y > 0 ? viewSize.X / viewSize.Y : 1;
        float x = (2 * screenPoint.X / Maths.Max(1, viewSize.X) - 1) * tan * aspect;
        float y = (2 * screenPoint.Y / Maths.Max(1, viewSize.Y) - 1) * tan;
        var t = camera.Transform;
        return new AimRay(t.Position, t.TransformDirection(new Vector3(x, y, 1)).Normalized);
    }

    /// <summary>The nearest build-layer hit of the ray, leaving out handles and arrows unless asked.</summary>
    internal RaycastHit? RaycastBuild(AimRay ray, bool handlesToo)
    {
        int count = PhysicsWorld.Of(Scene).Raycast(ray.Origin, ray.Direction, RayReach, 1 << BuildLayer, rayHits);
        RaycastHit? best = null;
        for (int i = 0; i < count; i++)
        {
            var hit = rayHits[i];
            if (!handlesToo && hit.Collider.GetComponent<HandleTag>() != null) continue;
            if (best is not { } b || hit.Distance < b.Distance) best = hit;
        }
        Array.Clear(rayHits, 0, count);
        return best;
    }

    /// <summary>Finds the hovered block and moves the brush to the aimed cell.</summary>
    internal void Aim()
    {
        hoveredBlock = -1;
        hasTarget = false;
        if (Ray() is not { } ray || RaycastBuild(ray, handlesToo: false) is not { } hit) return;
        var p = Transform.InverseTransformPoint(hit.Point);
        var n = Transform.InverseTransformDirection(hit.Normal);
        Int3 normal, cell;
        if (hit.Collider.GetComponent<BlockTag>() is { } tag)
        {
            hoveredBlock = tag.Index;
            normal = new Int3(Maths.RoundToInt(n.X), Maths.RoundToInt(n.Y), Maths.RoundToInt(n.Z));
            // The cell just outside the face that was hit.
            var outside = (p + normal.ToVector3() / 8) * 4;
            cell = new Int3(Maths.FloorToInt(outside.X), Maths.FloorToInt(outside.Y), Maths.FloorToInt(outside.Z));
        }
        else
        {
            normal = new Int3(0, 1, 0);
            cell = new Int3(Maths.FloorToInt(4 * p.X), 0, Maths.FloorToInt(4 * p.Z));
        }
        target = brush with { Min = new Int3(AimAxis(0, cell, normal), AimAxis(1, cell, normal), AimAxis(2, cell, normal)) };
        hasTarget = true;
    }

    // Faces push the block away from them and are never clamped, so a face outside the area gives a refused target.
    private int AimAxis(int axis, Int3 cell, Int3 normal)
    {
        int size = brush.RotatedSize[axis];
        if (normal[axis] > 0) return cell[axis];
        if (normal[axis] < 0) return cell[axis] - size + 1;
        int held = grab is { } g ? Maths.Clamp(g[axis], 0, size - 1) : (size - 1) / 2;
        int min = cell[axis] - held;
        if (axis == 1) return size <= VehicleDesign.Height ? Maths.Clamp(min, 0, VehicleDesign.Height - size) : min;
        return size <= 2 * VehicleDesign.Half ? Maths.Clamp(min, -VehicleDesign.Half, VehicleDesign.Half - size) : min;
    }

    /// <summary>What a press lands on: a handle or arrow first, else a block and a point a quarter cell inside it.</summary>
    internal (int Handle, int Block, Vector3 BlockPoint) PointerTarget()
    {
        if (Ray() is not { } ray) return (-1, -1, Vector3.Zero);
        int count = PhysicsWorld.Of(Scene).Raycast(ray.Origin, ray.Direction, RayReach, 1 << BuildLayer, rayHits);
        int handleIndex = -1;
        for (int i = 0; i < count && handleIndex < 0; i++)
            if (rayHits[i].Collider.GetComponent<HandleTag>() is { } handleTag && handleTag.GameObject.ActiveInHierarchy)
                handleIndex = handleTag.Index;
        Array.Clear(rayHits, 0, count);
        if (handleIndex >= 0) return (handleIndex, -1, Vector3.Zero);
        if (RaycastBuild(ray, handlesToo: false) is { } hit && hit.Collider.GetComponent<BlockTag>() is { } blockTag)
            return (-1, blockTag.Index, Transform.InverseTransformPoint(hit.Point - hit.Normal * (WorldScale * 0.0625f)));
        return (-1, -1, Vector3.Zero);
    }

    /// <summary>The builder's world scale along x: 1 on the garage pad, 0.25 on the VR table.</summary>
    public float WorldScale => Maths.Max(0.01f, Transform.LossyScale.X);

    // How far the pointer may wander before a press becomes a drag.
    private float Threshold => fingerPointer
        ? Maths.Max(DragThreshold, FingerThresholdPerScreenHeight * Scene.Input.ScreenSize.Y)
        : DragThreshold;

    /// <summary>One frame of the pointer: presses, drags and drops.</summary>
    internal void PointerFrame()
    {
        if (!ReadPointer()) return;
        var input = Scene.Input;
        bool shift = ShiftHeld(input), ctrl = CtrlHeld(input);
        bool escape = input.Pressed(Key.Escape);
        bool overMenu = OverMenu(pointerAt);
        switch (drag)
        {
            case DragKind.None:
                if (pointerPressed) Press(overMenu);
                break;
            case DragKind.Pending:
                if (pointerDown)
                {
                    if ((pointerAt - pressPosition).Length > Threshold) StartDragFromPress(ctrl);
                }
                else
                {
                    int block = pressBlock;
                    drag = DragKind.None;
                    pressBlock = -1;
                    if (shift && block >= 0) RemoveBlock(block);
                    else Select(block);
                }
                break;
            case DragKind.Brush or DragKind.Move:
                Aim();
                ShowBrushGhosts(!overMenu);
                if (!pointerDown) EndBrushDrag(overMenu);
                else if (pointerSecondary || escape)
                {
                    CancelDrag();
                    HideGhosts();
                    Status = "Cancelled";
                }
                break;
            case DragKind.Handle:
                if (pointerDown) UpdateHandleDrag();
                else EndHandleDrag();
                break;
            case DragKind.Arrow:
                if (!pointerDown) EndArrowDrag();
                else if (pointerSecondary || escape)
                {
                    CancelDrag();
                    Status = "Cancelled";
                }
                else UpdateArrowDrag();
                break;
            case DragKind.Look:
                if (!pointerDown) drag = DragKind.None;
                break;
        }
        bool ghostsShown = drag is DragKind.Brush or DragKind.Move || (UsingXR && drag == DragKind.None && !VrSelectMode);
        if (!ghostsShown) HideGhosts();
    }

    private void Press(bool overMenu)
    {
        if (overMenu)
        {
            int tile = TileAt(pointerAt);
            if (tile >= 0) BeginBrushDrag(NewBrush(BlockCatalog.All[tile]));
            return;
        }
        var (handleIndex, block, point) = PointerTarget();
        if (handleIndex >= 0 && Selected >= 0)
        {
            if (handleIndex < HandleTag.Arrow) BeginHandleDrag(handleIndex);
            else BeginArrowDrag(handleIndex - HandleTag.Arrow);
            return;
        }
        if (!UsingXR || VrSelectMode) BeginPress(pointerAt, block, point);
        else Place();
    }

    // The press moved past the threshold: a finger off the selected block turns the camera, anything else on a
    // block picks it up (a copy with Ctrl), and a mouse press on nothing does nothing.
    private void StartDragFromPress(bool copy)
    {
        int block = pressBlock;
        drag = DragKind.None;
        pressBlock = -1;
        if (fingerPointer && (block < 0 || block != Selected))
        {
            drag = DragKind.Look;
            return;
        }
        if (block >= 0 && block < Design.Count) BeginMoveDrag(block, copy, pressPoint);
    }
}
