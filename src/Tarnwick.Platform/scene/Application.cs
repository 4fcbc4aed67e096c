namespace Tarnwick.Platform;

/// <summary>Facts about the running program that game code may ask.</summary>
public static class Application
{
    /// <summary>The program runs without window, sound or GPU (a dedicated server): nothing is drawn or heard.</summary>
    public static bool Headless { get; set; }
}
