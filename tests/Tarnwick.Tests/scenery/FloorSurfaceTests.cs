/*
 * Builds a course holding one named module, casts rays down beside its road, and checks that the
 * ground reads as the expected surface. Seeds 1 to 8 are tried in turn, and the first that places
 * the module decides the result.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Scenery;

public class FloorSurfaceTests
{
    [Theory]
    [InlineData("Desert dunes", SurfaceType.Sand)]
    [InlineData("Snowy tundra", SurfaceType.Snow)]
    public void An_open_floor_reads_as_its_ground_under_a_wheel(string name, SurfaceType expected)
    {
        int index = CourseModules.All.ToList().IndexOf(CourseModules.Find(name)!);
        for (int seed = 1; seed <= 8; seed++)
        {
            var course = CourseGenerator.Generate(seed, 1, -1, [index]);
            if (course.Modules.FirstOrDefault(p => p.Module.Name == name) is not { } placement) continue;
            var scene = new Scene { RethrowComponentExceptions = true };
            var builder = new GameObject(scene, "Course builder").AddComponent<CourseBuilder>();
            builder.Build(course, seed);
            // Brings the physics world up to date with the newly built objects before any ray is
            // cast.
            PhysicsWorld.Of(scene).SyncTransforms();

            // Off the road on both sides of the floor's middle, where a car that runs wide lands.
            int middle = course.Wrap(placement.From + course.Wrap(placement.To - placement.From) / 2);
            // The inner Wrap keeps the length right when the module spans the loop's start: with
            // 400 points, from 380 to 20 is 40 points, so the middle is point 0.
            var hits = new RaycastHit[8];
            int read = 0, probes = 0;
            foreach (float side in new[] { -1f, 1f })
            {
                for (float off = 4; off <= 16; off += 4)
                {
                    var above = builder.WorldPoint(middle) + builder.Transform.TransformDirection(course.Right(middle)) * side * (course.Widths[middle] / 2 + off) + Vector3.Up * 30;
                    int count = PhysicsWorld.Of(scene).Raycast(above, Vector3.Down, 80, ~0, hits);
                    // The nearest ground hit counts; with none, the default hit has a null
                    // collider and the probe is skipped.
                    var ground = hits.Take(count).Where(h => h.Collider == builder.GroundCollider).OrderBy(h => h.Distance).FirstOrDefault();
                    if (ground.Collider == null) continue;
                    probes++;
                    if (Surface.At(ground) == expected) read++;
                }
            }
            Assert.True(probes >= 6, $"{probes} probes met the ground");
            // Eight probes are cast; if all meet the ground, six must match. Integer division
            // rounds down, so seven need five.
            Assert.True(read >= probes * 3 / 4, $"{read} of {probes} probes read as {expected}");
            return;
        }
        Assert.Fail(name + " was not placed in 8 seeds");
    }
}
