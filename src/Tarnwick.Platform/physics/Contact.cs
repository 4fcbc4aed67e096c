namespace Tarnwick.Platform;

/// <summary>
/// A touch between one of the receiver's colliders and another collider during the last physics step.
/// The points live in a buffer the physics world reuses: read them during the call, do not keep them.
/// </summary>
public readonly record struct Contact(
    Collider Collider,
    Collider OtherCollider,
    Rigidbody? OtherBody,
    ReadOnlyMemory<ContactPoint> Points,
    Vector3 Normal,
    Vector3 RelativeVelocity,
    Vector3 Impulse);
