/*
 * Builds two turning rides, a ferris wheel and a carousel, on the floor beside the racing line.
 * Each ride first asks RideSpot for a ground point and builds nothing when it gets none. The
 * standing parts are spawned straight under the site root in course coordinates, while the turning
 * parts are modelled around their own origin and spawned under a separate object that carries a
 * Spin. Keeping the two apart is what lets the stand and the plinth stay still while the rest
 * turns.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class ThemeParkArea
{
    public const float WheelRadius = 13;
    /// <summary>
    /// Must exceed WheelRadius by more than the 2.2 m a cabin hangs below its pivot: 16 - 13 - 2.2
    /// leaves 0.8 m above the ground.
    /// </summary>
    public const float AxleHeight = 16;
    public const int WheelSpokes = 16;
    /// <summary>
    /// HangGondolas spaces these by a fixed 45 degrees, so another count would leave a gap or
    /// overlap unless that angle changes too.
    /// </summary>
    public const int Gondolas = 8;
    /// <summary>
    /// BuildCarousel places one every 30 degrees, which closes the circle only for twelve; an even
    /// count also keeps high and low horses alternating all the way round.
    /// </summary>
    public const int Horses = 12;

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Gold = new(0.9f, 0.75f, 0.2f, 1);
    public static readonly Color CarouselBaseColor = new(0.85f, 0.8f, 0.7f, 1);
    public static readonly Color CarouselFloorColor = new(0.95f, 0.9f, 0.8f, 1);
    public static readonly Color CarouselRoofColor = new(0.9f, 0.2f, 0.25f, 1);

    /// <summary>
    /// The ground point for a ride of the given radius, 6 m inside the floor's edge on one side; none when it would
    /// come within radius + 8 m of the racing line or near another road.
    /// </summary>
    public static Vector3? RideSpot(ModuleSite site, int k, float side, float radius)
    {
        float across = side * (site.Half(k) - radius - 6);
        // With a half width of 40, radius 9 and side 1, the centre lies at 25; a racing line at 10
        // is 15 m away, under the required 17, so there is no spot.
        if (Maths.Abs(across - site.Course.Line[site.At(k)]) < radius + 8) return null;
        var p = site.OnGround(site.Point(k, across, 0));
        if (site.NearOtherRoad(p, radius)) return null;
        return p;
    }

    /// <summary>A ferris wheel on an A-frame, its axle across the road, turning slowly with level gondolas.</summary>
    public static void FerrisWheel(ModuleSite site, int k, float side)
    {
        // The radius of 7 covers the stand's feet, 2 m across and 5 m along the road; the wheel's
        // larger reach runs along the road, above the ground.
        if (RideSpot(site, k, side, 7) is not { } ground) return;
        var facing = site.Facing(k);
        RaiseWheelStand(site, ground, facing);

        var wheel = new GameObject("Ferris wheel", site.Root);
        wheel.Transform.LocalPosition = ground + Vector3.Up * AxleHeight;
        wheel.Transform.LocalRotation = facing;
        BuildWheelFrame().Spawn(wheel.Transform, "Ferris wheel frame");
        HangGondolas(site, wheel);
        var spin = wheel.AddComponent<Spin>();
        spin.Axis = Vector3.Right;
        spin.DegreesPerSecond = 6;
    }

    private static void RaiseWheelStand(ModuleSite site, Vector3 ground, Quaternion facing)
    {
        var stand = new PropBuilder();
        var axle = ground + facing * new Vector3(0, AxleHeight, 0);
        for (int x = -1; x <= 1; x += 2)
        {
            var top = ground + facing * new Vector3(2 * x, AxleHeight, 0);
            Scenery.Beam(stand, ground + facing * new Vector3(2 * x, 0, -5), top, 0.6f, Scenery.Steel, collide: true);
            Scenery.Beam(stand, ground + facing * new Vector3(2 * x, 0, 5), top, 0.6f, Scenery.Steel, collide: true);
        }
        stand.Box(axle, facing, new Vector3(4.6f, 0.8f, 0.8f), Scenery.Steel, collide: false);
        stand.Spawn(site.Root, "Ferris wheel stand");
    }

    // In the wheel's own frame: it turns about x, so the rim lies in the y-z plane, once either side of the hub.
    private static PropBuilder BuildWheelFrame()
    {
        var frame = new PropBuilder();
        for (int i = 0; i < WheelSpokes; i++)
        {
            // The last spoke's b is a full turn, so its rim piece ends where the first began and
            // closes the ring.
            float a = 2 * Maths.Pi * i / WheelSpokes, b = 2 * Maths.Pi * (i + 1) / WheelSpokes;
            foreach (float x in (ReadOnlySpan<float>)[-1.2f, 1.2f])
            {
                var rimA = new Vector3(x, WheelRadius * Maths.Sin(a), WheelRadius * Maths.Cos(a));
                var rimB = new Vector3(x, WheelRadius * Maths.Sin(b), WheelRadius * Maths.Cos(b));
                Scenery.Beam(frame, rimA, rimB, 0.35f, White);
                Scenery.Beam(frame, new Vector3(x, 0, 0), rimA, 0.2f, White);
            }
        }
        return frame;
    }

    private static void HangGondolas(ModuleSite site, GameObject wheel)
    {
        for (int m = 0; m < Gondolas; m++)
        {
            float angle = m * 45 * Maths.Deg2Rad;
            var gondola = new GameObject("Gondola", wheel.Transform);
            // Multiples of 45 degrees fall on every second of the 16 spoke ends, and x = 0 hangs
            // the cabin between the two rims.
            gondola.Transform.LocalPosition = new Vector3(0, WheelRadius * Maths.Sin(angle), WheelRadius * Maths.Cos(angle));
            var cabin = new PropBuilder();
            var color = Bright[m % Bright.Length];
            cabin.Box(new Vector3(0, -1.4f, 0), new Vector3(2, 1.6f, 1.6f), color, collide: false);
            cabin.Box(new Vector3(0, -0.3f, 0), new Vector3(2.1f, 0.2f, 1.8f), color, collide: false);
            cabin.Spawn(gondola.Transform, "Gondola");
            // The gondola is a child of the turning wheel and would tip over with it; levelling is
            // taken from the site root, which does not spin.
            gondola.AddComponent<KeepUpright>().Reference = site.Root;
        }
    }

    /// <summary>A carousel of twelve horses under a red roof on a stone base; only the base collides.</summary>
    public static void Carousel(ModuleSite site, int k, float side)
    {
        if (RideSpot(site, k, side, 9) is not { } ground) return;
        var plinth = new PropBuilder();
        // Starts 1 m below the ground and is 1.5 m high, so its top is 0.5 m up, exactly where the
        // turning part is placed; change both together.
        plinth.Prism(ground - Vector3.Up, 1.5f, 8, CarouselBaseColor, 16, -1, collide: true);
        plinth.Spawn(site.Root, "Carousel base");

        var carousel = new GameObject("Carousel", site.Root);
        carousel.Transform.LocalPosition = ground + Vector3.Up * 0.5f;
        BuildCarousel().Spawn(carousel.Transform, "Carousel");
        carousel.AddComponent<Spin>().DegreesPerSecond = 25;
    }

    private static PropBuilder BuildCarousel()
    {
        var ride = new PropBuilder();
        ride.Prism(Vector3.Zero, 0.3f, 7, CarouselFloorColor, 16, -1, collide: false);
        ride.Prism(Vector3.Zero, 5.5f, 0.6f, Gold, 8, -1, collide: false);
        ride.Prism(new Vector3(0, 5.5f, 0), 2.5f, 7.6f, CarouselRoofColor, 16, 0.4f, collide: false);
        for (int i = 0; i < Horses; i++)
        {
            var turn = Quaternion.AngleAxis(30 * i, Vector3.Up);
            var pole = turn * new Vector3(0, 0, 5.2f);
            ride.Prism(pole, 5.5f, 0.07f, Gold, 6, -1, collide: false);
            var color = Bright[i % Bright.Length];
            // Every other horse rides half a metre higher.
            float lift = i % 2 == 1 ? 0.5f : 0;
            // The quarter turn lays the body's 1.6 m length along the circle, so the horse faces
            // the way round rather than outward.
            ride.Box(pole + Vector3.Up * (lift + 1.6f), turn * Quaternion.Euler(0, 90, 0), new Vector3(0.5f, 0.7f, 1.6f), color, collide: false);
            // The head sits 0.75 m along that same direction and shares the lift, so it stays
            // attached to its body.
            ride.Box(pole + Vector3.Up * (lift + 2.2f) + turn * new Vector3(0.75f, 0, 0), turn * Quaternion.Euler(0, 90, -30),
                new Vector3(0.35f, 0.9f, 0.4f), color, collide: false);
        }
        return ride;
    }
}
