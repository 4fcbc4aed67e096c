/*
 * Turns the surface recipes into PNG maps. Write passes each recipe to Render, which samples a
 * texel grid and derives albedo, normal and mask from it, and Save names and writes the maps.
 * Families get a mask file whose alpha holds the height, and their linear albedo means go to
 * means.txt; ground layers get no mask file, so their height travels in the albedo's alpha. A
 * separate macro noise map is written beside the ground layers.
 */
using System.Globalization;
using System.Text;
using Tarnwick;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Writes the surface families' and the ground's tileable textures and the families' albedo means.</summary>
public static class SurfaceArt
{
    /// <summary>
    /// At this size Render applies the recipes' relief factors unscaled.
    /// </summary>
    public const int DefaultSize = 256;

    /// <summary>Everything under the assets folder that holds "Surfaces/" and "Ground/".</summary>
    public static int Write(string assetsFolder, int size)
    {
        string surfaces = Path.Combine(assetsFolder, "Surfaces"), ground = Path.Combine(assetsFolder, "Ground");
        var means = new StringBuilder();
        foreach (var recipe in SurfaceRecipes.Families)
        {
            var maps = Render(recipe, size, heightInAlpha: false);
            Save(surfaces, recipe.Name, size, maps, mask: true);
            var (r, g, b) = LinearMean(maps.Albedo);
            // Invariant formatting keeps the decimal point whatever the machine's locale; lines
            // follow the order of Families.
            means.Append(CultureInfo.InvariantCulture, $"{recipe.Name} {r:0.0000} {g:0.0000} {b:0.0000}\n");
        }
        File.WriteAllText(Path.Combine(surfaces, "means.txt"), means.ToString());
        foreach (var recipe in SurfaceRecipes.GroundLayers)
            Save(ground, recipe.Name, size, Render(recipe, size, heightInAlpha: true), mask: false);
        PngFile.Write(Path.Combine(ground, "macro.png"), size, size, Macro(size));
        Console.WriteLine($"wrote {SurfaceRecipes.Families.Count} families to {surfaces} and {SurfaceRecipes.GroundLayers.Count} layers to {ground} ({size}²)");
        return 0;
    }

    /// <summary>The three maps of one recipe, bottom row first.</summary>
    public readonly record struct Maps(Color32[] Albedo, Color32[] Normal, Color32[] Mask);

    public static Maps Render(SurfaceRecipes.Recipe recipe, int size, bool heightInAlpha)
    {
        // The whole grid is sampled before any map is made, because a normal needs the heights of
        // its neighbours, including those across the edge.
        var texels = new Texel[size * size];
        // Rows can run in parallel because each writes its own span of the array and the recipes
        // only read their noise tables.
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
                texels[y * size + x] = recipe.Sample((x + 0.5f) / size, (y + 0.5f) / size);
        });
        var albedo = new Color32[size * size];
        var normal = new Color32[size * size];
        var mask = new Color32[size * size];
        // Relief is given for 256 texels; finer maps keep the same slopes per repeat.
        float relief = recipe.Relief * size / 256f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var t = texels[y * size + x];
                float height = Palette.Saturate(t.Height);
                albedo[y * size + x] = new Color32(Byte(t.R), Byte(t.G), Byte(t.B), heightInAlpha ? Byte(height) : (byte)255);
                // Central differences give the slope. At size 256 with relief 5, neighbours of 0.4
                // and 0.6 make dx 0.5; with dy 0 the length is 1.118 and red is 0.276, stored as
                // 70.
                float dx = (HeightAt(texels, size, x + 1, y) - HeightAt(texels, size, x - 1, y)) * 0.5f * relief;
                float dy = (HeightAt(texels, size, x, y + 1) - HeightAt(texels, size, x, y - 1)) * 0.5f * relief;
                float length = MathF.Sqrt(dx * dx + dy * dy + 1f);
                normal[y * size + x] = new Color32(Byte(-dx / length * 0.5f + 0.5f), Byte(-dy / length * 0.5f + 0.5f), Byte(1f / length * 0.5f + 0.5f), 255);
                mask[y * size + x] = new Color32(Byte(t.Occlusion), Byte(t.Smoothness), Byte(t.Metal), Byte(height));
            }
        return new Maps(albedo, normal, mask);
    }

    /// <summary>
    /// Wraps both coordinates so slopes match across the repeat; adding size first keeps x = -1
    /// from giving a negative remainder, and at size 256 it reads column 255.
    /// </summary>
    private static float HeightAt(Texel[] texels, int size, int x, int y) =>
        Palette.Saturate(texels[((y + size) % size) * size + (x + size) % size].Height);

    private static void Save(string folder, string name, int size, Maps maps, bool mask)
    {
        PngFile.Write(Path.Combine(folder, name + "_albedo.png"), size, size, maps.Albedo);
        PngFile.Write(Path.Combine(folder, name + "_normal.png"), size, size, maps.Normal);
        if (mask) PngFile.Write(Path.Combine(folder, name + "_mask.png"), size, size, maps.Mask);
    }

    /// <summary>The albedo's average in linear light, the space in which the surface shader divides by it.</summary>
    private static (float, float, float) LinearMean(Color32[] albedo)
    {
        double r = 0, g = 0, b = 0;
        foreach (var c in albedo)
        {
            r += ToLinear(c.R / 255f);
            g += ToLinear(c.G / 255f);
            b += ToLinear(c.B / 255f);
        }
        return ((float)(r / albedo.Length), (float)(g / albedo.Length), (float)(b / albedo.Length));
    }

    /// <summary>Three unrelated broad noises (r, g, b) that break up the ground's repeats over tens of metres.</summary>
    private static Color32[] Macro(int size)
    {
        var noise = new TileNoise(301);
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // Differing periods and offsets keep the channels apart; the noise repeats over
                // one unit, so an offset does not break the tiling. The factor 0.7 stretches the
                // contrast about 0.5, and Byte clamps what falls outside.
                pixels[y * size + x] = new Color32(
                    Byte(noise.Fractal(u, v, 4, 4) * 0.7f + 0.5f),
                    Byte(noise.Fractal(u + 0.37f, v + 0.11f, 8, 3) * 0.7f + 0.5f),
                    Byte(noise.Fractal(u + 0.71f, v + 0.53f, 16, 3) * 0.7f + 0.5f),
                    255);
            }
        return pixels;
    }

    private static float ToLinear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Rounds and then clamps, so 1.2 gives 255 and -0.1 gives 0 instead of wrapping in the cast.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
