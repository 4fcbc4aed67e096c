/*
 * Supplies immutable 3D arithmetic, from component operators up to projection, angles and smoothed
 * motion. Most results are built from Dot and the squared length, and the divisions in
 * normalizing, projecting and measuring angles are guarded against near-zero vectors. SmoothDamp
 * alone carries state between calls, in a velocity that the caller owns and passes back by
 * reference.
 */
namespace Tarnwick.Platform;

/// <summary>A 3-vector of single-precision floats in the left-handed frame: x right, y up, z forward.</summary>
public readonly record struct Vector3(float X, float Y, float Z)
{
    public static readonly Vector3 Zero = new(0, 0, 0);
    public static readonly Vector3 One = new(1, 1, 1);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);

    public float Length => Maths.Sqrt(X * X + Y * Y + Z * Z);
    public float SqrLength => X * X + Y * Y + Z * Z;

    /// <summary>
    /// Zero comes back for a length of 1e-5 or less, so the result has length one or none.
    /// </summary>
    public Vector3 Normalized
    {
        get
        {
            float l = Length;
            return l > 1e-5f ? new(X / l, Y / l, Z / l) : Zero;
        }
    }

    public float this[int axis] => axis switch { 0 => X, 1 => Y, 2 => Z, _ => throw new IndexOutOfRangeException() };

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vector3 operator *(float s, Vector3 a) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vector3 operator /(Vector3 a, float s) => new(a.X / s, a.Y / s, a.Z / s);

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>Component cross product; up × forward = right.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).Length;
    public static Vector3 Min(Vector3 a, Vector3 b) => new(Maths.Min(a.X, b.X), Maths.Min(a.Y, b.Y), Maths.Min(a.Z, b.Z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(Maths.Max(a.X, b.X), Maths.Max(a.Y, b.Y), Maths.Max(a.Z, b.Z));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Maths.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>
    /// Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto (2,
    /// 0, 0) is 6 / 4 times it, (3, 0, 0). Below 1e-12 squared the direction is meaningless and the
    /// result is Zero.
    /// </summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = onNormal.SqrLength;
        return sqr < 1e-12f ? Zero : onNormal * (Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// A near-zero normal projects to Zero, so v then comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        // One root of the product gives both lengths multiplied.
        float d = Maths.Sqrt(a.SqrLength * b.SqrLength);
        // Rounding can push the quotient of parallel vectors just past 1, where the arc cosine is
        // undefined, hence the clamp. A zero vector yields 0 degrees.
        return d < 1e-15f ? 0 : Maths.Acos(Maths.Clamp(Dot(a, b) / d, -1, 1)) * Maths.Rad2Deg;
    }

    /// <summary>
    /// Moves toward a target by critically damped smoothing that reaches it in about <paramref name="smoothTime"/>
    /// seconds, keeping its velocity between calls.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = Maths.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^(−x), as the usual critically damped spring step.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        // Must be computed before velocity is overwritten. From 0 to 10 at rest, with smoothTime
        // 0.5 and deltaTime 0.1, omega is 4, decay about 0.67 and temp −4, giving a position near
        // 0.62 and a velocity near 10.7.
        Vector3 temp = (velocity + change * omega) * deltaTime;
        velocity = (velocity - temp * omega) * decay;
        Vector3 result = target + (change + temp) * decay;
        // Never overshoot the target.
        if (Dot(target - current, result - target) > 0)
        {
            // Velocity is cleared along with the snap, or the next call would carry the motion
            // past the target.
            result = target;
            velocity = Zero;
        }
        return result;
    }

    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);

    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Z})");
}
