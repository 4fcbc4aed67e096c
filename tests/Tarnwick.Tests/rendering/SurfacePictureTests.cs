/*
 * Draws five boxes, one per surface kind, into an offscreen picture and judges the concrete one by
 * its pixels. A single PropBuilder takes all the boxes before Spawn puts them under the scene's
 * root; TestMeshes then supplies the sun and camera for the capture. The four grey boxes appear in
 * the picture but no assertion reads them.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public class SurfacePictureTests
{
    private const int Width = 480, Height = 200;

    [Fact]
    public void Surface_families_show_their_texture_in_the_colour_they_were_asked_for()
    {
        var scene = new Scene();
        var root = new GameObject(scene, "props").Transform;
        var props = new PropBuilder();
        var kinds = new[] { SurfaceKind.Wood, SurfaceKind.Stone, SurfaceKind.Corrugated, SurfaceKind.Leaves, SurfaceKind.Concrete };
        var red = new Color(0.78f, 0.16f, 0.13f, 1f);
        for (int i = 0; i < kinds.Length; i++)
        {
            props.Kind = kinds[i];
            props.Box(new Vector3(i * 2.2f - 4.4f, 1f, 0), Quaternion.Euler(0, 30, 0), new Vector3(1.6f, 2f, 1.6f), i == 4 ? red : new Color(0.8f, 0.8f, 0.8f, 1f));
        }
        props.Spawn(root, "showcase");
        TestMeshes.Sun(scene, new Vector3(0.5f, -1f, 0.8f));
        var camera = TestMeshes.Camera(scene, new Vector3(0, 2.2f, -7f), new Vector3(0, 1f, 0));
        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        string? keep = Environment.GetEnvironmentVariable("TARNWICK_TEST_PICTURES");
        if (!string.IsNullOrEmpty(keep)) PngFile.Write(Path.Combine(keep, "surfaces.png"), Width, Height, pixels);

        // The red concrete box on the right: reddish on average, and textured rather than flat.
        var patch = new List<Color32>();
        // Captured rows run bottom to top while y counts from the top, hence the flip. The patch
        // is 35 rows by 30 columns, and its place holds only for this camera pose and picture
        // size.
        for (int y = 85; y < 120; y++)
            for (int x = 335; x < 365; x++) patch.Add(pixels[(Height - 1 - y) * Width + x]);
        double r = patch.Average(p => p.R), g = patch.Average(p => p.G);
        // Standard deviation of the red channel; one flat colour would give 0.
        double spread = Math.Sqrt(patch.Average(p => (p.R - r) * (p.R - r)));
        Assert.True(r > g * 1.8, $"red box is red: r {r:0}, g {g:0}");
        Assert.True(spread > 2, $"its texture varies: spread {spread:0.0}");
    }
}
