using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Where a built coaster stands, in course-root-local metres: the ground its track and station keep for themselves.</summary>
public sealed class CoasterFootprint
{
    /// <summary>Metres kept clear beside the track's line: the track itself and the outrigger columns along it.</summary>
    public const float TrackClearance = 3;

    private readonly List<Vector3> track;
    private readonly Vector3 origin;
    private readonly Quaternion unturn;
    private readonly Vector3 stationMiddle;
    private readonly Quaternion stationUnturn;
    private readonly Vector2 stationHalf;

    public CoasterFootprint(CoasterLayout layout, Vector3 origin, Quaternion rotation)
    {
        track = [.. layout.Points.Select(p => origin + rotation * p)];
        this.origin = origin;
        unturn = rotation.Inverse;
        var (middle, turn, half) = ThemeParkArea.StationBox(layout);
        stationMiddle = middle;
        stationUnturn = turn.Inverse;
        stationHalf = half;
    }

    /// <summary>Whether something reaching this far round p, in plan, would stand in the track or the station.</summary>
    public bool Crowds(Vector3 p, float reach)
    {
        var local = stationUnturn * (unturn * (p - origin) - stationMiddle);
        if (Maths.Abs(local.X) < stationHalf.X + reach && Maths.Abs(local.Z) < stationHalf.Y + reach) return true;
        float near = reach + TrackClearance;
        foreach (var t in track)
        {
            float dx = t.X - p.X, dz = t.Z - p.Z;
            if (dx * dx + dz * dz < near * near) return true;
        }
        return false;
    }
}
