/*
 * Drives the window's gamepad handling with a virtual SDL pad instead of hardware. The test opens
 * a window with no pad, attaches one, sets its axes and buttons, and detaches it again, running a
 * frame after each change so that the host reads SDL's events. It checks both the scene's list of
 * pads and the vehicle input built on the same scene.
 */
using SDL;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Rendering;
using static SDL.SDL3;

namespace Tarnwick.Tests.Window;

[Collection(DisplayCollection.Name)]
public unsafe class GamepadTests
{
    /// <summary>Plugs in an SDL virtual pad with every standard button and axis.</summary>
    private static SDL_JoystickID PlugVirtualPad()
    {
        // Fills in the version field that SDL checks before it accepts the description, so it has
        // to run before the other fields are set.
        SDL_INIT_INTERFACE(out SDL_VirtualJoystickDesc desc);
        desc.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        desc.naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
        // Buttons count from zero, so the last index plus one is their number: 14 + 1 = 15.
        desc.nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT + 1;
        var id = SDL_AttachVirtualJoystick(&desc);
        Assert.True(id != 0, SDL_GetError());
        return id;
    }

    [Fact]
    public void A_pad_plugged_in_while_running_drives_and_goes_away_when_unplugged()
    {
        // Comes before the window is opened, because SDL picks its video driver when video starts.
        SdlVideo.PreferOffscreenWithoutDisplay();
        var scene = new Scene { RethrowComponentExceptions = true };
        var drive = new VehicleInput(scene);
        drive.Enable();
        using var host = new WindowHost(scene, "Tarnwick test", 320, 200);
        host.RunFrame();
        Assert.Empty(scene.Input.Gamepads);

        var id = PlugVirtualPad();
        // A non-null stick and a non-zero id mean that the finally block still has to release
        // them. The test clears each after releasing it, so nothing is released twice.
        SDL_Joystick* stick = null;
        try
        {
            host.RunFrame();
            var pad = Assert.Single(scene.Input.Gamepads);
            Assert.Same(pad, scene.Input.Gamepad);

            stick = SDL_OpenJoystick(id);
            Assert.True(stick != null, SDL_GetError());
            // Axes take signed 16-bit values: 32767 is the trigger fully pulled, −32768 the stick
            // fully left.
            SDL_SetJoystickVirtualAxis(stick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER, 32767);
            SDL_SetJoystickVirtualAxis(stick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, -32768);
            // SDL's y runs down; pushed up reads positive.
            SDL_SetJoystickVirtualAxis(stick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, -16000);
            SDL_SetJoystickVirtualButton(stick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
            host.RunFrame();
            Assert.Equal(1f, drive.Pedal);
            Assert.True(drive.Steer < -0.7f, "full left steers left");
            // −16000 / 32768 is about −0.49, which reads as +0.49 once the sign is turned.
            Assert.True(pad.RawAxis(GamepadAxis.LeftY) > 0.4f);
            Assert.True(drive.Handbrake);

            SDL_SetJoystickVirtualButton(stick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, false);
            SDL_SetJoystickVirtualButton(stick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH, true);
            host.RunFrame();
            Assert.False(drive.Handbrake);
            Assert.True(drive.ResetPressed);

            SDL_CloseJoystick(stick);
            stick = null;
            Assert.True(SDL_DetachVirtualJoystick(id), SDL_GetError());
            id = 0;
            host.RunFrame();
            Assert.Empty(scene.Input.Gamepads);
            // The pad object fetched before the unplugging must itself report the loss, and the
            // pedal must fall to 0 although the trigger was never let go.
            Assert.False(pad.Connected);
            Assert.Equal(0f, drive.Pedal);
        }
        finally
        {
            if (stick != null) SDL_CloseJoystick(stick);
            if (id != 0) SDL_DetachVirtualJoystick(id);
        }
    }
}
