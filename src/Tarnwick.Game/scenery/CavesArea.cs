using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A cave hall entered and left through tunnel necks.</summary>
public sealed class CavesArea : AreaModule
{
    /// <summary>Base roof height, m.</summary>
    public const float Roof = 15;

    /// <summary>Full height of the cliff walls, m.</summary>
    public const float WallTop = 27;

    /// <summary>Depth of the wall's top lip beyond the road edge, m.</summary>
    public const float Lip = 16;

    /// <summary>Floor paint: 35 % dirt, 65 % rock.</summary>
    public static readonly Color FloorRock = new(0.35f, 0, 0.65f, 0);

    /// <summary>Fog colour of the hall.</summary>
    public static readonly Color Gloom = new(0.16f, 0.15f, 0.14f, 1);

    /// <summary>Ground paint of the roof's upper side: dirt over rock.</summary>
    public static readonly Color RoofTop = new(0.3f, 0, 0.4f, 0);

    private const float GloomDensity = 0.011f;
    private const float GloomRadius = 60;

    // The roof reaches this far past the road edge on either side, m.
    private const float RoofOverhang = 10.5f;

    // Roof columns are about this far apart, m.
    private const float RoofColumnSpacing = 3;

    // No roof within this many metres of either module end, where the necks' tunnels stand.
    private const float RoofFromEnd = 30;

    // No skylight opens within this many metres of the roof's edge.
    private const float SkylightMargin = 16;

    // Odds of a stalactite under each examined roof vertex.
    private const double StalactiteChance = 0.22;

    // Pillars stand only where the racing line holds within this many metres over ±8 samples.
    private const float SteadyLine = 1.5f;
    private const int SteadyReach = 8;
    private const float SmallestPillar = 1.5f;

    // Rewritten for every sample examined, so nothing carries from one course to the next.
    private readonly List<(float Across, float Size)> pillars = [];

    public override string Name => "Caves";
    // Mountains may reach right up to the caves.
    public override float Valley => 0;
    public override float Widen => 50;
    public override Color FloorPaint => FloorRock;
    public override Color BoundaryPaint => Nature.RockPaint;

    /// <summary>The necks are covered as course tunnels; the floor gets a rock roof of its own.</summary>
    public override bool Roofed(CourseData course, CourseData.Placement placement, int k) =>
        2 * Maths.Min(k, course.Wrap(placement.To - placement.From) - k) < Neck;

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        // Only the side and the two radii are drawn; the angles are fixed.
        float s = Side(random);
        path.Straight(30, width);
        path.Toward(20 * s);
        path.Arc(Range(random, 150, 200), 30 * s, width);
        path.Straight(50, width);
        path.Toward(-7 * s);
        path.Straight(70, width);
        path.Toward(0);
        path.Arc(Range(random, 150, 200), -40 * s, width);
        path.Straight(30, width);
    }

    /// <summary>A rough, low floor.</summary>
    protected override float FloorHeight(CourseData course, GroundQuery query)
    {
        float x = query.Point.X, z = query.Point.Y;
        return 1.2f * (Perlin.Noise(0.12f * x, 0.12f * z) - 0.5f) + 0.4f * (Perlin.Noise(0.35f * x + 4, 0.35f * z) - 0.5f);
    }

    /// <summary>
    /// The cave walls in the ground: 29 m up within 14 m of the floor's edge, bulging with noise from 16 m on,
    /// falling back between 60 m and 110 m, and eased out toward the tunnel necks.
    /// </summary>
    protected override float Boundary(CourseData course, GroundQuery query)
    {
        float x = query.Point.X, z = query.Point.Y, edge = query.Edge;
        float bulge = 10 * (Perlin.Noise(0.03f * x, 0.03f * z + 5) - 0.3f) * Maths.Clamp01((edge - 16) / 15);
        return (29 + bulge) * Maths.SmoothStep01(edge / 14) * (1 - Maths.SmoothStep01((edge - 60) / 50))
            * Maths.Clamp01((query.OtherEdge - 4) / 20) * RoofEase(FromEnd(query));
    }

    public override void Decorate(ModuleSite site)
    {
        base.Decorate(site);
        var rock = new MeshBuild();
        RaiseWalls(site, rock);
        RaisePillars(site, rock);
        BuildRoof(site, rock);
        site.SpawnNature(rock, "rock", collide: true);
        site.Fog(site.Along(5), GloomRadius, Gloom, GloomDensity);
    }

    /// <summary>Stalagmites and outcrops on the floor, off the racing line.</summary>
    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        foreach (var p in Spots(site, 90, 7, 2))
        {
            if (site.Random.NextDouble() < 0.55)
            {
                float length = site.Range(2, 6), radius = site.Range(0.8f, 2), seed = site.Range(0, 100);
                Nature.Spike(rocks, p - new Vector3(0, 0.5f, 0), length, radius, false, seed, FloorRock);
            }
            else
            {
                Nature.Outcrop(rocks, p, site.Range(1.5f, 4), site.Random, Nature.RockPaint);
            }
        }
    }

    /// <summary>0 up to 30 m from a module end, 1 from 55 m.</summary>
    private static float RoofEase(float fromEnd) => Maths.SmoothStep01((fromEnd - 30) / 25);

    private static float FromEnd(ModuleSite site, int k) => 2 * Maths.Min(k, site.SampleCount - 1 - k);

    private static void RaiseWalls(ModuleSite site, MeshBuild rock) =>
        Cliffs.Walls(site, rock, k => WallTop * RoofEase(FromEnd(site, k)), Lip,
            rise => rise < 2 ? FloorRock : Nature.RockPaint, Nature.RockPaint);

    private void RaisePillars(ModuleSite site, MeshBuild rock)
    {
        for (int k = 0; k < site.SampleCount; k += 4)
        {
            Pillars(site.Course, site.At(k), pillars);
            if (!IsOpen(site, k)) continue;
            foreach (var (across, size) in pillars)
            {
                if (size < SmallestPillar) continue;
                float yaw = site.Facing(k).EulerAngles.Y;
                float jitter = site.Range(-10, 10);
                var centre = site.Point(k, across, 8.75f);
                float seed = site.Range(0, 100);
                Nature.Rock(rock, centre, new Vector3(2.2f * size, 36.25f, 11), yaw + jitter, seed, Nature.RockPaint, 0.25f);
            }
        }
    }

    /// <summary>
    /// Where the racing line holds steady: one wide pillar across the centre when the line hugs one side, a pair
    /// either side of it when the line runs a little off the centre.
    /// </summary>
    private static void Pillars(CourseData course, int sample, List<(float Across, float Size)> into)
    {
        into.Clear();
        float line = course.Line[sample];
        if (Maths.Abs(course.Line[course.Wrap(sample - SteadyReach)] - course.Line[course.Wrap(sample + SteadyReach)]) > SteadyLine) return;
        float offset = Maths.Abs(line);
        if (offset > 17)
        {
            into.Add((line - 22 * Maths.Sign(line), Maths.Clamp01((offset - 17) / 2) * 10));
        }
        else if (offset > 4.5f && offset < 9.5f)
        {
            float size = Maths.Clamp01(1 - Maths.Abs(offset - 7) / 2.5f) * 5;
            into.Add((line + 16, size));
            into.Add((line - 16, size));
        }
    }

    /// <summary>Covers every stretch of three or more samples that is neither a course tunnel nor near an end.</summary>
    private static void BuildRoof(ModuleSite site, MeshBuild rock)
    {
        float widest = 0;
        for (int k = 0; k < site.SampleCount; k++) widest = Maths.Max(widest, site.Half(k));
        float span = site.SampleCount > 0 ? 2 * (widest + RoofOverhang) : 2 * RoofOverhang;
        int columns = Maths.CeilToInt(span / RoofColumnSpacing) + 1;
        int k0 = 0;
        while (k0 < site.SampleCount)
        {
            if (!Covered(site, k0))
            {
                k0++;
                continue;
            }
            int j = 0;
            while (k0 + j + 1 < site.SampleCount && Covered(site, k0 + j + 1)) j++;
            if (j >= 2) RoofRun(site, rock, k0, k0 + j, columns);
            k0 += j + 1;
        }
    }

    private static bool Covered(ModuleSite site, int k) => !site.InTunnel(k) && FromEnd(site, k) >= RoofFromEnd;

    /// <summary>One slab of roof over samples k0 … k1: underside, upper side, shaft linings, end caps, stalactites.</summary>
    private static void RoofRun(ModuleSite site, MeshBuild rock, int k0, int k1, int columns)
    {
        int rows = k1 - k0 + 1;
        var under = new int[rows, columns];
        var over = new int[rows, columns];
        var hole = new bool[rows, columns];
        LaySlab(site, rock, k0, rows, columns, under, over, hole);
        CloseCells(rock, rows, columns, under, over, hole);
        CapEnds(site, rock, k0, rows, columns, under, over);
        HangStalactites(site, rock, rows, columns, under, hole);
    }

    private static void LaySlab(ModuleSite site, MeshBuild rock, int k0, int rows, int columns, int[,] under, int[,] over, bool[,] hole)
    {
        for (int r = 0; r < rows; r++)
        {
            int a = k0 + r;
            float reach = site.Half(a) + RoofOverhang;
            for (int c = 0; c < columns; c++)
            {
                float t = Maths.Clamp01((float)c / (columns - 1));
                float across = 2 * reach * t - reach;
                var p = site.Point(a, across, RoofY(site, a, across, reach));
                under[r, c] = rock.Vertex(p, Vector3.Down, Vector2.Zero, Nature.RockPaint);
                float thickness = 4 + 5 * Perlin.Noise(0.05f * p.X + 9, 0.05f * p.Z);
                over[r, c] = rock.Vertex(p + new Vector3(0, thickness, 0), Vector3.Up, Vector2.Zero, RoofTop);
                hole[r, c] = Skylight(site, a, across, reach);
            }
        }
    }

    private static void CloseCells(MeshBuild rock, int rows, int columns, int[,] under, int[,] over, bool[,] hole)
    {
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < columns - 1; c++)
            {
                if (hole[r, c]) continue;
                rock.TriFacing(under[r, c], under[r + 1, c], under[r + 1, c + 1], under[r, c + 1], Vector3.Down);
                rock.TriFacing(over[r, c], over[r + 1, c], over[r + 1, c + 1], over[r, c + 1], Vector3.Up);
                LineShaft(rock, rows, columns, under, over, hole, r, c, r - 1, c, (r, c), (r, c + 1));
                LineShaft(rock, rows, columns, under, over, hole, r, c, r + 1, c, (r + 1, c), (r + 1, c + 1));
                LineShaft(rock, rows, columns, under, over, hole, r, c, r, c - 1, (r, c), (r + 1, c));
                LineShaft(rock, rows, columns, under, over, hole, r, c, r, c + 1, (r, c + 1), (r + 1, c + 1));
            }
    }

    /// <summary>A wall on the cell's edge toward a neighbouring skylight, lining the shaft.</summary>
    private static void LineShaft(MeshBuild rock, int rows, int columns, int[,] under, int[,] over, bool[,] hole,
        int r, int c, int nr, int nc, (int R, int C) from, (int R, int C) to)
    {
        if (nr < 0 || nc < 0 || nr > rows - 2 || nc > columns - 2 || !hole[nr, nc]) return;
        var toward = rock.VertexAt(under[nr, nc]) - rock.VertexAt(under[r, c]);
        var n = new Vector3(toward.X, 0, toward.Z);
        Lining(rock, under[from.R, from.C], under[to.R, to.C], over[to.R, to.C], over[from.R, from.C], n);
    }

    /// <summary>End caps closing the slab's front and back.</summary>
    private static void CapEnds(ModuleSite site, MeshBuild rock, int k0, int rows, int columns, int[,] under, int[,] over)
    {
        foreach (int row in new[] { 0, rows - 1 })
        {
            var tangent = site.Course.Tangents[site.At(k0 + row)];
            var n = row == 0 ? -tangent : tangent;
            for (int c = 0; c < columns - 1; c++)
                Lining(rock, under[row, c], under[row, c + 1], over[row, c + 1], over[row, c], n);
        }
    }

    /// <summary>A quad of fresh copies of four vertices, with their own normal, facing n.</summary>
    private static void Lining(MeshBuild rock, int a, int b, int c, int d, Vector3 n)
    {
        int na = rock.Vertex(rock.VertexAt(a), n, Vector2.Zero, Nature.RockPaint);
        int nb = rock.Vertex(rock.VertexAt(b), n, Vector2.Zero, Nature.RockPaint);
        int nc = rock.Vertex(rock.VertexAt(c), n, Vector2.Zero, Nature.RockPaint);
        int nd = rock.Vertex(rock.VertexAt(d), n, Vector2.Zero, Nature.RockPaint);
        rock.TriFacing(na, nb, nc, nd, n);
    }

    /// <summary>Stalactites under every other row and odd column; none under a skylight, which draws nothing.</summary>
    private static void HangStalactites(ModuleSite site, MeshBuild rock, int rows, int columns, int[,] under, bool[,] hole)
    {
        for (int r = 0; r < rows; r += 2)
            for (int c = 1; c < columns - 1; c += 2)
            {
                if (hole[Maths.Min(r, rows - 2), Maths.Min(c, columns - 2)]) continue;
                if (site.Random.NextDouble() > StalactiteChance) continue;
                var root = rock.VertexAt(under[r, c]);
                float length = site.Range(1.5f, 5), radius = site.Range(0.5f, 1.6f), seed = site.Range(0, 100);
                Nature.Spike(rock, root + new Vector3(0, 0.6f, 0), length, radius, true, seed, Nature.RockPaint);
            }
    }

    /// <summary>The underside's height above the course point: about 17 m over the middle, 11 m at the sides.</summary>
    private static float RoofY(ModuleSite site, int k, float across, float reach)
    {
        var p = site.Point(k, across);
        float a = Maths.Clamp01(Maths.Abs(across) / reach);
        return Roof * (1.15f + (0.75f - 1.15f) * Maths.Min(a * a, 1))
            + 6 * (Perlin.Noise(0.07f * p.X, 0.07f * p.Z) - 0.5f)
            + 1.8f * (Perlin.Noise(0.22f * p.X + 3, 0.22f * p.Z) - 0.5f);
    }

    /// <summary>Whether the roof opens to the sky here: only on the open floor, clear of the roof's edge.</summary>
    private static bool Skylight(ModuleSite site, int k, float across, float reach)
    {
        if (Maths.Abs(across) > reach - SkylightMargin || !IsOpen(site, k)) return false;
        var p = site.Point(k, across);
        return Perlin.Noise(0.035f * p.X + 40, 0.035f * p.Z - 12) > 0.72f;
    }
}
