using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Vector helpers of the coaster geometry, made of our deterministic scalar functions.</summary>
public static class CoasterMath
{
    /// <summary>v turned by an angle in radians about axis, through the same rotation function as every other turn.</summary>
    public static Vector3 Rotate(Vector3 v, Vector3 axis, float radians) =>
        Quaternion.AngleAxis(radians * Maths.Rad2Deg, axis) * v;

    /// <summary>Spherical interpolation: the direction moves along the great circle, the length linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Maths.Clamp01(t);
        float lengthA = a.Length, lengthB = b.Length;
        if (lengthA < 1e-6f || lengthB < 1e-6f) return Vector3.LerpUnclamped(a, b, t);
        Vector3 ua = a / lengthA, ub = b / lengthB;
        float cos = Maths.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        float length = lengthA + (lengthB - lengthA) * t;
        if (cos > 0.9999f) return Vector3.LerpUnclamped(ua, ub, t).Normalized * length;
        Vector3 across = ub - ua * cos;
        if (across.SqrLength < 1e-12f)
        {
            // Opposite directions: any great circle will do, so take one through a fixed perpendicular.
            across = Vector3.Cross(ua, Maths.Abs(ua.Y) < 0.9f ? Vector3.Up : Vector3.Right);
        }
        across = across.Normalized;
        float angle = Maths.Acos(cos) * t;
        return (ua * Maths.Cos(angle) + across * Maths.Sin(angle)) * length;
    }

    /// <summary>The standard sRGB transfer from a linear value to its gamma-encoded value.</summary>
    public static float LinearToGamma(float linear)
    {
        if (linear <= 0f) return 0f;
        if (linear <= 0.0031308f) return linear * 12.92f;
        return 1.055f * Maths.Pow(linear, 1f / 2.4f) - 0.055f;
    }

    public static Color LinearToGamma(Color c) => new(LinearToGamma(c.R), LinearToGamma(c.G), LinearToGamma(c.B), c.A);
}
