using Jitter2.LinearMath;

namespace Tarnwick.Platform;

/// <summary>Conversions between our vectors and the solver's; both are left-handed with y up, so no axis flips.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToOurs(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToOurs(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
