/*
 * Draws a ground patch whose vertex colours paint five bands and checks the rendered colour of
 * each. Band turns x into a band number, from which PaintAt and HeightAt derive the paint and the
 * slope that PaintedPatch builds into the mesh. The test then projects one world point per band
 * with ScreenPoint and averages the pixels around it. The sample points rely on the band edges, so
 * they must change together. When TARNWICK_TEST_PICTURES names a folder, the picture is also
 * written there.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public class GroundPictureTests
{
    private const int Width = 480, Height = 270;

    // Five bands across x, 20 m each: grass, dirt, sand, rock on a slope, snow.
    private static Color PaintAt(float x) => Band(x) switch
    {
        0 => new Color(0, 0, 0, 0),
        1 => new Color(1, 0, 0, 0),
        2 => new Color(0, 1, 0, 0),
        3 => new Color(0, 0, 1, 0),
        _ => new Color(0, 0, 0, 1),
    };

    /// <summary>
    /// The edges lie at x = −30, −10, 10 and 30: x = 12 gives floor(62 / 20) = 3. The clamp keeps x
    /// = 50, which would give 5, in the last band.
    /// </summary>
    private static int Band(float x) => Math.Clamp((int)MathF.Floor((x + 50f) / 20f), 0, 4);

    /// <summary>
    /// Only the rock band rises, by 0.9 per metre of x, fading in from z = 5 to z = 15. At (20, 12)
    /// the height is 10 × 0.9 × 0.7 = 6.3.
    /// </summary>
    private static float HeightAt(float x, float z) => Band(x) == 3 ? (x - 10f) * 0.9f * Math.Clamp((z - 5f) / 10f, 0f, 1f) : 0f;

    private static Scene PaintedPatch(out Camera camera)
    {
        var scene = new Scene();
        var build = new MeshBuild();
        const int cells = 100;
        for (int r = 0; r <= cells; r++)
            for (int c = 0; c <= cells; c++)
            {
                float x = -50f + c, z = -20f + r;
                build.Vertex(new Vector3(x, HeightAt(x, z), z), Vector3.Up, new Vector2(x, z), PaintAt(x));
            }
        for (int r = 0; r < cells; r++)
            for (int c = 0; c < cells; c++)
            {
                int v = r * (cells + 1) + c;
                build.Tri(v, v + cells + 1, v + 1);
                build.Tri(v + 1, v + cells + 1, v + cells + 2);
            }
        var ground = new GameObject(scene, "ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        // The vertices were given straight-up normals, which do not fit the slope, so they are
        // recalculated.
        renderer.Mesh = build.ToMesh("patch", recalcNormals: true);
        renderer.Material = Resources.LoadMaterial("Tarnwick/Ground");
        TestMeshes.Sun(scene, new Vector3(0.4f, -1f, 0.7f));
        camera = TestMeshes.Camera(scene, new Vector3(0, 34, -62), new Vector3(0, 0, 6));
        return scene;
    }

    /// <summary>
    /// Projects by the vertical field of view to a pixel counted from the top left. The point must
    /// lie in front of the camera, since its depth is a divisor; one on the view axis lands at
    /// (240, 135).
    /// </summary>
    private static (int X, int Y) ScreenPoint(Camera camera, Vector3 world)
    {
        var local = camera.Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float ndcX = local.X / (local.Z * tan * Width / Height), ndcY = local.Y / (local.Z * tan);
        return ((int)((ndcX * 0.5f + 0.5f) * Width), (int)((0.5f - ndcY * 0.5f) * Height));
    }

    [Fact]
    public void Painted_ground_shows_grass_dirt_sand_rock_and_snow_where_the_paint_says()
    {
        var scene = PaintedPatch(out var camera);
        Assert.Equal("Tarnwick/Ground", RenderedShader(scene));
        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        string? keep = Environment.GetEnvironmentVariable("TARNWICK_TEST_PICTURES");
        if (!string.IsNullOrEmpty(keep)) PngFile.Write(Path.Combine(keep, "painted-ground.png"), Width, Height, pixels);

        (float R, float G, float B) Average(float x, float z)
        {
            var (sx, sy) = ScreenPoint(camera, new Vector3(x, HeightAt(x, z), z));
            float r = 0, g = 0, b = 0;
            int n = 0;
            for (int dy = -4; dy <= 4; dy++)
                for (int dx = -4; dx <= 4; dx++)
                {
                    // The picture is stored bottom row first, so the row is flipped. Nothing
                    // clamps the 9 × 9 block, so a sample must land at least 4 pixels inside the
                    // picture.
                    var c = pixels[(Height - 1 - (sy + dy)) * Width + sx + dx];
                    r += c.R; g += c.G; b += c.B; n++;
                }
            return (r / n, g / n, b / n);
        }

        var grass = Average(-40f, 0f);
        var dirt = Average(-20f, 0f);
        var sand = Average(0f, 0f);
        // Taken at z = 12 because the rock band is still flat at z = 0.
        var rock = Average(20f, 12f);
        var snow = Average(40f, 0f);
        Assert.True(grass.G > grass.R * 1.2f && grass.G > grass.B * 1.5f, $"grass is green, got {grass}");
        Assert.True(dirt.R > dirt.G && dirt.G > dirt.B * 1.1f && dirt.R < 170, $"dirt is a darker brown, got {dirt}");
        Assert.True(sand.R > dirt.R + 30 && sand.G > sand.B * 1.15f, $"sand is light and yellowish, got {sand}");
        Assert.True(Math.Abs(rock.R - rock.B) < 30 && Math.Abs(rock.G - rock.B) < 30, $"rock is grey, got {rock}");
        Assert.True(snow.R > 190 && snow.G > 190 && snow.B > 190, $"snow is near white, got {snow}");
    }

    private static string RenderedShader(Scene scene) =>
        scene.ComponentsOf<MeshRenderer>().Single().Material!.Shader.Name;
}
