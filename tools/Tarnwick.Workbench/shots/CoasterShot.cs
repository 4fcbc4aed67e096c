/*
 * Draws one coaster layout to a PNG. Run loads the layout, lays ground and road, builds track,
 * supports and train, advances the ride to the wanted moment, and only then lets Aim place the
 * camera, because some views follow the cars. Layout bounds, points and station ends are used in
 * world metres, while the track and support meshes are built in smaller units that
 * CoasterLayout.Scale enlarges, so values crossing between the two must be converted. GroundHeight
 * is shared by the grass, the road and the support footings, which keeps all three on the same
 * surface.
 */
using Tarnwick;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>One shipped coaster's track, supports and running train on rolling grass with a road across, drawn offscreen from the side, from above or close up.</summary>
public static class CoasterShot
{
    private const int Width = 1600, Height = 1000;

    /// <summary>Half the width of the road across the coaster, metres: no footing may stand on it.</summary>
    private const float RoadHalfWidth = 4f;

    /// <summary>
    /// Spacing of ground samples in metres along x and z. The road uses the same step and start
    /// along z, so its rows line up with those of the grass.
    /// </summary>
    private const float GroundStep = 2f;
    /// <summary>
    /// Four quads across the 8 m road give five vertices at -4, -2, 0, 2 and 4 m from its middle,
    /// so the surface can follow the relief sideways too.
    /// </summary>
    private const int RoadStrips = 4;

    /// <summary>view is "side" (default), "above", "close" (the station and train), "ride[:SECONDS]" (the train some seconds out), "at:METRES" (one place on the track from the side) or "over:METRES" (from above).</summary>
    public static int Run(string code, string file, string view, string style)
    {
        // The code must equal an asset name exactly. An unknown name and a layout that fails to
        // load both end in exit code 1, before any scene is built.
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
        // The road runs along z through the middle of the bounds. LayGround and the footing test
        // below must get the same x, or supports could stand on the asphalt.
        float road = layout.Bounds.Center.X;
        LayGround(scene, layout, road);

        var root = new GameObject(scene, "Coaster: " + layout.Name);
        var track = new GameObject("Track", root.Transform);
        track.Transform.LocalScale = Vector3.One * CoasterLayout.Scale;
        var renderer = track.AddComponent<MeshRenderer>();
        // An empty style takes the overload that leaves the choice to the mesh builder. Other text
        // must be the exact, case-sensitive name of a Style member, otherwise Enum.Parse throws.
        renderer.Mesh = track.Own(style == "" ? CoasterTrackMesh.Build(layout) : CoasterTrackMesh.Build(layout, Enum.Parse<CoasterTrackMesh.Style>(style)));
        renderer.Materials = [.. CoasterTrackMesh.SlotColors(layout).Select(c => (Material?)Surfaces.For(c))];
        var supports = new GameObject("Supports", root.Transform);
        supports.Transform.LocalScale = Vector3.One * CoasterLayout.Scale;
        var supportRenderer = supports.AddComponent<MeshRenderer>();
        // Both callbacks receive points in unscaled mesh units. They multiply by Scale to ask
        // about the world, and the height is divided by Scale again because the supports object
        // enlarges it once more.
        supportRenderer.Mesh = supports.Own(CoasterSupports.Build(layout,
            p => GroundHeight(layout, p.X * CoasterLayout.Scale, p.Z * CoasterLayout.Scale) / CoasterLayout.Scale,
            p => Math.Abs(p.X * CoasterLayout.Scale - road) < RoadHalfWidth, 250000));
        supportRenderer.Materials = [Surfaces.For(layout.SupportsColor), Surfaces.For(new Color(0.62f, 0.62f, 0.6f, 1f)), Surfaces.For(new Color(0.6f, 0.42f, 0.26f, 1f))];
        var ride = CoasterRide.Attach(root, layout);
        // "ride:30" shows the train 30 s after it first leaves the station.
        float seconds = view.StartsWith("ride", StringComparison.Ordinal)
            ? CoasterRide.StationWait + (view.Length > 5 ? float.Parse(view[5..], System.Globalization.CultureInfo.InvariantCulture) : 9f)
            : view == "close" ? 0f : 9f;
        // Cut back to the bare word once the seconds are read, so that "ride:30" matches the
        // "ride" case and field of view in Aim.
        if (view.StartsWith("ride", StringComparison.Ordinal)) view = "ride";
        // The ride is stepped in small slices rather than one jump; 9 s takes about 180 steps. For
        // "close" the time is 0, so the loop is skipped and the train stays where Attach put it.
        for (float t = 0f; t < seconds; t += 0.05f) ride.Advance(0.05f);

        var camera = Aim(scene, layout, ride, view);
        scene.Frame(0f);
        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        PngFile.Write(file, Width, Height, pixels);
        Console.WriteLine($"wrote {file}: {layout.Name} ({layout.Type}), {renderer.Mesh.TriangleCount} track and {supportRenderer.Mesh.TriangleCount} support triangles, train at {ride.Distance:0} of {ride.Length:0} m");
        return 0;
    }

    /// <summary>Rolling ground of about ±1 m, world units, levelled round the station, where the track sits at grade.</summary>
    public static float GroundHeight(CoasterLayout layout, float x, float z)
    {
        // The bracket lies between -0.105 and 0.045, so the ground dips further below zero than it
        // rises above it.
        float relief = CoasterLayout.Scale * (0.045f * Maths.Sin(1.7f * x / CoasterLayout.Scale + 0.4f) + 0.03f * Maths.Cos(2.3f * z / CoasterLayout.Scale) - 0.03f);
        Vector3 from = layout.StationEntry, to = layout.StationExit;
        // The station is taken as a line at x = 0 between the z of its entry and exit. Clamping z
        // to that span gives the nearest point on it, whichever end has the larger z.
        float along = Maths.Clamp(z, Math.Min(from.Z, to.Z), Math.Max(from.Z, to.Z));
        float away = Maths.Sqrt(x * x + (z - along) * (z - along));
        // The blend argument is 0 at 5 m from the station line, 0.5 at 9 m and 1 at 13 m, so the
        // relief grows in gradually instead of starting with a step.
        return relief * Maths.SmoothStep01((away - 5f) / 8f);
    }

    /// <summary>A height field of grass round the coaster and an asphalt road across it along z.</summary>
    private static void LayGround(Scene scene, CoasterLayout layout, float road)
    {
        var b = layout.Bounds;
        float x0 = b.Center.X - b.Size.X / 2f - 60f, z0 = b.Center.Z - b.Size.Z / 2f - 60f;
        // The 120 adds a 60 m margin on both sides. The cast rounds down: a size of 101 m gives
        // 221 / 2 = 110 cells, hence 111 vertices, and the far edge falls 1 m short.
        int nx = (int)((b.Size.X + 120f) / GroundStep), nz = (int)((b.Size.Z + 120f) / GroundStep);
        var grass = new MeshBuild();
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= nz; j++)
            {
                float x = x0 + i * GroundStep, z = z0 + j * GroundStep;
                grass.Vertex(new Vector3(x, GroundHeight(layout, x, z), z), Vector3.Up, new Vector2(x, z));
            }
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                // Vertices were added with z running fastest, nz + 1 to each x, so c is the same z
                // one step further in x. With nz = 3, i = 1 and j = 2, a is 6 and c is 10.
                int a = i * (nz + 1) + j, c = a + nz + 1;
                grass.Tri(a, a + 1, c + 1);
                grass.Tri(a, c + 1, c);
            }
        Spawn(scene, "Ground", grass, new Color(0.33f, 0.52f, 0.24f, 1f));

        var asphalt = new MeshBuild();
        for (int j = 0; j <= nz; j++)
        {
            float z = z0 + j * GroundStep;
            for (int k = 0; k <= RoadStrips; k++)
            {
                float side = RoadHalfWidth * (2f * k / RoadStrips - 1f);
                // Lifted 6 cm above the height function so that the asphalt does not share a plane
                // with the grass and flicker through it.
                asphalt.Vertex(new Vector3(road + side, GroundHeight(layout, road + side, z) + 0.06f, z), Vector3.Up, new Vector2(side, z));
            }
        }
        for (int j = 0; j < nz; j++)
            for (int k = 0; k < RoadStrips; k++)
            {
                // Here x runs fastest, so c is one step further in z, the reverse of the grass.
                // The corners are listed in another order to keep the same winding, facing up.
                int a = j * (RoadStrips + 1) + k, c = a + RoadStrips + 1;
                asphalt.Tri(a, c, c + 1);
                asphalt.Tri(a, c + 1, a + 1);
            }
        Spawn(scene, "Road", asphalt, new Color(0.2f, 0.2f, 0.22f, 1f));
    }

    private static void Spawn(Scene scene, string name, MeshBuild mesh, Color color)
    {
        var ground = new GameObject(scene, name);
        var renderer = ground.AddComponent<MeshRenderer>();
        // LayGround gives each vertex a plain Up normal, even on slopes, so the normals are
        // recalculated from the triangles for the shading to show the relief.
        renderer.Mesh = ground.Own(mesh.ToMesh(name, recalcNormals: true));
        renderer.Material = Surfaces.For(color);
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
                // The tiny sideways offset keeps the line of sight from being exactly vertical.
                eye = b.Center + new Vector3(0.01f, reach * 1.15f + 20f, -0.01f);
                break;
            case var at when at.StartsWith("at:", StringComparison.Ordinal) || at.StartsWith("over:", StringComparison.Ordinal):
                // The track point about that many metres along, seen from 22 m off its left side, or from 14 m above and beside it.
                bool over = at[0] == 'o';
                // The number must be whole, as int.Parse rejects "at:2.5". Values outside the
                // track are clamped to its first or last point.
                int index = Math.Clamp(int.Parse(at[(at.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture), 0, layout.Points.Count - 1);
                look = layout.Points[index];
                var side = Vector3.Cross(layout.Forwards[index], Vector3.Up);
                // Where the track points straight up or down the cross product is almost zero and
                // cannot be normalized, so a fixed direction stands in.
                side = side.SqrLength > 1e-6f ? side.Normalized : Vector3.Right;
                eye = over ? look + side * 14f + Vector3.Up * 14f : look + side * 22f + Vector3.Up * 6f;
                break;
            case "close":
            case "ride":
                // The middle car, index 2 of 5. Its local position is used as a world position,
                // which holds only while the coaster's root stays unmoved, unturned and unscaled.
                look = ride.Cars[ride.Cars.Count / 2].LocalPosition;
                eye = look + new Vector3(-9f, 5f, -7f);
                break;
            // Takes "side" and any unrecognized view. With a reach of 100 m the eye stands 115 m
            // to the -x side, 45 m up and 35 m towards -z.
            default:
                look = b.Center;
                eye = b.Center + new Vector3(-reach * 0.95f - 20f, reach * 0.35f + 10f, -reach * 0.35f);
                break;
        }
        var eyeObject = new GameObject(scene, "Camera");
        eyeObject.Transform.Position = eye;
        // Looking down from above, Up would be nearly parallel to the view and leave the roll
        // undefined, so Forward becomes the top of the picture.
        eyeObject.Transform.Rotation = Quaternion.LookRotation(look - eye, view == "above" ? Vector3.Forward : Vector3.Up);
        var camera = eyeObject.AddComponent<Camera>();
        camera.FieldOfView = view is "close" or "ride" || view.Contains(':', StringComparison.Ordinal) ? 60f : 50f;
        return camera;
    }
}
