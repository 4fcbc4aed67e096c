using Tarnwick.Platform;

namespace Tarnwick.Game;

// The touch layout's share of the builder: a front end that runs the builder's frame after its own.
public sealed partial class BlockBuilder
{
    /// <summary>
    /// Set while a front end (the touch builder) calls <see cref="Frame"/> itself, after feeding the pointer, so
    /// that what it fed counts in the same frame; the builder's own update then does nothing.
    /// </summary>
    public bool RunByFrontEnd { get; set; }

    // On a touch layout the pointer is a finger or nothing: the mouse a phone reports stands for the first
    // finger, and reading it too would press the builder under a tap on the button bar.
    private bool MouseIgnored => TouchScreen;

    /// <summary>
    /// Top left of the palette's space in GUI pixels: on a touch layout the safe area's corner, so that no tile lies
    /// under a notch; the screen's corner elsewhere.
    /// </summary>
    private Vector2 PaletteOrigin
    {
        get
        {
            if (!TouchScreen || Scene.Device.Phone is not { } phone) return Vector2.Zero;
            var safe = phone.SafeArea;
            return new Vector2(safe.X, Maths.Max(0f, Scene.Input.ScreenSize.Y - safe.YMax));
        }
    }

    /// <summary>The safe area's height in pixels; the whole screen on a device that reports none.</summary>
    private float SafeHeight => Scene.Device.Phone?.SafeArea.Height ?? Scene.Input.ScreenSize.Y;
}
