/*
 * Lays out a wall-less dirt trail as a straight, a random wiggle and a second straight, then
 * dresses it as jungle. Decorate gathers undergrowth, three bands of trees, bushes and the canopy
 * in one PropBuilder and spawns it before adding the haze. The helpers draw from the site's shared
 * random generator, so adding, removing or reordering a draw changes what is placed after it.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A narrow, bumpy trail through dense jungle.</summary>
public sealed class JungleTrailModule : CourseModule
{
    public static readonly Color Fern = new(0.16f, 0.45f, 0.14f, 1);
    public static readonly Color FernLight = new(0.32f, 0.55f, 0.16f, 1);
    public static readonly Color Haze = new(0.55f, 0.66f, 0.5f, 1);

    private const float HazeDensity = 0.009f;

    // Before any course looks these colours up, so ferns are textured as leaves.
    static JungleTrailModule()
    {
        // Static field initialisers run before this body, so both fern colours already hold their
        // values here.
        Surfaces.Register(Fern, SurfaceKind.Leaves);
        Surfaces.Register(FernLight, SurfaceKind.Leaves);
    }

    public override string Name => "Jungle trail";
    public override float Valley => 35;
    public override Color? GroundPaint => new Color(0.45f, 0, 0, 0);

    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(random.Next()).Bumpy(0.35f, 9).Straight(55, -4);
        // The builder's argument, this length and the bends come from one generator in that order;
        // swapping the draws gives a different trail for the same seed.
        float length = Range(random, 220, 280);
        return path
            .Wiggle(random, length, 28, 55, -4)
            .Straight(55, -4)
            .Build(12, ModuleFlags.NoWalls | ModuleFlags.Dirt);
    }

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        GrowUndergrowth(site, props);
        // The ranges 0.5–5, 5–18 and 18–45 adjoin without overlapping, and the size range grows
        // with each, so taller growth stands behind lower.
        ModuleScatter.Beside(site, 4, 0.5f, 5, (p, _) => Scenery.Jungle(props, p, site.Range(9, 14), site.Random), 1);
        ModuleScatter.Beside(site, 3, 5, 18, (p, _) => Scenery.Jungle(props, p, site.Range(11, 17), site.Random), 2);
        ModuleScatter.Beside(site, 3.5f, 18, 45, (p, _) => Scenery.Jungle(props, p, site.Range(13, 20), site.Random), 2);
        ModuleScatter.Beside(site, 2, 1, 25, (p, _) =>
        {
            float size = site.Range(1, 2.4f);
            var color = site.Random.NextDouble() < 0.5 ? Scenery.JungleGreen : Scenery.JungleLight;
            Scenery.Bush(props, p, size, site.Random, color);
        }, 1);
        CloseCanopy(site, props);
        site.Spawn(props, "props");
        site.Fog(site.Along(6), site.Half(site.SampleCount / 2) + 35, Haze, HazeDensity);
    }

    /// <summary>Fern clumps or fronds on both road edges, reaching up to 0.6 m onto the trail.</summary>
    private static void GrowUndergrowth(ModuleSite site, PropBuilder props)
    {
        for (int k = 0; k < site.SampleCount; k++)
        {
            if (site.InTunnel(k)) continue;
            for (int side = -1; side <= 1; side += 2)
            {
                // Multiplying by side mirrors the offset: with a half width of 4 m, p lies 3.4 to
                // 6.5 m from the centre line.
                var p = site.Point(k, side * (site.Half(k) + site.Range(-0.6f, 2.5f)));
                if (site.NearOtherRoad(p, 1)) continue;
                if (site.Random.NextDouble() < 0.6)
                {
                    float height = site.Range(0.7f, 1.6f);
                    float radius = site.Range(0.7f, 1.4f);
                    var color = site.Random.NextDouble() < 0.5 ? Fern : FernLight;
                    // Without collision, because a clump may stand on the trail itself.
                    props.Prism(p - new Vector3(0, 0.3f, 0), height, radius, color, 6, 0.15f, collide: false);
                    continue;
                }
                // The other 40% get three thin fronds crossing at one point, each with its own
                // tilt and heading.
                for (int frond = 0; frond < 3; frond++)
                {
                    float pitch = site.Range(-50, -20);
                    float yaw = site.Range(0, 360);
                    props.Box(p + new Vector3(0, 0.3f, 0), Quaternion.Euler(pitch, yaw, 0), new Vector3(0.6f, 0.05f, 1.6f), Fern, collide: false);
                }
            }
        }
    }

    /// <summary>Leaf boxes 9–13 m over the trail with vines hanging from them, clear of tunnels, the ends and other roads.</summary>
    private static void CloseCanopy(ModuleSite site, PropBuilder props)
    {
        for (int k = 0; k < site.SampleCount; k += 3)
        {
            if (site.InTunnel(k) || site.Ease(k, 20) < 0.5f) continue;
            float up = site.Range(9, 13);
            float half = site.Half(k);
            var centre = site.Point(k, site.Range(-half, half), up);
            if (site.NearOtherRoad(centre, 4)) continue;
            float yaw = site.Range(0, 360);
            var size = new Vector3(site.Range(6, 10), site.Range(1, 2), site.Range(6, 10));
            var color = site.Random.NextDouble() < 0.5 ? Scenery.JungleGreen : Scenery.JungleLight;
            props.Box(centre, Quaternion.Euler(0, yaw, 0), size, color, collide: false);
            // The upper bound is exclusive, giving one to three vines.
            int vines = site.Random.Next(1, 4);
            for (int v = 0; v < vines; v++)
            {
                float length = site.Range(2, 5);
                float dx = site.Range(-3, 3);
                float dz = site.Range(-3, 3);
                // Half the length plus 0.5 puts each vine's top 0.5 m below the leaf box's centre,
                // at or inside its underside, as the box is 1 to 2 m thick. The lowest case, 9 m
                // up with a 5 m vine, still ends 3.5 m above the trail point.
                props.Box(new Vector3(centre.X + dx, centre.Y - 0.5f * length - 0.5f, centre.Z + dz), new Vector3(0.1f, length, 0.1f),
                    Scenery.JungleLight, collide: false);
            }
        }
    }
}
