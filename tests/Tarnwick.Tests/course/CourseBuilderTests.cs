using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

[Collection(SurfacesCollection.Name)]
public class CourseBuilderTests
{
    private const int PlainMask = 458767;

    private static (Scene Scene, CourseBuilder Builder) NewBuilder()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var holder = new GameObject(scene, "Race course");
        holder.Transform.Position = new Vector3(30, -4, 12);
        return (scene, holder.AddComponent<CourseBuilder>());
    }

    private static List<string> ChildNames(Transform t) => [.. t.Children.Select(c => c.GameObject.Name)];

    private static bool Cast(CourseBuilder builder, Vector3 localFrom, Vector3 localDirection, float distance, out RaycastHit hit) =>
        PhysicsWorld.Of(builder.Scene).Raycast(builder.Transform.TransformPoint(localFrom),
            builder.Transform.TransformDirection(localDirection), out hit, distance);

    private static bool OnRamp(CourseData course, int k) => course.Jumps.Any(j =>
    {
        int segments = Math.Max(1, (int)Math.Round(j.Length / 2, MidpointRounding.ToEven));
        int back = course.Wrap(j.Index - k);
        return back <= segments + 1 || course.Wrap(k - j.Index) <= 1;
    });

    /// <summary>The child names with runs of one name (a prop batch's objects, one per colour) told once.</summary>
    private static List<string> Stages(Transform t)
    {
        var names = new List<string>();
        foreach (var name in ChildNames(t))
            if (names.Count == 0 || names[^1] != name) names.Add(name);
        return names;
    }

    [Fact]
    public void A_generated_course_builds_its_objects_in_order_under_one_root()
    {
        var (_, builder) = NewBuilder();
        builder.Build(1, 3, PlainMask, []);
        var course = builder.Course!;
        // Only the start module: the plain road around the loop runs under the mountain, which also takes the
        // dirt and the jumps that lay on it.
        Assert.NotEmpty(builder.TunnelRuns);

        var root = Assert.Single(builder.Transform.Children);
        Assert.Equal("Course 1", root.GameObject.Name);
        Assert.Equal(Vector3.Zero, root.LocalPosition);
        Assert.Equal(
            ["Road", "Grid marks", "Start line white", "Start line black", "Walls red", "Walls white", "Wall collision",
             "Gate pillars", "Gate beams", "Start banner white", "Start banner black", "Ground",
             "Tunnel walls", "Tunnel walls collision", "Tunnel rock", "Tunnel mountain", "Tunnel lamps", "Tunnel light pools"],
            Stages(root));
        var ground = root.Find("Ground")!.GameObject;
        Assert.True(ground.GetComponent<Surface>()!.FromVertexPaint);
        Assert.Same(ground.GetComponent<MeshCollider>(), builder.GroundCollider);
        Assert.Null(root.Find("Road")!.GameObject.GetComponent<Surface>());
        Assert.Null(root.Find("Wall collision")!.GameObject.GetComponent<MeshRenderer>());
        Assert.Null(root.Find("Grid marks")!.GameObject.GetComponent<MeshCollider>());
        foreach (var gate in new[] { "Gate pillars", "Gate beams", "Start banner white", "Start banner black" })
            Assert.Equal(Layers.IgnoreRaycast, root.Find(gate)!.GameObject.Layer);
        // Eight grid bars of two triangles; the start line is two rows of ⌊2 × width⌋ squares.
        Assert.Equal(16, root.Find("Grid marks")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount);
        int squares = 2 * (int)Math.Floor(2 * course.Widths[course.Checkpoints[0]]);
        int lineTriangles = root.Find("Start line white")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount
            + root.Find("Start line black")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount;
        Assert.Equal(2 * squares, lineTriangles);
    }

    [Fact]
    public void Dirt_and_a_jump_add_the_dirt_road_dirt_walls_and_kickers_in_their_places()
    {
        // A ring with no module lies under the mountain everywhere, so it gets no tunnel and keeps its dirt and jump.
        var (_, builder) = NewBuilder();
        var course = Loops.Ring(200);
        for (int k = 60; k < 90; k++) course.Dirt[k] = true;
        course.Jumps.Add(new CourseData.Jump(140, 6, 1));
        builder.Build(course, 7);
        var root = builder.Root!;
        Assert.Equal(
            ["Road", "Dirt road", "Grid marks", "Start line white", "Start line black", "Walls red", "Walls white",
             "Walls dirt dark", "Walls dirt light", "Wall collision", "Gate pillars", "Gate beams",
             "Start banner white", "Start banner black", "Kickers", "Ground"],
            Stages(root));
        Assert.Equal(SurfaceType.Dirt, root.Find("Dirt road")!.GameObject.GetComponent<Surface>()!.Type);
        Assert.NotNull(root.Find("Dirt road")!.GameObject.GetComponent<MeshCollider>());
    }

    [Theory]
    [InlineData(1, 3, "")]
    [InlineData(999999, 3, "0,2,16")]
    [InlineData(424242, 0, "")]
    public void A_ray_down_at_every_road_point_meets_the_road_at_its_height(int seed, int dirt, string plan)
    {
        var (_, builder) = NewBuilder();
        builder.Build(seed, dirt, seed == 424242 ? 7 : PlainMask, Workbench.CourseReport.ParsePlan(plan));
        var course = builder.Course!;
        for (int k = 0; k < course.Count; k++)
        {
            if (OnRamp(course, k) || course.Has(k, ModuleFlags.GroundRoad) || course.Has(k, ModuleFlags.NoRoad)) continue;
            var p = course.Points[k];
            // The point lies on the edge between two rows of the ribbon: the ray must not slip through it.
            Assert.True(Cast(builder, p + Vector3.Up * 5, Vector3.Down, 20, out var hit), $"nothing under point {k}");
            // Where dirt starts or ends the point's row is shared by both ribbons.
            if (course.Dirt[k] == course.Dirt[course.Wrap(k - 1)])
                Assert.Equal(course.Dirt[k] ? "Dirt road" : "Road", hit.Collider.GameObject.Name);
            var local = builder.Transform.InverseTransformPoint(hit.Point);
            Assert.True(Math.Abs(local.Y - p.Y) < 0.03f, $"point {k}: road at {local.Y}, point at {p.Y}");
        }
    }

    [Theory]
    [InlineData(1, 3, "")]
    [InlineData(-17, 2, "18,17,3,1")]
    public void Nothing_but_the_road_stands_on_the_racing_line(int seed, int dirt, string plan)
    {
        var (_, builder) = NewBuilder();
        builder.Build(seed, dirt, PlainMask, Workbench.CourseReport.ParsePlan(plan));
        var course = builder.Course!;
        Vector3 Line(int k) => course.Points[k] + course.Right(k) * course.Line[k] + Vector3.Up * 0.4f;
        for (int k = 0; k < course.Count; k++)
        {
            int next = course.Wrap(k + 1);
            if (OnRamp(course, k)) continue;
            var from = Line(k);
            var d = Line(next) - from;
            if (!Cast(builder, from, d.Normalized, d.Length, out var hit)) continue;
            Assert.True(hit.Collider.GameObject.Name is "Road" or "Dirt road",
                $"{hit.Collider.GameObject.Name} on the line between points {k} and {next}");
        }
    }

    [Fact]
    public void Building_again_frees_the_previous_course()
    {
        var (scene, builder) = NewBuilder();
        builder.Build(1, 3, PlainMask, []);
        var first = builder.Root!;
        var meshes = first.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToList();
        meshes.AddRange(first.GameObject.GetComponentsInChildren<MeshCollider>().Select(c => c.Mesh!));
        builder.Build(999999, 3, PlainMask, [0, 2, 16]);
        scene.Frame(0f);

        Assert.All(meshes, m => Assert.True(m.IsDestroyed, m.Name));
        Assert.Equal("Course 999999", Assert.Single(builder.Transform.Children).GameObject.Name);
        // The old road is gone from the physics world: under the new start there is one road only.
        var course = builder.Course!;
        var hits = new RaycastHit[8];
        int count = PhysicsWorld.Of(scene).Raycast(builder.Transform.TransformPoint(course.Points[0] + Vector3.Up * 5),
            Vector3.Down, 200, Layers.DefaultRaycastLayers, hits);
        Assert.Single(hits.Take(count), h => h.Collider.GameObject.Name == "Road");
        Assert.All(hits.Take(count), h => Assert.False(h.Collider.GameObject.IsDestroyed));

        builder.Clear();
        scene.Frame(0f);
        Assert.Empty(builder.Transform.Children);
        Assert.Null(builder.Course);
        Assert.Null(builder.Root);
    }

    [Fact]
    public void Nearest_searches_a_wrapped_window()
    {
        var (_, builder) = NewBuilder();
        var course = Loops.Ring(100);
        builder.Build(course, 5);
        int n = course.Count;
        Assert.Equal(n - 2, builder.Nearest(builder.WorldPoint(n - 2), 3, 5));
        Assert.Equal(8, builder.Nearest(builder.WorldPoint(8), 3, 5));
        // Point 20 lies outside the window: the nearest in it is its end, 8.
        Assert.Equal(8, builder.Nearest(builder.WorldPoint(20), 3, 5));
        Assert.Equal(20, builder.Nearest(builder.WorldPoint(20)));
        Assert.Equal(0, builder.Nearest(builder.WorldPoint(20), 3, -1));
    }

    [Theory]
    [InlineData(ModuleFlags.NoRoad, ModuleFlags.NoRoad, false)]
    [InlineData(ModuleFlags.NoRoad, ModuleFlags.None, true)]
    [InlineData(ModuleFlags.None, ModuleFlags.NoRoad, true)]
    [InlineData(ModuleFlags.GroundRoad, ModuleFlags.None, false)]
    public void A_segment_loses_its_road_only_when_both_ends_are_roadless_or_it_starts_a_ground_road(
        ModuleFlags at, ModuleFlags next, bool road)
    {
        var (_, builder) = NewBuilder();
        var course = Loops.Ring(200);
        course.Flags[50] = at;
        course.Flags[51] = next;
        builder.Build(course, 1);
        // The mountain rises right behind the road band here, so without a wall the sideways ray would meet the
        // ground; only the walls are under test.
        builder.Root!.Find("Ground")!.GameObject.SetActive(false);
        var middle = (course.Points[50] + course.Points[51]) * 0.5f;
        bool hit = Cast(builder, middle + Vector3.Up * 5, Vector3.Down, 20, out var h) && h.Collider.GameObject.Name == "Road";
        Assert.Equal(road, hit);
    }

    [Theory]
    [InlineData(ModuleFlags.None, 0.5f, true, true)]
    [InlineData(ModuleFlags.NoWalls, 0.5f, true, false)]
    [InlineData(ModuleFlags.NoBarrier, 0.5f, false, false)]
    [InlineData(ModuleFlags.NoWalls | ModuleFlags.NoBarrier, 0.5f, false, false)]
    [InlineData(ModuleFlags.GroundRoad, 0.5f, false, false)]
    [InlineData(ModuleFlags.None, 10f, false, true)]
    [InlineData(ModuleFlags.Open, 10f, true, true)]
    [InlineData(ModuleFlags.Open, 13.8f, true, true)]
    [InlineData(ModuleFlags.Open, 14.3f, false, true)]
    public void Walls_are_solid_and_shown_by_their_flags(ModuleFlags flag, float height, bool solid, bool shown)
    {
        var (_, builder) = NewBuilder();
        var course = Loops.Ring(200);
        for (int k = 40; k <= 60; k++) course.Flags[k] = flag;
        builder.Build(course, 1);
        // The mountain rises right behind the road band here, so without a wall the sideways ray would meet the
        // ground; only the walls are under test.
        builder.Root!.Find("Ground")!.GameObject.SetActive(false);
        var middle = (course.Points[50] + course.Points[51]) * 0.5f;
        var right = course.Right(50);
        foreach (int side in new[] { -1, 1 })
        {
            bool hit = Cast(builder, middle + Vector3.Up * height, right * side, 8, out var h);
            Assert.Equal(solid, hit);
            if (hit) Assert.Equal("Wall collision", h.Collider.GameObject.Name);
        }
        // A visible wall's inner face starts at the road edge of point 50.
        var foot = course.Edge(50, 5);
        bool drawn = builder.Root!.GameObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.GameObject.Name.StartsWith("Walls", StringComparison.Ordinal))
            .Any(r => r.Mesh!.Positions.Any(p => (p - foot).Length < 0.01f));
        Assert.Equal(shown, drawn);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(5f, 2)]
    [InlineData(7f, 4)]
    [InlineData(12f, 6)]
    public void A_ramp_has_one_segment_per_two_metres_rounded_to_even(float length, int segments)
    {
        var (_, builder) = NewBuilder();
        var course = Loops.Ring(200);
        course.Jumps.Add(new CourseData.Jump(100, length, 1.2f));
        builder.Build(course, 1);
        // Per segment a top and two sides, then the lip: two triangles each.
        var mesh = builder.Root!.Find("Kickers")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(6 * segments + 2, mesh.TriangleCount);
        // A straight ramp up to full height at the jump's index: halfway along the last segment it is half a step short.
        var middle = (course.Points[99] + course.Points[100]) * 0.5f;
        Assert.True(Cast(builder, middle + Vector3.Up * 3, Vector3.Down, 5, out var hit));
        Assert.Equal("Kickers", hit.Collider.GameObject.Name);
        // The quad is folded into two triangles on the ring's curve, a few centimetres off the straight slope.
        Assert.InRange(builder.Transform.InverseTransformPoint(hit.Point).Y - 1.2f * (segments - 0.5f) / segments, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(2.4f, false)]
    public void Bridge_piers_stand_only_under_high_bridges(float lift, bool piers)
    {
        var (_, builder) = NewBuilder();
        var course = Loops.Ring(200);
        for (int k = 60; k <= 80; k++)
        {
            course.Flags[k] = ModuleFlags.Bridge;
            course.Lift[k] = lift;
        }
        builder.Build(course, 1);
        var root = builder.Root!;
        Assert.NotNull(root.Find("Bridges"));
        Assert.Equal(piers, root.Find("Bridges collision") != null);
        // The deck underside hangs 0.7 m below the road.
        Assert.True(Cast(builder, course.Points[70] + Vector3.Down * 0.5f, Vector3.Up, 0.4f, out _) == false);
    }
}
