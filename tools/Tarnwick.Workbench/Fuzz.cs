namespace Tarnwick.Workbench;
internal static class Fuzz { public static int Run(int designs, int seed) => 0; }
