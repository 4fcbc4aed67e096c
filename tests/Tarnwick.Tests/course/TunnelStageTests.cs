/*
 * Builds whole courses and looks at the tunnel objects they leave under the builder's root. One
 * test takes a generated course with a tunnel, syncs the physics world and casts rays to find rock
 * overhead and free space along the racing line. The other builds a plain circle and checks that
 * the ground appears without tunnel objects.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

public class TunnelStageTests
{
    /// <summary>
    /// Tries seeds 1 to 39 on one builder and stops at the first course with a tunnel point, so the
    /// scene still holds that course. If none has a tunnel it throws, which keeps the caller from
    /// passing without having examined one.
    /// </summary>
    private static (CourseBuilder Builder, Scene Scene) BuildWithTunnels()
    {
        var scene = new Scene();
        var builder = new GameObject(scene, "Course builder").AddComponent<CourseBuilder>();
        for (int seed = 1; seed < 40; seed++)
        {
            builder.Build(seed);
            if (builder.Course!.Tunnel.Any(t => t)) return (builder, scene);
        }
        throw new InvalidOperationException("no generated course with a tunnel");
    }

    [Fact]
    public void RoofedPointsGetARockArchAndTheRacingLineRunsClearThroughIt()
    {
        var (builder, scene) = BuildWithTunnels();
        var course = builder.Course!;
        var physics = PhysicsWorld.Of(scene);
        physics.SyncTransforms();
        var rock = builder.Root!.Find("Tunnel rock")!.GameObject.GetComponent<MeshCollider>();
        Assert.NotNull(builder.Root.Find("Tunnel mountain"));
        Assert.NotNull(builder.Root.Find("Tunnel lamps"));
        int roofed = 0;
        var hits = new RaycastHit[16];
        for (int i = 0; i < course.Count; i++)
        {
            // A span is tested only when both of its ends are in the tunnel, with the index
            // wrapped at the seam. The last point of a run is skipped, since the way on from it
            // leads out of the tunnel.
            if (!course.Tunnel[i] || !course.Tunnel[course.Wrap(i + 1)]) continue;
            roofed++;
            var line = course.Points[i] + course.Right(i) * course.Line[i] + Vector3.Up * 1.5f;
            int count = physics.Raycast(builder.Transform.TransformPoint(line), Vector3.Up, 30, Layers.AllLayers, hits);
            Assert.Contains(hits.Take(count), h => h.Collider == rock);

            var next = course.Points[course.Wrap(i + 1)] + course.Right(course.Wrap(i + 1)) * course.Line[course.Wrap(i + 1)] + Vector3.Up * 1.5f;
            var along = next - line;
            // The ray is exactly as long as the gap between the two points, so a collider beyond
            // this span can't fail it.
            Assert.False(physics.Raycast(builder.Transform.TransformPoint(line), along, out var hit, along.Length, Layers.AllLayers),
                $"racing line blocked at point {i} by {hit.Collider?.GameObject.Name}");
        }
        Assert.True(roofed > 0);
    }

    [Fact]
    public void ACourseWithoutTunnelsHasNoTunnelObjects()
    {
        var scene = new Scene();
        var builder = new GameObject(scene, "Course builder").AddComponent<CourseBuilder>();
        var course = Loops.Course(Loops.Circle(300));
        course.Widths = Enumerable.Repeat(12f, course.Count).ToArray();
        course.Tangents = new Vector3[course.Count];
        for (int i = 0; i < course.Count; i++)
        {
            // Central difference around the closed loop: point 0 uses point 1 minus the last
            // point. Adding Count before the modulo keeps the index from going negative at 0.
            var d = course.Points[(i + 1) % course.Count] - course.Points[(i + course.Count - 1) % course.Count];
            course.Tangents[i] = d.Normalized;
        }
        course.Distance = new float[course.Count];
        course.Dirt = new bool[course.Count];
        course.DirtBump = new float[course.Count];
        course.Checkpoints = [0];
        builder.Build(course, 3);
        Assert.NotNull(builder.Root!.Find("Ground"));
        foreach (var name in new[] { "Tunnel rock", "Tunnel mountain", "Tunnel lamps", "Tunnel light pools" })
            Assert.Null(builder.Root.Find(name));
    }
}
