/*
 * Provides component-wise integer arithmetic on three axes, so grid positions stay exact until
 * ToVector3 turns them into floats. Each operation returns a new value and leaves its operands
 * alone.
 */
namespace Tarnwick.Platform;

/// <summary>An integer 3-vector: grid cells, sizes and directions.</summary>
public readonly record struct Int3(int X, int Y, int Z)
{
    public static readonly Int3 Zero = new(0, 0, 0);
    public static readonly Int3 One = new(1, 1, 1);

    /// <summary>
    /// Lets a caller loop over axes 0, 1 and 2; another index throws rather than picking a
    /// component.
    /// </summary>
    public int this[int axis] => axis switch { 0 => X, 1 => Y, 2 => Z, _ => throw new IndexOutOfRangeException() };

    public static Int3 operator +(Int3 a, Int3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Int3 operator -(Int3 a, Int3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Int3 operator -(Int3 a) => new(-a.X, -a.Y, -a.Z);
    public static Int3 operator *(Int3 a, int s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Int3 operator *(int s, Int3 a) => new(a.X * s, a.Y * s, a.Z * s);

    /// <summary>Integer division per component, truncating toward zero.</summary>
    public static Int3 operator /(Int3 a, int s) => new(a.X / s, a.Y / s, a.Z / s);

    /// <summary>
    /// Right-handed order: (1, 0, 0) × (0, 1, 0) gives (0, 0, 1), and swapping the operands flips
    /// the sign.
    /// </summary>
    public static Int3 Cross(Int3 a, Int3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static int Dot(Int3 a, Int3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public Int3 Abs() => new(Maths.Abs(X), Maths.Abs(Y), Maths.Abs(Z));
    public int Volume => X * Y * Z;
    public Vector3 ToVector3() => new(X, Y, Z);

    /// <summary>
    /// Works per axis, so the result may equal neither input: (1, 5, 0) and (3, 2, 0) give (1, 2,
    /// 0).
    /// </summary>
    public static Int3 Min(Int3 a, Int3 b) => new(Maths.Min(a.X, b.X), Maths.Min(a.Y, b.Y), Maths.Min(a.Z, b.Z));
    public static Int3 Max(Int3 a, Int3 b) => new(Maths.Max(a.X, b.X), Maths.Max(a.Y, b.Y), Maths.Max(a.Z, b.Z));

    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Z})");
}
