using System.Globalization;
using Tarnwick;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>A built course drawn offscreen, from above or from the road at one of its points.</summary>
public static class CourseShot
{
    // Plain modules only, so the picture shows what the builder itself makes.
    private const int PlainMask = 458767;
    private const int Width = 1600, Height = 1000;

    /// <summary>Builds the course (or the module strip for seed "strip") and writes the picture; view is "above" or "road" with a point index.</summary>
    public static int Run(string seedText, string dirtText, string planText, string[] view)
    {
        CourseModules.Initialize();
        int seed = seedText == "strip" ? 0 : Int(seedText), dirt = Int(dirtText);
        var scene = new Scene();
        LightTheDay(scene);
        var holder = new GameObject(scene, "Race course");
        var builder = holder.AddComponent<CourseBuilder>();
        builder.GroundMaterial = Resources.LoadMaterial("Tarnwick/Ground");
        if (seedText == "strip") builder.BuildStrip();
        else
        {
            // With a plan, the whole catalogue fills up as in a room, so the picture shows the course `race` drives.
            var plan = CourseReport.ParsePlan(planText);
            builder.Build(seed, dirt, plan == null ? PlainMask : -1, plan);
        }
        var course = builder.Course!;
        string file;
        Camera camera;
        if (view is ["road", var pointText, ..])
        {
            int point = course.Wrap(Int(pointText));
            camera = FromTheRoad(scene, builder, point);
            file = view.Length > 2 ? view[2] : $"course-{seed}-road-{point}.png";
        }
        else
        {
            camera = FromAbove(scene, course);
            file = view.Length > 1 ? view[1] : $"course-{seed}-above.png";
        }
        scene.Frame(0f);
        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        PngFile.Write(file, Width, Height, pixels);
        Console.WriteLine($"wrote {file}: {course.Count} points, jumps at {string.Join(",", course.Jumps.Select(j => j.Index))}, "
            + $"{course.Dirt.Count(d => d)} dirt points, {course.Tunnel.Count(t => t)} tunnel points");
        return 0;
    }

    /// <summary>
    /// A hand-made stretch for what generated courses rarely keep: a dirt section and a ramp on the free road of a
    /// plain course, each shot from the road a little before it.
    /// </summary>
    public static int DirtAndRamp(string prefix)
    {
        CourseModules.Initialize();
        var course = CourseGenerator.Generate(5, 0, PlainMask);
        var scene = new Scene();
        LightTheDay(scene);
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.GroundMaterial = Resources.LoadMaterial("Tarnwick/Ground");
        // Built once to learn where the tunnels go, then again with the stretch laid in the open.
        builder.Build(course, 5);
        int dirtFrom = FreeRun(course, 0, 100), rampAt = FreeRun(course, dirtFrom + 120, 60) + 30;
        for (int k = dirtFrom + 10; k < dirtFrom + 90; k++) course.Dirt[course.Wrap(k)] = true;
        course.Jumps = [new CourseData.Jump(course.Wrap(rampAt), 8, 1)];
        builder.Build(course, 5);
        scene.Frame(0f);
        foreach (var (name, point) in new[] { ("dirt", dirtFrom + 4), ("ramp", rampAt - 14) })
        {
            var camera = FromTheRoad(scene, builder, course.Wrap(point));
            var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
            string file = $"{prefix}-{name}.png";
            PngFile.Write(file, Width, Height, pixels);
            camera.GameObject.Destroy();
            Console.WriteLine($"wrote {file}");
        }
        return 0;
    }

    // The first run of free points outside tunnels, from a point on, long enough for the stretch.
    private static int FreeRun(CourseData course, int from, int length)
    {
        for (int k = from; k < from + course.Count; k++)
        {
            bool free = true;
            for (int i = 0; i < length && free; i++) free = course.ModuleAt[course.Wrap(k + i)] < 0 && !course.Tunnel[course.Wrap(k + i)];
            if (free) return k;
        }
        return from;
    }

    internal static void LightTheDay(Scene scene)
    {
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 120f;
    }

    private static Camera FromAbove(Scene scene, CourseData course)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, topY = float.MinValue;
        foreach (var p in course.Points)
        {
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minZ = Math.Min(minZ, p.Z); maxZ = Math.Max(maxZ, p.Z);
            topY = Math.Max(topY, p.Y);
        }
        float extent = Math.Max((maxX - minX) / 1.6f, maxZ - minZ) * 0.5f + 20f;
        var eye = new GameObject(scene, "Camera");
        eye.Transform.Position = new Vector3((minX + maxX) * 0.5f, topY + extent / MathF.Tan(25f * MathF.PI / 180f), (minZ + maxZ) * 0.5f);
        eye.Transform.Rotation = Quaternion.LookRotation(Vector3.Down, Vector3.Forward);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = Math.Max(5000f, eye.Transform.Position.Y - topY + 2000f);
        return camera;
    }

    internal static Camera FromTheRoad(Scene scene, CourseBuilder builder, int point)
    {
        var eye = new GameObject(scene, "Camera");
        eye.Transform.Position = builder.WorldPoint(point - 8) + Vector3.Up * 3.5f;
        var target = builder.WorldPoint(point + 6) + Vector3.Up * 1f;
        eye.Transform.Rotation = Quaternion.LookRotation(target - eye.Transform.Position, Vector3.Up);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        return camera;
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
