using System.Security.Cryptography;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Course;

using static Tarnwick.Tests.Scenery.ModuleCourses;

namespace Tarnwick.Tests.Scenery;

/// <summary>The farmland, rally stage, spiral descent, mountain pass, canyon and overpass, each built into a real course.</summary>
[Collection(SurfacesCollection.Name)]
public class StageModuleTests
{
    // Half a car's width either side of the racing line must stay clear of anything that collides.
    private const float CarHalfWidth = 1.1f;

    // A car stands about this tall; nothing solid may hang lower over the road.
    private const float Headroom = 2.5f;

    // A reset car may stand under a deck this high, no lower, m.
    private const float Overhang = 6.5f;

    public static TheoryData<string, bool> Modules()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[] { "Farmland", "Rally stage", "Spiral descent", "Mountain pass", "Canyon", "Overpass" })
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Modules))]
    public void A_stage_decorates_alike_twice_with_finite_geometry_and_leaves_its_road_open(string name, bool forward)
    {
        int index = IndexOf(name);
        int seed = SeedWith(index, forward);

        var (scene, builder) = Build(seed, index);
        var objects = Decoration(builder, name);
        Assert.NotEmpty(objects);
        foreach (var mesh in objects.Select(MeshOf).OfType<Mesh>())
            Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), mesh.Name));
        AssertRoadOpen(scene, builder, name, objects);

        var (_, again) = Build(seed, index);
        Assert.Equal(Digest(objects), Digest(Decoration(again, name)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_course_that_turns_the_other_way_round_drives_its_modules_backwards(bool forward)
    {
        // The overpass shows the direction: driven forward, its first 146 m are the lower straight; backwards,
        // 110 m in is already halfway up the arc to the bridge.
        int index = IndexOf("Overpass");
        var course = CourseGenerator.Generate(SeedWith(index, forward), 1, -1, [index]);
        var placement = course.Modules.Single(p => p.Module.Name == "Overpass");
        Assert.Equal(forward, course.Lift[course.Wrap(placement.From + 55)] < 0.5f);
    }

    [Fact]
    public void Mud_patches_on_the_rally_stage_read_as_mud_under_a_wheel()
    {
        int index = IndexOf("Rally stage");
        var (scene, builder) = Build(SeedWith(index, true), index);
        var mud = Decoration(builder, "Rally stage").Single(o => o.Name == "Rally stage props mud");
        var mesh = MeshOf(mud)!;
        var world = PhysicsWorld.Of(scene);
        var hits = new RaycastHit[16];
        int checkedPatches = 0;
        // Each patch is an up and a down quad of four vertices; a wheel's ray from above meets the up one first.
        for (int first = 0; first < mesh.Positions.Length; first += 8)
        {
            var centre = (mesh.Positions[first] + mesh.Positions[first + 1] + mesh.Positions[first + 2] + mesh.Positions[first + 3]) * 0.25f;
            var from = builder.Transform.TransformPoint(centre + Vector3.Up * 1.5f);
            int count = world.Raycast(from, Vector3.Down, 3, Layers.AllLayers, hits);
            Assert.True(count > 0);
            var nearest = hits.Take(count).MinBy(h => h.Distance);
            Assert.Equal(SurfaceType.Mud, Surface.At(nearest));
            checkedPatches++;
        }
        Assert.Equal(16, checkedPatches);
    }

    [Fact]
    public void The_farmland_road_reads_as_dirt_under_a_wheel()
    {
        int index = IndexOf("Farmland");
        var (scene, builder) = Build(SeedWith(index, true), index);
        var course = builder.Course!;
        var placement = course.Modules.Single(p => p.Module.Name == "Farmland");
        var world = PhysicsWorld.Of(scene);
        var hits = new RaycastHit[16];
        int dirt = 0, tested = 0;
        for (int k = 10; k < course.Wrap(placement.To - placement.From) - 10; k += 5)
        {
            int i = course.Wrap(placement.From + k);
            if (course.Tunnel[i]) continue;
            var from = builder.Transform.TransformPoint(course.Points[i] + Vector3.Up * 1.5f);
            int count = world.Raycast(from, Vector3.Down, 4, Layers.AllLayers, hits);
            if (count == 0) continue;
            tested++;
            if (Surface.At(hits.Take(count).MinBy(h => h.Distance)) == SurfaceType.Dirt) dirt++;
        }
        Assert.True(tested > 20);
        Assert.Equal(tested, dirt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overpass_has_its_jump_ramp_only_when_driven_forward(bool forward)
    {
        int index = IndexOf("Overpass");
        var (_, builder) = Build(SeedWith(index, forward), index);
        var props = Decoration(builder, "Overpass");
        bool ramp = props.Any(o => o.Name == "Overpass props" && o.GetComponent<MeshRenderer>()?.Material?.Name.EndsWith(OverpassModule.RampYellow.ToColor32().RgbHex, StringComparison.OrdinalIgnoreCase) == true);
        Assert.Equal(forward, ramp);
    }

    [Fact]
    public void A_car_at_speed_takes_off_from_the_overpass_ramp()
    {
        int index = IndexOf("Overpass");
        var (scene, builder) = Build(SeedWith(index, true), index);
        var (foot, along) = RampFoot(builder);
        // Lined up on the ramp's middle 40 m before it, at 22 m/s.
        var start = builder.Transform.TransformPoint(foot - along * 40);
        start = start with { Y = GroundBelow(scene, start + Vector3.Up * 5) + 0.3f };
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), start, Quaternion.LookRotation(along, Vector3.Up));
        HandlingBench.Steps(scene, 10);
        car.Launch(along * 22);
        car.Pedal = 1;
        var footWorld = builder.Transform.TransformPoint(foot);
        float highest = float.MinValue;
        for (int i = 0; i < HandlingBench.StepsFor(4); i++)
        {
            HandlingBench.Steps(scene, 1);
            highest = Maths.Max(highest, car.Body!.WorldCenterOfMass.Y - footWorld.Y);
        }
        // The ramp's lip stands 3 m above its foot; a car that flew off it rises well past that.
        Assert.True(highest > 4, $"rose only {highest:0.00} m over the ramp's foot");
    }

    [Fact]
    public void A_reset_on_the_canyon_floor_beside_a_car_lands_clear_of_mesas_boulders_and_walls()
    {
        int index = IndexOf("Canyon");
        var (scene, builder) = Build(SeedWith(index, true), index);
        var course = builder.Course!;
        var placement = course.Modules.Single(p => p.Module.Name == "Canyon");
        var scenery = Decoration(builder, "Canyon").Select(o => o.GetComponent<MeshCollider>()).OfType<Collider>().ToHashSet();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), builder.WorldPoint(placement.From), Quaternion.Identity);
        var blocker = VehicleBody.Spawn(scene, VehicleDesign.Starter(), builder.WorldPoint(placement.From + 20), Quaternion.Identity);
        var run = new CourseRun(builder, car, 0);
        run.Begin();
        var hits = new RaycastHit[32];
        var world = PhysicsWorld.Of(scene);
        int span = course.Wrap(placement.To - placement.From);
        // The run follows the car along the loop a window at a time: walk it there from the grid.
        for (int j = run.Sample; course.Wrap(placement.From + 8 - j) > 20; j += 20)
        {
            car.PlaceOn(builder.WorldPoint(course.Wrap(j)) + Vector3.Up * 30, builder.WorldTangent(course.Wrap(j)), 0.1f);
            run.Update(0.001f);
        }
        int resets = 0, aside = 0;
        for (int k = 8; k < span - 8; k += 3)
        {
            int i = course.Wrap(placement.From + k);
            // A car parked on the racing line sends the reset to the other lanes across the floor.
            var line = builder.Transform.TransformPoint(course.Edge(i, course.Line[i]));
            blocker.PlaceOn(line, builder.WorldTangent(i), 0.1f);
            car.PlaceOn(line + Vector3.Up * 30, builder.WorldTangent(i), 0.1f);
            HandlingBench.Steps(scene, 1);
            run.Update(0.001f);
            if (run.Sample != i) continue;
            run.ResetToTrack();
            resets++;
            var spot = car.Transform.Position;
            if ((new Vector3(spot.X - line.X, 0, spot.Z - line.Z)).Length > 3) aside++;
            // Inside a rock the ray up leaves through the very face the ray down meets first.
            int above = world.Raycast(spot + Vector3.Up * 60, Vector3.Down, 60, Layers.AllLayers, hits);
            var tops = hits.Take(above).Where(h => scenery.Contains(h.Collider)).ToList();
            int below = world.Raycast(spot, Vector3.Up, 60, Layers.AllLayers, hits);
            foreach (var hit in hits.Take(below).Where(h => scenery.Contains(h.Collider)))
            {
                bool inside = tops.Any(t => (t.Point - hit.Point).Length < 0.01f);
                Assert.False(inside || hit.Distance < Overhang, $"reset {k} into the canyon lands under {hit.Collider.GameObject.Name}, {hit.Distance:0.0} m over the car");
            }
        }
        Assert.True(resets > 40 && aside > resets / 2, $"{resets} resets tried, {aside} beside the parked car");
    }

    private static (Vector3 Foot, Vector3 Along) RampFoot(CourseBuilder builder)
    {
        var props = Decoration(builder, "Overpass");
        var yellow = props.Single(o => o.Name == "Overpass props" && o.GetComponent<MeshRenderer>()?.Material?.Name.EndsWith(OverpassModule.RampYellow.ToColor32().RgbHex, StringComparison.OrdinalIgnoreCase) == true);
        var box = MeshOf(yellow)!.Positions;
        var low = box.OrderBy(p => p.Y).Take(4).ToArray();
        var high = box.OrderByDescending(p => p.Y).Take(4).ToArray();
        var bottom = (low[0] + low[1] + low[2] + low[3]) * 0.25f;
        var top = (high[0] + high[1] + high[2] + high[3]) * 0.25f;
        var flat = new Vector3(top.X - bottom.X, 0, top.Z - bottom.Z).Normalized;
        return (bottom, flat);
    }

    private static float GroundBelow(Scene scene, Vector3 from)
    {
        var hits = new RaycastHit[16];
        int count = PhysicsWorld.Of(scene).Raycast(from, Vector3.Down, 60, Layers.AllLayers, hits);
        return hits.Take(count).MinBy(h => h.Distance).Point.Y;
    }

    private static int IndexOf(string name) => CourseModules.All.ToList().FindIndex(m => m.Name == name);

    // A forward course runs round anticlockwise.
    private static int SeedWith(int index, bool forward) => ModuleCourses.SeedWith(index, clockwise: !forward);

    /// <summary>
    /// Through a car's width at every racing-line point of the module and halfway to the next, nothing of its own
    /// that collides stands within a car's height over the road or encloses it (a deck overhead is fine); at those
    /// points and the 25 lead-in points either side no ground hangs over the road outside tunnels.
    /// </summary>
    private static void AssertRoadOpen(Scene scene, CourseBuilder builder, string name, List<GameObject> objects)
    {
        var course = builder.Course!;
        var placement = course.Modules.First(p => p.Module.Name == name);
        var colliders = objects.Select(o => o.GetComponent<MeshCollider>()).OfType<Collider>().ToHashSet();
        var ground = builder.GroundCollider;
        var hits = new RaycastHit[64];
        var near = new Collider[64];
        var world = PhysicsWorld.Of(scene);
        int span = course.Wrap(placement.To - placement.From);
        for (int k = -25; k <= span + 25; k++)
        {
            int i = course.Wrap(placement.From + k), next = course.Wrap(i + 1);
            if (course.Tunnel[i]) continue;
            bool inModule = k >= 0 && k <= span;
            foreach (float along in new[] { 0, 0.5f })
                foreach (float offset in new[] { -CarHalfWidth, 0, CarHalfWidth })
                {
                    var here = course.Edge(i, course.Line[i] + offset);
                    var there = course.Edge(next, course.Line[next] + offset);
                    var road = builder.Transform.TransformPoint(here + (there - here) * along);
                    int fromAbove = world.Raycast(road + Vector3.Up * 60, Vector3.Down, 60, Layers.AllLayers, hits);
                    foreach (var hit in hits.Take(fromAbove).Where(h => h.Collider == ground))
                        Assert.True(hit.Point.Y - road.Y < Headroom, $"ground {hit.Point.Y - road.Y:0.0} m over the road at point {i}, {k} into {name}");
                    if (!inModule) continue;
                    // A ball of a car's width from 0.3 m over the road to a car's height.
                    int touching = world.OverlapSphere(road + Vector3.Up * (0.3f + CarHalfWidth), CarHalfWidth, near);
                    foreach (var collider in near.Take(touching).Where(colliders.Contains))
                        Assert.Fail($"{collider.GameObject.Name} on the racing line at point {i}, {k} into {name}");
                    int fromBelow = world.Raycast(road + Vector3.Up * 0.3f, Vector3.Up, 60, Layers.AllLayers, hits);
                    foreach (var hit in hits.Take(fromBelow).Where(h => colliders.Contains(h.Collider)))
                    {
                        float over = hit.Point.Y - road.Y;
                        Assert.False(over < Headroom || FacesUp(hit), $"{hit.Collider.GameObject.Name} {over:0.0} m over the racing line at point {i}");
                    }
                }
        }
    }

    /// <summary>Whether the face a ray met points up: met from below, the ray started inside the solid.</summary>
    private static bool FacesUp(RaycastHit hit)
    {
        var mesh = ((MeshCollider)hit.Collider).Mesh!;
        int t = hit.TriangleIndex * 3;
        var a = mesh.Positions[mesh.Triangles[t]];
        var front = Vector3.Cross(mesh.Positions[mesh.Triangles[t + 1]] - a, mesh.Positions[mesh.Triangles[t + 2]] - a);
        return hit.Collider.Transform.TransformDirection(front).Y > 0;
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
