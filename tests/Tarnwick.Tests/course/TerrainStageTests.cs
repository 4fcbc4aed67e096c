/*
 * Builds the ground of a generated course in a scene and compares its mesh with a ground field
 * computed separately, then checks how road depth changes near a point without road. The first
 * test has to go through the builder component, because the mesh, collider and surface hang on the
 * object it creates; the second calls the depth function directly on a circular course.
 */
using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Tarnwick.Tests.Course;

public class TerrainStageTests(ITestOutputHelper output)
{
    [Fact]
    public void GroundIsOnePaintedMeshWithColliderAroundTheCourse()
    {
        var scene = new Scene();
        var builder = new GameObject(scene, "Course builder").AddComponent<CourseBuilder>();
        var course = CourseGenerator.Generate(77);
        var clock = Stopwatch.StartNew();
        builder.Build(course, 77);
        output.WriteLine($"build {clock.ElapsedMilliseconds} ms");

        var ground = builder.Root!.Find("Ground")!.GameObject;
        var mesh = ground.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(builder.GroundCollider, ground.GetComponent<MeshCollider>());
        Assert.True(ground.GetComponent<Surface>()!.FromVertexPaint);
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        output.WriteLine($"{mesh.VertexCount} ground vertices, {course.Length:0} m");

        // The grid reaches the margin beyond the outermost points and its rim stands 12 m above the rules inside.
        float minX = course.Points.Min(p => p.X);
        Assert.Equal(minX - 260, mesh.Bounds.Min.X, 3);
        // Spacing 4, margin 260 and the builder's collected features must match what the build
        // used, since the vertex positions are compared exactly and in order.
        var field = new GroundField(new CourseTerrain(course), 4, 260, builder.CollectFeatures());
        field.Compute(1);
        Assert.Equal(field.Positions, mesh.Positions);
    }

    [Fact]
    public void RoadDepthIsShallowBesideRoadlessPointsAndDeepFortyPointsAway()
    {
        var course = Loops.Course(Loops.Circle(200));
        course.Flags[0] = ModuleFlags.NoRoad;
        var depth = GroundField.RoadDepths(course);
        Assert.Equal(0.02f, depth[0], 5);
        Assert.Equal(0.6f, depth[40], 5);
        Assert.Equal(0.6f, depth[160], 5);
        // Halfway to full depth: (0.02 + 0.6) / 2 = 0.31. Index 180 lies 20 points behind point 0
        // across the loop's seam, so it must give the same depth.
        Assert.Equal(0.31f, depth[20], 5);
        Assert.Equal(depth[20], depth[180], 5);
    }
}
