using SDL;
using static SDL.SDL3;

namespace Tarnwick;

/// <summary>SDL's video subsystem, started by the first window and stopped after the last one closes.</summary>
internal static class SdlVideo
{
    private static readonly object gate = new();
    private static int users;

    /// <summary>
    /// Picks SDL's offscreen driver when no X11 or Wayland display is set, so tools and tests render without one.
    /// An explicit SDL_VIDEO_DRIVER still wins. Must run before the first window.
    /// </summary>
    public static void PreferOffscreenWithoutDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        try { SDL_SetHint("SDL_VIDEO_DRIVER", "offscreen"); }
        catch (DllNotFoundException) { }
    }

    public static void Acquire()
    {
        lock (gate)
        {
            if (users == 0)
            {
                bool started;
                try { started = SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
                {
                    throw new DisplayUnavailableException("Tarnwick needs a display: the SDL library could not be loaded (" + e.Message + ")");
                }
                if (!started)
                    throw new DisplayUnavailableException("Tarnwick needs a display: no video device could be opened (" + ErrorText() + ")");
            }
            users++;
        }
    }

    public static void Release()
    {
        lock (gate)
        {
            if (users == 0) return;
            if (--users == 0) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        }
    }

    public static string ErrorText()
    {
        string? e = SDL_GetError();
        return string.IsNullOrWhiteSpace(e) ? "no reason given" : e.Trim();
    }
}
