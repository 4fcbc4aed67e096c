/*
 * Renders one scene through two cameras with complementary layer masks and checks that each
 * picture holds only its own box. The single capture call for the main camera also has to fill the
 * other camera's render texture, which the test then reads back. Both boxes stand at the origin
 * and both cameras share one pose, so the centre pixel alone tells which layer was drawn.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public class CameraTargetTests
{
    private const int Size = 64;

    [Fact]
    public void A_camera_with_a_layer_mask_draws_only_its_layer_into_its_render_texture()
    {
        var scene = new Scene();
        TestMeshes.Sun(scene, new Vector3(0.3f, -1, 0.4f));
        var studioBox = TestMeshes.Place(scene, "studio box", TestMeshes.Box(new Vector3(2, 2, 2)), TestMeshes.Lit(new Color(0.9f, 0.1f, 0.1f)), Vector3.Zero);
        studioBox.GameObject.Layer = 31;
        TestMeshes.Place(scene, "world box", TestMeshes.Box(new Vector3(2, 2, 2)), TestMeshes.Lit(new Color(0.1f, 0.2f, 0.9f)), Vector3.Zero);

        var thumbnail = TestMeshes.Camera(scene, new Vector3(0, 1, -5), Vector3.Zero);
        thumbnail.CullingMask = 1 << 31;
        thumbnail.Clear = CameraClear.SolidColor;
        thumbnail.BackgroundColor = Color.Black;
        thumbnail.Target = new RenderTexture(Size, Size) { Capture = true };

        var main = TestMeshes.Camera(scene, new Vector3(0, 1, -5), Vector3.Zero);
        main.CullingMask = ~(1 << 31);

        var window = OffscreenRenderer.Capture(scene, main, Size, Size);
        var studio = thumbnail.Target.Captured;
        Assert.NotNull(studio);

        // Row 32, column 32 of a 64 × 64 picture, index 2080. Both cameras look at the origin, so
        // this pixel falls on a box.
        var studioCentre = studio![Size / 2 * Size + Size / 2];
        var windowCentre = window[Size / 2 * Size + Size / 2];
        Assert.True(studioCentre.R > 100 && studioCentre.B < 60, $"the studio camera should see only the red box, got {studioCentre}");
        Assert.True(windowCentre.B > 100 && windowCentre.R < 60, $"the main camera should see only the blue box, got {windowCentre}");
        var studioCorner = studio[0];
        Assert.True(studioCorner.R < 10 && studioCorner.G < 10 && studioCorner.B < 10, $"the studio clears to black, got {studioCorner}");
    }
}
