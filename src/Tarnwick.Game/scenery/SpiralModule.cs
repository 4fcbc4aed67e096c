/*
 * Winds the road down through three arcs and brings it back to its starting height, in a dusty
 * quarry setting. Decorate scatters outcrops into a rock mesh, adds masts and gravel heaps to a
 * prop builder, sets the fog and spawns both. These steps share the site's random generator, so a
 * change to one alters the placement in those after it.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Three banked arcs of growing radius that wind down 24 m, then a long climb back.</summary>
public sealed class SpiralModule : CourseModule
{
    public static readonly Color MastYellow = new(0.9f, 0.7f, 0.1f, 1);
    public static readonly Color Gravel = new(0.55f, 0.5f, 0.45f, 1);
    public static readonly Color Dust = new(0.72f, 0.66f, 0.58f, 1);

    private const float DustDensity = 0.006f;
    private const float DustRadius = 70;

    public override string Name => "Spiral descent";
    public override float Valley => 60;
    public override Color? GroundPaint => new Color(0.4f, 0, 0.55f, 0);
    public override Color[] WallColors => [new(0.9f, 0.7f, 0.1f, 1), new(0.15f, 0.15f, 0.15f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        // One draw sets the direction for all three arcs, which together turn 630°. The heights
        // -8, -16 and -24 are measured from the start, not from the previous arc, so the later
        // Rise to 0 undoes the whole descent.
        float degrees = Side(random) * 210;
        return new PathBuilder(0)
            .Straight(40, 0, 0)
            .ArcRise(40, degrees, -8, 0, 4)
            .ArcRise(80, degrees, -16, 0, 4)
            .ArcRise(120, degrees, -24, 0, 4)
            .Straight(20, 0, 0)
            .Rise(260, 0, 0)
            .Straight(30, 0, 0)
            .Build(14, ModuleFlags.None);
    }

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        var rocks = new MeshBuild();
        ModuleScatter.Beside(site, 5, 1, 30, (g, _) => Nature.Outcrop(rocks, g, site.Range(2, 7), site.Random, Nature.RockPaint), 2);
        RaiseMasts(site, props);
        HeapGravel(site, props);
        site.Fog(site.Along(8), DustRadius, Dust, DustDensity);
        site.SpawnNature(rocks, "rocks", collide: true);
        site.Spawn(props, "props");
    }

    /// <summary>Three yellow quarry masts with a jib and a machine house, alternately right and left of the road.</summary>
    private static void RaiseMasts(ModuleSite site, PropBuilder props)
    {
        int n = site.SampleCount;
        for (int i = 0; i < 3; i++)
        {
            // Starting at n / 4 keeps masts off the first quarter: with 200 samples, k runs from
            // 50 to 199.
            int k = site.Random.Next(n / 4, n);
            float r = site.Range(18, 40);
            float side = i % 2 == 0 ? 1 : -1;
            var g = site.OnGround(site.Beside(k, side * (site.Half(k) + r)));
            // A rejected spot is not retried, so fewer than three masts may stand.
            if (site.NearAnyRoad(g, 8)) continue;
            var top = g + Vector3.Up * 14;
            Scenery.Beam(props, g, top, 0.8f, MastYellow, collide: true);
            var forward = site.Facing(k) * Vector3.Forward;
            // The jib slopes from the mast top at 14 m down to 11 m, 12 m along the road's facing.
            Scenery.Beam(props, top, g + Vector3.Up * 11 + forward * 12, 0.5f, MastYellow, collide: false);
            props.Box(g + Vector3.Up * 1.2f, site.Facing(k), new Vector3(3.2f, 2.4f, 4), MastYellow, collide: true);
        }
    }

    /// <summary>Six tries at a gravel heap beside the road; a heap too near a road draws nothing more.</summary>
    private static void HeapGravel(ModuleSite site, PropBuilder props)
    {
        int n = site.SampleCount;
        for (int i = 0; i < 6; i++)
        {
            // Unlike the masts, heaps may stand beside any sample, the first quarter included.
            int k = site.Random.Next(n);
            float r = site.Range(8, 25);
            float side = i % 2 == 0 ? 1 : -1;
            var g = site.OnGround(site.Beside(k, side * (site.Half(k) + r)));
            if (site.NearAnyRoad(g, 6)) continue;
            float height = site.Range(2.5f, 4.5f);
            float radius = site.Range(4, 7);
            props.Prism(g, height, radius, Gravel, 9, 0.5f, collide: true);
        }
    }
}
