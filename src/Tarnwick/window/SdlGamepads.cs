/*
 * Keeps a table of open SDL gamepads and translates their state and events into calls on an
 * InputState. The constructor opens the pads already connected, but has no input state to tell, so
 * Attach announces them later. WindowHost calls Attach before it polls events each frame, then
 * offers each event to Handle first and treats it as its own only when Handle returns false.
 * Buttons and axes go through the same two tables whether they are read at announcement or arrive
 * as events.
 */
using SDL;
using Tarnwick.Platform;
using static SDL.SDL3;

namespace Tarnwick;

/// <summary>
/// SDL's gamepads fed into the scene's input: the pads present at start and any plugged in while the game runs
/// are opened, unplugged ones closed, and their buttons and axes passed on as they arrive.
/// </summary>
internal sealed unsafe class SdlGamepads : IDisposable
{
    /// <summary>
    /// Open pads by SDL's joystick id, which is also the id given to the input state. The
    /// SDL_Gamepad pointers are held as nint because a pointer type can't be a generic argument.
    /// </summary>
    private readonly Dictionary<SDL_JoystickID, nint> open = [];
    private readonly bool started;
    /// <summary>
    /// The input state last announced to, compared by reference in Attach.
    /// </summary>
    private InputState? fed;

    public SdlGamepads()
    {
        // On failure the object stays usable with no pads open, and the game runs on without them.
        started = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        if (!started)
        {
            Log.Warning("No gamepads: " + SdlVideo.ErrorText());
            return;
        }
        using var present = SDL_GetGamepads();
        if (present == null) return;
        for (int i = 0; i < present.Count; i++) Open(present[i]);
    }

    /// <summary>
    /// Tells an input state about the open pads the first time it is fed (the scene's input may be replaced),
    /// with their buttons and axes as they stand.
    /// </summary>
    public void Attach(InputState input)
    {
        // Called every frame, so a known input state returns at once; announcing again would
        // repeat the added and button-down calls.
        if (ReferenceEquals(input, fed)) return;
        fed = input;
        foreach (var (id, pad) in open) Announce(input, id, (SDL_Gamepad*)pad);
    }

    /// <summary>Passes on a gamepad event; false for any other event.</summary>
    public bool Handle(in SDL_Event e, InputState input)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                // Pads present at start are announced again by SDL; opening twice would leak a reference.
                if (!open.ContainsKey(e.gdevice.which) && Open(e.gdevice.which) is var pad && pad != null)
                    Announce(input, e.gdevice.which, pad);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                // An id that was never opened has nothing to close, but the input state is told of
                // the removal either way.
                if (open.Remove(e.gdevice.which, out var gone)) SDL_CloseGamepad((SDL_Gamepad*)gone);
                input.GamepadRemoved((int)e.gdevice.which);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                // A button with no entry in the table is dropped, yet the event still counts as
                // handled and goes no further. Axes below work the same way.
                if (ButtonFrom((SDL_GamepadButton)e.gbutton.button) is { } button)
                {
                    if (e.gbutton.down) input.GamepadButtonDown((int)e.gbutton.which, button);
                    else input.GamepadButtonUp((int)e.gbutton.which, button);
                }
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                if (AxisFrom((SDL_GamepadAxis)e.gaxis.axis) is { } axis)
                    input.GamepadAxisMoved((int)e.gaxis.which, axis, AxisValue(axis, e.gaxis.value));
                return true;
            default:
                return false;
        }
    }

    private SDL_Gamepad* Open(SDL_JoystickID id)
    {
        var pad = SDL_OpenGamepad(id);
        if (pad == null)
        {
            Log.Warning("Gamepad " + (uint)id + " could not be opened: " + SdlVideo.ErrorText());
            return null;
        }
        // Recorded only after a successful open, so every entry holds a live pointer until it is
        // removed and closed.
        open[id] = (nint)pad;
        return pad;
    }

    /// <summary>
    /// Sends the present state as well as the pad, since a button already held or a stick already
    /// tilted may produce no further event. Only held buttons are sent, but every axis is.
    /// </summary>
    private static void Announce(InputState input, SDL_JoystickID id, SDL_Gamepad* pad)
    {
        input.GamepadAdded((int)id, SDL_GetGamepadName(pad) ?? "Gamepad");
        foreach (var (sdl, button) in buttons)
            if (SDL_GetGamepadButton(pad, sdl)) input.GamepadButtonDown((int)id, button);
        foreach (var (sdl, axis) in axes)
            input.GamepadAxisMoved((int)id, axis, AxisValue(axis, SDL_GetGamepadAxis(pad, sdl)));
    }

    /// <summary>SDL's sticks run −32768 … 32767 with y down, its triggers 0 … 32767.</summary>
    private static float AxisValue(GamepadAxis axis, short value)
    {
        // Dividing by 32767 takes -32768 slightly past -1, hence the clamp. A stick pushed fully
        // up reads -32768, becomes -1 and is returned as 1, so up is positive; a trigger at 32767
        // gives 1.
        float v = Maths.Clamp(value / 32767f, -1f, 1f);
        return axis is GamepadAxis.LeftY or GamepadAxis.RightY ? -v : v;
    }

    /// <summary>
    /// Used in both directions: Announce polls each SDL button listed, and ButtonFrom searches for
    /// the one an event names. A button added here is covered by both.
    /// </summary>
    private static readonly (SDL_GamepadButton Sdl, GamepadButton Button)[] buttons =
    [
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, GamepadButton.South),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, GamepadButton.East),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, GamepadButton.West),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH, GamepadButton.North),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK, GamepadButton.Select),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_GUIDE, GamepadButton.Guide),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, GamepadButton.Start),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_STICK, GamepadButton.LeftStickPress),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_STICK, GamepadButton.RightStickPress),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER, GamepadButton.LeftShoulder),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER, GamepadButton.RightShoulder),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP, GamepadButton.DpadUp),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, GamepadButton.DpadDown),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT, GamepadButton.DpadLeft),
        (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT, GamepadButton.DpadRight),
    ];

    /// <summary>
    /// AxisValue flips LeftY and RightY by their platform names, so another axis that points down
    /// needs a change there too.
    /// </summary>
    private static readonly (SDL_GamepadAxis Sdl, GamepadAxis Axis)[] axes =
    [
        (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, GamepadAxis.LeftX),
        (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, GamepadAxis.LeftY),
        (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX, GamepadAxis.RightX),
        (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTY, GamepadAxis.RightY),
        (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER, GamepadAxis.LeftTrigger),
        (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER, GamepadAxis.RightTrigger),
    ];

    private static GamepadButton? ButtonFrom(SDL_GamepadButton b)
    {
        foreach (var (sdl, button) in buttons)
            if (sdl == b) return button;
        return null;
    }

    private static GamepadAxis? AxisFrom(SDL_GamepadAxis a)
    {
        foreach (var (sdl, axis) in axes)
            if (sdl == a) return axis;
        return null;
    }

    public void Dispose()
    {
        // Pads are closed while the gamepad subsystem is still running, before it is quit below.
        foreach (var pad in open.Values) SDL_CloseGamepad((SDL_Gamepad*)pad);
        open.Clear();
        // Quits only what the constructor started, as SDL counts the starts and stops of a
        // subsystem.
        if (started) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }
}
