using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vr;

/// <summary>Simulated headset hands: an XR origin with a head camera and two controllers, aimed and pulled by tests.</summary>
internal sealed class VrHands
{
    public const float FrameSeconds = 1f / 30f;

    private VrHands(Scene scene, Transform origin, Transform head, Transform left, Transform right)
    {
        Scene = scene;
        Origin = origin;
        Head = head;
        Left = left;
        Right = right;
    }

    public Scene Scene { get; }
    public Transform Origin { get; }
    public Transform Head { get; }
    public Transform Left { get; }
    public Transform Right { get; }

    /// <summary>An origin at the world origin, the head at eye height looking along +z, the hands low at the sides.</summary>
    public static VrHands Build(Scene scene)
    {
        var origin = new GameObject(scene, "XR origin").Transform;
        var head = new GameObject("Main Camera", origin);
        head.AddComponent<Camera>();
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var left = new GameObject("Left Controller", origin).Transform;
        var right = new GameObject("Right Controller", origin).Transform;
        left.LocalPosition = new Vector3(-0.3f, 0.9f, 0f);
        right.LocalPosition = new Vector3(0.3f, 0.9f, 0f);
        // Pointing down, away from any panel in front.
        left.LocalRotation = right.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        return new VrHands(scene, origin, head.Transform, left, right);
    }

    public Transform Hand(XrNode node) => node == XrNode.LeftHand ? Left : Right;

    /// <summary>The centre of the laid-out button whose image carries the label, in panel pixels.</summary>
    public static Vector2 CenterOf(VrMenu menu, string label)
    {
        foreach (var b in menu.Buttons)
            if (b.Image?.GameObject.Name == "Button " + label) return b.Rect.Center;
        throw new Xunit.Sdk.XunitException("No button \"" + label + "\" on " + menu.GameObject.Name + ": "
            + string.Join(", ", menu.Buttons.Select(b => b.Image?.GameObject.Name)));
    }

    /// <summary>A panel point in the world; depth in pixels, positive behind the surface.</summary>
    public static Vector3 World(VrMenu menu, Vector2 pixel, float depth = 0f) => menu.Root!.TransformPoint(new Vector3(pixel.X, pixel.Y, depth));

    /// <summary>Holds a controller some way in front of a panel point, pointing straight at it.</summary>
    public void Aim(XrNode node, VrMenu menu, Vector2 pixel, float metresBack = 0.4f)
    {
        var into = menu.Root!.Forward;
        var hand = Hand(node);
        hand.Position = World(menu, pixel) - into * metresBack;
        hand.Rotation = Quaternion.LookRotation(into, menu.Root.Up);
    }

    /// <summary>Puts a controller's fingertip at a panel point and depth (m, positive behind the surface).</summary>
    public void Touch(XrNode node, VrMenu menu, Vector2 pixel, float metresBehind)
    {
        var hand = Hand(node);
        // Pointing along the panel's surface, so its ray never meets the panel.
        hand.Rotation = Quaternion.LookRotation(menu.Root!.Up, -menu.Root.Forward);
        var tip = World(menu, pixel) + menu.Root.Forward * metresBehind;
        hand.Position = tip - hand.TransformDirection(VrMenu.PokeTip);
    }

    public void Frame() => Frames(1);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Input.BeginFrame();
            Scene.Frame(FrameSeconds);
        }
    }

    /// <summary>One frame with the hand's button pressed and released inside it.</summary>
    public void Press(XrNode node, XrButton button = XrButton.TriggerButton)
    {
        Scene.Input.BeginFrame();
        var state = Scene.Input.Xr(node);
        state.ButtonDown(button);
        state.ButtonUp(button);
        Scene.Frame(FrameSeconds);
    }

    /// <summary>Aims at the button with the label and pulls the trigger, then lets the page catch up.</summary>
    public void Click(VrMenu menu, string label, XrNode node = XrNode.RightHand)
    {
        Aim(node, menu, CenterOf(menu, label));
        Press(node);
        Frame();
        Hand(node).LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        Hand(node).LocalPosition = new Vector3(node == XrNode.LeftHand ? -0.3f : 0.3f, 0.9f, 0f);
    }
}
