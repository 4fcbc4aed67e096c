using Tarnwick;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// The car builder with its palette, as a player sees it: the starter car and a loose block on the pad, mirror
/// mode on and the wedge selected with its handles and arrows; then a headlight carried from the palette over
/// the car with its ghost and mirror ghost. Two pictures, the second named with "-drag". Also the builder alone in
/// a window, with the stored car loaded at the start and stored again on the way and at the end.
/// </summary>
public static class BuilderShot
{
    private const float SaveInterval = 2f;

    public static int Window()
    {
        var scene = new Scene { Settings = new Settings(Settings.DefaultFolder()) };
        var saver = OpenBuilder(scene);
        Console.WriteLine("Drag blocks from the palette; click to select, drag to move, Ctrl-drag to copy, Shift-click to remove;");
        Console.WriteLine("Q/E/T/G turn, arrows and Page Up/Down resize, M mirror, Ctrl+Z/Ctrl+Y undo and redo; right-drag orbits.");
        using (var host = new WindowHost(scene, "Tarnwick: car builder"))
            host.Run();
        saver.SaveIfChanged();
        return 0;
    }

    /// <summary>The builder with its camera and light, the stored car loaded; what stores the car as it changes.</summary>
    public static Saver OpenBuilder(Scene scene)
    {
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 40f;
        var builder = new GameObject(scene, "Builder").AddComponent<BlockBuilder>();
        var eye = new GameObject(scene, "Camera");
        var camera = eye.AddComponent<Camera>();
        eye.AddComponent<DesktopCamera>().Pivot = builder.Transform;
        builder.DesktopCamera = camera;
        if (BlockBuilder.LoadSaved(scene.Settings) is { } stored) builder.UseDesign(stored);
        var saver = builder.AddComponent<Saver>();
        saver.Saved = builder.Revision;
        return saver;
    }

    /// <summary>Stores the car when it changed, at most every two seconds, and shows the builder's status line.</summary>
    public sealed class Saver : Component
    {
        public int Saved;
        private float wait;

        protected override void Update()
        {
            wait -= Clock.UnscaledDeltaTime;
            if (wait > 0) return;
            if (SaveIfChanged()) wait = SaveInterval;
        }

        /// <summary>
        /// Stores the car when it was edited since the last store; whether it tried. An untouched car stays as
        /// stored, so a stored car that could not be read is not replaced by the empty pad.
        /// </summary>
        public bool SaveIfChanged()
        {
            var builder = GetComponent<BlockBuilder>()!;
            int revision = builder.Revision;
            if (revision == Saved) return false;
            if (builder.SaveCar()) Saved = revision;
            return true;
        }

        protected override void OnGui()
        {
            var builder = GetComponent<BlockBuilder>()!;
            var box = builder.MenuRect;
            string issues = builder.Issues.Count == 0 ? "Ready to drive" : string.Join("\n", builder.Issues);
            Gui.Label(new Rect(box.XMax + 12, box.Y, 900, 200), builder.Status + "\n" + issues);
        }
    }

    public static int Write(string file, int width, int height)
    {
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(width, height);
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 40f;

        var builder = new GameObject(scene, "Builder").AddComponent<BlockBuilder>();
        var eye = new GameObject(scene, "Camera");
        eye.Transform.Position = new Vector3(3.4f, 2.9f, -3.2f);
        eye.Transform.Rotation = Quaternion.LookRotation(new Vector3(-0.25f, 0.35f, 0.1f) - eye.Transform.Position);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        builder.DesktopCamera = camera;

        var design = VehicleDesign.Starter();
        design.Add(BlockData.Create(BlockType.Box, new Int3(6, 0, 5), new Int3(2, 1, 2), 0));
        builder.UseDesign(design);
        var pointer = new Pointer(scene, camera, width, height);

        // Three frames, each drawn, let the thumbnail pass render its pictures.
        for (int i = 0; i < 3; i++) pointer.Frame(draw: true);
        pointer.Keys(Key.M);
        int wedge = design.Blocks.ToList().FindIndex(b => b.Type == BlockType.Wedge);
        pointer.Click(pointer.On(TopOf(builder.Design.Blocks[wedge])));
        Write(file, scene, camera, width, height);

        // A headlight from the palette held over the front right support box.
        pointer.Press(PaletteTile(builder, BlockType.Headlight, height));
        pointer.MoveTo(pointer.On(new Vector3(0.375f, 1f, 0.625f)));
        pointer.MoveTo(pointer.On(new Vector3(0.38f, 1f, 0.62f)));
        string dragFile = Path.Combine(Path.GetDirectoryName(file) ?? "", Path.GetFileNameWithoutExtension(file) + "-drag" + Path.GetExtension(file));
        Write(dragFile, scene, camera, width, height);
        Console.WriteLine("status: " + builder.Status);
        return 0;
    }

    private static Vector3 TopOf(BlockData block) => block.Center + new Vector3(0, block.RotatedSize.Y * BlockBuilder.Cell / 2, 0);

    // The middle of a tile, as a screen point with the origin at the bottom left.
    private static Vector2 PaletteTile(BlockBuilder builder, BlockType type, int height)
    {
        var r = builder.TileRect(BlockCatalog.All.ToList().IndexOf(type));
        return new Vector2(r.Center.X, height - r.Center.Y);
    }

    private static void Write(string file, Scene scene, Camera camera, int width, int height)
    {
        var pixels = OffscreenRenderer.Capture(scene, camera, width, height);
        Overlay(pixels, scene.Gui.DrawList, width, height);
        PngFile.Write(file, width, height, pixels);
        Console.WriteLine($"wrote {file} ({width}×{height})");
    }

    // The GUI drawn once over black and once over white gives each pixel's colour and coverage.
    private static void Overlay(Color32[] scene, GuiDrawList gui, int width, int height)
    {
        var renderer = OffscreenRenderer.Shared;
        var overBlack = renderer.RenderGui(gui, width, height, new Color32(0, 0, 0, 255));
        var overWhite = renderer.RenderGui(gui, width, height, new Color32(255, 255, 255, 255));
        for (int i = 0; i < scene.Length; i++)
        {
            Color32 b = overBlack[i], w = overWhite[i], s = scene[i];
            byte Mix(byte onBlack, byte onWhite, byte under)
            {
                int alpha = 255 - (onWhite - onBlack);
                return (byte)Math.Clamp(onBlack + (255 - alpha) * under / 255, 0, 255);
            }
            scene[i] = new Color32(Mix(b.R, w.R, s.R), Mix(b.G, w.G, s.G), Mix(b.B, w.B, s.B), 255);
        }
    }

    /// <summary>Mouse and keys fed to the scene frame by frame, as the window's host would.</summary>
    private sealed class Pointer(Scene scene, Camera camera, int width, int height)
    {
        private InputState Input => scene.Input;

        public void Frame(Action<InputState>? feed = null, bool draw = false)
        {
            Input.BeginFrame();
            feed?.Invoke(Input);
            scene.Frame(1f / 60f, draw ? () => OffscreenRenderer.Capture(scene, camera, 64, 64) : null);
        }

        // A world point's screen position (origin bottom left) by the camera's pinhole model.
        public Vector2 On(Vector3 world)
        {
            var local = camera.Transform.InverseTransformPoint(world);
            float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            float x = local.X / (local.Z * tan * width / height), y = local.Y / (local.Z * tan);
            return new Vector2((x * 0.5f + 0.5f) * width, (y * 0.5f + 0.5f) * height);
        }

        public void MoveTo(Vector2 at) => Frame(i => i.MouseMoved(at, at - i.MousePosition), draw: true);

        public void Press(Vector2 at) => Frame(i =>
        {
            i.MouseMoved(at, at - i.MousePosition);
            i.ButtonDown(MouseButton.Left);
        }, draw: true);

        public void Click(Vector2 at)
        {
            Press(at);
            Frame(i => i.ButtonUp(MouseButton.Left), draw: true);
        }

        public void Keys(Key key) => Frame(i =>
        {
            i.KeyDown(key);
            i.KeyUp(key);
        }, draw: true);
    }
}
