using Tarnwick.Platform;

namespace Tarnwick.Game;

// The panel's life: building it, showing and hiding it, fetching its page and placing it in front of the head.
public sealed partial class VrMenu
{
    /// <summary>The fingertip point in a controller's own space.</summary>
    public static readonly Vector3 PokeTip = new(0f, -0.01f, 0.07f);

    /// <summary>Seconds of unscaled time between two looks at the page.</summary>
    public const float CheckInterval = 0.25f;

    /// <summary>How far the head may move from a placed panel before the panel is placed in front of it again, m.</summary>
    public const float FollowDistance = 2.4f;

    public Func<Page?>? Content;
    public Func<bool>? WantVisible;
    public Func<Transform?>? Head;
    public Func<Transform?>? Anchor;

    /// <summary>The panel shows only while open, and the left controller's primary button opens and closes it.</summary>
    public bool ToggleWithX;

    /// <summary>How far in front of the head the panel is placed, m.</summary>
    public float Distance = 1.1f;

    /// <summary>How far below eye height, m.</summary>
    public float Drop = 0.1f;

    private static readonly Vector3 WristPosition = new(0f, 0.03f, -0.13f);
    private static readonly Quaternion WristRotation = Quaternion.Euler(60f, 0f, 0f);

    private float cell = 64f;
    private float scale = 0.0006f;
    private Placement placement;
    private Transform? root;
    private Transform? owner;
    private InputAction? toggle;
    private bool visible;
    private bool placed;
    private bool needLayout = true;
    private double nextCheck;
    private string signature = "";
    private Vector2 size = new(100f, 100f);
    private Action? frameStep;

    public bool Open { get; private set; }

    /// <summary>Whether the panel shows now.</summary>
    public bool Visible => visible;

    /// <summary>The panel object that carries the drawing; none after the panel was destroyed.</summary>
    public Transform? Root => root;

    /// <summary>The panel's size in pixels.</summary>
    public Vector2 Size => size;

    public float Cell => cell;

    /// <summary>Metres per pixel.</summary>
    public float Scale => scale;

    public Placement Where => placement;

    /// <summary>How many times the buttons were laid out; a page that did not change is not laid out again.</summary>
    public int Layouts { get; private set; }

    /// <summary>
    /// A panel on a new object called <paramref name="name"/>, worked by the two controllers; a wrist panel sits
    /// on <paramref name="host"/>. Cells are <paramref name="cell"/> pixels, a pixel <paramref name="scale"/> metres.
    /// </summary>
    public static VrMenu Create(Scene scene, string name, Placement placement, Transform? leftHand, Transform? rightHand,
        Transform? host, float cell, float scale)
    {
        var o = new GameObject(scene, name);
        var menu = o.AddComponent<VrMenu>();
        menu.placement = placement;
        menu.cell = cell;
        menu.scale = scale;
        menu.owner = placement == Placement.Wrist ? host : null;
        menu.Build(leftHand, rightHand, host);
        return menu;
    }

    /// <summary>Opens or closes the panel; an opened panel in front of the head is placed anew.</summary>
    public void SetOpen(bool open)
    {
        if (Open == open) return;
        Open = open;
        if (open && placement == Placement.InFront) placed = false;
    }

    /// <summary>Hangs the panel on a parent at a local pose.</summary>
    public void AttachTo(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        if (root == null) return;
        if (root.Parent != parent) root.SetParent(parent, keepWorldPose: false);
        root.LocalPosition = localPosition;
        root.LocalRotation = localRotation;
    }

    private void Build(Transform? leftHand, Transform? rightHand, Transform? host)
    {
        var panel = new GameObject("Panel", placement == Placement.Wrist && host != null ? host : Transform);
        root = panel.Transform;
        if (placement == Placement.Wrist && host != null) root.SetLocalPose(WristPosition, WristRotation);
        root.LocalScale = Vector3.One * scale;
        // Blended texts sort by distance; the backing goes first, so a text near a corner is never drawn under it.
        background = PanelImage.Create(root, "Background", Vector2.Zero, size, 0f, BackgroundColor, renderQueue: 2990);
        titleText = PanelText.Create(root, "Title", Vector2.Zero, Vector2.Zero, LabelDepth, 30, Color.White);
        headerText = PanelText.Create(root, "Header", Vector2.Zero, Vector2.Zero, LabelDepth, 16, HeaderColor);
        hands.Add(MakeHand(leftHand, "<XRController>{LeftHand}/{TriggerButton}"));
        hands.Add(MakeHand(rightHand, "<XRController>{RightHand}/{TriggerButton}"));
        if (placement == Placement.InFront)
        {
            toggle = new InputAction(Scene, "Menu", InputActionKind.Button).Bind("<XRController>{LeftHand}/{PrimaryButton}");
            toggle.Enable();
        }
        panel.SetActive(false);
        // Before any component's update, so that the car builder, which shares the right trigger, sees this
        // frame's click; the actions read above are sampled at frame start before this runs.
        frameStep = FrameStep;
        Scene.FrameStarted += frameStep;
    }

    private Hand MakeHand(Transform? controller, string trigger)
    {
        var press = new InputAction(Scene, "Press", InputActionKind.Button).Bind(trigger);
        press.Enable();
        return new Hand(controller, press, true);
    }

    // Runs outside the components' updates, so a failing page is logged here as an update's failure would be,
    // and the other panels still run this frame.
    private void FrameStep()
    {
        try
        {
            Step();
        }
        catch (Exception e) when (!Scene.RethrowComponentExceptions)
        {
            Log.Exception(e, GameObject.Name);
        }
    }

    private void Step()
    {
        if (root == null || IsDestroyed || root.GameObject.IsDestroyed || !IsActive) return;
        bool want = WantedVisibility();
        if (want != visible)
        {
            visible = want;
            root.GameObject.SetActive(want);
            nextCheck = 0;
            if (!want)
            {
                // No ray can point at a hidden panel: its last hovered button is let go now.
                ClearHover();
                return;
            }
            if (placement == Placement.InFront) placed = false;
        }
        else if (!visible) return;
        CheckContent();
        if (placement == Placement.InFront) PlaceInFront();
        ReadHands();
    }

    private bool WantedVisibility()
    {
        bool wanted = WantVisible?.Invoke() ?? true;
        if (placement != Placement.InFront) return wanted;
        if (ToggleWithX && toggle != null && toggle.WasPressedThisFrame())
        {
            Open = !Open;
            if (Open) placed = false;
        }
        return (!ToggleWithX || Open) && wanted;
    }

    private void CheckContent()
    {
        double now = Clock.UnscaledTime;
        if (now < nextCheck && !needLayout) return;
        nextCheck = now + CheckInterval;
        if (Content?.Invoke() is not { } page) return;
        string next = Signature(page);
        if (next != signature || needLayout)
        {
            signature = next;
            needLayout = false;
            Layout(page);
        }
        // The header changes without a new layout.
        if (headerText != null && headerText.Text != page.Header)
        {
            headerText.Text = page.Header;
            headerText.Refresh();
        }
    }

    private void PlaceInFront()
    {
        if (root == null || Head?.Invoke() is not { } head) return;
        if (placed && (head.Position - root.Position).Length <= FollowDistance) return;
        float headScale = Maths.Max(head.LossyScale.Y, 0.01f);
        var forward = Flat(head.Forward);
        if (forward.SqrLength < 0.0001f) forward = Flat(head.Up);
        forward = forward.Length < 0.00001f ? Vector3.Zero : forward.Normalized;
        var parent = Anchor?.Invoke() ?? Transform;
        root.SetParent(parent, keepWorldPose: true);
        root.Position = head.Position + (forward * Distance + Vector3.Down * Drop) * headScale;
        if (forward.SqrLength > 0f) root.Rotation = Quaternion.LookRotation(forward, Vector3.Up);
        root.LocalScale = Vector3.One * (scale * headScale / Maths.Max(parent.LossyScale.Y, 0.01f));
        placed = true;

        static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    }

    protected override void OnDestroy()
    {
        if (frameStep != null) Scene.FrameStarted -= frameStep;
        frameStep = null;
        toggle?.Dispose();
        foreach (var hand in hands) hand.Press.Dispose();
        hands.Clear();
        // A panel on a hand or under the XR origin does not sit under this object, and would stay behind.
        if (root != null && !root.GameObject.IsDestroyed) root.GameObject.Destroy();
        root = null;
    }
}
