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
        else builder.Build(seed, dirt, PlainMask, CourseReport.ParsePlan(planText));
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

    private static void LightTheDay(Scene scene)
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

    private static Camera FromTheRoad(Scene scene, CourseBuilder builder, int point)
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
