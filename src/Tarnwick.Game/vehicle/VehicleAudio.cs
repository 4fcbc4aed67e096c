using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The sound of a car in play: an engine loop on a four-gear model of speed and throttle, tyre squeal from sliding
/// and braking, a rolling rumble by speed and ground, and one-shot impacts from collisions and hard landings.
/// </summary>
public sealed class VehicleAudio : Component
{
    /// <summary>Speed in m/s that the gear model spans.</summary>
    public const float TopSpeed = 31f;

    public const int Gears = 4;

    /// <summary>The speed one gear spans, m/s.</summary>
    public const float GearSpan = TopSpeed / Gears;

    // 1.1 gear spans: the note climbs through a gear and drops back at each change.
    private const float GearClimb = 8.525001f;
    private const float MinDistanceMetres = 4f;
    private const float MaxDistanceMetres = 90f;
    private const float DopplerLevel = 0.3f;
    private const float Audible = 0.01f;
    private const float ImpactSpacingSeconds = 0.1f;

    private IAudibleVehicle? car;
    private double lastBang = double.NegativeInfinity;
    private float lastVerticalSpeed;

    public AudioSource EngineSource { get; private set; } = null!;
    public AudioSource TiresSource { get; private set; } = null!;
    public AudioSource RollingSource { get; private set; } = null!;
    public AudioSource BangSource { get; private set; } = null!;

    /// <summary>Engine speed, 0 … 1 in normal use.</summary>
    public float Rpm { get; private set; } = 0.15f;

    /// <summary>Eased throttle, 0 … 1.</summary>
    public float Throttle { get; private set; }

    /// <summary>Current gear, 0 … 3.</summary>
    public int Gear { get; private set; }

    /// <summary>Seconds since the car last had a wheel on the ground.</summary>
    public float AirTime { get; private set; }

    /// <summary>The last impact sound played, or none yet.</summary>
    public ImpactSound? LastImpact { get; private set; }

    protected override void Awake()
    {
        car = GetComponent<IAudibleVehicle>();
        EngineSource = Loop(Sounds.Engine(car?.MainEngine ?? BlockType.SmallEngine));
        TiresSource = Loop(Sounds.Squeal);
        RollingSource = Loop(Sounds.Rolling);
        BangSource = AddComponent<AudioSource>();
        Setup(BangSource, 1f);
        EnsureListener();
    }

    protected override void Update()
    {
        if (car == null || car is Component { IsDestroyed: true } || !car.HasChassis) return;
        float frameSeconds = Clock.DeltaTime;
        var velocity = car.Velocity;
        float speed = velocity.Length;
        float forwardVelocity = Vector3.Dot(velocity, car.Forward);
        float forwardSpeed = Maths.Abs(forwardVelocity);
        int grounded = car.GroundedWheels;

        EaseThrottle(speed, frameSeconds);
        float inGear = ShiftGear(forwardSpeed);
        RevEngine(inGear, grounded, frameSeconds);
        SoundEngine(forwardSpeed);
        float sliding = Sliding(velocity, forwardVelocity, speed, out bool soft);
        SoundTyres(sliding, speed, grounded, soft);
        RollOrFly(speed, grounded, soft, frameSeconds);
        lastVerticalSpeed = velocity.Y;
    }

    /// <summary>The impact check for a contact whose relative velocity has this length, m/s.</summary>
    protected override void OnContactBegin(Contact contact) => Contact(contact.RelativeVelocity.Length);

    public void Contact(float relativeSpeed)
    {
        if (relativeSpeed < 1.5f) return;
        Bang(Maths.Clamp01(relativeSpeed / 16f), crunchy: relativeSpeed > 8f);
    }

    /// <summary>One impact sound, at most one per 0.1 s of game time.</summary>
    public void Bang(float strength, bool crunchy)
    {
        double now = Clock.Time;
        if (now - lastBang < ImpactSpacingSeconds) return;
        lastBang = now;
        BangSource.Pitch = (crunchy ? 0.9f : 1f) * UnseededRandom.Range(0.85f, 1.15f);
        var clip = crunchy ? Sounds.Crunch : Sounds.Thud;
        float volumeScale = 0.25f + 0.75f * Maths.Clamp01(strength);
        BangSource.PlayOneShot(clip, volumeScale);
        LastImpact = new ImpactSound(now, clip, volumeScale, BangSource.Pitch);
    }

    /// <summary>Starts, changes or stops a source; below 0.01 it stops and keeps its pitch.</summary>
    public static void Drive(AudioSource source, float volume, float pitch)
    {
        if (volume < Audible)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        source.Volume = volume;
        source.Pitch = pitch;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>The settings every car source shares: fully positional, heard from 4 m to 90 m.</summary>
    public static void Setup(AudioSource source, float volume)
    {
        source.SpatialBlend = 1f;
        source.Rolloff = AudioRolloff.Logarithmic;
        source.MinDistance = MinDistanceMetres;
        source.MaxDistance = MaxDistanceMetres;
        source.DopplerLevel = DopplerLevel;
        source.Volume = volume;
    }

    private AudioSource Loop(AudioClip clip, float volume = 1f)
    {
        var source = AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        Setup(source, volume);
        return source;
    }

    /// <summary>Puts a listener on the main camera (or any camera) when the scene has none.</summary>
    private void EnsureListener()
    {
        if (Scene.ComponentsOf<AudioListener>().Any()) return;
        Camera? chosen = null;
        foreach (var camera in Scene.ComponentsOf<Camera>())
        {
            if (camera.IsActive && camera.Target == null)
            {
                chosen = camera;
                break;
            }
            chosen ??= camera;
        }
        chosen?.GameObject.AddComponent<AudioListener>();
    }

    private void EaseThrottle(float speed, float frameSeconds)
    {
        float target = car!.Proxy ? (speed > 1f ? 0.7f : 0f) : car.Locked ? 0f : Maths.Clamp01(car.Pedal);
        Throttle = Maths.MoveTowards(Throttle, target, 4f * frameSeconds);
    }

    /// <summary>Picks the gear and returns how far the engine has climbed through it, 0 … 1.</summary>
    private float ShiftGear(float forwardSpeed)
    {
        Gear = Maths.Clamp((int)(forwardSpeed / GearSpan), 0, Gears - 1);
        return Maths.Clamp01((forwardSpeed - 0.9f * GearSpan * Gear) / GearClimb);
    }

    private void RevEngine(float inGear, int grounded, float frameSeconds)
    {
        // In the air the engine revs free.
        float target = grounded >= 1 ? 0.18f + 0.6f * inGear + 0.22f * Throttle : 0.5f + 0.5f * Throttle;
        float rate = target > Rpm ? 2.5f : 4f;
        Rpm = Maths.MoveTowards(Rpm, target, rate * frameSeconds);
    }

    private void SoundEngine(float forwardSpeed)
    {
        bool electric = car!.MainEngine == BlockType.ElectricMotor;
        float pitch = electric
            ? 0.7f + 1.9f * Maths.Clamp01(0.85f * Maths.Min(1f, forwardSpeed / TopSpeed) + 0.15f * Throttle)
            : 0.65f + 1.45f * Maths.Clamp01(Rpm);
        float volume = 0.22f + 0.48f * Maths.Clamp01(Maths.Max(Throttle, 0.6f * Rpm));
        if (car.Locked && !car.Proxy) volume *= 0.6f;
        if (electric) volume *= 0.8f;
        Drive(EngineSource, volume, pitch);
    }

    /// <summary>How hard the tyres slide, m/s, and whether any grounded wheel is on ground softer than concrete.</summary>
    private float Sliding(Vector3 velocity, float forwardVelocity, float speed, out bool soft)
    {
        float slide = 0f;
        soft = false;
        // By index: a foreach over the interface list would box its enumerator every frame.
        var wheels = car!.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.Grounded) continue;
            slide = Maths.Max(slide, Maths.Abs(wheel.SlipLateral));
            if (wheel.Surface != SurfaceType.Concrete) soft = true;
        }
        slide = Maths.Max(slide, Maths.Abs(Vector3.Dot(velocity, car.Right)));
        if (!car.Proxy && car.Pedal < -0.5f && forwardVelocity > 6f) slide = Maths.Max(slide, 4f);
        if (car.Handbrake && speed > 4f) slide = Maths.Max(slide, 5f);
        return slide;
    }

    private void SoundTyres(float sliding, float speed, int grounded, bool soft)
    {
        float level = speed > 3f && grounded >= 1 ? Maths.Clamp01((sliding - 1.8f) * 0.25f) : 0f;
        Drive(TiresSource, level * (soft ? 0.35f : 0.6f), 0.85f + 0.4f * Maths.Clamp01(sliding / 10f));
    }

    private void RollOrFly(float speed, int grounded, bool soft, float frameSeconds)
    {
        if (grounded == 0)
        {
            Drive(RollingSource, 0f, RollingSource.Pitch);
            AirTime += frameSeconds;
            return;
        }
        float k = Maths.Min(1f, speed / 28f);
        Drive(RollingSource, k * (soft ? 0.55f : 0.35f), 0.5f * k + (soft ? 1.25f : 0.8f));
        if (AirTime > 0.25f && lastVerticalSpeed < -3f) Bang(0.9f * Maths.Clamp01(lastVerticalSpeed / -14f), crunchy: false);
        AirTime = 0f;
    }
}
