/*
 * Represents rotations as quaternions and converts them to and from axis and angle, Euler angles,
 * axis vectors and direction pairs. AngleAxis is the basic builder, which Euler chains three
 * times; LookRotation builds a set of axes and hands it to FromBasis. The rotating product,
 * Inverse, Slerp and Angle expect unit length, which the builders aim for and Normalized restores.
 */
namespace Tarnwick.Platform;

/// <summary>A rotation. Products apply the right operand first: a · b turns by b, then by a.</summary>
public readonly record struct Quaternion(float X, float Y, float Z, float W)
{
    /// <summary>
    /// A default value has W = 0 and is not this rotation, so start from Identity explicitly.
    /// </summary>
    public static readonly Quaternion Identity = new(0, 0, 0, 1);

    /// <summary>
    /// The result is not renormalised, so rounding can slowly change the length over a long chain
    /// of products; Normalized brings it back.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
        a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>
    /// Expands the rotation matrix in place and applies it, using the same terms as Matrix4x4.TRS.
    /// A quaternion that is not of unit length would also distort the vector.
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        float x2 = q.X * 2f, y2 = q.Y * 2f, z2 = q.Z * 2f;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        return new(
            (1f - (yy + zz)) * v.X + (xy - wz) * v.Y + (xz + wy) * v.Z,
            (xy + wz) * v.X + (1f - (xx + zz)) * v.Y + (yz - wx) * v.Z,
            (xz - wy) * v.X + (yz + wx) * v.Y + (1f - (xx + yy)) * v.Z);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>
    /// Negating the vector part reverses the turn. This is the true inverse only at unit length,
    /// since there is no division by the squared length.
    /// </summary>
    public Quaternion Inverse => new(-X, -Y, -Z, W);

    public Quaternion Normalized
    {
        get
        {
            float l = Maths.Sqrt(X * X + Y * Y + Z * Z + W * W);
            // A length near zero has no direction to keep, so the identity is returned instead of
            // dividing by almost nothing.
            return l < 1e-12f ? Identity : new(X / l, Y / l, Z / l, W / l);
        }
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/>; positive about y turns +z toward +x.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = axis.Normalized;
        // Quaternions store half the angle: 90° about (0, 1, 0) gives about (0, 0.707, 0, 0.707).
        float half = degrees * Maths.Deg2Rad * 0.5f;
        float s = Maths.Sin(half);
        return new(n.X * s, n.Y * s, n.Z * s, Maths.Cos(half));
    }

    /// <summary>Euler angles in degrees, applied roll about z first, then pitch about x, then yaw about y.</summary>
    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        AngleAxis(yaw, Vector3.Up) * AngleAxis(pitch, Vector3.Right) * AngleAxis(roll, Vector3.Forward);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), each in 0 … 360; roll is 0 at ±90° pitch.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            // Rotation-matrix terms of yaw · pitch · roll.
            float m12 = 2f * (Y * Z - W * X);
            float pitch, yaw, roll;
            // m12 is minus the sine of the pitch. Close to ±1 the pitch is a quarter turn, where
            // yaw and roll turn about the same line and cannot be told apart, so the other branch
            // gives the whole turn to yaw.
            if (Maths.Abs(m12) < 0.9999995f)
            {
                pitch = Maths.Asin(-m12);
                yaw = Maths.Atan2(2f * (X * Z + W * Y), 1f - 2f * (X * X + Y * Y));
                roll = Maths.Atan2(2f * (X * Y + W * Z), 1f - 2f * (X * X + Z * Z));
            }
            else
            {
                pitch = m12 < 0 ? Maths.Pi / 2 : -Maths.Pi / 2;
                yaw = Maths.Atan2(-(2f * (X * Z - W * Y)), 1f - 2f * (Y * Y + Z * Z));
                roll = 0;
            }
            // The arc functions return signed angles, so Positive adds 360 to the negative ones:
            // -90 becomes 270.
            return new(Positive(pitch * Maths.Rad2Deg), Positive(yaw * Maths.Rad2Deg), Positive(roll * Maths.Rad2Deg));
        }
    }

    private static float Positive(float degrees) => degrees < 0 ? degrees + 360f : degrees;

    /// <summary>The rotation that turns local +z onto <paramref name="forward"/> with local +y toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 z = forward.Normalized;
        // A forward without length gives no direction to face, so nothing is turned.
        if (z.SqrLength < 1e-12f) return Identity;
        Vector3 x = Vector3.Cross(up, z);
        // When up is parallel to forward the cross product vanishes, so another up that is clearly
        // not parallel is substituted.
        if (x.SqrLength < 1e-12f) x = Vector3.Cross(FallbackUp(z), z);
        x = x.Normalized;
        // z and x are already perpendicular and of unit length, so y needs no normalising. It
        // replaces the given up, which may have been tilted.
        Vector3 y = Vector3.Cross(z, x);
        return FromBasis(x, y, z);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    private static Vector3 FallbackUp(Vector3 z) => Maths.Abs(z.Y) < 0.9f ? Vector3.Up : Vector3.Right;

    /// <summary>The rotation whose columns are the given orthonormal right, up and forward axes.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // The axes become matrix columns, with m12 meaning row 1, column 2.
        float m00 = right.X, m10 = right.Y, m20 = right.Z;
        float m01 = up.X, m11 = up.Y, m21 = up.Z;
        float m02 = forward.X, m12 = forward.Y, m22 = forward.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // The branches pick a component that is safely away from zero to divide by. The identity
        // has trace 3, so s = 4 and W = 1; a half turn about x has trace -1 and takes the next
        // branch, where s = 4 and X = 1.
        if (trace > 0)
        {
            float s = Maths.Sqrt(trace + 1f) * 2f;
            q = new((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = Maths.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = Maths.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = Maths.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        // Removes rounding error and small departures from orthonormal input.
        return q.Normalized;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized, b = to.Normalized;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Identity;
        // Opposite directions have a zero cross product and no single shortest turn, so any
        // perpendicular axis serves. Up replaces Right when a lies almost along Right.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.Right, a);
            if (axis.SqrLength < 1e-6f) axis = Vector3.Cross(Vector3.Up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin θ and W is 1 + cos θ, in the same ratio as the sine and
        // cosine of θ/2, so normalising gives the half angle without trigonometry. For 90° both
        // are 1 and become 0.707.
        return new Quaternion(c.X, c.Y, c.Z, 1f + d).Normalized;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Maths.Clamp01(t);
        float d = Dot(a, b);
        // q and −q are the same rotation, so flipping b when the dot product is negative takes the
        // shorter arc.
        if (d < 0) { b = new(-b.X, -b.Y, -b.Z, -b.W); d = -d; }
        // For nearly equal rotations sinTheta approaches 0 and the weights below would become
        // unstable, so a normalised straight blend is used instead.
        if (d > 0.9995f)
            return new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t).Normalized;
        float theta = Maths.Acos(d);
        float sinTheta = Maths.Sin(theta);
        // The weights move at constant angular speed: t = 0 gives 1 and 0, t = 1 gives 0 and 1.
        float wa = Maths.Sin((1 - t) * theta) / sinTheta, wb = Maths.Sin(t * theta) / sinTheta;
        return new(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and −q as equal, and the cap absorbs rounding above 1. The
        // dot product is the cosine of half the angle, hence the doubling below: 0.7071 gives 45°
        // and so 90°.
        float d = Maths.Min(Maths.Abs(Dot(a, b)), 1f);
        return d > 0.999999f ? 0 : Maths.Acos(d) * 2f * Maths.Rad2Deg;
    }

    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z) && float.IsFinite(W);

    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Z}, {W})");
}
