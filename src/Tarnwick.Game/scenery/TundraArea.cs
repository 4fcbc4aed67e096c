/*
 * Lays out a snowy road section of three alternating bends and dresses its rolling floor with
 * pines, outcrops, frozen ponds and fog. The path and the floor height are defined separately from
 * the scenery, which is stood on the finished ground by asking the site for heights. The scenery
 * steps share the site's random source, so adding, dropping or reordering a draw moves what is
 * placed after it.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open snowy tundra.</summary>
public sealed class TundraArea : AreaModule
{
    /// <summary>See-through ice of the frozen ponds.</summary>
    public static readonly Color Ice = new(0.7f, 0.88f, 1, 0.55f);

    /// <summary>Fog colour over the tundra.</summary>
    public static readonly Color Whiteout = new(0.86f, 0.89f, 0.93f, 1);

    public override string Name => "Snowy tundra";
    public override float BoundaryHeight => 26;
    // Snow.
    public override Color FloorPaint => new(0, 0, 0, 1);

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        // One sign steers all three arcs, so a flip mirrors the whole path. The middle arc turns
        // against the outer two and nearly cancels them: 65 - 100 + 42 leaves a net turn of 7
        // degrees.
        float s = Side(random);
        path.Straight(30, width);
        path.Arc(Range(random, 140, 170), s * Range(random, 55, 75), width);
        path.Arc(Range(random, 140, 170), -s * Range(random, 90, 110), width);
        path.Arc(Range(random, 150, 180), s * Range(random, 35, 50), width);
        path.Straight(20, width);
    }

    private const float WhiteoutDensity = 0.02f;

    // A pond is made only on ground this level across its corners, m.
    private const float PondTilt = 0.8f;

    protected override float FloorHeight(CourseData course, GroundQuery query)
    {
        float x = query.Point.X, z = query.Point.Y;
        // Broad swells about 55 m across carry finer bumps about 14 m across. With noise from 0 to
        // 1 the sum runs from about -2.7 to 4.5 m; subtracting 0.35 rather than 0.5 favours rises
        // over hollows.
        return 6 * (Perlin.Noise(0.018f * x + 2, 0.018f * z) - 0.35f) + 1.2f * (Perlin.Noise(0.07f * x, 0.07f * z + 9) - 0.5f);
    }

    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        PlantPineClusters(site, props);
        foreach (var p in Spots(site, 50, 9, 4)) Nature.Outcrop(rocks, p, site.Range(2.5f, 7), site.Random, Nature.RockPaint, Nature.SnowPaint);
        FreezePonds(site, props);
        ModuleScatter.Beside(site, 5, 4, 70, (p, _) => Scenery.Pine(props, p, site.Range(8, 15), site.Random, snowy: true), 2);
        AreaFog(site, Whiteout, WhiteoutDensity);
    }

    private static void PlantPineClusters(ModuleSite site, PropBuilder props)
    {
        foreach (var centre in Spots(site, 45, 15, 6))
        {
            int trees = site.Random.Next(3, 9);
            for (int i = 0; i < trees; i++)
            {
                float dx = site.Range(-7, 7), dz = site.Range(-7, 7);
                // A tree can stand almost 10 m from its cluster's centre, where the ground
                // differs, so each trunk gets its own height.
                var ground = site.OnGround(centre + new Vector3(dx, 0, dz));
                Scenery.Pine(props, ground, site.Range(7, 14), site.Random, snowy: true);
            }
        }
    }

    private static void FreezePonds(ModuleSite site, PropBuilder props)
    {
        var corners = new Vector3[4];
        foreach (var p in Spots(site, 25, 8, 10))
        {
            float width = site.Range(6, 12), length = site.Range(9, 18), yaw = site.Range(0, 180);
            var turn = Quaternion.Euler(0, yaw, 0);
            corners[0] = new Vector3(-width, 0, -length);
            corners[1] = new Vector3(width, 0, -length);
            corners[2] = new Vector3(width, 0, length);
            corners[3] = new Vector3(-width, 0, length);
            float lowest = float.MaxValue, highest = float.MinValue;
            for (int c = 0; c < 4; c++)
            {
                // Halving makes the drawn width and length the pond's full size, not its half
                // size.
                corners[c] = site.OnGround(p + turn * corners[c] * 0.5f);
                lowest = Maths.Min(lowest, corners[c].Y);
                highest = Maths.Max(highest, corners[c].Y);
            }
            // Size and turn are already drawn here, so a rejected pond uses as many draws as a
            // made one.
            if (highest - lowest > PondTilt) continue;
            // The sheet is flattened just above its highest corner: corners from 1.0 to 1.7 m pass
            // the tilt test and put the ice at 1.78 m.
            for (int c = 0; c < 4; c++) corners[c] = corners[c] with { Y = highest + 0.08f };
            props.Panel(corners[0], corners[1], corners[2], corners[3], Vector3.Up, Ice, clear: true, collide: false, twoSided: false);
        }
    }
}
