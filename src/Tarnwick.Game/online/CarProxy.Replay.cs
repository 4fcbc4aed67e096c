using Tarnwick.Platform;

namespace Tarnwick.Game;

// Playback of received poses: every physics step the car takes the buffer's pose for now.
public sealed partial class CarProxy
{
    /// <summary>
    /// Seconds without a new pose after which the copy lets other cars through: a driver whose poses stopped may
    /// be gone, and the room only notices after the connection's time-out, while a frozen solid car on the road
    /// stops everyone behind it.
    /// </summary>
    public const float StaleAfter = 2f;

    private readonly PoseBuffer poses = new();
    private readonly List<Collider> ghosted = [];

    /// <summary>No new pose came for <see cref="StaleAfter"/>: the car is shown but nothing collides with it.</summary>
    public bool Ghost => ghosted.Count > 0;

    /// <summary>Where the time comes from; the room's network clock unless a test hands in its own.</summary>
    public Func<double>? TimeSource { get; set; }

    public double Now => TimeSource?.Invoke() ?? NetClock.Now(Scene);

    public double LastReceived => poses.LastReceived;
    public int Received => poses.Received;
    public int Dropped => poses.Dropped;
    public int BufferCount => poses.Count;
    public double ClockOffset => poses.ClockOffset;

    /// <summary>Length of the copy's velocity, m/s; 0 once its car is gone.</summary>
    public float Speed => Car is { IsDestroyed: false } car ? car.ProxyVelocity.Length : 0f;

    private VehicleBody? Car => Vehicle ??= GetComponent<VehicleBody>();

    /// <summary>Adds a received pose; the first one, and the first after the sender's clock restarts, puts the car there at once.</summary>
    public void Push(CarState pose)
    {
        if (poses.Push(pose, Now)) Snap(pose);
    }

    /// <summary>Whether <see cref="Push"/> would take the pose rather than drop it as old.</summary>
    public bool Takes(CarState pose) => poses.Takes(pose);

    /// <summary>Plays back from this pose on, the car put there at once: what came before it is not driven through.</summary>
    public void Restart(CarState pose)
    {
        poses.Clear();
        Push(pose);
    }

    /// <summary>Puts the car at a pose at once: chassis body, parts and transform.</summary>
    public void Snap(CarState pose) => Snap(pose.Position, pose.Rotation.Normalized);

    private void Snap(Vector3 position, Quaternion rotation)
    {
        if (Car is not { IsDestroyed: false } car) return;
        car.MoveTo(position, rotation);
        TargetPose = (position, rotation);
    }

    protected override void Awake() => Vehicle ??= GetComponent<VehicleBody>();

    protected override void FixedUpdate()
    {
        if (Car is not { IsDestroyed: false, Body: { } body } car) return;
        if (!poses.TrySample(Now, out var s)) return;
        SetGhost(car, Now - poses.LastReceived > StaleAfter);
        if ((body.Position - s.Position).SqrLength > PoseBuffer.Teleport * PoseBuffer.Teleport) Snap(s.Position, s.Rotation);
        else Pose(s.Position, s.Rotation, s.Velocity, s.Steer);
        car.ProxyVelocity = s.Velocity;
        car.SteerInput = s.Steer;
    }

    /// <summary>Turns the car's solid shapes into triggers while it is a ghost, and back once poses come again.</summary>
    private void SetGhost(VehicleBody car, bool on)
    {
        if (on == Ghost) return;
        if (!on)
        {
            foreach (var c in ghosted)
                if (!c.IsDestroyed) c.IsTrigger = false;
            ghosted.Clear();
            return;
        }
        foreach (var c in car.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger) continue;
            c.IsTrigger = true;
            ghosted.Add(c);
        }
    }
}
