namespace Tarnwick.Platform;

/// <summary>What a phone renderer keeps per camera beyond the camera itself.</summary>
public sealed class CameraRenderSettings(string renderType)
{
    /// <summary>The camera's role in the renderer, as the start-up log shows it.</summary>
    public string RenderType { get; } = renderType;

    /// <summary>Whether the camera's image goes through post-processing.</summary>
    public bool PostProcessing { get; set; }
}
