using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The bot driver: steers toward the racing line ahead, slows before bends and resets a stuck car.</summary>
public sealed class CourseAutopilot : Component
{
    private const float PointSpacing = 2f;
    private const float LookPerSpeed = 0.4f;
    private const float SteerGain = 2.2f;
    private const int BendFrom = 2;
    private const int BendTo = 19;
    private const float BendFree = 20f;
    private const float BendFull = 100f;
    private const float BendSpeed = 9f;
    private const float BrakeMargin = 2f;
    private const float BrakePedal = -0.6f;
    private const float StuckSpeed = 0.5f;
    private const float StuckGrace = 2f;

    /// <summary>
    /// Seconds in which a started bot must gain <see cref="StallGain"/> along the course, or it is reset however
    /// it moves: cars locked together in a pile-up crawl on at about 1 m/s, above the stuck speed, for minutes.
    /// </summary>
    public const float StallTime = 8f;

    /// <summary>Ground along the course, m, that a started bot gains in each stall time: 2.5 m/s on average.</summary>
    public const float StallGain = 20f;

    public CourseBuilder? Track;
    public CourseRun? Run;

    /// <summary>Base look-ahead distance, m.</summary>
    public float Lookahead = 14f;

    /// <summary>The target speed on straights of a new autopilot, m/s.</summary>
    public const float DefaultMaxSpeed = 22f;

    /// <summary>Target speed on straights, m/s.</summary>
    public float MaxSpeed = DefaultMaxSpeed;

    /// <summary>Stuck resets so far.</summary>
    public int Resets;

    private VehicleBody? car;
    private float stuckFor;
    private float stalledFor;
    private float stallMark;

    /// <summary>Takes the car off player input and puts an autopilot on it.</summary>
    public static CourseAutopilot Attach(VehicleBody car, CourseBuilder track, CourseRun? run)
    {
        car.UsePlayerInput(null);
        var pilot = car.AddComponent<CourseAutopilot>();
        pilot.car = car;
        pilot.Track = track;
        pilot.Run = run;
        return pilot;
    }

    protected override void Update()
    {
        if (car == null || car.IsDestroyed || car.Body == null || Track?.Course is not { } course) return;
        int s = Run?.Sample ?? Track.Nearest(car.Transform.Position);
        float speed = car.Body.Velocity.Length;
        car.SteerInput = SteerToward(course, s, speed);
        float cap = SpeedCap(MaxSpeed, Bend(course, s));
        car.Pedal = speed < cap ? 1f : speed > cap + BrakeMargin ? BrakePedal : 0f;
        car.Handbrake = false;
        WatchStuck(speed);
        WatchStall();
    }

    /// <summary>The steering toward the racing line a speed-dependent distance ahead of point s.</summary>
    private float SteerToward(CourseData course, int s, float speed)
    {
        int ahead = Maths.RoundToInt((LookPerSpeed * speed + Lookahead) / PointSpacing);
        int t = course.Wrap(s + ahead);
        var onLine = course.Points[t] + course.Right(t) * course.Line[t];
        var aim = car!.Transform.InverseTransformPoint(Track!.Transform.TransformPoint(onLine));
        return SteerFor(aim);
    }

    /// <summary>Steering for an aim point in car space: its bearing in radians × 2.2, clamped to full lock.</summary>
    public static float SteerFor(Vector3 aim) => Maths.Clamp(Maths.Atan2(aim.X, aim.Z) * SteerGain, -1f, 1f);

    /// <summary>The largest turn, degrees, between the tangent at s and those 4 to 38 m further on.</summary>
    public static float Bend(CourseData course, int s)
    {
        var from = course.Tangents[course.Wrap(s)];
        float largest = 0f;
        for (int i = BendFrom; i <= BendTo; i++)
        {
            var to = course.Tangents[course.Wrap(s + i)];
            float lengths = from.Length * to.Length;
            if (lengths < 1e-15f) continue;
            float angle = Maths.Acos(Maths.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * 57.29578f;
            largest = Maths.Max(largest, angle);
        }
        return largest;
    }

    /// <summary>The target speed before a bend: full up to 20°, falling linearly to 9 m/s at 120° and more.</summary>
    public static float SpeedCap(float maxSpeed, float bend) =>
        maxSpeed + (BendSpeed - maxSpeed) * Maths.Clamp01((bend - BendFree) / BendFull);

    private void WatchStuck(float speed)
    {
        bool stuck = !car!.Locked && speed < StuckSpeed && car.Pedal > 0 && (Run == null || Run.Started);
        if (!stuck)
        {
            stuckFor = 0f;
            return;
        }
        stuckFor += Clock.DeltaTime;
        if (stuckFor <= StuckGrace || Run == null) return;
        Resets++;
        Run.ResetToTrack();
        stuckFor = 0f;
    }

    private void WatchStall()
    {
        if (Run is not { Started: true, Finished: false } run || car!.Locked || run.Best > stallMark + StallGain)
        {
            stallMark = Run?.Best ?? 0f;
            stalledFor = 0f;
            return;
        }
        stalledFor += Clock.DeltaTime;
        if (stalledFor <= StallTime) return;
        Resets++;
        run.ResetToTrack();
        stalledFor = 0f;
        stuckFor = 0f;
    }
}
