/*
 * Builds a race course from a seed and plan, finds the coaster standing in it, and photographs it
 * from the park's road or from the side. The coaster is known only by its object name, which is
 * matched back to a layout to learn its bounds. The road point nearest to the centre of those
 * bounds then fixes both camera positions. Without a coaster the run ends with exit code 1 and no
 * picture.
 */
using System.Globalization;
using Tarnwick;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>A real theme park's coaster, drawn offscreen from the park's road or from the side across its ground.</summary>
public static class ParkShot
{
    private const int Width = 1600, Height = 1000;

    /// <summary>view "road" stands on the park road nearest the coaster looking at it; "side" looks across the coaster from beyond its footprint.</summary>
    public static int Run(string seedText, string planText, string view, string file)
    {
        CourseModules.Initialize();
        int seed = int.Parse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var scene = new Scene();
        CourseShot.LightTheDay(scene);
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.GroundMaterial = Resources.LoadMaterial("Tarnwick/Ground");
        builder.Build(seed, 1, -1, CourseReport.ParsePlan(planText));
        var course = builder.Course!;
        var root = builder.Transform.GetChild(0);
        // Only direct children of the builder's first child are searched, so the coaster's object
        // must keep its "Coaster: " name and its place there.
        var coaster = root.Children.FirstOrDefault(c => c.GameObject.Name.StartsWith("Coaster: ", StringComparison.Ordinal));
        if (coaster == null)
        {
            Console.Error.WriteLine($"seed {seed} plan {planText}: no coaster");
            return 1;
        }
        // OfType drops layouts that failed to load as null. First throws if no loaded layout's
        // name fits the object.
        var layout = CoasterLayout.Available().Select(a => CoasterLayout.Load(a, 1)).OfType<CoasterLayout>()
            .First(l => coaster.GameObject.Name.StartsWith("Coaster: " + l.Name, StringComparison.Ordinal));
        var centre = coaster.TransformPoint(layout.Bounds.Center);
        var park = course.Modules.First(p => p.Module is ThemeParkArea);
        // Starts from the park's first point and moves only to strictly nearer points belonging to
        // the park, so a tie keeps the earlier choice. Squared lengths order the same way as
        // lengths.
        int nearest = park.From;
        for (int i = 0; i < course.Count; i++)
            if (course.ModuleAt[i] == park.Index && (builder.WorldPoint(i) - centre).SqrLength < (builder.WorldPoint(nearest) - centre).SqrLength) nearest = i;
        var road = builder.WorldPoint(nearest);
        var eye = new GameObject(scene, "Camera");
        // Any view other than "side" takes the road position, 15 m behind the nearest road point
        // as seen from the coaster and 3.5 m up.
        if (view == "side")
        {
            // Across the coaster, level with its station, from well beyond the footprint's far side.
            var away = (centre - road) with { Y = 0 };
            // Crossing Up with the level direction from road to coaster gives a level unit vector
            // at right angles to it. The road point and the centre must differ in x or z, or the
            // division has no length to use.
            var across = Vector3.Cross(Vector3.Up, away / away.Length);
            float size = layout.Bounds.Size.Length;
            eye.Transform.Position = centre + across * size * 0.9f + Vector3.Up * 6;
        }
        else eye.Transform.Position = road + ((road - centre) with { Y = 0 }).Normalized * 15 + Vector3.Up * 3.5f;
        eye.Transform.Rotation = Quaternion.LookRotation(centre - eye.Transform.Position, Vector3.Up);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        scene.Frame(0f);
        PngFile.Write(file, Width, Height, OffscreenRenderer.Capture(scene, camera, Width, Height));
        Console.WriteLine($"wrote {file}: {coaster.GameObject.Name} seen from {view}, road point {nearest}");
        return 0;
    }
}
