using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public class RendererTests
{
    private const int Width = 320, Height = 200;

    private sealed class Picture(Color32[] pixels)
    {
        public Color32 At(int x, int yFromTop) => pixels[(Height - 1 - yFromTop) * Width + x];
        public static float Brightness(Color32 c) => (c.R + c.G + c.B) / 3f;
        public float BrightnessAt(int x, int yFromTop) => Brightness(At(x, yFromTop));
    }

    /// <summary>Where a world point lands on the image, by the camera's own pinhole model (top-left origin).</summary>
    private static (int X, int Y) ScreenPoint(Camera camera, Vector3 world)
    {
        var local = camera.Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float ndcX = local.X / (local.Z * tan * Width / Height), ndcY = local.Y / (local.Z * tan);
        return ((int)((ndcX * 0.5f + 0.5f) * Width), (int)((0.5f - ndcY * 0.5f) * Height));
    }

    private static (Scene Scene, Camera Camera) DemoScene()
    {
        var scene = new Scene();
        TestMeshes.Place(scene, "ground", TestMeshes.Box(new Vector3(60, 0.2f, 60)), TestMeshes.Lit(new Color(0.55f, 0.7f, 0.45f)), new Vector3(0, -0.1f, 0));
        // A tall grey box at the centre, a red one on the right and a blue one on the left.
        TestMeshes.Place(scene, "centre", TestMeshes.Box(new Vector3(1, 2, 1)), TestMeshes.Lit(new Color(0.8f, 0.8f, 0.8f), 1f), new Vector3(0, 1, 0));
        TestMeshes.Place(scene, "right", TestMeshes.Box(new Vector3(1, 1, 1)), TestMeshes.Lit(new Color(0.9f, 0.1f, 0.1f)), new Vector3(3, 0.5f, 0));
        TestMeshes.Place(scene, "left", TestMeshes.Box(new Vector3(1, 1, 1)), TestMeshes.Lit(new Color(0.1f, 0.2f, 0.9f)), new Vector3(-3, 0.5f, 0));
        // The sun stands above, left and toward the camera, so shadows fall toward +x and away from the camera.
        TestMeshes.Sun(scene, new Vector3(1, -1.2f, 0.6f));
        var textObject = new GameObject(scene, "sign");
        textObject.Transform.Position = new Vector3(0, 3.2f, 0);
        var text = textObject.AddComponent<TextMesh>();
        text.Text = "TARNWICK";
        text.FontSize = 30;
        text.CharacterSize = 0.2f;
        text.Color = new Color(0.1f, 0.1f, 0.1f);
        var line = new GameObject(scene, "line").AddComponent<LineRenderer>();
        line.Points = [new Vector3(-4, 2.5f, 0), new Vector3(-2, 2.5f, 0)];
        line.Width = 0.15f;
        line.Color = new Color(1f, 0.9f, 0f);
        var camera = TestMeshes.Camera(scene, new Vector3(0, 3, -9), new Vector3(0, 1, 0));
        return (scene, camera);
    }

    [Fact]
    public void The_demo_scene_shows_sky_boxes_on_the_correct_sides_shadows_text_and_a_line()
    {
        var (scene, camera) = DemoScene();
        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        string? keep = Environment.GetEnvironmentVariable("TARNWICK_TEST_PICTURES");
        if (!string.IsNullOrEmpty(keep)) PngFile.Write(Path.Combine(keep, "demo.png"), Width, Height, pixels);
        var picture = new Picture(pixels);

        var sky = picture.At(Width / 2, 2);
        Assert.True(sky.B > sky.R && sky.B > 150, $"sky at the top is blue, got {sky}");

        // Red at +x must appear on the right half, blue at −x on the left: no mirrored axis.
        var (rx, ry) = ScreenPoint(camera, new Vector3(3, 0.5f, -0.5f));
        var red = picture.At(rx, ry);
        Assert.True(rx > Width / 2 && red.R > 2 * red.B && red.R > 2 * red.G, $"red box front at ({rx},{ry}) is red, got {red}");
        var (bx, by) = ScreenPoint(camera, new Vector3(-3, 0.5f, -0.5f));
        var blue = picture.At(bx, by);
        Assert.True(bx < Width / 2 && blue.B > 2 * blue.R, $"blue box front at ({bx},{by}) is blue, got {blue}");

        // The top of the centre box faces the sun; its −x side faces away from it.
        var top = ScreenPoint(camera, new Vector3(0.1f, 2f, -0.1f));
        var shadedSide = ScreenPoint(camera, new Vector3(-0.5f, 1.2f, -0.3f));
        Assert.True(picture.BrightnessAt(top.X, top.Y) > picture.BrightnessAt(shadedSide.X, shadedSide.Y) + 25,
            $"sunlit top {picture.At(top.X, top.Y)} brighter than the shaded side {picture.At(shadedSide.X, shadedSide.Y)}");

        // The sun shines toward +x: the ground just beyond the centre box in +x lies in its shadow.
        var shadow = ScreenPoint(camera, new Vector3(1.2f, 0f, 0.3f));
        var lit = ScreenPoint(camera, new Vector3(-1.5f, 0f, -1.5f));
        Assert.True(picture.BrightnessAt(lit.X, lit.Y) > picture.BrightnessAt(shadow.X, shadow.Y) + 25,
            $"lit ground {picture.At(lit.X, lit.Y)} brighter than shadowed ground {picture.At(shadow.X, shadow.Y)}");

        // Dark text above the centre box, over the sky.
        var (tx, ty) = ScreenPoint(camera, new Vector3(0, 3.2f, 0));
        int dark = 0;
        for (int x = tx - 40; x <= tx + 40; x++)
            for (int y = ty - 4; y <= ty + 4; y++)
                if (Picture.Brightness(picture.At(x, y)) < 90) dark++;
        Assert.True(dark > 30, $"text pixels near ({tx},{ty}): {dark}");

        var (lx, ly) = ScreenPoint(camera, new Vector3(-3, 2.5f, 0));
        var yellow = picture.At(lx, ly);
        Assert.True(yellow.R > 200 && yellow.G > 180 && yellow.B < 90, $"line at ({lx},{ly}) is yellow, got {yellow}");
    }

    [Fact]
    public void Destroyed_meshes_free_their_gpu_buffers_and_a_resized_view_keeps_one_screen_target()
    {
        using var renderer = new OffscreenRenderer(shadowMapSize: 256);
        var (scene, camera) = DemoScene();
        renderer.Render(scene, camera, Width, Height);
        var before = renderer.LiveObjects;

        var boxes = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var box = TestMeshes.Place(scene, "extra " + i, TestMeshes.Box(Vector3.One), TestMeshes.Lit(Color.White), new Vector3(i - 2, 0.5f, -3));
            box.GameObject.Own(box.Mesh!);
            boxes.Add(box);
        }
        renderer.Render(scene, camera, Width, Height);
        Assert.Equal(before.Meshes + 5, renderer.LiveObjects.Meshes);

        foreach (var box in boxes) box.GameObject.Destroy();
        scene.Frame(0f);
        // Sizes that change every capture replace the screen target each time.
        for (int i = 0; i < 4; i++) renderer.Render(scene, camera, Width / (1 + i % 2), Height / (1 + i % 2));
        var after = renderer.LiveObjects;
        Assert.Equal(before.Meshes, after.Meshes);
        Assert.Equal(before.RenderTargets, after.RenderTargets);
        Assert.Equal(before.Total, after.Total);
    }
}
