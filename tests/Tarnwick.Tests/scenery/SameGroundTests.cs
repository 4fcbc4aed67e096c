/*
 * Compares terrain and decoration computed on one thread with the same work spread over many, bit
 * for bit. One test builds whole courses while further threads compute ground fields for their own
 * copies of the course, and digests stand in for the results. The other test calls each module's
 * Ground and PaintAt directly, with queries interleaved between courses and placements. In both,
 * the one-thread answer is taken first and serves as the reference. The module objects in
 * CourseModules.All are what the threads have in common.
 */
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Course;
using Xunit;

namespace Tarnwick.Tests.Scenery;

/// <summary>
/// The terrain asks the module singletons for ground and paint from many threads at once; whatever they keep
/// between calls must not let one thread's course or placement leak into another's vertices.
/// </summary>
[Collection(SurfacesCollection.Name)]
public class SameGroundTests
{
    /// <summary>
    /// Index into CourseModules.All. It has to point at the module whose objects are named with the
    /// prefix that BuildWhole looks for.
    /// </summary>
    private const int Farmland = 10;

    // Peers building at once: each has its own course record, so the singletons see several courses together.
    private const int BuildsAtOnce = 4;
    /// <summary>
    /// Threads interleave differently from run to run, so the concurrent build is repeated.
    /// </summary>
    private const int Rounds = 6;

    [Fact]
    public void A_course_with_farmland_twice_gets_the_same_ground_and_decoration_on_one_core_as_on_every_core_at_once()
    {
        var plan = new[] { Farmland, Farmland };
        var course = CourseGenerator.Generate(4, 1, -1, plan);
        // The test needs two placements of one module in a course, so the seed is checked before
        // anything is compared.
        Assert.Equal(2, course.Modules.Count(p => p.Module == CourseModules.All[Farmland]));

        var (groundAlone, decorationAlone) = BuildWhole(plan, workers: 1);
        string fieldAlone = Digest(Field(CourseGenerator.Generate(4, 1, -1, plan), workers: 1));

        int cores = Environment.ProcessorCount;
        for (int round = 0; round < Rounds; round++)
        {
            var fields = new string[BuildsAtOnce];
            var others = new Thread[BuildsAtOnce];
            for (int b = 0; b < BuildsAtOnce; b++)
            {
                // The lambda would otherwise capture the loop variable itself, which moves on
                // before the thread reads it: a late thread could write to another's slot or to
                // index 4, past the end.
                int slot = b;
                others[b] = new Thread(() => fields[slot] = Digest(Field(CourseGenerator.Generate(4, 1, -1, plan), cores)));
                others[b].Start();
            }
            // This build runs while the four threads are still at work, so five computations use
            // the modules together.
            var (ground, decoration) = BuildWhole(plan, cores);
            // The digests may be read only once every thread has filled its slot.
            foreach (var other in others) other.Join();
            Assert.Equal(groundAlone, ground);
            Assert.Equal(decorationAlone, decoration);
            Assert.All(fields, f => Assert.Equal(fieldAlone, f));
        }
    }

    public static TheoryData<int> EveryModule()
    {
        var data = new TheoryData<int>();
        for (int m = 0; m < CourseModules.All.Count; m++) data.Add(m);
        return data;
    }

    /// <summary>
    /// Two peers' copies of a course with the module placed twice, asked in turn so that every call names another
    /// course or placement than the one before: spread over every core, each answer must be the one-thread answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryModule))]
    public void A_module_answers_ground_and_paint_from_many_threads_as_from_one(int index)
    {
        var module = CourseModules.All[index];
        int seed = SeedPlacingTwice(index);
        // Two separate calls give two course objects with equal contents, so a module sees
        // different instances although the right answers are alike.
        var courses = new[] { CourseGenerator.Generate(seed, 1, -1, [index, index]), CourseGenerator.Generate(seed, 1, -1, [index, index]) };
        var asked = new List<(CourseData Course, CourseData.Placement Placement, GroundQuery Query)>();
        var lists = new List<List<(CourseData, CourseData.Placement, GroundQuery)>>();
        foreach (var course in courses)
            foreach (var placement in course.Modules.Where(p => p.Module == module))
                lists.Add(Queries(course, placement));
        // A seed that places the module nowhere would leave nothing to compare, and the test would
        // pass empty.
        Assert.NotEmpty(lists);
        // Takes the first query of each list, then the second of each, and so on. With lists A and
        // B the order is A0, B0, A1, B1, and a shorter list drops out when it runs dry.
        for (int i = 0; lists.Any(l => i < l.Count); i++)
            foreach (var list in lists)
                if (i < list.Count) asked.Add(list[i]);

        var alone = new (float, Color?)[asked.Count];
        for (int i = 0; i < asked.Count; i++) alone[i] = Answer(asked[i]);
        var together = new (float, Color?)[asked.Count];
        int wrong = 0;
        for (int pass = 0; pass < Passes; pass++)
        {
            // Each index writes its own slot, so the array needs no lock, and Parallel.For returns
            // only when all answers are in.
            Parallel.For(0, asked.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i => together[i] = Answer(asked[i]));
            for (int i = 0; i < asked.Count; i++)
                if (!Same(alone[i], together[i])) wrong++;
        }
        Assert.True(wrong == 0, $"{module.Name}: {wrong} answers on many threads differ from one thread's");

        (float, Color?) Answer((CourseData Course, CourseData.Placement Placement, GroundQuery Query) a) =>
            (module.Ground(a.Course, a.Placement, a.Query), module.PaintAt(a.Course, a.Placement, a.Query));
    }

    private const int Passes = 50;

    /// <summary>The first seed whose course places the module twice, else once.</summary>
    private static int SeedPlacingTwice(int index)
    {
        // Stays -1 when none of the ten seeds places the module.
        int once = -1;
        for (int seed = 1; seed <= 10; seed++)
        {
            int placed = CourseGenerator.Generate(seed, 1, -1, [index, index]).Modules.Count(p => p.Module == CourseModules.All[index]);
            if (placed >= 2) return seed;
            if (placed == 1 && once < 0) once = seed;
        }
        return once;
    }

    /// <summary>
    /// Comparing bits tells 0 from -0 and lets a NaN match an identical NaN, which == would not.
    /// Two missing paints count as equal.
    /// </summary>
    private static bool Same((float Ground, Color? Paint) a, (float Ground, Color? Paint) b) =>
        BitConverter.SingleToInt32Bits(a.Ground) == BitConverter.SingleToInt32Bits(b.Ground) && a.Paint.Equals(b.Paint);

    /// <summary>Vertices every 6 m across and every fourth point along the placement, out to 130 m past the road.</summary>
    private static List<(CourseData, CourseData.Placement, GroundQuery)> Queries(CourseData course, CourseData.Placement placement)
    {
        var list = new List<(CourseData, CourseData.Placement, GroundQuery)>();
        // Both end points count. On a loop of 100 points a placement from 90 to 10 wraps to 20, so
        // 21 steps, sampled at 0, 4 and so on up to 20.
        int steps = course.Wrap(placement.To - placement.From) + 1;
        for (int step = 0; step < steps; step += 4)
        {
            int k = course.Wrap(placement.From + step);
            var centre = course.Points[k];
            var right = course.Right(k);
            float half = course.Widths[k] * 0.5f;
            // For a 10 m road this runs from -135 to 135 m in 46 columns, and so covers the road
            // itself as well as both sides.
            for (float across = -half - 130; across <= half + 130; across += 6)
            {
                var point = new Vector2(centre.X + right.X * across, centre.Z + right.Z * across);
                // Distance past a line half a metre outside the road's edge, negative on the road.
                // With a half width of 5 m, a point 9 m across gives 3.5.
                float edge = MathF.Abs(across) - half - 0.5f;
                list.Add((course, placement, new GroundQuery(k, step, steps, across, half, edge, 40, point, centre.Y - 0.6f)));
            }
        }
        return list;
    }

    /// <summary>The whole course built on the calling thread, its terrain on the given number of threads.</summary>
    private static (string Ground, string Decoration) BuildWhole(int[] plan, int workers)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.TerrainWorkers = workers;
        // Same seed, settings and plan as the courses generated in the test, so the threads beside
        // it work on equal courses.
        builder.Build(4, 1, -1, plan);
        var root = Assert.Single(builder.Transform.Children);
        var ground = MeshDigest([root.Children.Single(c => c.GameObject.Name == "Ground").GameObject]);
        // The prefix gathers the objects of both farmland placements into one digest, in child
        // order.
        var decoration = MeshDigest([.. root.Children.Select(c => c.GameObject).Where(o => o.Name.StartsWith("Farmland ", StringComparison.Ordinal))]);
        // If no object matched the prefix, both builds would give the digest of an empty list and
        // agree without proving anything.
        Assert.NotEqual(MeshDigest([]), decoration);
        return (ground, decoration);
    }

    private static GroundField Field(CourseData course, int workers)
    {
        // Each call makes its own terrain and field, so concurrent calls share neither.
        var field = new GroundField(new CourseTerrain(course), 4, 260, []);
        field.Compute(workers);
        return field;
    }

    private static string Digest(GroundField field)
    {
        var text = new StringBuilder();
        foreach (var p in field.Positions) Bits(text, p);
        foreach (var c in field.ModulePaint) text.Append(BitConverter.SingleToInt32Bits(c.R)).Append(BitConverter.SingleToInt32Bits(c.A));
        foreach (float w in field.ModulePaintWeight) text.Append(BitConverter.SingleToInt32Bits(w));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// Colours go in as the raw bits of all four channels and are not rounded to 32-bit colour
    /// first, so the smallest difference in paint shows.
    /// </summary>
    private static string MeshDigest(List<GameObject> objects)
    {
        var text = new StringBuilder();
        foreach (var obj in objects)
        {
            text.Append(obj.Name).Append('|');
            if (ModuleCourses.MeshOf(obj) is not { } mesh) continue;
            foreach (var p in mesh.Positions) Bits(text, p);
            foreach (var c in mesh.Colors) text.Append(BitConverter.SingleToInt32Bits(c.R)).Append(BitConverter.SingleToInt32Bits(c.G))
                .Append(BitConverter.SingleToInt32Bits(c.B)).Append(BitConverter.SingleToInt32Bits(c.A));
            foreach (int t in mesh.Triangles) text.Append(t).Append(',');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static void Bits(StringBuilder text, Vector3 p) =>
        text.Append(BitConverter.SingleToInt32Bits(p.X)).Append(BitConverter.SingleToInt32Bits(p.Y)).Append(BitConverter.SingleToInt32Bits(p.Z));
}
