/*
 * Measures how much the renderer draws on a heavy generated course. Run turns headless mode off
 * and calls Measure, which asks Heaviest for the seed with the most mesh triangles, builds that
 * course again in a lit scene and captures it from points spread along the road. The average and
 * peak of the renderer's statistics go to BenchTable. If no display is available, the draw calls
 * are entered as not measured.
 */
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Drawing figures of the benchmark: draw calls and triangles a frame on the heaviest of the 12-module courses.</summary>
internal static class RenderBench
{
    private const int Seeds = 5;
    private const int Modules = 12;
    private const int Views = 16;
    private const int Width = 1280, Height = 800;

    public static void Run()
    {
        // Headless is a global setting, so the finally block puts the old value back even when
        // measuring fails.
        bool headless = Application.Headless;
        // Materials and textures as the game loads them.
        Application.Headless = false;
        try
        {
            Measure();
        }
        catch (DisplayUnavailableException e)
        {
            BenchTable.NotMeasured(DrawCalls, "none set", e.Message);
        }
        finally
        {
            Application.Headless = headless;
        }
    }

    private const string DrawCalls = "draw calls a frame, heaviest 12-module course";
    private const string Triangles = "triangles a frame, heaviest 12-module course";

    private static void Measure()
    {
        var (seed, meshTriangles) = Heaviest();
        var scene = new Scene();
        CourseShot.LightTheDay(scene);
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.GroundMaterial = Resources.LoadMaterial("Tarnwick/Ground");
        // The arguments match those in Heaviest, so the course drawn is built from the same seed
        // and plan as the one that was counted.
        builder.Build(seed, 1, -1, Plan(seed));
        scene.Frame(0f);
        var course = builder.Course!;
        long drawTotal = 0, triangleTotal = 0;
        int drawMost = 0;
        long triangleMost = 0;
        for (int view = 0; view < Views; view++)
        {
            // Multiplying before dividing spaces the views evenly around the course: with a Count
            // of 800 they fall at 0, 50, 100 and so on up to 750.
            var camera = CourseShot.FromTheRoad(scene, builder, course.Wrap(view * course.Count / Views));
            OffscreenRenderer.Capture(scene, camera, Width, Height);
            // Read before the next capture, since the shared renderer keeps only its last
            // statistics.
            var stats = OffscreenRenderer.Shared.LastStats;
            drawTotal += stats.DrawCalls;
            triangleTotal += stats.Triangles;
            drawMost = Math.Max(drawMost, stats.DrawCalls);
            triangleMost = Math.Max(triangleMost, stats.Triangles);
            // Each view has its own camera, removed here before the next one is made.
            camera.GameObject.Destroy();
            scene.Frame(0f);
        }
        string where = string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}, {meshTriangles:N0} triangles in its meshes; {Views} views from the road at {Width}×{Height}, shadows included");
        // The average is a whole-number division that drops the remainder: 1,000 calls over 16
        // views show as 62.
        BenchTable.Add(DrawCalls, string.Create(CultureInfo.InvariantCulture, $"{drawTotal / Views} on average, {drawMost} at most ({where})"), "none set", null);
        BenchTable.Add(Triangles, string.Create(CultureInfo.InvariantCulture, $"{triangleTotal / Views:N0} on average, {triangleMost:N0} at most"), "none set", null);
        foreach (var o in scene.Roots.ToArray()) o.Destroy();
        scene.Frame(0f);
    }

    // The seed whose course holds the most triangles in its meshes.
    private static (int Seed, long Triangles) Heaviest()
    {
        (int Seed, long Triangles) best = (1, -1);
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var scene = new Scene();
            var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
            builder.Build(seed, 1, -1, Plan(seed));
            long triangles = 0;
            // Three indices make one triangle. The sum goes by renderer, so a mesh shared by two
            // renderers counts twice.
            foreach (var r in scene.ComponentsOf<MeshRenderer>())
                if (r.Mesh is { } mesh) triangles += mesh.Triangles.Length / 3;
            if (triangles > best.Triangles) best = (seed, triangles);
            // ToArray takes a snapshot, so destroying objects cannot disturb the loop over the
            // roots.
            foreach (var o in scene.Roots.ToArray()) o.Destroy();
            scene.Frame(0f);
        }
        return best;
    }

    /// <summary>
    /// A new generator for each call makes the plan depend on the seed alone, not on earlier calls.
    /// </summary>
    private static List<int> Plan(int seed) => CourseModules.MakePlan(new SeededRandom(seed), CourseModules.AllMask, Modules);
}
