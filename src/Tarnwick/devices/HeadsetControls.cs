using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Mouse and keyboard as a headset's head and hands (docs/devices.md has the table). The mouse turns the head, or
/// moves a hand across the view while Q (left) or E (right) is held; the keys and mouse buttons are the
/// controllers' buttons and sticks. Keys used here do not reach the game as keys.
/// </summary>
public sealed class HeadsetControls
{
    /// <summary>Degrees the head turns per pixel of mouse travel.</summary>
    public const float DegreesPerPixel = 0.12f;

    /// <summary>Metres a hand moves per pixel of mouse travel.</summary>
    public const float MetresPerPixel = 0.0012f;

    /// <summary>Metres a hand moves away from the eye per wheel step.</summary>
    public const float MetresPerWheelStep = 0.03f;

    /// <summary>The eye's height above the floor of the tracking space, m.</summary>
    public const float EyeHeight = 1.6f;

    private const float MaxPitch = 85f;
    private const float NearestHand = 0.08f;
    private const float FarthestHand = 1.2f;

    // Where the hands rest, from the eye in the head's heading: a little below and in front. Each hand aims
    // from its shoulder, straight behind its resting place, so a hand at rest points ahead.
    private static readonly Vector3 LeftRest = new(-0.18f, -0.3f, 0.38f);
    private static readonly Vector3 RightRest = new(0.18f, -0.3f, 0.38f);
    private const float ShoulderBehindRest = 0.6f;

    private enum Source
    {
        Key,
        Mouse,
    }

    private static readonly Dictionary<Key, (XrNode Hand, XrButton Button)> buttonKeys = new()
    {
        [Key.F] = (XrNode.LeftHand, XrButton.TriggerButton),
        [Key.G] = (XrNode.LeftHand, XrButton.GripButton),
        [Key.X] = (XrNode.LeftHand, XrButton.PrimaryButton),
        [Key.C] = (XrNode.LeftHand, XrButton.SecondaryButton),
        [Key.Tab] = (XrNode.LeftHand, XrButton.MenuButton),
        [Key.V] = (XrNode.LeftHand, XrButton.Primary2DAxisClick),
        [Key.J] = (XrNode.RightHand, XrButton.TriggerButton),
        [Key.H] = (XrNode.RightHand, XrButton.GripButton),
        [Key.K] = (XrNode.RightHand, XrButton.PrimaryButton),
        [Key.L] = (XrNode.RightHand, XrButton.SecondaryButton),
        [Key.N] = (XrNode.RightHand, XrButton.Primary2DAxisClick),
    };

    private static readonly Dictionary<Key, (XrNode Hand, Vector2 Push)> stickKeys = new()
    {
        [Key.W] = (XrNode.LeftHand, new Vector2(0, 1)),
        [Key.S] = (XrNode.LeftHand, new Vector2(0, -1)),
        [Key.A] = (XrNode.LeftHand, new Vector2(-1, 0)),
        [Key.D] = (XrNode.LeftHand, new Vector2(1, 0)),
        [Key.Up] = (XrNode.RightHand, new Vector2(0, 1)),
        [Key.Down] = (XrNode.RightHand, new Vector2(0, -1)),
        [Key.Left] = (XrNode.RightHand, new Vector2(-1, 0)),
        [Key.Right] = (XrNode.RightHand, new Vector2(1, 0)),
    };

    private readonly DesktopHeadset headset;
    private readonly HashSet<(XrNode, XrButton, Source)> held = [];
    private readonly HashSet<Key> stickHeld = [];
    private readonly XrNode?[] mouseHand = new XrNode?[3];
    private float yaw, pitch;
    private Vector3 left, right;
    private Quaternion leftRotation = Quaternion.Identity, rightRotation = Quaternion.Identity;
    private bool movingLeft, movingRight;

    public HeadsetControls(DesktopHeadset headset)
    {
        this.headset = headset;
        ResetHands();
    }

    public DesktopHeadset Headset => headset;

    private Vector3 Eye => new(0, EyeHeight, 0);
    private Quaternion HeadRotation => Quaternion.AngleAxis(yaw, Vector3.Up) * Quaternion.AngleAxis(pitch, Vector3.Right);

    /// <summary>The hand the mouse moves now, if any: the left while Q is held, else the right while E is.</summary>
    private XrNode? MovedHand => movingLeft ? XrNode.LeftHand : movingRight ? XrNode.RightHand : null;

    /// <summary>A key went down; true when it belongs to the headset.</summary>
    public bool KeyDown(Key key, InputState input)
    {
        switch (key)
        {
            case Key.Q: movingLeft = true; return true;
            case Key.E: movingRight = true; return true;
            case Key.Backspace: ResetHands(); return true;
        }
        if (buttonKeys.TryGetValue(key, out var button))
        {
            Press(input, button.Hand, button.Button, Source.Key);
            return true;
        }
        if (stickKeys.ContainsKey(key))
        {
            stickHeld.Add(key);
            UpdateSticks(input);
            return true;
        }
        return false;
    }

    public bool KeyUp(Key key, InputState input)
    {
        switch (key)
        {
            case Key.Q: movingLeft = false; return true;
            case Key.E: movingRight = false; return true;
            case Key.Backspace: return true;
        }
        if (buttonKeys.TryGetValue(key, out var button))
        {
            Release(input, button.Hand, button.Button, Source.Key);
            return true;
        }
        if (stickKeys.ContainsKey(key))
        {
            stickHeld.Remove(key);
            UpdateSticks(input);
            return true;
        }
        return false;
    }

    /// <summary>Left button: trigger, right button: grip, of the hand being moved, else of the right hand.</summary>
    public bool ButtonDown(MouseButton button, InputState input)
    {
        if (MouseButtonOf(button) is not { } xr) return false;
        var hand = MovedHand ?? XrNode.RightHand;
        mouseHand[(int)button] = hand;
        Press(input, hand, xr, Source.Mouse);
        return true;
    }

    public bool ButtonUp(MouseButton button, InputState input)
    {
        if (MouseButtonOf(button) is not { } xr) return false;
        // Let go on the hand that took the press, even when Q or E changed in between.
        if (mouseHand[(int)button] is { } hand) Release(input, hand, xr, Source.Mouse);
        mouseHand[(int)button] = null;
        return true;
    }

    /// <summary>Mouse travel in pixels, y up: turns the head, or moves the hand being moved across the view.</summary>
    public void MouseMoved(Vector2 delta)
    {
        if (MovedHand is not { } hand)
        {
            yaw = Wrap(yaw + delta.X * DegreesPerPixel);
            pitch = Maths.Clamp(pitch - delta.Y * DegreesPerPixel, -MaxPitch, MaxPitch);
            Publish();
            return;
        }
        var head = HeadRotation;
        var offset = head * Vector3.Right * (delta.X * MetresPerPixel) + head * Vector3.Up * (delta.Y * MetresPerPixel);
        MoveHand(hand, HandPosition(hand) + offset);
    }

    /// <summary>The wheel pushes the hand being moved away from the eye or pulls it nearer; true when used.</summary>
    public bool Scrolled(float steps)
    {
        if (MovedHand is not { } hand) return false;
        var from = HandPosition(hand) - Eye;
        float reach = Maths.Clamp(from.Length + steps * MetresPerWheelStep, NearestHand, FarthestHand);
        var along = from.Length > 1e-4f ? from.Normalized : HeadRotation * Vector3.Forward;
        MoveHand(hand, Eye + along * reach);
        return true;
    }

    /// <summary>Lets go of every button and stick, as when the window loses the focus.</summary>
    public void ReleaseAll(InputState input)
    {
        foreach (var (hand, button, _) in held.ToArray()) input.Xr(hand).ButtonUp(button);
        held.Clear();
        stickHeld.Clear();
        UpdateSticks(input);
        foreach (var hand in (ReadOnlySpan<XrNode>)[XrNode.LeftHand, XrNode.RightHand])
        {
            input.Xr(hand).SetTrigger(0);
            input.Xr(hand).SetGrip(0);
        }
        Array.Clear(mouseHand);
        movingLeft = movingRight = false;
    }

    /// <summary>Marks both controllers as present and hands this frame's poses to the headset.</summary>
    public void Frame(InputState input)
    {
        input.Xr(XrNode.LeftHand).Connected = true;
        input.Xr(XrNode.RightHand).Connected = true;
        Publish();
    }

    /// <summary>The head looks ahead again and both hands rest in front of it.</summary>
    public void ResetHands()
    {
        pitch = 0;
        var heading = Quaternion.AngleAxis(yaw, Vector3.Up);
        left = Eye + heading * LeftRest;
        right = Eye + heading * RightRest;
        leftRotation = AimFromShoulder(XrNode.LeftHand, left);
        rightRotation = AimFromShoulder(XrNode.RightHand, right);
        Publish();
    }

    /// <summary>The shoulder a hand aims from, in tracking space: behind its resting place in the head's heading.</summary>
    public Vector3 Shoulder(XrNode hand) =>
        Eye + Quaternion.AngleAxis(yaw, Vector3.Up) * ((hand == XrNode.LeftHand ? LeftRest : RightRest) - Vector3.Forward * ShoulderBehindRest);

    private Vector3 HandPosition(XrNode hand) => hand == XrNode.LeftHand ? left : right;

    // A moved hand points from its shoulder through itself, so its ray runs ahead of it into the view.
    private void MoveHand(XrNode hand, Vector3 position)
    {
        var from = position - Eye;
        if (from.Length > FarthestHand) position = Eye + from.Normalized * FarthestHand;
        if (hand == XrNode.LeftHand)
        {
            left = position;
            leftRotation = AimFromShoulder(hand, position);
        }
        else
        {
            right = position;
            rightRotation = AimFromShoulder(hand, position);
        }
        Publish();
    }

    private Quaternion AimFromShoulder(XrNode hand, Vector3 position)
    {
        var from = position - Shoulder(hand);
        return from.Length < NearestHand / 2 ? HeadRotation : Quaternion.LookRotation(from.Normalized, Vector3.Up);
    }

    private void Publish()
    {
        headset.SetPose(XrNode.Head, Eye, HeadRotation);
        headset.SetPose(XrNode.LeftHand, left, leftRotation);
        headset.SetPose(XrNode.RightHand, right, rightRotation);
    }

    private void Press(InputState input, XrNode hand, XrButton button, Source source)
    {
        held.Add((hand, button, source));
        Apply(input, hand, button);
    }

    private void Release(InputState input, XrNode hand, XrButton button, Source source)
    {
        held.Remove((hand, button, source));
        Apply(input, hand, button);
    }

    // A button is down while any of its keys or mouse buttons is; the trigger and grip read fully pulled then.
    private void Apply(InputState input, XrNode hand, XrButton button)
    {
        var state = input.Xr(hand);
        bool down = held.Contains((hand, button, Source.Key)) || held.Contains((hand, button, Source.Mouse));
        if (down) state.ButtonDown(button);
        else state.ButtonUp(button);
        if (button == XrButton.TriggerButton) state.SetTrigger(down ? 1 : 0);
        if (button == XrButton.GripButton) state.SetGrip(down ? 1 : 0);
    }

    private void UpdateSticks(InputState input)
    {
        foreach (var hand in (ReadOnlySpan<XrNode>)[XrNode.LeftHand, XrNode.RightHand])
        {
            var stick = Vector2.Zero;
            foreach (var key in stickHeld)
                if (stickKeys[key].Hand == hand) stick += stickKeys[key].Push;
            input.Xr(hand).SetStick(stick);
        }
    }

    private static XrButton? MouseButtonOf(MouseButton button) => button switch
    {
        MouseButton.Left => XrButton.TriggerButton,
        MouseButton.Right => XrButton.GripButton,
        _ => null,
    };

    private static float Wrap(float degrees) => degrees - 360f * Maths.Floor((degrees + 180f) / 360f);
}
