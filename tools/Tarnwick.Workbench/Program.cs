using Tarnwick;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Developer tools: pictures, reports and asset generators.</summary>
public static class Program
{
    private const string Usage = "usage: Tarnwick.Workbench shot blocks FILE.png [WIDTH HEIGHT] | drive | handling [--figures] | fuzz [DESIGNS [SEED]]";

    public static int Main(string[] args)
    {
        using var console = Log.AddSink((level, line) => (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line));
        try
        {
            return args switch
            {
                ["shot", "blocks", var file, ..] => Shots.Blocks(file, Size(args, 3, 1600), Size(args, 4, 1000)),
                ["drive"] => Drive.Run(),
                ["handling", ..] => Handling.Run(args.Length > 1 && args[1] == "--figures"),
                ["fuzz", ..] => Fuzz.Run(Size(args, 1, 300), Size(args, 2, 1)),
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
