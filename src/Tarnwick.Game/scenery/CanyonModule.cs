using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road along a widened canyon floor between banded cliff walls, its racing line swinging across.</summary>
public sealed class CanyonModule : CourseModule
{
    /// <summary>Height of the canyon walls, m.</summary>
    public const float Rim = 26;

    /// <summary>Width added to the road on the floor, m.</summary>
    public const float Widen = 34;

    /// <summary>Lip depth of the cliff walls, m.</summary>
    public const float Lip = 16;

    public override string Name => "Canyon";
    public override float Valley => 35;
    public override float GroundReach => 130;

    public override ModulePath Path(SeededRandom random)
    {
        float s = Side(random);
        var path = new PathBuilder(random.Next())
            .Straight(45, 0, 0)
            .Rise(30, -3, Widen);
        path.Toward(s * 15).Arc(Range(random, 120, 180), s * 30, Widen, 0).Straight(60, Widen, 0);
        path.Toward(0).Straight(40, Widen, 0);
        path.Toward(s * -5).Arc(Range(random, 120, 180), s * -45, Widen, 0).Straight(50, Widen, 0);
        path.Toward(0).Rise(40, 0, Widen).Straight(45, 0, 0);
        return path.Build(16, ModuleFlags.NoRoad | ModuleFlags.NoWalls | ModuleFlags.Dirt);
    }

    /// <summary>The sand beyond the walls.</summary>
    public static readonly Color CanyonSand = new(0, 0.65f, 0.35f, 0);

    /// <summary>The rocky floor.</summary>
    public static readonly Color FloorRock = new(0.12f, 0.1f, 0.78f, 0);

    public static readonly Color CanyonBush = new(0.45f, 0.45f, 0.25f, 1);

    private const int BoulderTries = 70;

    // Boulders keep this far from the racing line, m.
    private const float LineClearance = 9;

    // Reused by every decoration: the mesa spots of the sample being visited.
    private readonly List<Vector2> mesas = [];

    /// <summary>The wall factor of a sample: 0 within 30 m of either end of the module, 1 from 80 m inward.</summary>
    public static float RimAt(int step, int steps)
    {
        int m = Maths.Min(step, steps - 1 - step);
        return Maths.SmoothStep01((2f * m - 30) / 50);
    }

    /// <summary>Bumps on the floor; outside it the wall rising to the rim, sinking away near other roads.</summary>
    public override float Ground(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        float rim = RimAt(query.Step, query.Steps);
        float x = query.Point.X, z = query.Point.Y;
        float edge = query.Edge;
        if (edge < 0)
        {
            float coarse = Perlin.Noise(0.11f * x, 0.11f * z), fine = Perlin.Noise(0.31f * x + 7, 0.31f * z);
            return rim * ((coarse - 0.5f) * 1.4f + (fine - 0.5f) * 0.5f) * Maths.Clamp01(edge / -3);
        }
        float wall = Maths.SmoothStep01(edge / 14) * (1 - Maths.SmoothStep01((edge - 70) / 60));
        float awayFromOthers = Maths.Clamp01((query.OtherEdge - 2) / 12);
        float rough = Maths.Clamp01((edge - 16) / 14);
        float lumps = Perlin.Noise(0.02f * x + 3, 0.02f * z);
        return awayFromOthers * rim * (Rim * wall + (lumps - 0.3f) * 8 * rough);
    }

    /// <summary>Rock on the floor, sand beyond the walls and banded rock and sand on the walls.</summary>
    public override Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        float added = query.Edge < GroundReach ? Ground(course, placement, query) : 0;
        float height = added + query.Height - course.Points[query.Sample].Y;
        if (query.Edge < 0 && height < 1.5f) return FloorRock;
        if (query.Edge > 18) return Nature.SandPaint;
        return Band(height / 3.2f + Perlin.Noise(0.03f * query.Point.X, 0.03f * query.Point.Y) * 0.6f);
    }

    /// <summary>Alternate 3.2 m layers of rock and sand.</summary>
    private static Color Band(float v)
    {
        v = Maths.Clamp(v - Maths.Floor(v / 2) * 2, 0, 2);
        return v >= 1 ? Nature.RockPaint : CanyonSand;
    }

    /// <summary>
    /// Where mesas stand across the floor at one course point, as (lateral offset, height factor): none while the
    /// racing line swings across, one toward the middle when the line hugs a wall, a pair beside a line 5 m off centre.
    /// </summary>
    public static void Mesas(CourseData c, int sample, List<Vector2> into)
    {
        into.Clear();
        float line = c.Line[sample];
        if (Maths.Abs(c.Line[c.Wrap(sample - 8)] - c.Line[c.Wrap(sample + 8)]) > 1.5f) return;
        float off = Maths.Abs(line);
        float sign = line >= 0 ? 1 : -1;
        if (off > 13)
        {
            into.Add(new Vector2(line - 17 * sign, 8 * Maths.Clamp01((off - 13) / 1.5f)));
        }
        else if (off > 3.5f && off < 6.5f)
        {
            float h = 5 * Maths.Clamp01(1 - Maths.Abs(off - 5) / 1.5f);
            into.Add(new Vector2(line + 12 * sign, h));
            into.Add(new Vector2(line - 12 * sign, h));
        }
    }

    public override void Decorate(ModuleSite site)
    {
        var boulders = new MeshBuild();
        var props = new PropBuilder();
        var cliffs = new MeshBuild();
        int n = site.SampleCount;
        Cliffs.Walls(site, cliffs, k => RimAt(k, n) * Rim, Lip, up => Band(up / 3.2f), Nature.SandPaint);
        site.SpawnNature(cliffs, "cliffs", collide: true);
        RaiseMesas(site, boulders);
        TumbleBoulders(site, boulders);
        ModuleScatter.Beside(site, 9, 1, 14, (g, _) => Scenery.Bush(props, g, site.Range(0.5f, 1.1f), site.Random, CanyonBush), 1);
        site.SpawnNature(boulders, "boulders", collide: true);
        site.Spawn(props, "props");
    }

    /// <summary>Tall sand-topped rock towers on the floor, clear of the swinging racing line.</summary>
    private void RaiseMesas(ModuleSite site, MeshBuild boulders)
    {
        int n = site.SampleCount;
        for (int k = 0; k < n; k += 4)
        {
            Mesas(site.Course, site.At(k), mesas);
            float rim = RimAt(k, n) * Rim;
            foreach (var (across, h) in mesas)
            {
                if (rim < 4 || h < 1.5f) continue;
                float yaw = site.Facing(k).EulerAngles.Y + site.Range(-8, 8);
                var centre = site.Point(k, across, 0.35f * rim);
                float seed = site.Range(0, 100);
                Nature.Rock(boulders, centre, new Vector3(2.2f * h, 1.45f * rim, 13), yaw, seed, Nature.RockPaint, 0.22f, Nature.SandPaint);
            }
        }
    }

    /// <summary>Seventy tries at a standing rock or an outcrop on the floor, 9 m clear of the racing line.</summary>
    private static void TumbleBoulders(ModuleSite site, MeshBuild boulders)
    {
        int n = site.SampleCount;
        for (int i = 0; i < BoulderTries; i++)
        {
            int k = site.Random.Next(n);
            if (site.InTunnel(k) || site.Ease(k, 40) < 0.8f) continue;
            float half = site.Half(k);
            float across = site.Range(2 - half, half - 2);
            if (Maths.Abs(across - site.Course.Line[site.At(k)]) < LineClearance) continue;
            var g = site.OnGround(site.Point(k, across, 0));
            if (site.NearOtherRoad(g, 3)) continue;
            if (site.Random.NextDouble() < 0.25)
            {
                float sx = site.Range(2.5f, 4), sy = site.Range(7, 12), sz = site.Range(2.5f, 4);
                float yaw = site.Range(0, 360), seed = site.Range(0, 100);
                Nature.Rock(boulders, g + Vector3.Up * 3, new Vector3(sx, sy, sz), yaw, seed, Nature.RockPaint, 0.35f);
            }
            else
            {
                Nature.Outcrop(boulders, g, site.Range(1.5f, 4.5f), site.Random, Nature.RockPaint);
            }
        }
    }
}
