namespace Tarnwick.Game;

/// <summary>What the car sound reads of one wheel's contact: whether it touches ground, how fast it slides sideways, on what.</summary>
public interface IAudibleWheel
{
    bool Grounded { get; }

    /// <summary>Sideways sliding speed at the contact, m/s.</summary>
    float SlipLateral { get; }

    SurfaceType Surface { get; }
}
