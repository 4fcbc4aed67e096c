using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Open desert dunes.</summary>
public sealed class DunesArea : AreaModule
{
    /// <summary>Ground paint of the dunes' rocks: sand over rock.</summary>
    public static readonly Color Sandstone = new(0, 0.55f, 0.45f, 0);

    public override string Name => "Desert dunes";
    public override float BoundaryHeight => 20;
    // Sand.
    public override Color FloorPaint => new(0, 1, 0, 0);

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(40, width);
        path.Arc(Range(random, 150, 190), s * Range(random, 50, 70), width);
        path.Straight(60, width);
        path.Arc(Range(random, 150, 190), -s * Range(random, 50, 70), width);
        path.Straight(30, width);
    }

    // The bottom three rows of a rock's twelve columns: the part that should meet the ground.
    private const int BoulderFootVertices = 36;

    /// <summary>The pale green-brown of desert scrub.</summary>
    public static readonly Color Scrub = new(0.55f, 0.5f, 0.3f, 1);

    // Long sinuous crests, bent by the low-frequency noise.
    protected override float FloorHeight(CourseData course, GroundQuery query)
    {
        float x = query.Point.X, z = query.Point.Y;
        float broad = Perlin.Noise(0.01f * x + 5, 0.01f * z);
        float ridge = 1 - Maths.Abs(Maths.Sin(0.06f * x + 0.028f * z + 6 * broad));
        float fine = Perlin.Noise(0.08f * x, 0.08f * z + 3);
        return 0.8f * (fine - 0.5f) + 4 * broad + 8 * ridge * ridge * ridge;
    }

    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        RaiseSandstoneOutcrops(site, rocks);
        PlantDesertPlants(site, props);
        StrewGiantBoulders(site, rocks);
        ModuleScatter.Beside(site, 12, 2, 40, (p, _) => Scenery.Cactus(props, p, site.Range(3, 6), site.Random), 2);
    }

    private static void RaiseSandstoneOutcrops(ModuleSite site, MeshBuild rocks)
    {
        foreach (var p in Spots(site, 70, 10, 4))
        {
            float size = site.Range(3, 9);
            Nature.Outcrop(rocks, p, size, site.Random, Sandstone, Nature.SandPaint);
        }
    }

    private static void PlantDesertPlants(ModuleSite site, PropBuilder props)
    {
        foreach (var p in Spots(site, 110, 6, 4))
        {
            if (site.Random.NextDouble() < 0.6) Scenery.Cactus(props, p, site.Range(2.5f, 5), site.Random);
            else Scenery.Bush(props, p, site.Range(0.5f, 1), site.Random, Scrub);
        }
    }

    private static void StrewGiantBoulders(ModuleSite site, MeshBuild rocks) =>
        ModuleScatter.Beside(site, 30, 15, 70, (p, _) =>
        {
            var size = new Vector3(site.Range(12, 24), site.Range(14, 26), site.Range(12, 24));
            float yaw = site.Range(0, 360);
            float seed = site.Range(0, 100);
            var centre = p + new Vector3(0, 4, 0);
            centre -= new Vector3(0, Overhang(site, centre, size, yaw, seed), 0);
            Nature.Rock(rocks, centre, size, yaw, seed, Sandstone, 0.3f, Nature.SandPaint);
        }, 2);

    /// <summary>
    /// How far a boulder's underside would hang above the ground: raised 4 m, a squat one would hover on flat
    /// ground and any would on a slope, so its lowest rows are brought down to the ground beneath them.
    /// </summary>
    private static float Overhang(ModuleSite site, Vector3 centre, Vector3 size, float yaw, float seed)
    {
        var trial = new MeshBuild();
        Nature.Rock(trial, centre, size, yaw, seed, Sandstone, 0.3f, Nature.SandPaint);
        float overhang = 0;
        for (int v = 0; v < BoulderFootVertices; v++)
        {
            var corner = trial.VertexAt(v);
            overhang = Maths.Max(overhang, corner.Y - site.GroundY(corner));
        }
        return overhang;
    }
}
