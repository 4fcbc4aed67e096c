namespace Tarnwick.Workbench;

/// <summary>Developer tools: pictures, reports and asset generators.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: Tarnwick.Workbench VERB ...");
        return args.Length == 0 ? 2 : 0;
    }
}
