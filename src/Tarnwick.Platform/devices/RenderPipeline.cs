namespace Tarnwick.Platform;

/// <summary>The phone renderer's settings that can be switched at start-up: HDR, multisampling and render scale.</summary>
public sealed class RenderPipeline(string name, string label)
{
    /// <summary>The settings' own name, as the start-up log shows it.</summary>
    public string Name { get; } = name;

    /// <summary>A short fixed name of the kind of renderer, for log lines.</summary>
    public string Label { get; } = label;

    /// <summary>Whether the scene is lit into a high-range buffer before it is shown.</summary>
    public bool Hdr { get; set; }

    /// <summary>Samples per pixel of the screen image; 1 is no multisampling.</summary>
    public int MsaaSamples { get; set; } = 1;

    /// <summary>The screen image's size as a share of the screen's, per side.</summary>
    public float RenderScale { get; set; } = 1f;
}
