namespace Tarnwick.Platform;

/// <summary>One point of a contact: where, the normal pointing toward the receiving body, and the gap (negative when overlapping).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
