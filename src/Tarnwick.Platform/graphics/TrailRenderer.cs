namespace Tarnwick.Platform;

/// <summary>
/// A ribbon left behind a moving object: a point is laid whenever the object has moved <see cref="MinVertexDistance"/>,
/// and each point lives <see cref="Time"/> seconds of scene time. The points are plain data kept every late update,
/// so trails age the same headless; the renderer draws them through the object's current position.
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>One laid point: where, the object's +z there (the ribbon's normal in local alignment), and when.</summary>
    public readonly record struct Point(Vector3 Position, Vector3 Facing, double Time);

    private readonly List<Point> points = [];
    private bool everLaid;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5f;

    /// <summary>Metres the object moves before another point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Ribbon width in metres.</summary>
    public float Width { get; set; } = 1f;

    /// <summary>Colour and opacity along the ribbon by a point's age: 0 the newest point, 1 the oldest.</summary>
    public Gradient Colors { get; set; } = new();

    public TrailAlignment Alignment { get; set; } = TrailAlignment.View;

    /// <summary>Destroys the object once the last laid point has expired.</summary>
    public bool AutoDestruct { get; set; }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The material, times the gradient's colour; without one the ribbon is drawn unlit and translucent.</summary>
    public Material? Material { get; set; }

    /// <summary>Laid points, oldest first.</summary>
    public IReadOnlyList<Point> Points => points;

    /// <summary>Changes whenever a point is laid, expires or is cleared.</summary>
    public int Version { get; private set; }

    /// <summary>Where a point laid at <paramref name="laidAt"/> stands in the gradient at scene time <paramref name="now"/>.</summary>
    public float AgeFraction(double laidAt, double now) => Time > 0 ? Maths.Clamp01((float)((now - laidAt) / Time)) : 1f;

    /// <summary>Forgets every point; the next late update lays a fresh one where the object stands.</summary>
    public void Clear()
    {
        if (points.Count == 0) return;
        points.Clear();
        Version++;
    }

    protected internal override void LateUpdate() => Advance();

    /// <summary>Drops expired points, then lays one when the object has moved far enough since the last.</summary>
    internal void Advance()
    {
        double now = Clock.Time;
        int expired = 0;
        while (expired < points.Count && now - points[expired].Time >= Time) expired++;
        if (expired > 0)
        {
            points.RemoveRange(0, expired);
            Version++;
        }
        if (points.Count == 0 && everLaid && AutoDestruct)
        {
            GameObject.Destroy();
            return;
        }
        var position = Transform.Position;
        if (points.Count > 0 && (position - points[^1].Position).SqrLength < MinVertexDistance * MinVertexDistance) return;
        points.Add(new Point(position, Transform.Forward, now));
        everLaid = true;
        Version++;
    }
}
