/*
 * Tests the window host's frame loop from SDL's queue to the scene's input, and from the scene's
 * camera to the captured pixels. Each test opens an offscreen-capable window through Open, pushes
 * events, runs a frame and then reads the state, because events take effect only when RunFrame
 * reads them. RunFrame's return value tells whether the loop goes on.
 */
using System.Runtime.InteropServices;
using SDL;
using Tarnwick.Platform;
using Tarnwick.Tests.Rendering;
using static SDL.SDL3;
using static Tarnwick.Tests.Window.SdlEvents;

namespace Tarnwick.Tests.Window;

[Collection(DisplayCollection.Name)]
public unsafe class WindowHostTests
{
    /// <summary>
    /// The caller owns the host and disposes it. The driver preference is set first, because SDL
    /// chooses its driver when video starts.
    /// </summary>
    private static WindowHost Open(Scene scene)
    {
        SdlVideo.PreferOffscreenWithoutDisplay();
        return new WindowHost(scene, "Tarnwick test", 320, 200);
    }

    [Fact]
    public void Events_of_one_frame_reach_the_input_state_including_a_press_released_in_the_same_frame()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        using var host = Open(scene);
        host.RunFrame();
        var (_, pixelHeight) = host.PixelSize;

        // W goes down and up within one frame, while left shift and the right button stay down, so
        // that the loss of focus later has something to release.
        Key(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_W);
        Key(SDL_EventType.SDL_EVENT_KEY_UP, SDL_Keycode.SDLK_W);
        Key(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_LSHIFT);
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 1);
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, 1);
        // SDL numbers the buttons 1 left, 2 middle, 3 right.
        Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, 3);
        // Filled in by hand because the Pointer helper sets no relative motion.
        SDL_Event motion = default;
        motion.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        motion.motion.x = 10;
        motion.motion.y = 20;
        motion.motion.xrel = 4;
        motion.motion.yrel = 3;
        Push(motion);
        SDL_Event wheel = default;
        wheel.wheel.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
        wheel.wheel.y = 2;
        Push(wheel);
        // The event carries only a pointer to the text, so the memory must live until RunFrame has
        // read it; the finally block frees it even if the frame throws.
        nint text = Marshal.StringToCoTaskMemUTF8("hé");
        try
        {
            SDL_Event typed = default;
            typed.text.type = SDL_EventType.SDL_EVENT_TEXT_INPUT;
            typed.text.text = (byte*)text;
            Push(typed);
            host.RunFrame();
        }
        finally { Marshal.FreeCoTaskMem(text); }

        var input = scene.Input;
        // A press and a release in one frame both count, although the key is no longer held; a
        // state built from the last event alone would lose the tap.
        Assert.True(input.Pressed(Tarnwick.Platform.Key.W));
        Assert.True(input.Released(Tarnwick.Platform.Key.W));
        Assert.False(input.Held(Tarnwick.Platform.Key.W));
        Assert.True(input.Held(Tarnwick.Platform.Key.LeftShift));
        Assert.True(input.Pressed(MouseButton.Left) && !input.Held(MouseButton.Left));
        Assert.True(input.Held(MouseButton.Right));
        // Window y runs down from the top; the scene's pointer runs up from the bottom, and so does motion.
        Assert.Equal(new Vector2(10, pixelHeight - 20), input.MousePosition);
        Assert.Equal(new Vector2(4, -3), input.MouseDelta);
        Assert.Equal(2f, input.Scroll);
        Assert.Equal("hé", input.TypedText);

        // After losing focus a window may never hear of the key going up, so held keys and buttons
        // must be let go without an event of their own.
        SDL_Event focus = default;
        focus.window.type = SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST;
        Push(focus);
        host.RunFrame();
        Assert.False(input.Held(Tarnwick.Platform.Key.LeftShift));
        Assert.True(input.Released(Tarnwick.Platform.Key.LeftShift));
        Assert.False(input.Held(MouseButton.Right));
        // The press belonged to the frame before and must not be reported again.
        Assert.False(input.Pressed(Tarnwick.Platform.Key.W));
    }

    [Fact]
    public void A_quit_event_ends_the_loop_and_frames_show_the_sky()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var camera = new GameObject(scene, "camera");
        // Looks 45° upward, so the upper part of the picture is sky.
        camera.Transform.Rotation = Quaternion.LookRotation(new Vector3(0, 1, 1));
        camera.AddComponent<Camera>();
        using var host = Open(scene);
        host.RequestCapture();
        Assert.True(host.RunFrame());
        var (w, h) = host.PixelSize;
        Assert.Equal(new Vector2(w, h), scene.Input.ScreenSize);
        var pixels = host.CapturedFrame!;
        // Rows run from the bottom up, so this is the middle of the top row: 199 × 320 + 160 =
        // 63840 at 320 × 200.
        var top = pixels[(h - 1) * w + w / 2];
        Assert.True(top.B > 150 && top.B > top.R, $"the sky fills the window, got {top}");

        SDL_Event quit = default;
        quit.type = (uint)SDL_EventType.SDL_EVENT_QUIT;
        Push(quit);
        // The frame that reads the quit event already returns false.
        Assert.False(host.RunFrame());
    }
}
