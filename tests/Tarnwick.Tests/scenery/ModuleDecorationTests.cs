/*
 * Builds real courses around one scenery module at a time and checks what the module places beside
 * its road. A seed search and a build, both taken from ModuleCourses, give a scene and a course
 * builder, and the module's own objects are then picked out by name. Those objects go through
 * three checks: finite vertices, downward rays over the racing line, and a digest compared with
 * that of a second build. A separate test measures the dunes' largest rocks against the ground
 * collider.
 */
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Course;

using static Tarnwick.Tests.Scenery.ModuleCourses;

namespace Tarnwick.Tests.Scenery;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these builds do not overlap with
/// other classes under the same collection name.
/// </summary>
[Collection(SurfacesCollection.Name)]
public class ModuleDecorationTests
{
    // Half a car's width either side of the racing line must stay clear of anything that collides.
    private const float CarHalfWidth = 1.1f;

    public static TheoryData<string, bool> Modules()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[] { "Pine forest", "Autumn woods", "Jungle trail", "Desert dunes", "Snowy tundra", "Salt flats", "Crystal cave" })
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Modules))]
    public void A_module_decorates_its_stretch_alike_twice_with_finite_geometry_and_its_racing_line_open(string name, bool clockwise)
    {
        // The index serves twice: it picks a seed that places the module in the wanted direction,
        // and it names the module to build.
        int index = CourseModules.All.ToList().FindIndex(m => m.Name == name);
        int seed = SeedWith(index, clockwise);

        var (scene, builder) = Build(seed, index);
        var objects = Decoration(builder, name);
        Assert.NotEmpty(objects);
        foreach (var mesh in objects.Select(o => MeshOf(o)).OfType<Mesh>())
            Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), mesh.Name));
        AssertRacingLineOpen(scene, builder, name, objects);

        // The same seed and index go into a fresh scene, so any difference in the digests comes
        // from the build itself and not from its inputs.
        var (_, again) = Build(seed, index);
        Assert.Equal(Digest(objects), Digest(Decoration(again, name)));
    }

    [Fact]
    public void The_giant_boulders_of_the_dunes_rest_on_the_ground_rather_than_hover()
    {
        int index = CourseModules.All.ToList().FindIndex(m => m.Name == "Desert dunes");
        var (scene, builder) = Build(SeedWith(index, true), index);
        var rocks = Decoration(builder, "Desert dunes").Single(o => o.Name == "Desert dunes rocks");
        var positions = MeshOf(rocks)!.Positions;
        var ground = builder.GroundCollider!;
        var hits = new RaycastHit[64];
        int boulders = 0;
        // Every rock is 8 rows of 12 vertices from the bottom up; boulders are the ones at least 12 m across.
        for (int first = 0; first < positions.Length; first += 96)
        {
            var rock = positions.AsSpan(first, 96).ToArray();
            // A rock is skipped only if both extents are under 11 m: one of 11.5 by 9 m is tested,
            // one of 10.9 by 10.9 m is not.
            if (rock.Max(p => p.X) - rock.Min(p => p.X) < 11 && rock.Max(p => p.Z) - rock.Min(p => p.Z) < 11) continue;
            boulders++;
            // 36 vertices are the lowest three of the eight rows.
            foreach (var foot in rock.Take(36))
            {
                int count = PhysicsWorld.Of(scene).Raycast(foot + Vector3.Up * 400, Vector3.Down, 2000, Layers.AllLayers, hits);
                // The highest ground hit counts. With no ground under the foot the result is NaN,
                // and the foot is passed over.
                var below = hits.Take(count).Where(h => h.Collider == ground).Select(h => h.Point.Y).DefaultIfEmpty(float.NaN).Max();
                if (float.IsNaN(below)) continue;
                Assert.True(foot.Y <= below + 0.01f, $"a boulder foot {foot.Y - below:0.00} m above the ground");
            }
        }
        // Without this the test would pass unnoticed if no rock reached boulder size.
        Assert.True(boulders > 0);
    }

    /// <summary>Rays down through a car's width at every racing-line point of the module meet none of its colliders.</summary>
    private static void AssertRacingLineOpen(Scene scene, CourseBuilder builder, string name, List<GameObject> objects)
    {
        var course = builder.Course!;
        var placement = course.Modules.First(p => p.Module.Name == name);
        var colliders = objects.Select(o => o.GetComponent<MeshCollider>()).OfType<Collider>().ToHashSet();
        var hits = new RaycastHit[64];
        var world = PhysicsWorld.Of(scene);
        for (int k = 0; k <= course.Wrap(placement.To - placement.From); k++)
        {
            int i = course.Wrap(placement.From + k);
            if (course.Tunnel[i]) continue;
            foreach (float offset in new[] { -CarHalfWidth, 0, CarHalfWidth })
            {
                var road = course.Edge(i, course.Line[i] + offset);
                var from = builder.Transform.TransformPoint(road + Vector3.Up * 40);
                // The ray starts 40 m up and runs 40.5 m, so it ends half a metre below the road
                // line and also meets objects lying flat on it.
                int count = world.Raycast(from, Vector3.Down, 40.5f, Layers.AllLayers, hits);
                for (int h = 0; h < count; h++)
                    Assert.False(colliders.Contains(hits[h].Collider), $"{hits[h].Collider.GameObject.Name} over the racing line at point {i}");
            }
        }
    }

    /// <summary>
    /// Floats go in as raw bits, so a change in the last binary digit shows. Object order matters
    /// too, and an object without a mesh adds just its name.
    /// </summary>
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
