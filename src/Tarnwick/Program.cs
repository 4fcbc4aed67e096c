namespace Tarnwick;

/// <summary>The program's entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tarnwick");
        return args.Length >= 0 ? 0 : 1;
    }
}
