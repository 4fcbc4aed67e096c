using Tarnwick;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Pictures drawn offscreen.</summary>
public static class Shots
{
    /// <summary>Every block type on its plinth and the starter car, written as a PNG.</summary>
    public static int Blocks(string file, int width, int height)
    {
        var scene = new Scene();
        var camera = BlockShowcase.Build(scene);
        scene.Frame(0f);
        var pixels = OffscreenRenderer.Capture(scene, camera, width, height);
        PngFile.Write(file, width, height, pixels);
        Console.WriteLine($"wrote {file} ({width}×{height})");
        return 0;
    }
}
