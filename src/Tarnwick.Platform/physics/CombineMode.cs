namespace Tarnwick.Platform;

/// <summary>How two materials' friction or bounciness combine; of two different modes the later in this list wins.</summary>
public enum CombineMode
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
