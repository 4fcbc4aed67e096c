namespace Tarnwick.Platform;

/// <summary>Where a ray or sphere cast met a collider. Barycentric weights the hit triangle's three corners.</summary>
public readonly record struct RaycastHit(
    Vector3 Point,
    Vector3 Normal,
    float Distance,
    Collider Collider,
    Rigidbody? Body,
    int TriangleIndex,
    Vector3 Barycentric);
