using System.Security.Cryptography;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Course;

using static Tarnwick.Tests.Scenery.ModuleCourses;

namespace Tarnwick.Tests.Scenery;

[Collection(SurfacesCollection.Name)]
public class AreaDecorationTests
{
    // Half a car's width either side of the racing line must stay clear of anything that collides.
    private const float CarHalfWidth = 1.1f;

    // A car's body: from clear of low pieces meant to be driven over or knocked (mud, cones) up to its roof.
    private const float EnvelopeBottom = 0.7f, EnvelopeTop = 4;

    private static readonly Dictionary<(string, bool), (Scene Scene, CourseBuilder Builder)> built = [];

    public static TheoryData<string, bool> Areas()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[] { "Caves", "Old town", "Harbor", "Stadium" })
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void An_area_decorates_its_stretch_alike_twice_with_finite_geometry_and_its_racing_line_open(string name, bool clockwise)
    {
        var (scene, builder) = Course(name, clockwise);
        var objects = Decoration(builder, name);
        Assert.Contains(objects, o => o.GetComponent<MeshCollider>() != null);
        foreach (var mesh in objects.Select(MeshOf).OfType<Mesh>())
            Assert.All(mesh.Positions, p => Assert.True(p.IsFinite, mesh.Name));
        AssertRacingLineOpen(scene, builder, name, objects);

        var (_, again) = Build(SeedWith(name, clockwise), name);
        Assert.Equal(Digest(objects), Digest(Decoration(again, name)));
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_floor_meets_the_road_where_a_neck_begins_so_cars_can_drive_on(string name, bool clockwise)
    {
        var (scene, builder) = Course(name, clockwise);
        var course = builder.Course!;
        var placement = Placement(course, name);
        int samples = course.Wrap(placement.To - placement.From) + 1, ends = 0;
        for (int k = 1; k < samples; k++)
        {
            int before = course.Wrap(placement.From + k - 1), here = course.Wrap(placement.From + k);
            bool floorBefore = course.Has(before, ModuleFlags.NoRoad), floorHere = course.Has(here, ModuleFlags.NoRoad);
            if (floorBefore == floorHere) continue;
            ends++;
            // The four floor points next to the road: a step up onto the road's edge there stops a car.
            for (int j = 0; j < 4; j++)
            {
                int i = course.Wrap(floorBefore ? placement.From + k - 1 - j : placement.From + k + j);
                if (course.Tunnel[i]) continue;
                var road = course.Edge(i, course.Line[i]);
                float ground = Hits(scene, builder, road + Vector3.Up * 20, 40).First(h => h.Collider == builder.GroundCollider).Point.Y;
                Assert.True(ground > road.Y - 0.15f, $"the floor lies {road.Y - ground:0.00} m below the road at point {i}");
            }
        }
        Assert.Equal(2, ends);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cave_floor_is_roofed_over_between_its_tunnel_necks(bool clockwise)
    {
        var (scene, builder) = Course("Caves", clockwise);
        var course = builder.Course!;
        var placement = Placement(course, "Caves");
        var rock = Decoration(builder, "Caves").Single(o => o.Name == "Caves rock").GetComponent<MeshCollider>()!;
        int samples = course.Wrap(placement.To - placement.From) + 1;
        int roofed = 0, floor = 0;
        // The roof stands 30 m and more from both ends; well inside that, nearly every racing-line point is under rock.
        for (int k = 40; k < samples - 40; k++)
        {
            int i = course.Wrap(placement.From + k);
            floor++;
            var above = course.Edge(i, course.Line[i]) + Vector3.Up * 100;
            if (Hits(scene, builder, above, 100).Any(h => h.Collider == rock && h.Point.Y > course.Points[i].Y + 6)) roofed++;
        }
        Assert.True(roofed > 0.8f * floor, $"{roofed} of {floor} floor points roofed");
    }

    [Fact]
    public void The_stadium_mud_reads_as_mud_under_a_wheel()
    {
        var (scene, builder) = Course("Stadium", true);
        var mud = Decoration(builder, "Stadium").Single(o => o.Name == "Stadium props mud");
        var collider = mud.GetComponent<MeshCollider>();
        var positions = MeshOf(mud)!.Positions;
        // Each patch is an up quad then a down quad; a wheel ray goes down through the middle of every up quad.
        int patches = positions.Length / 8, read = 0;
        for (int first = 0; first < positions.Length; first += 8)
        {
            var middle = (positions[first] + positions[first + 2]) * 0.5f;
            var hit = Hits(scene, builder, middle + Vector3.Up * 0.3f, 1).FirstOrDefault(h => h.Collider == collider);
            if (hit.Collider != null && Surface.At(hit) == SurfaceType.Mud) read++;
        }
        Assert.True(patches > 0);
        Assert.Equal(patches, read);
    }

    [Theory]
    [InlineData(0.33f)]
    [InlineData(0.66f)]
    public void The_stadium_jumps_stand_low_on_the_racing_line_at_a_third_and_two_thirds_of_the_floor(float fraction)
    {
        var module = CourseModules.Find("Stadium")!;
        var course = CourseGenerator.Generate(SeedWith("Stadium", true), 1, -1, [CourseModules.All.ToList().IndexOf(module)]);
        var placement = Placement(course, "Stadium");
        int steps = course.Wrap(placement.To - placement.From) + 1;
        // The crest holds from 6 m before its position to 8 m after; 30 m before it the floor has no jump.
        int crest = (int)((100 + (2 * steps - 200) * fraction) / 2);
        float onCrest = GroundOnLine(course, placement, crest, steps);
        float before = GroundOnLine(course, placement, crest - 15, steps);
        // 3.4 m scaled to 12 % within 5 m of the racing line, plus at most 12 % of the low bumps (up to 1.32 m).
        Assert.InRange(onCrest, 0.12f * 3.4f - 0.001f, 0.12f * (3.4f + 1.32f));
        Assert.InRange(before, 0, 0.12f * 1.32f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_old_town_racing_line_runs_in_a_street_between_solid_house_walls(bool clockwise)
    {
        var (scene, builder) = Course("Old town", clockwise);
        var course = builder.Course!;
        var placement = Placement(course, "Old town");
        var walls = Decoration(builder, "Old town").Single(o => o.Name == "Old town props collision").GetComponent<MeshCollider>()!;
        int samples = course.Wrap(placement.To - placement.From) + 1;
        int walled = 0;
        var world = PhysicsWorld.Of(scene);
        var hits = new RaycastHit[64];
        for (int k = samples / 2 - 10; k <= samples / 2 + 10; k++)
        {
            int i = course.Wrap(placement.From + k);
            // Across the street toward the inside of the turn, the first house front stands 6.5 m off the line.
            var eye = builder.Transform.TransformPoint(course.Edge(i, course.Line[i]) + Vector3.Up * 2);
            var toward = course.Right(i) * -Maths.Sign(course.Line[i]);
            int count = world.Raycast(eye, toward, 20, Layers.AllLayers, hits);
            var first = hits.Take(count).Where(h => h.Collider == walls).Select(h => h.Distance).DefaultIfEmpty(float.NaN).Min();
            if (first is > 5 and < 8) walled++;
        }
        Assert.True(walled >= 12, $"{walled} of 21 points face a house wall across the street");
    }

    private static (Scene Scene, CourseBuilder Builder) Course(string name, bool clockwise)
    {
        if (!built.TryGetValue((name, clockwise), out var course))
            built[(name, clockwise)] = course = Build(SeedWith(name, clockwise), name);
        return course;
    }

    private static int SeedWith(string name, bool clockwise) => ModuleCourses.SeedWith(IndexOf(name), clockwise);

    private static (Scene Scene, CourseBuilder Builder) Build(int seed, string name) => ModuleCourses.Build(seed, IndexOf(name));

    private static CourseData.Placement Placement(CourseData course, string name) => course.Modules.First(p => p.Module.Name == name);

    /// <summary>Hits of a ray straight down from a course-root point, highest first, with points in course-root space.</summary>
    private static List<RaycastHit> Hits(Scene scene, CourseBuilder builder, Vector3 from, float length)
    {
        var hits = new RaycastHit[64];
        int count = PhysicsWorld.Of(scene).Raycast(builder.Transform.TransformPoint(from), Vector3.Down, length, Layers.AllLayers, hits);
        return [.. hits.Take(count)
            .Select(h => h with { Point = builder.Transform.InverseTransformPoint(h.Point) })
            .OrderByDescending(h => h.Point.Y)];
    }

    /// <summary>The module's ground offset at a floor vertex on the racing line of its point k.</summary>
    private static float GroundOnLine(CourseData course, CourseData.Placement placement, int k, int steps)
    {
        int i = course.Wrap(placement.From + k);
        var p = course.Edge(i, course.Line[i]);
        float half = course.Widths[i] / 2;
        var query = new GroundQuery(i, k, steps, course.Line[i], half, Maths.Abs(course.Line[i]) - half, float.MaxValue, new Vector2(p.X, p.Z), p.Y);
        return placement.Module.Ground(course, placement, query);
    }

    /// <summary>
    /// At every racing-line point of the module, a car's body above whatever it drives on (ground or road) meets
    /// none of the module's colliders.
    /// </summary>
    private static void AssertRacingLineOpen(Scene scene, CourseBuilder builder, string name, List<GameObject> objects)
    {
        var course = builder.Course!;
        var placement = Placement(course, name);
        var colliders = objects.Select(o => o.GetComponent<MeshCollider>()).OfType<Collider>().ToHashSet();
        for (int k = 0; k <= course.Wrap(placement.To - placement.From); k++)
        {
            int i = course.Wrap(placement.From + k);
            if (course.Tunnel[i]) continue;
            foreach (float offset in new[] { -CarHalfWidth, 0, CarHalfWidth })
            {
                var road = course.Edge(i, course.Line[i] + offset);
                var hits = Hits(scene, builder, road + Vector3.Up * 60, 80);
                var under = hits.Where(h => !colliders.Contains(h.Collider) && h.Point.Y < road.Y + 3).Select(h => h.Point.Y).DefaultIfEmpty(road.Y).Max();
                foreach (var hit in hits.Where(h => colliders.Contains(h.Collider)))
                    Assert.False(hit.Point.Y > under + EnvelopeBottom && hit.Point.Y < under + EnvelopeTop,
                        $"{hit.Collider.GameObject.Name} {hit.Point.Y - under:0.00} m over the racing line at point {i}");
            }
        }
    }

    private static string Digest(List<GameObject> objects)
    {
        var text = new StringBuilder();
        foreach (var obj in objects)
        {
            text.Append(obj.Name).Append('|');
            if (MeshOf(obj) is not { } mesh) continue;
            foreach (var p in mesh.Positions) text.Append(BitConverter.SingleToInt32Bits(p.X)).Append(BitConverter.SingleToInt32Bits(p.Y)).Append(BitConverter.SingleToInt32Bits(p.Z));
            foreach (var c in mesh.Colors) text.Append(c.ToColor32().RgbHex);
            foreach (int t in mesh.Triangles) text.Append(t).Append(',');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
