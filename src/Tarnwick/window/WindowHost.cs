using System.Diagnostics;
using System.Runtime.InteropServices;
using SDL;
using Tarnwick.Platform;
using static SDL.SDL3;

namespace Tarnwick;

/// <summary>
/// Runs a scene in a native window: real time per frame, SDL's keyboard and mouse events into the scene's input,
/// drawing at the window's pixel size with vsync. Closing the window ends the loop.
/// </summary>
public sealed unsafe class WindowHost : Host
{
    private readonly GlWindow window;
    private readonly Renderer renderer;
    private readonly GuiRenderer gui;
    private readonly SdlGamepads gamepads;
    private readonly SdlAudioOutput sound;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameSeconds = -1;
    private bool cursorLocked, cursorHidden;
    private bool captureRequested;
    private bool shownOnce;
    private PhoneStandIn? phone;
    // Touch ids as the game sees them: small numbers, new for every finger that goes down.
    private readonly Dictionary<ulong, int> fingers = [];
    private int lastTouchId;
    private const ulong MouseFinger = ulong.MaxValue;

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> without a display or OpenGL 3.3.</summary>
    public WindowHost(Scene scene, string title = "Tarnwick", int width = 1280, int height = 800) : base(scene)
    {
        window = GlWindow.Open(title, width, height, visible: true);
        try
        {
            window.MakeCurrent();
            window.SetVsync(true);
            renderer = new Renderer(window.Gl);
            gui = new GuiRenderer(renderer);
        }
        catch
        {
            window.Dispose();
            throw;
        }
        SDL_StartTextInput(window.Handle);
        scene.Gui.Clipboard = new SdlClipboard();
        UpdateScreenSize();
        gamepads = new SdlGamepads();
        sound = new SdlAudioOutput(scene);
    }

    /// <summary>
    /// Plays a phone: the scene's device becomes the stand-in, fingers and the mouse feed touches, the cursor is never
    /// locked, and the stand-in's frame-rate target and renderer switches apply to this window.
    /// </summary>
    public void UsePhone(PhoneStandIn standIn)
    {
        phone = standIn;
        standIn.UseScreen(() => window.PixelSize);
        var gl = window.Gl;
        standIn.GraphicsDeviceVersion = gl.GetStringS(Silk.NET.OpenGL.StringName.Version) ?? "";
        standIn.GraphicsDeviceName = gl.GetStringS(Silk.NET.OpenGL.StringName.Renderer) ?? "";
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window.Handle));
        if (mode != null && mode->refresh_rate > 0) standIn.RefreshRate = (int)MathF.Round(mode->refresh_rate);
        renderer.CameraRendered += standIn.Rendered;
        Scene.Device = new DeviceInfo { Mobile = true, Phone = standIn };
        Scene.Input.TouchScreen = true;
    }

    /// <summary>The mouse and keyboard as a headset's head and hands, with <c>-device headset</c>.</summary>
    public HeadsetControls? Headset { get; init; }

    /// <summary>The pixels of the last frame drawn after <see cref="RequestCapture"/>, bottom row first.</summary>
    public Color32[]? CapturedFrame { get; private set; }
    public (int Width, int Height) PixelSize => window.PixelSize;

    /// <summary>Keeps the pixels of the next frame in <see cref="CapturedFrame"/>, for screenshots.</summary>
    public void RequestCapture() => captureRequested = true;

    public override bool RunFrame()
    {
        window.MakeCurrent();
        Scene.Input.BeginFrame();
        bool open = PumpEvents();
        Headset?.Frame(Scene.Input);
        ApplyCursor();
        UpdateScreenSize();
        double now = clock.Elapsed.TotalSeconds;
        float frameSeconds = lastFrameSeconds < 0 ? 1f / 60f : (float)(now - lastFrameSeconds);
        lastFrameSeconds = now;
        var (w, h) = window.PixelSize;
        bool drawable = w > 0 && h > 0 && !window.IsMinimized;
        ApplyPhoneSwitches();
        Scene.Frame(frameSeconds, draw: () => renderer.RenderFrame(Scene, drawable ? w : 0, drawable ? h : 0), gui: () =>
        {
            Scene.Gui.RunPass();
            if (drawable) gui.Draw(Scene.Gui.DrawList, w, h);
            if (drawable && phone != null) DrawNotch(w, h);
        });
        sound.Publish();
        if (drawable)
        {
            if (captureRequested) CapturedFrame = ReadWindow(w, h);
            captureRequested = false;
            window.Swap();
            if (!shownOnce) ReportFirstFrame();
        }
        else SDL_Delay(10);
        KeepFrameRate(now);
        return open && !QuitRequested;
    }

    // What lies outside the safe area is the notch and the rounded corners: nothing shows there on a phone.
    private void DrawNotch(int w, int h)
    {
        var gl = window.Gl;
        var safe = phone!.SafeArea;
        gl.BindFramebuffer(Silk.NET.OpenGL.FramebufferTarget.Framebuffer, 0);
        gl.Enable(Silk.NET.OpenGL.EnableCap.ScissorTest);
        gl.ClearColor(0, 0, 0, 1);
        int left = (int)safe.X, bottom = (int)safe.Y, right = (int)safe.XMax, top = (int)safe.YMax;
        Strip(0, 0, left, h);
        Strip(right, 0, w - right, h);
        Strip(0, 0, w, bottom);
        Strip(0, top, w, h - top);
        gl.Disable(Silk.NET.OpenGL.EnableCap.ScissorTest);

        void Strip(int x, int y, int width, int height)
        {
            if (width <= 0 || height <= 0) return;
            gl.Scissor(x, y, (uint)width, (uint)height);
            gl.Clear(Silk.NET.OpenGL.ClearBufferMask.ColorBufferBit);
        }
    }

    // The renderer follows the phone's current quality level and the switches applied to it.
    private void ApplyPhoneSwitches()
    {
        if (phone?.Pipeline is not { } pipeline) return;
        renderer.ScreenSamples = Math.Max(1, pipeline.MsaaSamples);
        renderer.RenderScale = pipeline.RenderScale;
    }

    // A phone draws no faster than its target; vsync alone would run at the screen's rate.
    private void KeepFrameRate(double frameStart)
    {
        if (phone is not { TargetFrameRate: > 0 } p) return;
        double wait = frameStart + 1.0 / p.TargetFrameRate - clock.Elapsed.TotalSeconds;
        if (wait > 0.001) SDL_Delay((uint)(wait * 1000));
    }

    // How long a player waits for the first picture, from the start of the process.
    private void ReportFirstFrame()
    {
        shownOnce = true;
        var waited = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info("[perf] first frame on screen " + waited.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms after the process started");
    }

    private Color32[] ReadWindow(int w, int h)
    {
        var gl = window.Gl;
        var pixels = new Color32[w * h];
        gl.BindFramebuffer(Silk.NET.OpenGL.FramebufferTarget.ReadFramebuffer, 0);
        gl.ReadBuffer(Silk.NET.OpenGL.ReadBufferMode.Back);
        fixed (Color32* p = pixels)
            gl.ReadPixels(0, 0, (uint)w, (uint)h, Silk.NET.OpenGL.PixelFormat.Rgba, Silk.NET.OpenGL.PixelType.UnsignedByte, p);
        return pixels;
    }

    /// <summary>Feeds this frame's events into the input state in order; false once the window was closed.</summary>
    private bool PumpEvents()
    {
        bool open = true;
        var input = Scene.Input;
        gamepads.Attach(input);
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            if (gamepads.Handle(e, input)) continue;
            switch (e.Type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    open = false;
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                    if (!e.key.repeat && KeyMap.From(e.key.key) is var down and not Key.None && Headset?.KeyDown(down, input) != true)
                        input.KeyDown(down);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    if (KeyMap.From(e.key.key) is var up and not Key.None && Headset?.KeyUp(up, input) != true) input.KeyUp(up);
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    if (phone != null) Finger(e.Type, (ulong)e.tfinger.fingerID, FingerPixels(e.tfinger.x, e.tfinger.y));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                    if (phone != null) { PhoneMouseButton(e.button, down: true); break; }
                    if (ButtonFrom(e.button.button) is { } pressed && Headset?.ButtonDown(pressed, input) != true) input.ButtonDown(pressed);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    if (phone != null) { PhoneMouseButton(e.button, down: false); break; }
                    if (ButtonFrom(e.button.button) is { } released && Headset?.ButtonUp(released, input) != true) input.ButtonUp(released);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    if (phone != null) { PhoneMouseMoved(e.motion); break; }
                    float scale = PixelScale();
                    var travel = new Vector2(e.motion.xrel * scale, -e.motion.yrel * scale);
                    input.MouseMoved(ToPixels(e.motion.x, e.motion.y), travel);
                    Headset?.MouseMoved(travel);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                    // A phone has no wheel.
                    if (phone != null) break;
                    float steps = e.wheel.y;
                    if (e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) steps = -steps;
                    if (Headset?.Scrolled(steps) != true) input.Scrolled(steps);
                    break;
                case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                    if (e.text.text != null) input.Typed(Marshal.PtrToStringUTF8((nint)e.text.text) ?? "");
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    input.ReleaseAll();
                    fingers.Clear();
                    Headset?.ReleaseAll(input);
                    break;
            }
        }
        return open;
    }

    // On a phone the pointer the GUI reads is the first finger: SDL makes mouse events of a touch screen's
    // fingers, and a real mouse's left button is one more finger. Motion carries no look delta and the other
    // buttons do nothing, as a phone has no mouse.
    private void PhoneMouseButton(SDL_MouseButtonEvent button, bool down)
    {
        if (button.button != 1) return;
        var at = ToPixels(button.x, button.y);
        Scene.Input.MouseMoved(at, Vector2.Zero);
        if (down) Scene.Input.ButtonDown(MouseButton.Left);
        else Scene.Input.ButtonUp(MouseButton.Left);
        if (button.which == SDL_TOUCH_MOUSEID) return;
        Finger(down ? SDL_EventType.SDL_EVENT_FINGER_DOWN : SDL_EventType.SDL_EVENT_FINGER_UP, MouseFinger, at);
    }

    private void PhoneMouseMoved(SDL_MouseMotionEvent motion)
    {
        var at = ToPixels(motion.x, motion.y);
        Scene.Input.MouseMoved(at, Vector2.Zero);
        if (motion.which != SDL_TOUCH_MOUSEID && fingers.ContainsKey(MouseFinger))
            Finger(SDL_EventType.SDL_EVENT_FINGER_MOTION, MouseFinger, at);
    }

    private void Finger(SDL_EventType type, ulong finger, Vector2 at)
    {
        var input = Scene.Input;
        if (type == SDL_EventType.SDL_EVENT_FINGER_DOWN)
        {
            if (!fingers.TryGetValue(finger, out int id)) fingers[finger] = id = ++lastTouchId;
            input.TouchDown(id, at);
        }
        else if (!fingers.TryGetValue(finger, out int known)) return;
        else if (type == SDL_EventType.SDL_EVENT_FINGER_MOTION) input.TouchMoved(known, at);
        else
        {
            input.TouchMoved(known, at);
            input.TouchUp(known);
            fingers.Remove(finger);
        }
    }

    /// <summary>A finger's place (0 … 1 across the window, from the top left) in pixels from the bottom left.</summary>
    private Vector2 FingerPixels(float x, float y)
    {
        var (w, h) = window.PixelSize;
        return new Vector2(x * w, h - y * h);
    }

    private static MouseButton? ButtonFrom(byte button) => button switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        _ => null,
    };

    /// <summary>Pixels per window coordinate: more than 1 on high-density screens.</summary>
    private float PixelScale()
    {
        var (lw, _) = window.LogicalSize;
        var (pw, _) = window.PixelSize;
        return lw > 0 ? pw / (float)lw : 1f;
    }

    /// <summary>A window position (origin top left, window coordinates) in pixels with the origin at the bottom left.</summary>
    private Vector2 ToPixels(float x, float y)
    {
        float scale = PixelScale();
        return new Vector2(x * scale, window.PixelSize.Height - y * scale);
    }

    private void ApplyCursor()
    {
        // A phone has no cursor to lock: the mouse is a finger there.
        if (phone != null) return;
        var input = Scene.Input;
        // The headset's mouse turns the head without end, so it keeps the cursor locked in the window.
        bool locked = input.CursorLocked || Headset != null;
        if (locked != cursorLocked)
        {
            cursorLocked = locked;
            SDL_SetWindowRelativeMouseMode(window.Handle, cursorLocked);
        }
        bool hide = !input.CursorVisible || Headset != null;
        if (hide != cursorHidden)
        {
            cursorHidden = hide;
            if (hide) SDL_HideCursor();
            else SDL_ShowCursor();
        }
    }

    private void UpdateScreenSize()
    {
        var (w, h) = window.PixelSize;
        if (w > 0 && h > 0) Scene.Input.ScreenSize = new Vector2(w, h);
    }

    public override void Dispose()
    {
        gamepads.Dispose();
        sound.Dispose();
        window.MakeCurrent();
        renderer.Dispose();
        SDL_StopTextInput(window.Handle);
        window.Dispose();
        base.Dispose();
    }
}
