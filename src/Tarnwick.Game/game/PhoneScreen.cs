using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The screen as the touch layouts see it: the safe area in pixels with the origin at the bottom left.</summary>
public static class PhoneScreen
{
    /// <summary>The phone's safe area, or the whole screen on a device that reports none.</summary>
    public static Rect SafeArea(Scene scene)
    {
        var size = scene.Input.ScreenSize;
        return scene.Device.Phone?.SafeArea ?? new Rect(0, 0, size.X, size.Y);
    }

    /// <summary>Height in pixels of the strip along the top of the screen that lies outside the safe area.</summary>
    public static float UnsafeTop(Scene scene)
    {
        var safe = SafeArea(scene);
        return Maths.Max(0f, scene.Input.ScreenSize.Y - (safe.Y + safe.Height));
    }

    /// <summary>A bottom-left rectangle in GUI pixels (origin at the top left).</summary>
    public static Rect ToGui(Rect bottomUp, float screenHeight) =>
        new(bottomUp.X, screenHeight - (bottomUp.Y + bottomUp.Height), bottomUp.Width, bottomUp.Height);

    /// <summary>The nearest whole number, a half going to the even neighbour: the font sizes of the touch layouts.</summary>
    public static int FontSize(float size) => Maths.RoundToInt(size);
}
