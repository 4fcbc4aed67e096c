using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CoasterLayout
{
    /// <summary>One knot of the spline, in layout units and station-local space.</summary>
    public readonly record struct Knot(Vector3 Position, Quaternion Rotation)
    {
        public Vector3 Forward => Rotation * Vector3.Forward;
        public Vector3 Up => Rotation * Vector3.Up;
    }

    /// <summary>Position, forward, right and up of a point on the track.</summary>
    public readonly record struct Frame(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up)
    {
        /// <summary>The point x along right and y along up from the track point: every cross-section point is one.</summary>
        public Vector3 Offset(float x, float y) => Position + Right * x + Up * y;
    }

    /// <summary>One cubic Bezier piece between two knots, with its arc-length table and its rolled ups.</summary>
    public sealed class Curve
    {
        public const int Normals = 16;
        public const int LengthResolution = 30;

        internal readonly float[] lengths = new float[LengthResolution];
        internal readonly Vector3[] untwisted = new Vector3[Normals];
        internal readonly Vector3[] tangents = new Vector3[Normals];
        internal readonly Vector3[] ups = new Vector3[Normals];

        public Vector3 P0 { get; internal set; }
        public Vector3 P1 { get; internal set; }
        public Vector3 P2 { get; internal set; }
        public Vector3 P3 { get; internal set; }

        /// <summary>Arc length, layout units.</summary>
        public float Length { get; internal set; }

        /// <summary>Roll in radians of the end knot's up against the up carried along without twist.</summary>
        public float Twist { get; internal set; }

        /// <summary>Arc length from t = 0 to t = i/29.</summary>
        public IReadOnlyList<float> Lengths => lengths;

        /// <summary>Rotation-minimising up at t = i/15.</summary>
        public IReadOnlyList<Vector3> Untwisted => untwisted;

        /// <summary>Unit tangent at t = i/15.</summary>
        public IReadOnlyList<Vector3> Tangents => tangents;

        /// <summary>Final up at t = i/15, with the twist rolled in.</summary>
        public IReadOnlyList<Vector3> Ups => ups;

        public Vector3 Position(float t)
        {
            float u = 1f - t;
            return P0 * (u * u * u) + P1 * (3f * u * u * t) + P2 * (3f * u * t * t) + P3 * (t * t * t);
        }

        /// <summary>The derivative along t, not normalised.</summary>
        public Vector3 Tangent(float t)
        {
            float u = 1f - t;
            return (P1 - P0) * (3f * u * u) + (P2 - P1) * (6f * u * t) + (P3 - P2) * (3f * t * t);
        }

        /// <summary>The curve parameter at an arc length, from the table.</summary>
        public float TAt(float distance)
        {
            if (distance <= 0f) return 0f;
            for (int i = 0; i < LengthResolution - 1; i++)
            {
                if (distance > lengths[i + 1]) continue;
                float span = lengths[i + 1] - lengths[i];
                float f = span == 0f ? 0f : Maths.Clamp01((distance - lengths[i]) / span);
                return (i + f) / (LengthResolution - 1);
            }
            return 1f;
        }

        public Vector3 UpAt(float t)
        {
            float s = Maths.Clamp01(t) * (Normals - 1);
            int i = Math.Min((int)Maths.Floor(s), Normals - 2);
            return CoasterMath.Slerp(ups[i], ups[i + 1], s - i);
        }
    }
}
