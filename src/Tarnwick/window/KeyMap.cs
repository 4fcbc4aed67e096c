/*
 * Translates an SDL key code into the platform's Key, which WindowHost does for key-down and
 * key-up events before passing them to the scene's input. Letters, digits and F1 to F12 are worked
 * out by arithmetic, and the remaining keys come from a lookup table. A code found in neither
 * gives Key.None, and WindowHost drops such events.
 */
using SDL;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>SDL key codes (the key's meaning in the current layout) to the platform's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Keys outside the three ranges tested in From. Another key of this sort has to be entered
    /// here, or it maps to Key.None.
    /// </summary>
    private static readonly Dictionary<SDL_Keycode, Key> named = new()
    {
        [SDL_Keycode.SDLK_SPACE] = Key.Space,
        [SDL_Keycode.SDLK_RETURN] = Key.Enter,
        [SDL_Keycode.SDLK_ESCAPE] = Key.Escape,
        [SDL_Keycode.SDLK_TAB] = Key.Tab,
        [SDL_Keycode.SDLK_BACKSPACE] = Key.Backspace,
        [SDL_Keycode.SDLK_DELETE] = Key.Delete,
        [SDL_Keycode.SDLK_INSERT] = Key.Insert,
        [SDL_Keycode.SDLK_HOME] = Key.Home,
        [SDL_Keycode.SDLK_END] = Key.End,
        [SDL_Keycode.SDLK_PAGEUP] = Key.PageUp,
        [SDL_Keycode.SDLK_PAGEDOWN] = Key.PageDown,
        [SDL_Keycode.SDLK_LEFT] = Key.Left,
        [SDL_Keycode.SDLK_RIGHT] = Key.Right,
        [SDL_Keycode.SDLK_UP] = Key.Up,
        [SDL_Keycode.SDLK_DOWN] = Key.Down,
        [SDL_Keycode.SDLK_LSHIFT] = Key.LeftShift,
        [SDL_Keycode.SDLK_RSHIFT] = Key.RightShift,
        [SDL_Keycode.SDLK_LCTRL] = Key.LeftCtrl,
        [SDL_Keycode.SDLK_RCTRL] = Key.RightCtrl,
        [SDL_Keycode.SDLK_LALT] = Key.LeftAlt,
        [SDL_Keycode.SDLK_RALT] = Key.RightAlt,
        [SDL_Keycode.SDLK_LGUI] = Key.LeftMeta,
        [SDL_Keycode.SDLK_RGUI] = Key.RightMeta,
        [SDL_Keycode.SDLK_MINUS] = Key.Minus,
        [SDL_Keycode.SDLK_EQUALS] = Key.Equals,
        [SDL_Keycode.SDLK_LEFTBRACKET] = Key.LeftBracket,
        [SDL_Keycode.SDLK_RIGHTBRACKET] = Key.RightBracket,
        [SDL_Keycode.SDLK_BACKSLASH] = Key.Backslash,
        [SDL_Keycode.SDLK_SEMICOLON] = Key.Semicolon,
        [SDL_Keycode.SDLK_APOSTROPHE] = Key.Quote,
        [SDL_Keycode.SDLK_COMMA] = Key.Comma,
        [SDL_Keycode.SDLK_PERIOD] = Key.Period,
        [SDL_Keycode.SDLK_SLASH] = Key.Slash,
        [SDL_Keycode.SDLK_GRAVE] = Key.Backquote,
        [SDL_Keycode.SDLK_KP_PLUS] = Key.KeypadPlus,
        [SDL_Keycode.SDLK_KP_MINUS] = Key.KeypadMinus,
        [SDL_Keycode.SDLK_KP_ENTER] = Key.KeypadEnter,
    };

    public static Key From(SDL_Keycode code)
    {
        uint c = (uint)code;
        // The offset into the SDL range is added to the first Key, so SDLK_C, two past SDLK_A,
        // gives Key.A + 2. This needs Key to hold A to Z consecutively and in order; the digit and
        // function key ranges below rest on the same rule.
        if (c >= (uint)SDL_Keycode.SDLK_A && c <= (uint)SDL_Keycode.SDLK_Z) return Key.A + (int)(c - (uint)SDL_Keycode.SDLK_A);
        if (c >= (uint)SDL_Keycode.SDLK_0 && c <= (uint)SDL_Keycode.SDLK_9) return Key.Digit0 + (int)(c - (uint)SDL_Keycode.SDLK_0);
        if (c >= (uint)SDL_Keycode.SDLK_F1 && c <= (uint)SDL_Keycode.SDLK_F12) return Key.F1 + (int)(c - (uint)SDL_Keycode.SDLK_F1);
        return named.TryGetValue(code, out var k) ? k : Key.None;
    }
}
