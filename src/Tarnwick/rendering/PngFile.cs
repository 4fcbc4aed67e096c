/*
 * Flips the rows of a pixel array and saves it as a PNG, creating missing folders and replacing an
 * existing file.
 */
using StbImageWriteSharp;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Writes RGBA pixels (bottom row first, as rendered) to a PNG file.</summary>
public static class PngFile
{
    public static void Write(string path, int width, int height, Color32[] pixels)
    {
        // Extra pixels are allowed and ignored; too few throw before anything is written.
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels.Length, width * height);
        var bytes = new byte[width * height * 4];
        // PNG stores the top row first.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // At height 3, output row 0 reads source row 2.
                var c = pixels[(height - 1 - y) * width + x];
                int o = (y * width + x) * 4;
                bytes[o] = c.R; bytes[o + 1] = c.G; bytes[o + 2] = c.B; bytes[o + 3] = c.A;
            }
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
