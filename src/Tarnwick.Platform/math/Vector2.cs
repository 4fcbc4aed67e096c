/*
 * Gives 2D arithmetic on an immutable value: each operator and helper returns a new vector,
 * lengths come from the root of the summed squares, and equality compares the components exactly,
 * without tolerance.
 */
namespace Tarnwick.Platform;

/// <summary>A 2-vector of single-precision floats.</summary>
public readonly record struct Vector2(float X, float Y)
{
    public static readonly Vector2 Zero = new(0, 0);
    public static readonly Vector2 One = new(1, 1);

    public float Length => Maths.Sqrt(X * X + Y * Y);
    public float SqrLength => X * X + Y * Y;
    /// <summary>
    /// A length of 1e-5 or less gives Zero, so callers get no division by zero but cannot count on
    /// a unit result.
    /// </summary>
    public Vector2 Normalized { get { float l = Length; return l > 1e-5f ? new(X / l, Y / l) : Zero; } }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.X * s, a.Y * s);
    public static Vector2 operator *(float s, Vector2 a) => new(a.X * s, a.Y * s);
    public static Vector2 operator /(Vector2 a, float s) => new(a.X / s, a.Y / s);
    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).Length;
    /// <summary>
    /// Because t is clamped first, t = 1.5 gives b rather than a point past it.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { t = Maths.Clamp01(t); return new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t); }
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
}
