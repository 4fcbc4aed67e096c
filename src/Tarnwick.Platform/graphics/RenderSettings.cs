/*
 * Holds a scene's sky, ambient and fog choices as plain settable properties with working defaults,
 * and computes nothing from them. The setters store what they are given, so changing one value,
 * such as the fog mode, leaves the others as they were.
 */
namespace Tarnwick.Platform;

/// <summary>How distance fades into fog.</summary>
public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>The scene's sky gradient, sky-and-ground ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = new(0.32f, 0.56f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.88f, 0.97f);
    public Color SkyBottom { get; set; } = new(0.55f, 0.6f, 0.62f);

    public Color AmbientSky { get; set; } = new(0.62f, 0.7f, 0.82f);
    public Color AmbientGround { get; set; } = new(0.36f, 0.33f, 0.29f);
    public float AmbientIntensity { get; set; } = 1f;

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.94f);
    /// <summary>
    /// Starts as the squared mode, not as the enum's zero value, which is Linear.
    /// </summary>
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public float FogDensity { get; set; } = 0.002f;
    public float FogStart { get; set; } = 50f;
    public float FogEnd { get; set; } = 800f;
}
