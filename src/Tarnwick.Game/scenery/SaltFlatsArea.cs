/*
 * Shapes a broad area from a straight, one bend to a random side and another straight, all given
 * the same width. Props then scatters flag poles and rock outcrops, lays a dashed guide line and
 * adds haze. Poles, flags and dashes go into the caller's prop builder and outcrops into its rock
 * mesh; neither is spawned here.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open salt flats.</summary>
public sealed class SaltFlatsArea : AreaModule
{
    /// <summary>Ground paint of the flats: half rock, half snow.</summary>
    public static readonly Color Salt = new(0, 0, 0.5f, 0.5f);

    public override string Name => "Salt flats";
    public override float Widen => 170;
    public override float BoundaryHeight => 14;
    public override Color FloorPaint => Salt;
    public override Color BoundaryPaint => new(0, 0, 0.7f, 0.3f);
    public override Color[] WallColors => [new(0.95f, 0.95f, 0.95f, 1), new(0.9f, 0.4f, 0.1f, 1)];

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(Range(random, 200, 250), width);
        // Arguments are evaluated left to right, so the first range is drawn before the turn. An s
        // of -1 makes that turn -40 to -25.
        path.Arc(Range(random, 200, 250), s * Range(random, 25, 40), width);
        path.Straight(Range(random, 150, 200), width);
    }

    public static readonly Color PoleWhite = new(0.9f, 0.9f, 0.9f, 1);
    public static readonly Color FlagOrange = new(0.95f, 0.45f, 0.1f, 1);
    public static readonly Color DashOrange = new(0.9f, 0.5f, 0.1f, 1);
    public static readonly Color Haze = new(0.9f, 0.93f, 0.96f, 1);

    private const float HazeDensity = 0.0035f;

    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        PlaceMarkersAndOutcrops(site, props, rocks);
        PaintDashes(site, props);
        AreaFog(site, Haze, HazeDensity);
    }

    private static void PlaceMarkersAndOutcrops(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        foreach (var p in Spots(site, 140, 14, 4))
        {
            if (site.Random.NextDouble() < 0.75)
            {
                Scenery.Beam(props, p, p + new Vector3(0, 4, 0), 0.08f, PoleWhite, collide: false);
                // The flag spans 3.45 to 3.95 m, just under the 4 m pole top, and its 0.4 m shift
                // puts one edge at the pole.
                props.Box(p + new Vector3(0, 3.7f, 0) + new Vector3(0.4f, 0, 0), new Vector3(0.8f, 0.5f, 0.04f), FlagOrange, collide: false);
            }
            else Nature.Outcrop(rocks, p, site.Range(2.5f, 7), site.Random, Nature.RockPaint);
        }
    }

    // Every 20 m on the open floor, 6 m left of the racing line.
    private static void PaintDashes(ModuleSite site, PropBuilder props)
    {
        for (int k = 6; k < site.SampleCount - 6; k += 10)
        {
            if (!IsOpen(site, k)) continue;
            var a = site.Point(k, site.Course.Line[site.At(k)] - 6);
            // Height comes from the ground, not the road point; lifting the 6 cm box by half its
            // thickness rests it there.
            float y = site.GroundY(a);
            props.Box(new Vector3(a.X, y, a.Z) + new Vector3(0, 0.03f, 0), site.Facing(k), new Vector3(0.5f, 0.06f, 6), DashOrange, collide: false);
        }
    }
}
