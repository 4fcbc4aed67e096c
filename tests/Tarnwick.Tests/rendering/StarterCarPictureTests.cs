using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

/// <summary>The starter car drawn from straight above: +x to the right of the picture, +z toward its top.</summary>
[Collection(DisplayCollection.Name)]
public class StarterCarPictureTests
{
    private const int Width = 320, Height = 240;

    // Sunlight travels right, down and forward, so the car's shadow falls toward +x and +z.
    private static readonly Vector3 SunTravel = new Vector3(0.5f, -1f, 0.3f).Normalized;

    [Fact]
    public void The_starter_car_seen_from_above_has_its_parts_where_the_design_puts_them_and_casts_a_shadow()
    {
        var scene = new Scene();
        TestMeshes.Place(scene, "floor", TestMeshes.Box(new Vector3(40, 0.2f, 40), grid: false), TestMeshes.Lit(new Color(0.8f, 0.8f, 0.78f)), new Vector3(0, -0.1f, 0));
        var car = new GameObject(scene, "car");
        foreach (var block in VehicleDesign.Starter().Blocks)
            BlockVisuals.Create(block, car.Transform, null, null, null);
        TestMeshes.Sun(scene, SunTravel);
        var eye = new GameObject(scene, "camera");
        eye.Transform.SetPose(new Vector3(0, 8, -0.25f), Quaternion.LookRotation(Vector3.Down, Vector3.Forward));
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 40f;

        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        string? keep = Environment.GetEnvironmentVariable("TARNWICK_TEST_PICTURES");
        if (!string.IsNullOrEmpty(keep)) PngFile.Write(Path.Combine(keep, "starter-car-above.png"), Width, Height, pixels);
        Color32 At(Vector3 world) => Sample(pixels, camera, world);

        // Front and back: the yellow wedge nose lies at +z, so toward the top of the picture.
        var nose = At(new Vector3(0, 1.25f, 0.95f));
        Assert.True(nose.R > 150 && nose.G > 110 && nose.B < 90, $"the wedge should be yellow at the front, got {nose}");
        var tail = At(new Vector3(0, 1f, -1.65f));
        Assert.True(tail.R > 120 && tail.G < 90, $"the chassis tail should be red behind the engine, got {tail}");

        // Left and right: the grey finned engine sits at −x, the dark power core at +x, side by side.
        float engine = Brightness(At(new Vector3(-0.125f, 1.25f, -1.3f)));
        float core = Brightness(At(new Vector3(0.125f, 1.25f, -1.4f)));
        Assert.True(engine > core + 40, $"the engine (x < 0) should be much lighter than the power core (x > 0): {engine} against {core}");

        // Winding: the chassis top between seat and nose faces the sun and the camera, so it shows lit red;
        // reversed triangles would show the unlit inside of its bottom face instead.
        var deck = At(new Vector3(0.06f, 1f, 0.1f));
        Assert.True(deck.R > 150 && deck.R > 2 * deck.G, $"the chassis top should be bright red, got {deck}");
        Assert.True(Brightness(At(new Vector3(-1.5f, 0, 1.9f))) > 150, "the floor's top should face up and be lit");

        // Shadow: the ground that the chassis hides from the sun is clearly darker than open ground.
        Vector3 chassisCentre = new(0, 0.875f, -0.25f);
        Vector3 shadowed = chassisCentre + SunTravel * (chassisCentre.Y / -SunTravel.Y);
        float dark = Brightness(At(shadowed));
        float open = Brightness(At(new Vector3(-1.5f, 0, -2.6f)));
        Assert.True(dark < open * 0.75f, $"the chassis shadow at {shadowed} should be darker than open ground: {dark} against {open}");
    }

    private static float Brightness(Color32 c) => (c.R + c.G + c.B) / 3f;

    /// <summary>The pixel where a world point lands, by a pinhole model of the camera, not the renderer's matrices.</summary>
    private static Color32 Sample(Color32[] pixels, Camera camera, Vector3 world)
    {
        var local = camera.Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float ndcX = local.X / (local.Z * tan * Width / Height), ndcY = local.Y / (local.Z * tan);
        int x = (int)((ndcX * 0.5f + 0.5f) * Width), yFromBottom = (int)((ndcY * 0.5f + 0.5f) * Height);
        Assert.InRange(x, 0, Width - 1);
        Assert.InRange(yFromBottom, 0, Height - 1);
        return pixels[yFromBottom * Width + x];
    }
}
