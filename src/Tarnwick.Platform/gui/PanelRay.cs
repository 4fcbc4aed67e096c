namespace Tarnwick.Platform;

/// <summary>
/// A ray against a box centred on an object, in the object's own space, so a panel that moved this frame (on a
/// hand, in front of the head) is met where it is now.
/// </summary>
public static class PanelRay
{
    /// <summary>
    /// Whether a world ray meets the box of the given local size within <paramref name="maxDistance"/> metres of
    /// its origin; on a hit, the first point of the box it meets, in local units. A ray starting inside the box
    /// meets it at its origin.
    /// </summary>
    public static bool Hits(Transform box, Vector3 localSize, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 localPoint)
    {
        localPoint = default;
        if (direction.SqrLength < 1e-12f) return false;
        var toLocal = box.WorldToLocal;
        var start = toLocal.MultiplyPoint(origin);
        // An affine map keeps the ray's parameter, so distances along it stay in world metres.
        var along = toLocal.MultiplyVector(direction.Normalized);
        var half = localSize * 0.5f;
        float enter = 0f, leave = maxDistance;
        if (!Slab(start.X, along.X, half.X, ref enter, ref leave)) return false;
        if (!Slab(start.Y, along.Y, half.Y, ref enter, ref leave)) return false;
        if (!Slab(start.Z, along.Z, half.Z, ref enter, ref leave)) return false;
        localPoint = start + along * enter;
        return true;
    }

    private static bool Slab(float start, float along, float half, ref float enter, ref float leave)
    {
        if (Maths.Abs(along) < 1e-12f) return start >= -half && start <= half;
        float a = (-half - start) / along, b = (half - start) / along;
        if (a > b) (a, b) = (b, a);
        enter = Maths.Max(enter, a);
        leave = Maths.Min(leave, b);
        return enter <= leave;
    }
}
