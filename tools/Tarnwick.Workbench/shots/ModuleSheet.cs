/*
 * Walks the module catalogue and writes one picture for each entry that is not in
 * RaceBench.PlainModules. Shoot builds a fresh scene and course for each seed until the module
 * turns up, then Overlooking fits a camera to the stretch it occupies. A module that no seed
 * places is only reported on the console, and the exit code is still 0.
 */
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Every themed module built on a course of its own and drawn from above at an angle, one picture each.</summary>
public static class ModuleSheet
{
    private const int Width = 640, Height = 400;
    private const int Seeds = 8;

    /// <summary>Writes FOLDER/NN-name.png for each themed module (catalogue entries with scenery).</summary>
    public static int Write(string folder)
    {
        CourseModules.Initialize();
        Directory.CreateDirectory(folder);
        for (int index = 0; index < CourseModules.All.Count; index++)
        {
            var module = CourseModules.All[index];
            if (Array.IndexOf(RaceBench.PlainModules, module.Name) >= 0) continue;
            // The number is the catalogue index, not a running count, so skipped plain modules
            // leave gaps.
            string file = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{index:00}-{module.Name.Replace(' ', '-')}.png"));
            Console.WriteLine(Shoot(index, file) ? "wrote " + file : "not placed in " + Seeds + " seeds: " + module.Name);
        }
        return 0;
    }

    private static bool Shoot(int index, string file)
    {
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var scene = new Scene();
            var sun = new GameObject(scene, "Sun");
            sun.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);
            sun.AddComponent<Light>().ShadowDistance = 400f;
            var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
            builder.GroundMaterial = Resources.LoadMaterial("Tarnwick/Ground");
            // The plan holds just this module, yet the builder may still not place it, so the
            // result is searched for it and the next seed tried if it is missing.
            builder.Build(seed, 1, -1, [index]);
            var placement = builder.Course!.Modules.FirstOrDefault(p => p.Module == CourseModules.All[index]);
            if (placement == null) continue;
            scene.Frame(0f);
            var camera = Overlooking(scene, builder, placement);
            PngFile.Write(file, Width, Height, OffscreenRenderer.Capture(scene, camera, Width, Height));
            return true;
        }
        return false;
    }

    // From the south-west, high enough to see the whole placement.
    private static Camera Overlooking(Scene scene, CourseBuilder builder, CourseData.Placement placement)
    {
        var course = builder.Course!;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = -min;
        // Placements may run past the end of the course: on 100 points, 98 to 2 visits 98, 99, 0,
        // 1 and 2. Testing for the end after the point is measured includes To and lets a
        // single-point placement work.
        for (int i = placement.From; ; i = course.Wrap(i + 1))
        {
            var p = builder.WorldPoint(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (i == placement.To) break;
        }
        var centre = (min + max) * 0.5f;
        // The floor of 60 keeps the eye at least 60 × 1.9 = 114 m from the centre, so a short
        // module is still seen with its surroundings.
        float radius = Math.Max(60f, (max - min).Length * 0.55f);
        var eye = new GameObject(scene, "Camera");
        var direction = new Vector3(-0.45f, 0.75f, -0.5f).Normalized;
        eye.Transform.Position = centre + direction * radius * 1.9f;
        eye.Transform.Rotation = Quaternion.LookRotation(centre - eye.Transform.Position, Vector3.Up);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = 6000f;
        return camera;
    }
}
