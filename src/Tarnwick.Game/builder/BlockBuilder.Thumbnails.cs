using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    /// <summary>The layer of the thumbnail studio, seen only by the thumbnail cameras.</summary>
    public const int ThumbnailLayer = 31;

    private const int ThumbnailPixels = 128;
    private const int ThumbnailSamples = 4;
    private const float ThumbnailFieldOfView = 30f;
    private const float StudioSpacing = 6f;
    private static readonly Vector3 StudioPosition = new(0f, 500f, 0f);
    private static readonly Color StudioBackground = new(0.16f, 0.18f, 0.22f, 1f);

    private readonly Dictionary<BlockType, RenderTexture> thumbnails = [];

    protected override void Start()
    {
        // A server has nothing to draw them with.
        if (!Application.Headless) StartRoutine(RenderThumbnails());
    }

    /// <summary>The rendered picture of a block type; null before the pass ran or without graphics.</summary>
    public Texture? Thumbnail(BlockType type) =>
        thumbnails.TryGetValue(type, out var picture) && !picture.IsDestroyed ? picture : null;

    // Every type in its own corner of a studio far above the garages, one camera each, kept for two frames.
    private IEnumerator<object?> RenderThumbnails()
    {
        var studio = new GameObject(Scene, "Thumbnail studio");
        studio.Transform.Position = StudioPosition;
        var cameras = new List<Camera>();
        string plate = LocalPlayerName(Scene.Settings);
        for (int i = 0; i < BlockCatalog.All.Count; i++)
        {
            var type = BlockCatalog.All[i];
            var holder = new GameObject(type.ToString(), studio.Transform);
            holder.Transform.LocalPosition = new Vector3(StudioSpacing * i, 0f, 0f);
            var block = NewBrush(type);
            var shown = BlockVisuals.Create(block, holder.Transform, null, null, plate);
            shown.LocalPosition = Vector3.Zero;
            SetLayer(holder.Transform, ThumbnailLayer);

            var picture = GameObject.Own(new RenderTexture(ThumbnailPixels, ThumbnailPixels, ThumbnailSamples) { Name = "Thumbnail " + type });
            thumbnails[type] = picture;

            var eye = new GameObject("Thumbnail camera", studio.Transform);
            var camera = eye.AddComponent<Camera>();
            camera.CullingMask = 1 << ThumbnailLayer;
            camera.Clear = CameraClear.SolidColor;
            camera.BackgroundColor = StudioBackground;
            camera.FieldOfView = ThumbnailFieldOfView;
            camera.Near = 0.05f;
            camera.Far = 20f;
            camera.Target = picture;
            eye.Transform.Rotation = Quaternion.Euler(28f, 220f, 0f);
            // The block's bounding sphere fills the view with 5 % to spare.
            float radius = Maths.Max(0.2f, block.RotatedSize.ToVector3().Length * Cell / 2);
            float distance = radius / Maths.Sin(ThumbnailFieldOfView / 2 * Maths.Deg2Rad) * 1.05f;
            eye.Transform.Position = holder.Transform.Position - eye.Transform.Forward * distance;
            cameras.Add(camera);
        }
        yield return Wait.Frames(1);
        yield return Wait.Frames(1);
        foreach (var camera in cameras) camera.Target = null;
        studio.Destroy();
    }

    private static void SetLayer(Transform root, int layer)
    {
        root.GameObject.Layer = layer;
        foreach (var child in root.Children) SetLayer(child, layer);
    }
}
