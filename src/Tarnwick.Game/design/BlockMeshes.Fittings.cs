using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class BlockMeshes
{
    /// <summary>Degrees the throttle lever tips forward about its local x axis at full pedal.</summary>
    public const float ThrottleTravel = 28f;

    /// <summary>Tilt of the released handbrake lever about its local x axis, in degrees.</summary>
    public const float HandbrakeOff = 62f;

    /// <summary>Tilt of the pulled handbrake lever, in degrees.</summary>
    public const float HandbrakeOn = 22f;

    private const int SteeringWheelVariant = 2;
    private const int ThrottleSlot = 3;
    private const int HandbrakeSlot = 4;
    private const int GripVariantOffset = 10;

    private const int RimSegments = 14;
    private const float RimRadius = 0.13f;

    // The rim's arc per segment, 2π·0.13/14, lengthened by 8 % so neighbouring segments overlap.
    private const float RimSegmentLength = 0.06301137f;

    // Seat fittings are not tied to a seat's size.
    private static readonly Int3 FittingSize = Int3.Zero;
    private static readonly Vector3 FittingExtent = Vector3.One;

    /// <summary>The steering wheel in the x-y plane, centred on its hub; it has no upper spoke.</summary>
    public static Mesh SteeringWheel() => Cached(BlockType.Seat, FittingSize, SteeringWheelVariant, () =>
    {
        var b = new Builder(FittingExtent) { Plain = true };
        for (int i = 0; i < RimSegments; i++)
        {
            float angle = (i + 0.5f) * Maths.Pi * 2 / RimSegments;
            b.Box(new(Maths.Cos(angle) * RimRadius, Maths.Sin(angle) * RimRadius, 0), new(0.022f, RimSegmentLength, 0.022f),
                Turn(Vector3.Forward, angle), Builder.AllFaces);
        }
        b.Box(new(-0.065f, 0, 0), new(0.13f, 0.018f, 0.012f));
        b.Box(new(0.065f, 0, 0), new(0.13f, 0.018f, 0.012f));
        b.Box(new(0, -0.065f, 0), new(0.018f, 0.13f, 0.012f));
        b.Box(Vector3.Zero, new(0.06f, 0.05f, 0.03f));
        return b.ToMesh("Steering wheel");
    });

    /// <summary>A lever with its pivot at the origin and the stick along +y; stick and grip are rebuilt together.</summary>
    public static LeverMesh Lever(int slot, float length, Vector3 grip, Color gripColor)
    {
        var stickKey = (BlockType.Seat, FittingSize, slot);
        var gripKey = (BlockType.Seat, FittingSize, slot + GripVariantOffset);
        // Scenes on other threads share the cache, and stick and grip must come from one build.
        lock (cache)
        {
            if (!cache.TryGetValue(stickKey, out var stickMesh) || stickMesh.IsDestroyed
                || !cache.TryGetValue(gripKey, out var gripMesh) || gripMesh.IsDestroyed)
            {
                var stick = new Builder(FittingExtent) { Plain = true };
                stick.Box(new(0, 0.012f, 0), new(0.05f, 0.024f, 0.06f));
                stick.Box(new(0, length / 2, 0), new(0.016f, length, 0.016f));
                stickMesh = stick.ToMesh(FormattableString.Invariant($"Lever stick {slot}"));

                var knob = new Builder(FittingExtent) { Plain = true };
                knob.Box(new(0, length + grip.Y / 2 - 0.01f, 0), grip);
                gripMesh = knob.ToMesh(FormattableString.Invariant($"Lever grip {slot}"));

                cache[stickKey] = stickMesh;
                cache[gripKey] = gripMesh;
            }
            return new LeverMesh(stickMesh, gripMesh, gripColor);
        }
    }

    public static LeverMesh ThrottleLever() =>
        Lever(ThrottleSlot, 0.2f, new(0.045f, 0.035f, 0.035f), new(0.08f, 0.08f, 0.09f, 1f));

    public static LeverMesh HandbrakeLever() =>
        Lever(HandbrakeSlot, 0.22f, new(0.035f, 0.07f, 0.035f), new(0.85f, 0.15f, 0.12f, 1f));

    /// <summary>The throttle lever's pivot, right of the seat.</summary>
    public static Vector3 ThrottleLeverPosition(Vector3 ext) => new(SeatWidth(ext) / 2 + 0.05f, FloorTop(ext), -0.02f);

    /// <summary>The handbrake lever's pivot, left of the seat.</summary>
    public static Vector3 HandbrakeLeverPosition(Vector3 ext) => new(-(SeatWidth(ext) / 2 + 0.05f), FloorTop(ext), -0.06f);

    /// <summary>Centre of the gauge panel on the back of the dashboard.</summary>
    public static Vector3 GaugePosition(Vector3 ext) => new(0, DashTop(ext) - 0.035f, DashBack(ext) - 0.006f);
}
