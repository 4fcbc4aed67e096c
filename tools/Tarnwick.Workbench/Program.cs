using Tarnwick;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Developer tools: pictures, reports and asset generators.</summary>
public static class Program
{
    private const string Usage = "usage: Tarnwick.Workbench shot blocks FILE.png [WIDTH HEIGHT]\n       Tarnwick.Workbench art surfaces [ASSETS_FOLDER [SIZE]]\n       Tarnwick.Workbench art sheet ASSETS_FOLDER _albedo|_normal|_mask FILE.png";

    public static int Main(string[] args)
    {
        using var console = Log.AddSink((level, line) => (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line));
        try
        {
            return args switch
            {
                ["shot", "blocks", var file, ..] => Shots.Blocks(file, Size(args, 3, 1600), Size(args, 4, 1000)),
                ["art", "surfaces", ..] => SurfaceArt.Write(args.Length > 2 ? args[2] : Path.Combine("assets", "Tarnwick"), Size(args, 3, SurfaceArt.DefaultSize)),
                ["art", "sheet", var folder, var suffix, var file] => ArtSheet.Write(folder, suffix, file),
                _ => Fail(Usage),
            };
        }
        catch (DisplayUnavailableException e)
        {
            return Fail(e.Message);
        }
    }

    private static int Size(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], System.Globalization.CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
