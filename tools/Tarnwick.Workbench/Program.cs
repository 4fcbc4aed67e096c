using Tarnwick;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>Developer tools: pictures, reports and asset generators.</summary>
public static class Program
{
    private const string Usage = "usage: Tarnwick.Workbench shot blocks FILE.png [WIDTH HEIGHT]\n"
        + "       Tarnwick.Workbench course digest SEED DIRT MASK PLAN   (PLAN: indexes joined by commas, or -)\n"
        + "       Tarnwick.Workbench courses FROM TO";

    public static int Main(string[] args)
    {
        using var console = Log.AddSink((level, line) => (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line));
        try
        {
            return args switch
            {
                ["shot", "blocks", var file, ..] => Shots.Blocks(file, Size(args, 3, 1600), Size(args, 4, 1000)),
                ["course", "digest", var seed, var dirt, var mask, var plan] => CourseReport.Digest(seed, dirt, mask, plan),
                ["courses", var from, var to] => CourseReport.Range(from, to),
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
