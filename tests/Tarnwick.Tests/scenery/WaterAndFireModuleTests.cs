using System.Security.Cryptography;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Course;

namespace Tarnwick.Tests.Scenery;

/// <summary>The coastal cliff, dam, waterfall, volcano rim and glass tunnel on real courses, driven either way round.</summary>
[Collection(SurfacesCollection.Name)]
public class WaterAndFireModuleTests
{
    private const float CarHalfWidth = 1.1f;
    // A car's roof height above the road: nothing but the road itself may be met below it on the racing line.
    private const float CarHeight = 2.5f;

    public static TheoryData<string, bool> Modules()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[] { "Coastal cliff", "Dam", "Waterfall", "Volcano rim", "Glass tunnel" })
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Modules))]
    public void A_module_decorates_alike_twice_with_finite_geometry_and_leaves_its_racing_line_open(string name, bool reversed)
    {
        var (scene, builder) = Build(name, reversed);
        var objects = Decoration(builder, name);
        Assert.NotEmpty(objects);
        foreach (var mesh in objects.Select(MeshOf).OfType<Mesh>())
            Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), mesh.Name));
        AssertRacingLineOpen(scene, builder, name);

        var (_, again) = Build(name, reversed);
        Assert.Equal(Digest(objects), Digest(Decoration(again, name)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lava_fills_the_crater_circle_and_no_road_point_lies_in_it(bool reversed)
    {
        var (_, builder) = Build("Volcano rim", reversed);
        var course = builder.Course!;
        var placement = Placement(course, "Volcano rim");
        var pool = Assert.Single(builder.GameObject.GetComponentsInChildren<LavaPool>());

        // The circle has an 80 m radius: most of its 251 samples stand that far from the pool's centre.
        int onRim = Samples(course, placement).Count(i =>
        {
            var p = course.Points[i];
            float d = new Vector2(p.X - pool.Center.X, p.Z - pool.Center.Y).Length;
            return d > 72 && d < 88;
        });
        Assert.True(onRim > 200, $"{onRim} samples on the crater rim");
        for (int i = 0; i < course.Count; i++)
            Assert.False(pool.Contains(builder.Transform.TransformPoint(course.Points[i] + Vector3.Up * 0.5f)), $"road point {i} in the lava");
        var middle = new Vector3(pool.Center.X, course.Points[placement.From].Y, pool.Center.Y);
        Assert.True(pool.Contains(builder.Transform.TransformPoint(middle with { Y = pool.RoadY!.Min() - 2 })));
    }

    [Fact]
    public void A_car_in_the_lava_is_put_back_on_the_road_at_once()
    {
        var (scene, builder) = Build("Volcano rim", false);
        var pool = Assert.Single(builder.GameObject.GetComponentsInChildren<LavaPool>());
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), Vector3.Zero, Quaternion.Identity);
        var run = new CourseRun(builder, car, 0);
        run.Begin();
        var lava = builder.Transform.TransformPoint(new Vector3(pool.Center.X, pool.RoadY!.Min() - 3, pool.Center.Y));
        car.PlaceOn(lava, Vector3.Forward, 0);
        Assert.True(pool.Contains(car.Body!.WorldCenterOfMass));

        // One step: the off-road rule alone would wait 1.5 s.
        run.Update(0.02f);
        Assert.False(pool.Contains(car.Body!.WorldCenterOfMass));
        var road = builder.WorldPoint(run.Sample);
        Assert.True((car.Body!.WorldCenterOfMass - road).Length < 12, "the car was reset beside the road");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_glass_tube_surrounds_the_deep_road_and_is_see_through(bool reversed)
    {
        var (scene, builder) = Build("Glass tunnel", reversed);
        var course = builder.Course!;
        var placement = Placement(course, "Glass tunnel");
        var glass = builder.Transform.Children.Single().Children.Select(c => c.GameObject)
            .Single(o => o.Name == "Glass tunnel props collision").GetComponent<MeshCollider>();
        var seeThrough = builder.Transform.Children.Single().Children.Select(c => c.GameObject)
            .Where(o => o.Name == "Glass tunnel props (see-through)").ToList();
        Assert.Contains(seeThrough, o => o.GetComponent<MeshRenderer>()!.Material!.Colors.Values.Any(c => c.A < 0.5f));

        var world = PhysicsWorld.Of(scene);
        var hits = new RaycastHit[32];
        float water = course.Points[Scenic.Middle(course, placement)].Y - course.Lift[Scenic.Middle(course, placement)] - 1.2f;
        int tubed = 0;
        foreach (int i in Samples(course, placement))
        {
            if (course.Tunnel[i] || course.Tunnel[course.Wrap(i - 1)] || course.Tunnel[course.Wrap(i + 1)] || course.Points[i].Y > water - 7) continue;
            tubed++;
            var inside = builder.Transform.TransformPoint(course.Points[i] + Vector3.Up * 1.5f);
            var right = course.Right(i);
            // Left, up-left, up, up-right and right: every way out of the tube meets glass within 3 m past the road edge.
            foreach (var way in new[] { -right, (-right + Vector3.Up).Normalized, Vector3.Up, (right + Vector3.Up).Normalized, right })
            {
                int count = world.Raycast(inside, way, course.Widths[i] / 2 + 3, Layers.AllLayers, hits);
                Assert.True(hits.Take(count).Any(h => h.Collider == glass), $"no glass {way} of point {i}");
            }
        }
        Assert.True(tubed > 20, $"{tubed} points in the glass tube");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reservoir_lies_upstream_of_the_crest_whichever_way_the_dam_is_driven(bool reversed)
    {
        var (_, builder) = Build("Dam", reversed);
        var course = builder.Course!;
        var placement = Placement(course, "Dam");
        var samples = Samples(course, placement).ToList();
        // The crest line: the middle of the samples at crest height; the turns lie on its downstream side.
        var crest = samples.Where(i => course.Lift[i] >= 15.7f).ToList();
        int middle = crest[crest.Count / 2];
        var origin = course.Points[middle];
        var right = course.Right(middle);
        float Lateral(Vector3 p) => right.X * (p.X - origin.X) + right.Z * (p.Z - origin.Z);
        float down = Maths.Sign(samples.Select(i => Lateral(course.Points[i])).OrderBy(Maths.Abs).Last());

        var water = Decoration(builder, "Dam").Where(o => o.Name == "Dam props (see-through)")
            .SelectMany(o => o.GetComponent<MeshRenderer>()!.Mesh!.Positions).ToList();
        Assert.NotEmpty(water);
        Assert.All(water, v => Assert.True(Lateral(v) * down < 0, $"water {Lateral(v):0.0} m across the crest line, on the turns' side"));
    }

    /// <summary>
    /// The reservoir is 2.5 m deep (its bed 6 m under the crest, the water 3.5 m): nowhere may its water stand well
    /// above the ground beneath it, nor over a road that runs lower. The forward course (seed 1) runs its exit road
    /// under the crest's end, where the ground follows that road.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reservoir_lies_on_its_bed_and_over_no_road(bool reversed)
    {
        var (_, builder) = Build("Dam", reversed);
        var course = builder.Course!;
        var root = Assert.Single(builder.Transform.Children);
        var ground = root.Children.Single(c => c.GameObject.Name == "Ground").GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions;
        int columns = 1;
        while (ground[columns].Z == ground[0].Z) columns++;
        var water = Decoration(builder, "Dam").Where(o => o.Name == "Dam props (see-through)").Select(o => o.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        int samples = 0;
        foreach (var mesh in water)
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                var (a, b, c) = (mesh.Positions[mesh.Triangles[t]], mesh.Positions[mesh.Triangles[t + 1]], mesh.Positions[mesh.Triangles[t + 2]]);
                for (int u = 0; u <= 4; u++)
                    for (int v = 0; u + v <= 4; v++)
                    {
                        var w = a + (b - a) * (u / 4f) + (c - a) * (v / 4f);
                        samples++;
                        float below = w.Y - GroundHeight(ground, columns, w.X, w.Z);
                        Assert.True(below < 5, $"water {below:0.0} m above the ground at ({w.X:0}, {w.Z:0})");
                        for (int i = 0; i < course.Count; i++)
                        {
                            var road = course.Points[i];
                            float dx = road.X - w.X, dz = road.Z - w.Z, half = course.Widths[i] / 2;
                            Assert.False(road.Y < w.Y && dx * dx + dz * dz < half * half, $"water {w.Y - road.Y:0.0} m over the road at point {i}");
                        }
                    }
            }
        Assert.True(samples > 1000, $"{samples} water samples");
    }

    /// <summary>
    /// The sea beside the coastal cliff is one sheet: no two of its upward faces cover the same spot (inside a bend a
    /// strip along the road folded over itself into a dark patch), and from the cliff's foot out to 190 m the ground
    /// on the sea side lies under it, clear of other roads, instead of rising into the terrain's mountains.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_coastal_sea_is_one_sheet_with_the_ground_under_it(bool reversed)
    {
        var (_, builder) = Build("Coastal cliff", reversed);
        var course = builder.Course!;
        var placement = Placement(course, "Coastal cliff");
        var samples = Samples(course, placement).ToList();
        var water = Decoration(builder, "Coastal cliff").Where(o => o.Name == "Coastal cliff props (see-through)")
            .Select(o => o.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        Assert.NotEmpty(water);

        const float Spot = 2;
        var cover = new Dictionary<(int, int), int>();
        var level = new Dictionary<(int, int), float>();
        foreach (var mesh in water)
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                if (mesh.Normals[mesh.Triangles[t]].Y <= 0) continue;
                var (a, b, c) = (mesh.Positions[mesh.Triangles[t]], mesh.Positions[mesh.Triangles[t + 1]], mesh.Positions[mesh.Triangles[t + 2]]);
                float area = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
                if (MathF.Abs(area) < 1e-3f) continue;
                for (int x = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) / Spot); x * Spot <= MathF.Max(a.X, MathF.Max(b.X, c.X)); x++)
                    for (int z = (int)MathF.Floor(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) / Spot); z * Spot <= MathF.Max(a.Z, MathF.Max(b.Z, c.Z)); z++)
                    {
                        // Off the grid lines, so that a spot on an edge two faces share is never counted twice.
                        float px = (x + 0.37f) * Spot, pz = (z + 0.61f) * Spot;
                        float u = ((b.X - px) * (c.Z - pz) - (b.Z - pz) * (c.X - px)) / area;
                        float v = ((c.X - px) * (a.Z - pz) - (c.Z - pz) * (a.X - px)) / area;
                        if (u <= 0 || v <= 0 || u + v >= 1) continue;
                        cover[(x, z)] = cover.GetValueOrDefault((x, z)) + 1;
                        level[(x, z)] = a.Y * u + b.Y * v + c.Y * (1 - u - v);
                    }
            }
        var folded = cover.Where(p => p.Value > 1).ToList();
        Assert.True(folded.Count == 0, $"{folded.Count} spots under {folded.Select(p => p.Value).DefaultIfEmpty().Max()} layers of water, first at "
            + string.Join(", ", folded.Take(3).Select(p => $"({p.Key.Item1 * Spot:0}, {p.Key.Item2 * Spot:0})")));

        // The sea side, as the module has it: the side of each sample's right vector that its water lies on.
        float Across(int i, float x, float z) => (x - course.Points[i].X) * course.Right(i).X + (z - course.Points[i].Z) * course.Right(i).Z;
        int NearestSample(float x, float z) => samples.MinBy(i => new Vector2(course.Points[i].X - x, course.Points[i].Z - z).Length);
        int seaSign = Math.Sign(level.Keys.Where((_, n) => n % 50 == 0).Sum(k =>
        {
            float x = (k.Item1 + 0.37f) * Spot, z = (k.Item2 + 0.61f) * Spot;
            return Math.Sign(Across(NearestSample(x, z), x, z));
        }));
        var root = Assert.Single(builder.Transform.Children);
        var ground = root.Children.Single(c => c.GameObject.Name == "Ground").GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions;
        int checkedSpots = 0;
        foreach (var g in ground)
        {
            int nearest = -1;
            float best = float.MaxValue, otherRoad = float.MaxValue;
            for (int i = 0; i < course.Count; i++)
            {
                float d = new Vector2(course.Points[i].X - g.X, course.Points[i].Z - g.Z).Length - course.Widths[i] / 2;
                if (d < best) (best, nearest) = (d, i);
                if (course.ModuleAt[i] != placement.Index) otherRoad = MathF.Min(otherRoad, d);
            }
            if (best < 30 || best > 190 || otherRoad < 30 || course.ModuleAt[nearest] != placement.Index) continue;
            if (Math.Sign(Across(nearest, g.X, g.Z)) != seaSign) continue;
            float sea = course.Points[nearest].Y - course.Lift[nearest] - 24;
            checkedSpots++;
            Assert.True(g.Y < sea, $"ground {g.Y - sea:0.0} m above the sea {best:0} m past the road at point {nearest}, ({g.X:0}, {g.Z:0})");
        }
        Assert.True(checkedSpots > 100, $"{checkedSpots} ground vertices on the sea side");
    }

    /// <summary>The height of the ground grid's surface at (x, z), on its triangles.</summary>
    private static float GroundHeight(Vector3[] ground, int columns, float x, float z)
    {
        float step = ground[1].X - ground[0].X;
        float gx = (x - ground[0].X) / step, gz = (z - ground[0].Z) / step;
        int c = (int)MathF.Floor(gx), r = (int)MathF.Floor(gz);
        float fx = gx - c, fz = gz - r;
        float h00 = ground[r * columns + c].Y, h01 = ground[r * columns + c + 1].Y;
        float h10 = ground[(r + 1) * columns + c].Y, h11 = ground[(r + 1) * columns + c + 1].Y;
        return fx + fz <= 1 ? h00 + (h01 - h00) * fx + (h10 - h00) * fz : h11 + (h10 - h11) * (1 - fx) + (h01 - h11) * (1 - fz);
    }

    /// <summary>A course that holds the module, its first seed driven the way asked.</summary>
    private static (Scene Scene, CourseBuilder Builder) Build(string name, bool reversed)
    {
        int index = CourseModules.All.ToList().FindIndex(m => m.Name == name);
        for (int seed = 1; seed < 300; seed++)
        {
            var course = CourseGenerator.Generate(seed, 1, -1, [index]);
            if (course.Fallback || !course.Modules.Any(p => p.Module.Name == name)) continue;
            if (Reversed(course) != reversed) continue;
            var scene = new Scene { RethrowComponentExceptions = true };
            var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
            builder.Build(seed, 1, -1, [index]);
            return (scene, builder);
        }
        throw new InvalidOperationException("no course holds " + name + (reversed ? " reversed" : " forward"));
    }

    /// <summary>
    /// Whether the loop runs round backwards: the generator lays every loop out counter-clockwise (positive signed
    /// area in the x–z plane) and reverses half of them.
    /// </summary>
    private static bool Reversed(CourseData course)
    {
        double area = 0;
        for (int i = 0; i < course.Count; i++)
        {
            var a = course.Points[i];
            var b = course.Points[course.Wrap(i + 1)];
            area += (double)a.X * b.Z - (double)b.X * a.Z;
        }
        return area < 0;
    }

    private static CourseData.Placement Placement(CourseData course, string name) => course.Modules.First(p => p.Module.Name == name);

    private static IEnumerable<int> Samples(CourseData course, CourseData.Placement placement) =>
        Enumerable.Range(0, course.Wrap(placement.To - placement.From) + 1).Select(k => course.Wrap(placement.From + k));

    private static List<GameObject> Decoration(CourseBuilder builder, string name)
    {
        var root = Assert.Single(builder.Transform.Children);
        return [.. root.Children.Select(c => c.GameObject).Where(o => o.Name.StartsWith(name + " ", StringComparison.Ordinal) || o.Name is "Lava" or "Kelp" or "Fish")];
    }

    private static Mesh? MeshOf(GameObject obj) =>
        obj.GetComponent<MeshRenderer>()?.Mesh ?? obj.GetComponent<MeshCollider>()?.Mesh
        ?? obj.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()?.Mesh).FirstOrDefault(m => m != null);

    /// <summary>
    /// Between the road and a car's roof, across a car's width on the racing line of the module, nothing collides:
    /// no prop, no ground; and no prop of the module anywhere overhead, such as a dam block over a lower road.
    /// </summary>
    private static void AssertRacingLineOpen(Scene scene, CourseBuilder builder, string name)
    {
        var course = builder.Course!;
        var placement = Placement(course, name);
        var hits = new RaycastHit[64];
        var world = PhysicsWorld.Of(scene);
        // Only the glass tunnel is meant to cover its road.
        bool uncovered = name != "Glass tunnel";
        var own = Decoration(builder, name).Select(o => o.GetComponent<MeshCollider>()).OfType<Collider>().ToHashSet();
        foreach (int i in Samples(course, placement))
            foreach (float offset in new[] { -CarHalfWidth, 0, CarHalfWidth })
            {
                var road = course.Edge(i, course.Line[i] + offset);
                var from = builder.Transform.TransformPoint(road + Vector3.Up * CarHeight);
                int count = world.Raycast(from, Vector3.Down, CarHeight - 0.3f, Layers.AllLayers, hits);
                for (int h = 0; h < count; h++)
                    Assert.Fail($"{hits[h].Collider.GameObject.Name} {hits[h].Point.Y - road.Y:0.00} m over the racing line at point {i}");
                // A ray cast from inside a solid meets none of its faces on the way down, but one on the way up does.
                if (!uncovered) continue;
                count = world.Raycast(builder.Transform.TransformPoint(road + Vector3.Up * 0.3f), Vector3.Up, 40, Layers.AllLayers, hits);
                for (int h = 0; h < count; h++)
                    Assert.False(own.Contains(hits[h].Collider), $"{hits[h].Collider.GameObject.Name} {hits[h].Point.Y - road.Y:0.00} m over the racing line at point {i}");
            }
    }

    private static string Digest(List<GameObject> objects)
    {
        var text = new StringBuilder();
        foreach (var obj in objects)
        {
            text.Append(obj.Name).Append('|').Append(obj.Transform.LocalPosition).Append('|');
            if (MeshOf(obj) is not { } mesh) continue;
            foreach (var p in mesh.Positions) text.Append(BitConverter.SingleToInt32Bits(p.X)).Append(BitConverter.SingleToInt32Bits(p.Y)).Append(BitConverter.SingleToInt32Bits(p.Z));
            foreach (var c in mesh.Colors) text.Append(c.ToColor32().RgbHex);
            foreach (int t in mesh.Triangles) text.Append(t).Append(',');
        }
        foreach (var pool in objects.SelectMany(o => o.GetComponents<LavaPool>()))
            text.Append(string.Join(",", pool.Edge!.Select(BitConverter.SingleToInt32Bits))).Append(string.Join(",", pool.RoadY!.Select(BitConverter.SingleToInt32Bits)));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
