using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Builder;

/// <summary>A builder on its pad seen by a camera, driven by mouse and key events frame by frame.</summary>
internal sealed class PointerRig
{
    public const float Width = 1920, Height = 1080;

    public PointerRig(Vector3 eye, Vector3 lookAt, Settings? settings = null)
    {
        Scene = new Scene { RethrowComponentExceptions = true };
        if (settings != null) Scene.Settings = settings;
        Input.ScreenSize = new Vector2(Width, Height);
        Builder = new GameObject(Scene, "Builder").AddComponent<BlockBuilder>();
        var cameraObject = new GameObject(Scene, "Camera");
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.Rotation = Quaternion.LookRotation(lookAt - eye);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        Builder.DesktopCamera = Camera;
        Frame();
    }

    public Scene Scene { get; }
    public BlockBuilder Builder { get; }
    public Camera Camera { get; }
    public InputState Input => Scene.Input;

    /// <summary>Where a world point shows on screen (pixels, origin bottom left), by the pinhole model of the camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var local = Camera.Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(Camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float x = local.X / (local.Z * tan * Width / Height), y = local.Y / (local.Z * tan);
        return new Vector2((x * 0.5f + 0.5f) * Width, (y * 0.5f + 0.5f) * Height);
    }

    /// <summary>The screen point of a builder-local point in metres.</summary>
    public Vector2 ScreenOfLocal(Vector3 local) => ScreenOf(Builder.Transform.TransformPoint(local));

    /// <summary>The middle of a palette tile at menu scale 1 (a 1080-pixel-high screen), as a screen point.</summary>
    public static Vector2 TilePoint(BlockType type)
    {
        int i = BlockCatalog.All.ToList().IndexOf(type);
        float left = 16 + 72 * (i % 3) + 33, top = 32 + 88 * (i / 3) + 33;
        return new Vector2(left, Height - top);
    }

    /// <summary>One frame with the given events fed before it.</summary>
    public void Frame(Action<InputState>? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke(Input);
        Scene.Frame(1f / 60f);
    }

    public void MoveTo(Vector2 at) => Frame(i => i.MouseMoved(at, at - i.MousePosition));

    public void Press(Vector2 at) => Frame(i =>
    {
        i.MouseMoved(at, at - i.MousePosition);
        i.ButtonDown(MouseButton.Left);
    });

    public void Release(Vector2 at) => Frame(i =>
    {
        i.MouseMoved(at, at - i.MousePosition);
        i.ButtonUp(MouseButton.Left);
    });

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Presses at one point, moves over a few frames to the other and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, Action? whileHeld = null)
    {
        Press(from);
        for (int step = 1; step <= 4; step++) MoveTo(from + (to - from) * (step / 4f));
        whileHeld?.Invoke();
        MoveTo(to);
        Release(to);
    }

    public void Keys(params Key[] keys) => Frame(i =>
    {
        foreach (var k in keys) i.KeyDown(k);
        foreach (var k in keys) i.KeyUp(k);
    });

    /// <summary>Holds a modifier for the frames of an action.</summary>
    public void Holding(Key modifier, Action action)
    {
        Frame(i => i.KeyDown(modifier));
        action();
        Frame(i => i.KeyUp(modifier));
    }
}
