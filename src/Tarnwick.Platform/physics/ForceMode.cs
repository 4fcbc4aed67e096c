namespace Tarnwick.Platform;

/// <summary>How an added force is read: as newtons, as acceleration, as an impulse or as a velocity change.</summary>
public enum ForceMode
{
    Force,
    Acceleration,
    Impulse,
    VelocityChange,
}
