/*
 * Lays a fading dark trail over light ground, captures it, and compares brightness at four known
 * world points. ScreenPoint projects a world point to a pixel counted from the top left, and
 * Brightness reads that pixel from the capture. The frames must run before the capture, because
 * they lay the trail and age it.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public class TrailPictureTests
{
    private const int Width = 320, Height = 200;

    private static (int X, int Y) ScreenPoint(Camera camera, Vector3 world)
    {
        // In camera space z is the depth, and dividing by it gives the perspective. The field of
        // view is vertical, so only x is scaled by the aspect ratio. A point on the view axis
        // lands at (160, 100). The point must be in front of the camera and inside the picture, as
        // nothing here clamps it.
        var local = camera.Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float ndcX = local.X / (local.Z * tan * Width / Height), ndcY = local.Y / (local.Z * tan);
        return ((int)((ndcX * 0.5f + 0.5f) * Width), (int)((0.5f - ndcY * 0.5f) * Height));
    }

    private static float Brightness(Color32[] pixels, (int X, int Y) at)
    {
        var c = pixels[(Height - 1 - at.Y) * Width + at.X];
        return (c.R + c.G + c.B) / 3f;
    }

    [Fact]
    public void A_dark_track_on_light_ground_shows_where_it_lies_and_fades_toward_its_old_end()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        TestMeshes.Place(scene, "ground", TestMeshes.Box(new Vector3(20, 0.2f, 20), grid: false), TestMeshes.Lit(new Color(0.85f, 0.85f, 0.8f)), new Vector3(0, -0.1f, 0));
        TestMeshes.Sun(scene, new Vector3(0.3f, -1f, 0.4f));
        var camera = TestMeshes.Camera(scene, new Vector3(0, 6, -5), new Vector3(0, 0, 0.5f));

        var trail = new GameObject(scene, "track").AddComponent<TrailRenderer>();
        trail.Material = Resources.LoadMaterial("Tarnwick/Skid");
        Assert.NotNull(trail.Material);
        trail.Alignment = TrailAlignment.Local;
        trail.Time = 6f;
        trail.MinVertexDistance = 0.3f;
        trail.Width = 0.8f;
        // Shadows would change the brightness that the assertions compare.
        trail.CastShadows = trail.ReceiveShadows = false;
        var dark = new Color(0.02f, 0.02f, 0.02f);
        // Key 0 is the newest end and 1 the oldest. The colour stays the same, so only alpha
        // fades: at x = 0 the track is about 3 s old out of 6, giving roughly 0.45.
        trail.Colors = new Gradient([new(dark, 0), new(dark, 1)], [new(0.9f, 0), new(0, 1)]);
        // Lying flat 3 cm above the ground, driven from x = −3 to x = 3 at 1 m/s.
        for (int i = 0; i <= 60; i++)
        {
            // Local alignment lays the ribbon square to the object's z axis, so that axis is
            // turned upward.
            trail.Transform.SetPose(new Vector3(-3 + i * 0.1f, 0.03f, 0), Quaternion.LookRotation(Vector3.Up, Vector3.Forward));
            scene.Frame(0.1f);
        }

        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        string? keep = Environment.GetEnvironmentVariable("TARNWICK_TEST_PICTURES");
        if (!string.IsNullOrEmpty(keep)) PngFile.Write(Path.Combine(keep, "trail.png"), Width, Height, pixels);

        // The ribbon reaches 0.4 m either side of z = 0, so z = 1.5 is bare ground.
        float ground = Brightness(pixels, ScreenPoint(camera, new Vector3(2.5f, 0, 1.5f)));
        float newest = Brightness(pixels, ScreenPoint(camera, new Vector3(2.5f, 0.03f, 0)));
        float middle = Brightness(pixels, ScreenPoint(camera, new Vector3(0, 0.03f, 0)));
        float oldest = Brightness(pixels, ScreenPoint(camera, new Vector3(-2.8f, 0.03f, 0)));
        Assert.True(ground > 150, $"the ground is light, got {ground}");
        Assert.True(newest < ground * 0.4f, $"the new end {newest} is dark against the ground {ground}");
        Assert.True(middle > newest + 20 && middle < ground - 20, $"half-way {middle} lies between the new end {newest} and the ground {ground}");
        Assert.True(Math.Abs(oldest - ground) < 15, $"the old end {oldest} has faded into the ground {ground}");
    }
}
