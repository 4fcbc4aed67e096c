namespace Tarnwick.Platform;

/// <summary>A light source. The directional light is the sun; it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public bool Shadows { get; set; } = true;

    /// <summary>Shadow reach from the camera, in metres.</summary>
    public float ShadowDistance { get; set; } = 160f;

    public Vector3 Direction => Transform.Forward;
}
