using System.Security.Cryptography;
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

public class GroundFieldTests
{
    private static GroundField Ground(CourseData course, int workers, IReadOnlyList<TerrainFeature>? features = null, float step = 4)
    {
        var field = new GroundField(new CourseTerrain(course), step, 260, features ?? []);
        field.Compute(workers);
        return field;
    }

    /// <summary>The ground surface height at (x, z), interpolated on the grid's triangles.</summary>
    private static float HeightAt(GroundField field, float x, float z)
    {
        float gx = (x - field.OriginX) / field.Step, gz = (z - field.OriginZ) / field.Step;
        int c = (int)MathF.Floor(gx), r = (int)MathF.Floor(gz);
        float fx = gx - c, fz = gz - r;
        float h00 = field.Positions[field.Index(r, c)].Y, h01 = field.Positions[field.Index(r, c + 1)].Y;
        float h10 = field.Positions[field.Index(r + 1, c)].Y, h11 = field.Positions[field.Index(r + 1, c + 1)].Y;
        return fx + fz <= 1
            ? h00 + (h01 - h00) * fx + (h10 - h00) * fz
            : h11 + (h10 - h11) * (1 - fx) + (h01 - h11) * (1 - fz);
    }

    private static string Digest(GroundField field)
    {
        var bytes = new List<byte>();
        foreach (var p in field.Positions)
        {
            bytes.AddRange(BitConverter.GetBytes(p.X));
            bytes.AddRange(BitConverter.GetBytes(p.Y));
            bytes.AddRange(BitConverter.GetBytes(p.Z));
        }
        foreach (float e in field.EdgeDistances) bytes.AddRange(BitConverter.GetBytes(e));
        foreach (var c in field.ModulePaint) bytes.AddRange(BitConverter.GetBytes(c.R + c.G * 3 + c.B * 7 + c.A * 11));
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()));
    }

    /// <summary>A figure eight whose two passes cross at the centre 8 m apart in height, with no bridge.</summary>
    internal static CourseData FigureEight(float size = 160, float rise = 4)
    {
        var dense = new List<Vector2>();
        for (int i = 0; i < 4000; i++)
        {
            double t = 2 * Math.PI * i / 4000;
            double d = 1 + Math.Sin(t) * Math.Sin(t);
            dense.Add(new Vector2((float)(size * Math.Cos(t) / d), (float)(size * Math.Sin(t) * Math.Cos(t) / d)));
        }
        var loop = CourseGenerator.Resample(dense.ToArray(), 2).Loop;
        var course = Loops.Course(loop);
        int n = course.Count;
        course.Seed = 4242;
        course.Tangents = new Vector3[n];
        course.Widths = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Heights follow the angle around the loop: the two passes through the centre lie a quarter and three quarters round, at +rise and −rise.
            double t = 2 * Math.PI * i / n;
            var p = course.Points[i];
            course.Points[i] = new Vector3(p.X, (float)(rise * Math.Sin(t)), p.Z);
            course.Widths[i] = 12;
        }
        for (int i = 0; i < n; i++)
        {
            var d = course.Points[(i + 1) % n] - course.Points[(i - 1 + n) % n];
            course.Tangents[i] = new Vector3(d.X, 0, d.Z).Normalized;
        }
        return course;
    }

    /// <summary>Plain road deep under the mountains becomes tunnel, as the builder's planning decides before the terrain.</summary>
    internal static void MarkTunnels(CourseData course)
    {
        var terrain = new CourseTerrain(course);
        var scratch = new float[CourseTerrain.PlacementSlots(course)];
        course.Tunnel = new bool[course.Count];
        for (int i = 0; i < course.Count; i++)
            course.Tunnel[i] = course.ModuleAt[i] < 0 && !course.Has(i, ModuleFlags.Bridge) &&
                               terrain.MountainAt(course.Points[i].X, course.Points[i].Z, scratch) >= 10.5f;
    }

    [Fact]
    public void GroundIsTheSameOnOneWorkerAndOnMany()
    {
        var course = CourseGenerator.Generate(31337);
        Assert.Equal(Digest(Ground(course, 1)), Digest(Ground(course, 16)));
    }

    private const int PlainModules = 458767;

    [Theory]
    [InlineData(2024)]
    [InlineData(2)]
    [InlineData(3)]
    public void GroundMeetsTheRoadEdgesAndStaysBelowTheRoad(int seed)
    {
        // Plain modules only: the themed ones shape their own ground, which comes with the scenery.
        var course = CourseGenerator.Generate(seed, 1, PlainModules);
        MarkTunnels(course);
        var field = Ground(course, Environment.ProcessorCount);
        float worstAbove = float.MinValue, worstEdgeGap = 0; string where = "";
        for (int i = 0; i < course.Count; i += 3)
        {
            if (course.Has(i, ModuleFlags.Bridge) || course.Has(i, ModuleFlags.NoRoad)) continue;
            float half = course.Widths[i] * 0.5f;
            if (NearBankReversal(course, i, half)) continue;
            for (float across = -half; across <= half + 0.01f; across += half / 4)
            {
                var road = course.Edge(i, across);
                float ground = HeightAt(field, road.X, road.Z);
                if (ground - road.Y > worstAbove) { worstAbove = ground - road.Y; where = $"{i} {across} {course.Flags[i]} {course.ModuleOf(i)?.Name} {course.Points[i]} dirt {course.Dirt[i]} n {course.Count}"; }
                if (MathF.Abs(across) >= half - 0.01f) worstEdgeGap = MathF.Max(worstEdgeGap, road.Y - ground);
            }
        }
        Assert.True(worstAbove < 0, $"ground {worstAbove} m above the road at {where}");
        Assert.True(worstEdgeGap < 1.5f, $"ground {worstEdgeGap} m below a road edge");
    }

    /// <summary>
    /// Where a bend's bank flips to the other side (the esses), the road edge steps by twice the bank drop between two
    /// neighbouring points, which a 4 m grid weighting the samples on and beside the band cannot follow; an edge vertex
    /// weighs the samples up to about a half-width along the road almost alike, so that stretch is left out.
    /// </summary>
    private static bool NearBankReversal(CourseData course, int i, float half)
    {
        int reach = (int)MathF.Ceiling(half / 2);
        for (int j = -reach; j < reach; j++)
            if (course.Bank[course.Wrap(i + j)] * course.Bank[course.Wrap(i + j + 1)] < 0) return true;
        return false;
    }

    [Fact]
    public void LowerRoadOfASelfCrossingStaysOpen()
    {
        var course = FigureEight();
        var field = Ground(course, Environment.ProcessorCount);
        int lower = -1;
        for (int i = 0; i < course.Count; i++)
            if (MathF.Abs(course.Points[i].X) < 1 && course.Points[i].Y < 0) { lower = i; break; }
        Assert.True(lower >= 0);
        float worst = float.MinValue;
        for (int j = -10; j <= 10; j++)
        {
            int i = course.Wrap(lower + j);
            for (float across = -6; across <= 6; across += 1.5f)
            {
                var road = course.Edge(i, across);
                worst = MathF.Max(worst, HeightAt(field, road.X, road.Z) - road.Y);
            }
        }
        Assert.True(worst < 0, $"ground {worst} m above the lower road");
    }
}
