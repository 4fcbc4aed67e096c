namespace Tarnwick.Platform;

/// <summary>How a positional source fades with distance between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume inside the minimum distance, then minimum ÷ distance, held from the maximum distance on.</summary>
    Logarithmic,

    /// <summary>Full volume at the minimum distance down to silence at the maximum distance.</summary>
    Linear,
}
