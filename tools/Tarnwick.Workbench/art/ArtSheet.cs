/*
 * Lays generated PNGs out on one image, five to a row and in ordinal path order, with alpha forced
 * to 255. The names printed at the end follow the same order, which is how a cell is traced back
 * to its texture.
 */
using Tarnwick;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>A contact sheet of generated textures, each shown twice by twice so seams at the repeat would show.</summary>
public static class ArtSheet
{
    public static int Write(string assetsFolder, string suffix, string file)
    {
        var paths = Directory.GetFiles(assetsFolder, "*" + suffix + ".png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        // An exit code of 1, with nothing written, also guards textures[0] below.
        if (paths.Count == 0) return 1;
        Resources.Root = assetsFolder;
        var textures = paths.Select(p => Resources.LoadTexture(Path.GetRelativePath(assetsFolder, p)[..^4].Replace('\\', '/'))!).ToList();
        int tile = textures[0].Width, columns = 5, rows = (textures.Count + columns - 1) / columns;
        int width = columns * tile * 2, height = rows * tile * 2;
        var sheet = new Color32[width * height];
        for (int i = 0; i < textures.Count; i++)
        {
            var t = textures[i];
            // Pixel row 0 is the bottom one, so cell rows count down: with 7 textures rows is 2,
            // texture 0 starts in the upper half and texture 5 at oy 0.
            int ox = i % columns * tile * 2, oy = (rows - 1 - i / columns) * tile * 2;
            for (int y = 0; y < tile * 2; y++)
                for (int x = 0; x < tile * 2; x++)
                {
                    var c = t.GetPixel(x % t.Width, y % t.Height);
                    sheet[(oy + y) * width + ox + x] = c with { A = 255 };
                }
        }
        PngFile.Write(file, width, height, sheet);
        Console.WriteLine($"wrote {file}: " + string.Join(", ", paths.Select(Path.GetFileNameWithoutExtension)));
        return 0;
    }
}
