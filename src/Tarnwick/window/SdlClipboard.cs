/*
 * Passes text to and from SDL's clipboard, substituting a fixed string for null in both
 * directions.
 */
using Tarnwick.Platform;
using static SDL.SDL3;

namespace Tarnwick;

/// <summary>The system clipboard through SDL.</summary>
internal sealed class SdlClipboard : IClipboard
{
    public string GetText() => SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : "";

    public void SetText(string text) => SDL_SetClipboardText(text ?? "");
}
