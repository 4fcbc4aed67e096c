using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The received poses of one network-driven car and their playback: a clock offset to the sender, a car shown
/// 0.12 s behind the sender's time by interpolating two poses, or moved on from the newest for at most 0.3 s.
/// </summary>
public sealed class PoseBuffer
{
    /// <summary>How far behind the estimated sender time the car is shown, s.</summary>
    public const float Delay = 0.12f;

    /// <summary>Longest extrapolation beyond the newest pose, s.</summary>
    public const float MaxExtrapolate = 0.3f;

    /// <summary>Distance above which a car is snapped instead of blended, m.</summary>
    public const float Teleport = 12f;

    /// <summary>Poses kept: 1.5 s at the send rate.</summary>
    public const int Capacity = 30;

    // A pose this much older than the newest means the sender's clock started again.
    private const double RestartGap = 0.5;
    private const double OffsetFollow = 0.02;

    private readonly List<CarState> buffer = new(Capacity + 1);
    private double clockOffset;
    private bool haveOffset;

    /// <summary>One moment of playback.</summary>
    public readonly record struct Sample(Vector3 Position, Quaternion Rotation, Vector3 Velocity, float Steer);

    /// <summary>Local network time of the last accepted pose, −1 before the first.</summary>
    public double LastReceived { get; private set; } = -1;

    /// <summary>Poses handed in.</summary>
    public int Received { get; private set; }

    /// <summary>Poses refused: not newer than the newest, or not sound.</summary>
    public int Dropped { get; private set; }

    public int Count => buffer.Count;

    /// <summary>Estimated local network time minus sender time, s.</summary>
    public double ClockOffset => clockOffset;

    /// <summary>Whether <see cref="Push"/> would take the pose: the first, a newer one, or one that starts the sender's clock again.</summary>
    public bool Takes(CarState pose) =>
        pose.IsSound && (buffer.Count == 0 || pose.Time > buffer[^1].Time || pose.Time < buffer[^1].Time - RestartGap);

    /// <summary>Forgets the buffered poses but not the sender's clock, so that the next pose puts the car there at once.</summary>
    public void Clear() => buffer.Clear();

    /// <summary>Adds a pose received at local time now; true when the car should be put at it at once.</summary>
    public bool Push(CarState pose, double now)
    {
        Received++;
        if (!pose.IsSound)
        {
            Dropped++;
            return false;
        }
        pose = pose with { Rotation = pose.Rotation.Normalized };
        if (buffer.Count > 0)
        {
            var last = buffer[^1];
            if (pose.Time < last.Time - RestartGap)
            {
                buffer.Clear();
                haveOffset = false;
            }
            else if (pose.Time <= last.Time)
            {
                Dropped++;
                return false;
            }
        }
        double delay = now - pose.Time;
        // Follows the lowest delay at once and higher ones slowly, so one late packet barely moves it.
        if (!haveOffset || delay < clockOffset) clockOffset = delay;
        else clockOffset += (delay - clockOffset) * OffsetFollow;
        haveOffset = true;
        bool first = buffer.Count == 0;
        buffer.Add(pose);
        if (buffer.Count > Capacity) buffer.RemoveAt(0);
        LastReceived = now;
        return first;
    }

    /// <summary>The pose to show at local time now; false while nothing has been received.</summary>
    public bool TrySample(double now, out Sample sample)
    {
        sample = default;
        if (buffer.Count == 0) return false;
        double renderTime = now - clockOffset - (double)Delay;
        while (buffer.Count >= 2 && buffer[1].Time <= renderTime) buffer.RemoveAt(0);
        var a = buffer[0];
        if (buffer.Count >= 2 && renderTime >= a.Time)
        {
            var b = buffer[1];
            if ((b.Position - a.Position).SqrLength > Teleport * Teleport)
            {
                sample = new Sample(b.Position, b.Rotation, b.Velocity, b.Steer);
                return true;
            }
            double span = Math.Max(0.0001, b.Time - a.Time);
            float t = (float)((renderTime - a.Time) / span);
            float blend = Maths.Clamp01(t);
            sample = new Sample(a.Position + (b.Position - a.Position) * t, SlerpUnclamped(a.Rotation, b.Rotation, t),
                a.Velocity + (b.Velocity - a.Velocity) * blend, a.Steer + (b.Steer - a.Steer) * blend);
            return true;
        }
        float ahead = (float)Math.Clamp(renderTime - a.Time, 0, MaxExtrapolate);
        sample = new Sample(a.Position + a.Velocity * ahead, a.Rotation, a.Velocity, a.Steer);
        return true;
    }

    /// <summary>Spherical interpolation that carries on past both ends, for the short overshoot of a late pose.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float d = Quaternion.Dot(a, b);
        if (d < 0)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
            d = -d;
        }
        if (d > 0.9995f)
            return new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t).Normalized;
        float theta = Maths.Acos(d);
        float sinTheta = Maths.Sin(theta);
        float wa = Maths.Sin((1 - t) * theta) / sinTheta, wb = Maths.Sin(t * theta) / sinTheta;
        return new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb).Normalized;
    }
}
