/*
 * Builds SDL events by hand and puts them in SDL's queue, where the window host finds them in its
 * next RunFrame; several pushed in a row therefore land in the same frame. Each helper fills one
 * view of a zeroed event and passes it to Push, which fails the test if SDL does not queue it.
 */
using SDL;
using static SDL.SDL3;

namespace Tarnwick.Tests.Window;

/// <summary>Input events pushed into SDL's queue, as the window reads them from a real keyboard, mouse or screen.</summary>
internal static unsafe class SdlEvents
{
    /// <summary>
    /// SDL copies the event itself but not memory it points to, such as typed text, which must
    /// outlive the frame that reads it.
    /// </summary>
    public static void Push(SDL_Event e) => Assert.True(SDL_PushEvent(&e), SDL_GetError());

    public static void Key(SDL_EventType type, SDL_Keycode key)
    {
        SDL_Event e = default;
        e.key.type = type;
        e.key.key = key;
        // Derived from the type, so the two cannot disagree.
        e.key.down = type == SDL_EventType.SDL_EVENT_KEY_DOWN;
        Push(e);
    }

    public static void Button(SDL_EventType type, byte button = 1, float x = 0, float y = 0, SDL_MouseID which = default)
    {
        SDL_Event e = default;
        e.button.type = type;
        e.button.button = button;
        e.button.which = which;
        e.button.x = x;
        e.button.y = y;
        e.button.down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
        Push(e);
    }

    public static void Pointer(float x, float y)
    {
        SDL_Event e = default;
        e.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        e.motion.x = x;
        e.motion.y = y;
        Push(e);
    }

    public static void Finger(SDL_EventType type, ulong id, float x, float y)
    {
        SDL_Event e = default;
        e.tfinger.type = type;
        e.tfinger.fingerID = (SDL_FingerID)id;
        e.tfinger.x = x;
        e.tfinger.y = y;
        Push(e);
    }
}
