using System.Runtime.CompilerServices;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Lays tyre tracks: a dark ribbon under each wheel that slides, brakes hard, is held by the handbrake or rolls on soft
/// ground. Ended tracks of every car in a scene share one fading queue with a fixed cap.
/// </summary>
public sealed class SkidMarks : Component
{
    /// <summary>Seconds a ribbon point lives.</summary>
    public const float FadeTime = 10f;

    /// <summary>Sideways speed (m/s) above which a wheel starts a track.</summary>
    public const float StartSlip = 2.2f;

    /// <summary>Sideways speed (m/s) above which a wheel keeps laying its current track.</summary>
    public const float KeepSlip = 1f;

    /// <summary>Seconds a track survives without being wanted.</summary>
    public const float Grace = 0.25f;

    /// <summary>Metres from the listener beyond which no track is laid.</summary>
    public const float DrawDistance = 90f;

    /// <summary>Ended tracks kept fading, over all cars of a scene.</summary>
    public const int MaxFading = 40;

    /// <summary>The track material resource.</summary>
    public const string MaterialPath = "Tarnwick/Skid";

    private const float MinimumSpeed = 2.5f;
    private const float HardBrakingSpeed = 8f;
    private const float HandbrakeSpeed = 4f;
    private const float PointSpacing = 0.3f;
    private const float LiftAboveGround = 0.03f;
    private const float MinimumWidth = 0.15f;
    private const float FullOpacityShare = 0.55f;

    /// <summary>The built-in layer that ray casts skip, so wheels never land on their own tracks.</summary>
    private const int IgnoreRaycastLayer = 2;

    /// <summary>The track one wheel is laying.</summary>
    public sealed class Mark(TrailRenderer trail, SurfaceType surface)
    {
        public TrailRenderer Trail { get; } = trail;

        /// <summary>The ground under the wheel when the track began.</summary>
        public SurfaceType Surface { get; } = surface;

        /// <summary>Seconds the track has not been wanted; 0 while wanted.</summary>
        public float Lost { get; set; }
    }

    private static Material? material;
    // Per scene: scenes on other threads keep their own tracks.
    private static readonly ConditionalWeakTable<Scene, Queue<TrailRenderer>> fadingByScene = [];

    private AudioListener? listener;

    private VehicleBody? car;
    private Mark?[] marks = [];

    /// <summary>The track each wheel is laying, by wheel index, or none.</summary>
    public IReadOnlyList<Mark?> Marks => marks;

    /// <summary>Track colour for the ground kind it was laid on.</summary>
    public static Color ColorFor(SurfaceType surface) => surface switch
    {
        SurfaceType.Dirt => new Color(0.16f, 0.1f, 0.05f, 0.6f),
        SurfaceType.Grass => new Color(0.09f, 0.15f, 0.05f, 0.55f),
        SurfaceType.Sand => new Color(0.5f, 0.4f, 0.24f, 0.5f),
        SurfaceType.Snow => new Color(0.55f, 0.6f, 0.65f, 0.5f),
        SurfaceType.Mud => new Color(0.12f, 0.08f, 0.05f, 0.7f),
        _ => new Color(0.02f, 0.02f, 0.02f, 0.65f),
    };

    protected override void LateUpdate()
    {
        if (car == null)
        {
            car = GetComponent<VehicleBody>();
            if (car == null) return;
            marks = new Mark?[car.Wheels.Count];
        }
        if (material is not { IsDestroyed: false })
        {
            // Without the art the tracks stay off; the load is tried again next frame.
            material = Resources.LoadMaterial(MaterialPath);
            if (material == null) return;
        }
        bool far = FarFromListener();
        float frameSeconds = Clock.DeltaTime;
        var wheels = car.Wheels;
        for (int i = 0; i < marks.Length && i < wheels.Count; i++)
            UpdateTrack(i, wheels[i], far, frameSeconds);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < marks.Length; i++)
        {
            if (marks[i] is { } m) End(m);
            marks[i] = null;
        }
    }

    /// <summary>Whether a wheel should be laying a track now; <paramref name="laying"/> lowers the slip needed to go on.</summary>
    public bool Wants(RaycastWheel wheel, bool laying)
    {
        var body = car ?? GetComponent<VehicleBody>();
        if (body == null || !wheel.Grounded) return false;
        var velocity = body.Velocity;
        float speed = velocity.Length;
        if (speed < MinimumSpeed) return false;
        if (wheel.Surface is SurfaceType.Dirt or SurfaceType.Sand or SurfaceType.Mud) return true;
        float slip = Maths.Max(Maths.Abs(wheel.SlipLateral), Maths.Abs(Vector3.Dot(velocity, Transform.Right)));
        if (slip > (laying ? KeepSlip : StartSlip)) return true;
        bool brakingForward = body.Pedal < -0.5f && Vector3.Dot(velocity, Transform.Forward) > 0;
        if (!body.Proxy && speed > HardBrakingSpeed && brakingForward) return true;
        return body.Handbrake && speed > HandbrakeSpeed && !wheel.Steers;
    }

    /// <summary>Starts a track at a wheel's contact point, in the colour of the ground there.</summary>
    public Mark Begin(RaycastWheel wheel)
    {
        var track = new GameObject(Scene, "Tire track") { Layer = IgnoreRaycastLayer };
        track.Transform.Position = wheel.ContactPoint;
        var trail = track.AddComponent<TrailRenderer>();
        trail.Material = material;
        trail.Alignment = TrailAlignment.Local;
        trail.Time = FadeTime;
        trail.MinVertexDistance = PointSpacing;
        trail.Width = Maths.Max(0.8f * wheel.Spec.Width, MinimumWidth);
        trail.CastShadows = false;
        trail.ReceiveShadows = false;
        var c = ColorFor(wheel.Surface);
        // A point keeps its opacity for the first 55 % of its life, then fades out.
        trail.Colors = new Gradient([new(c, 0), new(c, 1)], [new(c.A, 0), new(c.A, FullOpacityShare), new(0, 1)]);
        return new Mark(trail, wheel.Surface);
    }

    /// <summary>Moves a track's head just above the wheel's contact, lying flat on the ground there.</summary>
    public static void Place(Mark mark, RaycastWheel wheel)
    {
        var normal = wheel.ContactNormal.SqrLength > 0.01f ? wheel.ContactNormal : Vector3.Up;
        var upHint = normal == Vector3.Forward ? Vector3.Right : Vector3.Forward;
        mark.Trail.Transform.SetPose(wheel.ContactPoint + LiftAboveGround * normal, Quaternion.LookRotation(normal, upHint));
    }

    /// <summary>Lets a track fade out by itself; beyond the shared cap the oldest fading track goes at once.</summary>
    public static void End(Mark mark)
    {
        var trail = mark.Trail;
        if (trail.IsDestroyed || trail.GameObject.IsDestroyed) return;
        trail.Transform.SetParent(null, keepWorldPose: true);
        trail.AutoDestruct = true;
        var fading = fadingByScene.GetOrCreateValue(trail.Scene);
        fading.Enqueue(trail);
        while (fading.Count > MaxFading)
        {
            var oldest = fading.Dequeue();
            if (!oldest.GameObject.IsDestroyed) oldest.GameObject.Destroy();
        }
    }

    private void UpdateTrack(int index, RaycastWheel wheel, bool far, float frameSeconds)
    {
        var mark = marks[index];
        bool want = !far && Wants(wheel, mark != null);
        if (mark != null)
        {
            if (!want)
            {
                mark.Lost += frameSeconds;
                if (mark.Lost <= Grace)
                {
                    if (wheel.Grounded) Place(mark, wheel);
                }
                else
                {
                    End(mark);
                    marks[index] = null;
                }
                return;
            }
            mark.Lost = 0;
            if (wheel.Surface == mark.Surface)
            {
                if (wheel.Grounded) Place(mark, wheel);
                return;
            }
            // New ground, new colour: the old track ends and a fresh one begins in the same frame.
            End(mark);
            marks[index] = null;
        }
        if (!want) return;
        mark = Begin(wheel);
        marks[index] = mark;
        if (wheel.Grounded) Place(mark, wheel);
    }

    private bool FarFromListener()
    {
        if (listener is not { IsDestroyed: false } || listener.Scene != Scene)
            listener = ActiveListener();
        if (listener == null) return false;
        return (listener.Transform.Position - Transform.Position).SqrLength >= DrawDistance * DrawDistance;
    }

    // A plain loop: without a listener this runs every frame, and a query would allocate every time.
    private AudioListener? ActiveListener()
    {
        var all = Scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is AudioListener { IsActive: true } l) return l;
        return null;
    }
}
