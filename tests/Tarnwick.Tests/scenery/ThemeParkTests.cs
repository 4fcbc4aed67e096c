using System.Security.Cryptography;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Course;

using static Tarnwick.Tests.Scenery.ModuleCourses;

namespace Tarnwick.Tests.Scenery;

[Collection(SurfacesCollection.Name)]
public class ThemeParkTests(ThemeParkTests.ParkCourse park) : IClassFixture<ThemeParkTests.ParkCourse>
{
    /// <summary>One park course shared by the tests that only read it or add a coaster beside it.</summary>
    public sealed class ParkCourse
    {
        public readonly CourseBuilder Builder = Build(SeedWith(true)).Builder;
    }

    private const int Park = 15;

    // Half a car's width either side of the racing line must stay clear of anything that collides.
    private const float CarHalfWidth = 1.1f;

    private static readonly Color Path = new(0.9f, 0.1f, 0, 0);
    private static readonly Color Grass = new(0, 0, 0, 0);

    public static TheoryData<string> Codes => [.. CoasterLayout.Available().Select(a => a.Name)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_park_gets_its_coaster_and_rides_alike_twice_with_finite_geometry_and_its_racing_line_open(bool clockwise)
    {
        int seed = SeedWith(clockwise);
        var (scene, builder) = Build(seed);
        var objects = ParkObjects(builder);
        var names = objects.Select(o => o.Name).ToList();
        var coaster = Assert.Single(objects, o => o.Name.StartsWith("Coaster: ", StringComparison.Ordinal));
        Assert.Contains("Ferris wheel", names);
        Assert.Contains("Carousel", names);
        Assert.Contains("Theme park props", names);
        Assert.NotNull(coaster.GetComponent<CoasterRide>());

        var everything = objects.SelectMany(Tree).ToList();
        foreach (var mesh in everything.Select(MeshOf).OfType<Mesh>())
            Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), mesh.Name));
        AssertRacingLineOpen(scene, builder, everything);

        var (_, again) = Build(seed);
        Assert.Equal(Digest(everything), Digest(ParkObjects(again).SelectMany(Tree).ToList()));
    }

    [Fact]
    public void The_wheel_turns_while_its_gondolas_hang_level_and_the_train_leaves_the_station()
    {
        var (scene, builder) = Build(SeedWith(true));
        var objects = ParkObjects(builder);
        var wheel = objects.Single(o => o.Name == "Ferris wheel").Transform;
        var ride = objects.Single(o => o.Name.StartsWith("Coaster: ", StringComparison.Ordinal)).GetComponent<CoasterRide>()!;
        var before = wheel.LocalRotation;
        float start = ride.Distance;
        // Past the station wait.
        for (int i = 0; i < 80; i++) scene.Frame(0.1f);
        Assert.True(Quaternion.Angle(before, wheel.LocalRotation) > 40, "the wheel stood still");
        Assert.True(ride.Distance > start, "the train never left");
        var root = builder.Transform.GetChild(0);
        foreach (var gondola in Tree(wheel.GameObject).Where(o => o.Name == "Gondola" && o.Transform.Parent == wheel))
            Assert.True(Quaternion.Angle(root.Rotation, gondola.Transform.Rotation) < 0.5f, "a gondola tilted");
    }

    [Fact]
    public void Placing_a_coaster_draws_one_layout_pick_and_one_jitter_for_each_of_48_candidates()
    {
        var builder = park.Builder;
        var site = Site(builder);
        var reference = Site(builder).Random;
        Assert.True(ThemeParkArea.PlaceCoaster(site, -1));
        // Every shipped layout loads, so the first pick stands.
        Draws.Skip(reference, 1 + 48);
        Assert.Equal(reference.NextDouble(), site.Random.NextDouble());
    }

    [Theory]
    [InlineData(3.9f, 0, -5, true)] // the path along the racing line is 8 m wide
    [InlineData(4.1f, 0, -5, false)]
    [InlineData(-3.9f, 5, -5, true)]
    [InlineData(10, 17, -5, true)] // 34 m along: inside the 6 m cross path at 35 m
    [InlineData(10, 19, -5, false)] // 38 m: just past it
    [InlineData(10, 52, -5, true)] // 104 m wraps to 34 m
    [InlineData(10, 18, -0.01f, true)]
    public void Paths_follow_the_racing_line_and_cross_the_park_every_70_m(float fromLine, int step, float edge, bool onPath)
    {
        var builder = park.Builder;
        var course = builder.Course!;
        var placement = course.Modules.First(p => p.Module is ThemeParkArea);
        int sample = course.Wrap(placement.From + step);
        var query = new GroundQuery(sample, step, course.Wrap(placement.To - placement.From) + 1, course.Line[sample] + fromLine,
            50, edge, float.MaxValue, Vector2.Zero, 0);
        Assert.Equal(onPath ? Path : Grass, placement.Module.PaintAt(course, placement, query));
        Assert.Null(placement.Module.PaintAt(course, placement, query with { Edge = 0 }));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_shipped_layout_finds_a_place_beside_the_park(string code)
    {
        var builder = park.Builder;
        var layout = CoasterLayout.Load(CoasterLayout.Available().Single(a => a.Name == code), 1)!;
        var site = Site(builder);
        var (origin, rotation, score) = ThemeParkArea.BestPlacement(site, layout, 1);
        Assert.True(score < ThemeParkArea.Ruled, $"best score {score}");
        // The station stands clear of every road and its ground is the origin's height.
        foreach (var end in new[] { layout.StationEntry, layout.StationExit })
            Assert.False(site.NearAnyRoad(origin + rotation * end, 6));
        var groundAt = ThemeParkArea.SupportGround(site, origin, rotation);
        Assert.Equal(0, groundAt(Vector3.Zero), 3);
        var aside = new Vector3(0.3f, 0, 0.2f);
        Assert.Equal(groundAt(aside), groundAt(aside + Vector3.Up * 0.4f));
        var forbidden = ThemeParkArea.SupportForbidden(site, origin, rotation);
        Assert.False(forbidden(Vector3.Zero));
        var road = builder.Course!.Points[builder.Course.Modules.First(p => p.Module is ThemeParkArea).From];
        Assert.True(forbidden(rotation.Inverse * (road - origin) / CoasterLayout.Scale));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_station_platforms_lie_on_the_ground_beside_the_track_under_a_roof_clear_of_the_train(string code)
    {
        var layout = CoasterLayout.Load(CoasterLayout.Available().Single(a => a.Name == code), 1)!;
        var station = ThemeParkArea.BuildStation(layout).Collision;
        var run = layout.StationExit - layout.StationEntry;
        var across = Vector3.Cross(Vector3.Up, run with { Y = 0 }) / (run with { Y = 0 }).Length;
        var points = Enumerable.Range(0, station.VertexCount).Select(station.VertexAt).ToList();
        var platforms = points.Where(p => p.Y < 3 && Math.Abs(Vector3.Dot(p - layout.StationExit, across)) is > 1.6f and < 4.8f).ToList();
        Assert.NotEmpty(platforms);
        // The station's rails run at the origin's height, which is the ground's.
        Assert.Equal(0, platforms.Max(p => p.Y), 3);
        float rails = layout.Points.Where(p => OnSegment(p, layout.StationEntry, layout.StationExit)).Max(p => p.Y);
        float roofUnderside = points.Max(p => p.Y) - 0.4f;
        // Seats reach 1.9 m above sitting rails; a hung track's beam rises about 0.9 m above its rails.
        Assert.True(roofUnderside > rails + 2, $"roof at {roofUnderside:0.00} m over rails at {rails:0.00} m");
    }

    [Theory]
    [InlineData(50, 1000, 100, 1)] // beside the park: level with its road
    [InlineData(150, 1000, 100, 1)] // as far out as a coaster stands
    [InlineData(260, 1000, 100, 0)] // past the fade: the terrain's own
    [InlineData(80, 80, 100, 0)] // where another road's ground takes over
    [InlineData(50, 1000, 10, 0)] // by the park's ends
    public void The_surround_lies_level_with_the_park_out_to_where_a_coaster_stands(float edge, float otherEdge, int step, float level)
    {
        var course = park.Builder.Course!;
        var placement = course.Modules.First(p => p.Module is ThemeParkArea);
        int sample = course.Wrap(placement.From + step);
        const float mountain = 60;
        var query = new GroundQuery(sample, step, course.Wrap(placement.To - placement.From) + 1, 0, 50, edge, otherEdge, Vector2.Zero,
            course.Points[sample].Y + mountain);
        float lowered = -placement.Module.Ground(course, placement, query);
        Assert.Equal(level * mountain, lowered, 1);
    }

    /// <summary>
    /// Walking out from the park over a surround whose terrain stands a full mountain (124 m) above it, no 5 m step
    /// climbs more than the course's own valley sides do (about 8.5 m at most) straight out, or than most of its
    /// hillsides do toward another road (nine in ten climb less than 20 m).
    /// </summary>
    [Theory]
    [InlineData("outward", 9)]
    [InlineData("toward another road", 12)]
    public void The_surround_climbs_to_the_terrain_as_a_hillside_not_a_wall(string way, float mostRise)
    {
        var course = park.Builder.Course!;
        var placement = course.Modules.First(p => p.Module is ThemeParkArea);
        const int step = 100;
        int sample = course.Wrap(placement.From + step);
        const float mountain = 124;
        float level = course.Points[sample].Y;
        float GroundAt(float walked)
        {
            // Toward a road 300 m past the park's edge, the park's edge distance grows as the other's shrinks.
            var (edge, other) = way == "outward" ? (walked, 10000f) : (walked, 300 - walked);
            var query = new GroundQuery(sample, step, course.Wrap(placement.To - placement.From) + 1, 0, 50, edge, other, Vector2.Zero, level + mountain);
            return level + mountain + placement.Module.Ground(course, placement, query);
        }
        float steepest = 0;
        for (float walked = 0; walked < 300; walked += 1)
            steepest = Math.Max(steepest, Math.Abs(GroundAt(walked + 5) - GroundAt(walked)));
        Assert.True(steepest < mostRise, $"a 5 m step climbs {steepest:0.0} m");
    }

    public static TheoryData<string, float, bool> Grounds => new()
    {
        { "flat", 0, true },
        { "flat", 3, false }, // the station floats 3 m over its ground
        { "flat", -3, false }, // or is buried 3 m
        { "ravine", 0, false }, // the ground falls 12 m under the far end of the track
        { "rock", 0, false }, // a rock rises 2 m over the underside of the track's lowest stretch away from the station
    };

    /// <summary>The spot search on a fixture ground far from every road, with each shipped layout at its origin.</summary>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_spot_where_the_station_does_not_sit_on_its_ground_or_the_ground_falls_away_or_rises_into_the_track_is_refused(string ground, float raised, bool fits)
    {
        var course = park.Builder.Course!;
        var centre = new Vector3(course.Points.Max(p => p.X) + 3000, 0, 0);
        foreach (var asset in CoasterLayout.Available())
        {
            var layout = CoasterLayout.Load(asset, 1)!;
            var far = layout.Points.MaxBy(p => (p with { Y = 0 } - layout.StationExit with { Y = 0 }).Length);
            int low = Enumerable.Range(0, layout.Points.Count).Where(i => (layout.Points[i] with { Y = 0 } - layout.StationExit with { Y = 0 }).Length > 30)
                .MinBy(i => ThemeParkArea.TrackUnderside(layout, i).Y);
            var rock = ThemeParkArea.TrackUnderside(layout, low);
            Func<float, float, float> height = ground switch
            {
                "ravine" => (x, z) => new Vector2(x - centre.X - far.X, z - centre.Z - far.Z).Length < 14 ? -12 : 0,
                "rock" => (x, z) => new Vector2(x - centre.X - rock.X, z - centre.Z - rock.Z).Length < 6 ? rock.Y + 2 : 0,
                _ => (_, _) => 0,
            };
            var site = FixtureSite(course, centre, height);
            float score = ThemeParkArea.Score(site, layout, centre + Vector3.Up * raised, Quaternion.Identity);
            Assert.True(fits == score < ThemeParkArea.Ruled, $"{layout.Name} on {ground} ground raised {raised} m scores {score}");
        }
    }

    /// <summary>Real park builds that stood coasters on mountainsides, stations half in hills and track in rock.</summary>
    [Theory]
    [InlineData(57, new[] { Park })] // a hung coaster on a cliff, columns to 90 m
    [InlineData(134, new[] { Park })] // one corner of the station 15 m off its ground
    [InlineData(14, new[] { Park })] // a floating platform, the station track into the hill
    [InlineData(21, new[] { Park, 20, 25 })] // a coaster 127 m up
    [InlineData(207, new[] { Park, 23, 10, 8 })] // the top turn of the lift into a rock face 7 m over the track
    [InlineData(551, new[] { Park })] // a curve into the foot of a cliff
    [InlineData(744, new[] { Park })] // a hung train's cars through the ground
    [InlineData(777, new[] { Park })] // timber frames cut by rock
    public void A_coaster_stands_on_columns_its_design_needs_its_station_on_its_ground_and_its_train_clear_of_it(int seed, int[] plan)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.Build(seed, 1, -1, plan);
        var site = Site(builder);
        var coaster = ParkObjects(builder).Single(o => o.Name.StartsWith("Coaster: ", StringComparison.Ordinal)).Transform;
        var layout = CoasterLayout.Available().Select(a => CoasterLayout.Load(a, 1)!).Single(l => coaster.GameObject.Name.StartsWith("Coaster: " + l.Name, StringComparison.Ordinal));
        Vector3 Local(Vector3 p) => coaster.LocalPosition + coaster.LocalRotation * p;
        foreach (var p in layout.Points)
        {
            // Over flat ground every point stands at its own height over the station.
            float over = Local(p).Y - site.GroundY(Local(p));
            Assert.True(over < p.Y + 6, $"track {over:0.0} m over its ground where the design has it {p.Y:0.0} m up");
        }
        for (int i = 0; i < layout.Points.Count; i++)
        {
            // Every point, 2.5 m either side and between: the search itself looks at every second point.
            var under = Local(ThemeParkArea.TrackUnderside(layout, i));
            var across = coaster.LocalRotation * ThemeParkArea.TrackAcross(layout, i);
            foreach (float aside in (ReadOnlySpan<float>)[-2.5f, -1.25f, 0, 1.25f, 2.5f])
            {
                float rock = site.GroundY(under + across * aside, float.NegativeInfinity) - under.Y;
                Assert.True(rock < ThemeParkArea.MostBuried + 0.5f, $"ground {rock:0.0} m over the track's underside at point {i}");
            }
        }
        foreach (var corner in ThemeParkArea.StationCorners(layout))
        {
            float off = coaster.LocalPosition.Y - site.GroundY(Local(corner));
            Assert.True(Math.Abs(off) <= ThemeParkArea.StationFit, $"a station corner {off:0.0} m over its ground");
        }
    }

    /// <summary>Rays down past every track point, 2 m either side of it and over the station meet none of the park's trees.</summary>
    [Theory]
    [InlineData(57, new[] { Park })]
    [InlineData(32, new[] { Park })]
    [InlineData(3, new[] { Park })]
    public void No_tree_grows_through_the_coasters_track_or_station(int seed, int[] plan)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.Build(seed, 1, -1, plan);
        var root = builder.Transform.GetChild(0);
        var objects = ParkObjects(builder);
        var coaster = objects.Single(o => o.Name.StartsWith("Coaster: ", StringComparison.Ordinal)).Transform;
        var layout = CoasterLayout.Available().Select(a => CoasterLayout.Load(a, 1)!).Single(l => coaster.GameObject.Name.StartsWith("Coaster: " + l.Name, StringComparison.Ordinal));
        var trees = objects.Where(o => o.Name.StartsWith("Theme park props", StringComparison.Ordinal)).SelectMany(Tree)
            .Select(o => o.GetComponent<MeshCollider>()).OfType<Collider>().ToHashSet();
        Assert.NotEmpty(trees);
        var world = PhysicsWorld.Of(scene);
        var hits = new RaycastHit[64];
        var spots = new List<Vector3>();
        for (int i = 0; i < layout.Points.Count; i += 2)
            foreach (var aside in (ReadOnlySpan<Vector3>)[Vector3.Zero, Vector3.Right * 2, Vector3.Left * 2, Vector3.Forward * 2, Vector3.Back * 2])
                spots.Add(layout.Points[i] + coaster.LocalRotation.Inverse * aside);
        spots.AddRange(ThemeParkArea.StationCorners(layout));
        foreach (var spot in spots)
        {
            var from = root.TransformPoint(coaster.LocalPosition + coaster.LocalRotation * spot + Vector3.Up * 15);
            int count = world.Raycast(from, Vector3.Down, 80, Layers.AllLayers, hits);
            for (int h = 0; h < count; h++)
                Assert.False(trees.Contains(hits[h].Collider), $"a tree under the coaster at {hits[h].Point}");
        }
    }

    /// <summary>A site on a height-field ground of 2 m cells, 400 m square round the centre, in a scene of its own.</summary>
    private static ModuleSite FixtureSite(CourseData course, Vector3 centre, Func<float, float, float> height)
    {
        const int cells = 200;
        const float size = 400;
        var scene = new Scene();
        var root = new GameObject(scene, "Course root");
        var mesh = HandlingBench.FlatMesh(size, cells);
        mesh.Positions = [.. mesh.Positions.Select(p => new Vector3(p.X + centre.X, height(p.X + centre.X, p.Z + centre.Z), p.Z + centre.Z))];
        var ground = new GameObject("Ground", root.Transform);
        var collider = ground.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        scene.Frame(0);
        return new ModuleSite { Course = course, Placement = course.Modules.First(p => p.Module is ThemeParkArea), Root = root.Transform, GroundCollider = collider, Random = new SeededRandom(1) };
    }

    private static bool OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.SqrLength, 0, 1);
        return (a + ab * t - p).Length < 0.5f;
    }

    private static int SeedWith(bool clockwise) => ModuleCourses.SeedWith(Park, clockwise);

    private static (Scene Scene, CourseBuilder Builder) Build(int seed)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.Build(seed, 1, -1, [Park]);
        return (scene, builder);
    }

    private static ModuleSite Site(CourseBuilder builder)
    {
        var course = builder.Course!;
        var placement = course.Modules.First(p => p.Module is ThemeParkArea);
        return new ModuleSite
        {
            Course = course,
            Placement = placement,
            Root = builder.Transform.GetChild(0),
            GroundCollider = builder.GroundCollider,
            Random = new SeededRandom(placement.From + 31 * course.Seed),
        };
    }

    private static readonly string[] ParkNames = ["Theme park ", "Coaster: ", "Ferris wheel", "Carousel"];

    private static List<GameObject> ParkObjects(CourseBuilder builder)
    {
        var root = builder.Transform.GetChild(0);
        return [.. root.Children.Select(c => c.GameObject).Where(o => ParkNames.Any(n => o.Name.StartsWith(n, StringComparison.Ordinal)))];
    }

    private static IEnumerable<GameObject> Tree(GameObject obj) => [obj, .. obj.Transform.Children.SelectMany(c => Tree(c.GameObject))];

    /// <summary>Rays down through a car's width at every racing-line point of the course meet none of the park's colliders.</summary>
    private static void AssertRacingLineOpen(Scene scene, CourseBuilder builder, List<GameObject> objects)
    {
        var course = builder.Course!;
        var colliders = objects.Select(o => o.GetComponent<MeshCollider>()).OfType<Collider>().ToHashSet();
        Assert.NotEmpty(colliders);
        var hits = new RaycastHit[64];
        var world = PhysicsWorld.Of(scene);
        for (int i = 0; i < course.Count; i++)
        {
            if (course.Tunnel[i]) continue;
            foreach (float offset in new[] { -CarHalfWidth, 0, CarHalfWidth })
            {
                var from = builder.Transform.TransformPoint(course.Edge(i, course.Line[i] + offset) + Vector3.Up * 40);
                int count = world.Raycast(from, Vector3.Down, 40.5f, Layers.AllLayers, hits);
                for (int h = 0; h < count; h++)
                    Assert.False(colliders.Contains(hits[h].Collider), $"{hits[h].Collider.GameObject.Name} over the racing line at point {i}");
            }
        }
    }

    private static string Digest(List<GameObject> objects)
    {
        var text = new StringBuilder();
        foreach (var obj in objects)
        {
            var t = obj.Transform;
            text.Append(obj.Name).Append('|').Append(t.LocalPosition).Append(t.LocalRotation).Append('|');
            if (MeshOf(obj) is not { } mesh) continue;
            foreach (var p in mesh.Positions) text.Append(BitConverter.SingleToInt32Bits(p.X)).Append(BitConverter.SingleToInt32Bits(p.Y)).Append(BitConverter.SingleToInt32Bits(p.Z));
            foreach (int i in mesh.Triangles) text.Append(i).Append(',');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
