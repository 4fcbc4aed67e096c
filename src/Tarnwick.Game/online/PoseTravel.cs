using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// How far one car's accepted poses may carry it by the room's own clock: at the fastest speed a pose may claim
/// for the time between their arrivals, with a store of up to two seconds of that for a burst of late packets.
/// Only the claimed velocity used to be checked, so poses moving at 150 m/s that claimed 30 m/s won races.
/// </summary>
public sealed class PoseTravel(Vector3 start, double arrival)
{
    /// <summary>The fastest a car may move, m/s: the speed a pose may claim.</summary>
    public const float Speed = 60f;

    /// <summary>Seconds of <see cref="Speed"/> saved up for poses that come late and then all at once.</summary>
    public const float BurstSeconds = 2f;

    /// <summary>How far a car waiting for the start may move in all, m: it is locked on its grid place.</summary>
    public const float HeldReach = 5f;

    private const float Store = Speed * BurstSeconds;

    private Vector3 last = start;
    private double lastArrival = arrival;
    private float left = Store;

    /// <summary>Where the last pose handed in was measured from: the one before it.</summary>
    public Vector3 From { get; private set; } = start;

    /// <summary>Metres and room seconds between the last two poses handed in.</summary>
    public float Distance { get; private set; }
    public double Elapsed { get; private set; }

    /// <summary>
    /// Whether the car can have driven from the last pose to this one, which arrived at the given room time; a car
    /// held for the start gets nothing saved up and no more time. A pose beyond that still becomes the place the
    /// next one is measured from, but spends nothing.
    /// </summary>
    public bool Fits(Vector3 position, double arrival, bool held)
    {
        Elapsed = Math.Max(0, arrival - lastArrival);
        lastArrival = Math.Max(lastArrival, arrival);
        // Otherwise a car could leave its grid place at the fastest speed during the countdown, and take that lead
        // into the race: the room does not lock a car that another machine drives.
        left = held ? Math.Min(left, HeldReach) : (float)Math.Min(Store, left + Speed * Elapsed);
        From = last;
        Distance = (position - last).Length;
        last = position;
        if (Distance > left) return false;
        left -= Distance;
        return true;
    }
}
