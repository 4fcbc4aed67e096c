using Tarnwick;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>One shipped coaster's track and running train on flat grass, drawn offscreen from the side, from above or close up.</summary>
public static class CoasterShot
{
    private const int Width = 1600, Height = 1000;

    /// <summary>view is "side" (default), "above", "close" (the station and train) "ride[:SECONDS]" (the train some seconds out) or "at:METRES" (one place on the track).</summary>
    public static int Run(string code, string file, string view, string style)
    {
        var asset = CoasterLayout.Available().FirstOrDefault(a => a.Name == code);
        var layout = asset == null ? null : CoasterLayout.Load(asset, 1f);
        if (layout == null)
        {
            Console.Error.WriteLine($"no coaster {code}; there are {string.Join(", ", CoasterLayout.Available().Select(a => a.Name))}");
            return 1;
        }
        var scene = new Scene();
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 250f;
        LayGround(scene, layout);

        var root = new GameObject(scene, "Coaster: " + layout.Name);
        var track = new GameObject("Track", root.Transform);
        track.Transform.LocalScale = Vector3.One * CoasterLayout.Scale;
        var renderer = track.AddComponent<MeshRenderer>();
        renderer.Mesh = track.Own(style == "" ? CoasterTrackMesh.Build(layout) : CoasterTrackMesh.Build(layout, Enum.Parse<CoasterTrackMesh.Style>(style)));
        renderer.Materials = [.. CoasterTrackMesh.SlotColors(layout).Select(c => (Material?)Surfaces.For(c))];
        var ride = CoasterRide.Attach(root, layout);
        // "ride:30" shows the train 30 s after it first leaves the station.
        float seconds = view.StartsWith("ride", StringComparison.Ordinal)
            ? CoasterRide.StationWait + (view.Length > 5 ? float.Parse(view[5..], System.Globalization.CultureInfo.InvariantCulture) : 9f)
            : view == "close" ? 0f : 9f;
        if (view.StartsWith("ride", StringComparison.Ordinal)) view = "ride";
        for (float t = 0f; t < seconds; t += 0.05f) ride.Advance(0.05f);

        var camera = Aim(scene, layout, ride, view);
        scene.Frame(0f);
        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        PngFile.Write(file, Width, Height, pixels);
        Console.WriteLine($"wrote {file}: {layout.Name} ({layout.Type}), {renderer.Mesh.TriangleCount} track triangles, train at {ride.Distance:0} of {ride.Length:0} m");
        return 0;
    }

    private static void LayGround(Scene scene, CoasterLayout layout)
    {
        var ground = new MeshBuild();
        var b = layout.Bounds;
        ground.Box(new Vector3(b.Center.X, -0.5f, b.Center.Z), Quaternion.Identity, new Vector3(b.Size.X + 120f, 1f, b.Size.Z + 120f));
        var grass = new GameObject(scene, "Ground");
        var renderer = grass.AddComponent<MeshRenderer>();
        renderer.Mesh = grass.Own(ground.ToMesh("Ground"));
        renderer.Material = Surfaces.For(new Color(0.33f, 0.52f, 0.24f, 1f));
    }

    private static Camera Aim(Scene scene, CoasterLayout layout, CoasterRide ride, string view)
    {
        var b = layout.Bounds;
        float reach = Math.Max(b.Size.X, b.Size.Z);
        Vector3 eye, look;
        switch (view)
        {
            case "above":
                look = b.Center;
                eye = b.Center + new Vector3(0.01f, reach * 1.15f + 20f, -0.01f);
                break;
            case var at when at.StartsWith("at:", StringComparison.Ordinal):
                // The track point about that many metres along, seen from 22 m off its left side.
                int index = Math.Clamp(int.Parse(at[3..], System.Globalization.CultureInfo.InvariantCulture), 0, layout.Points.Count - 1);
                look = layout.Points[index];
                var side = Vector3.Cross(layout.Forwards[index], Vector3.Up);
                eye = look + (side.SqrLength > 1e-6f ? side.Normalized : Vector3.Right) * 22f + Vector3.Up * 6f;
                break;
            case "close":
            case "ride":
                look = ride.Cars[ride.Cars.Count / 2].LocalPosition;
                eye = look + new Vector3(-9f, 5f, -7f);
                break;
            default:
                look = b.Center;
                eye = b.Center + new Vector3(-reach * 0.95f - 20f, reach * 0.35f + 10f, -reach * 0.35f);
                break;
        }
        var eyeObject = new GameObject(scene, "Camera");
        eyeObject.Transform.Position = eye;
        eyeObject.Transform.Rotation = Quaternion.LookRotation(look - eye, view == "above" ? Vector3.Forward : Vector3.Up);
        var camera = eyeObject.AddComponent<Camera>();
        camera.FieldOfView = view is "close" or "ride" || view.StartsWith("at:", StringComparison.Ordinal) ? 60f : 50f;
        return camera;
    }
}
