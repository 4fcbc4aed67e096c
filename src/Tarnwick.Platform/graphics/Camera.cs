namespace Tarnwick.Platform;

/// <summary>What a camera clears to before drawing.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,
    SolidColor,
    DepthOnly,
}

/// <summary>A perspective view of the objects on its layers, into the window or a render texture.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 3000f;

    /// <summary>Bit n set draws layer n.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.2f, 0.22f, 0.26f);

    /// <summary>Draw order among cameras with the same target; lower first.</summary>
    public float Depth { get; set; }

    /// <summary>When set the camera draws into this texture instead of the window.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>Draws the sun's shadows into this view.</summary>
    public bool Shadows { get; set; } = true;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The world-to-view matrix: view space is x right, y up, z forward, as the scene.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.TRS(Transform.Position, Transform.Rotation, Vector3.One).Inverse();
}
