/*
 * Owns an SDL window and its OpenGL context, from creation to teardown. Open is the only way in:
 * it takes a hold on SDL's video through SdlVideo, sets the context attributes, creates window and
 * context, and checks the version before handing out an instance. That hold is given back once, by
 * Open when it fails or by Dispose otherwise. The context is current on the thread that called
 * Open until it is released.
 */
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Tarnwick;

/// <summary>A native window with an OpenGL 3.3 core context; hidden for offscreen work.</summary>
internal sealed unsafe class GlWindow : IDisposable
{
    private SDL_Window* window;
    private SDL_GLContextState* context;

    private GlWindow(SDL_Window* window, SDL_GLContextState* context, GL gl)
    {
        this.window = window;
        this.context = context;
        Gl = gl;
    }

    public GL Gl { get; }
    public SDL_Window* Handle => window;
    public SDL_WindowID Id => SDL_GetWindowID(window);

    /// <summary>Opens the window or throws <see cref="DisplayUnavailableException"/> saying what is missing.</summary>
    public static GlWindow Open(string title, int width, int height, bool visible)
    {
        // Stands outside the try, so a failed Acquire is not followed by a Release.
        SdlVideo.Acquire();
        SDL_Window* window = null;
        try
        {
            // These attributes are global to SDL and are read when window and context are created,
            // so they are reset and set before both.
            SDL_GL_ResetAttributes();
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, (int)SDL_GLContextFlag.SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
            // Drawing goes to our own multisampled buffers; the window only receives the result.
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 0);
            var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
            if (!visible) flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
            window = SDL_CreateWindow(title, width, height, flags);
            if (window == null)
                throw new DisplayUnavailableException("Tarnwick needs a display: the window could not be opened (" + SdlVideo.ErrorText() + ")");
            var context = SDL_GL_CreateContext(window);
            if (context == null)
                throw new DisplayUnavailableException("Tarnwick needs OpenGL 3.3: no OpenGL 3.3 core context could be created (" + SdlVideo.ErrorText() + ")");
            var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
            gl.GetInteger(GetPName.MajorVersion, out int major);
            gl.GetInteger(GetPName.MinorVersion, out int minor);
            // Checks what the driver really gave: 3.2 is refused, 3.3 and 4.1 pass.
            if (major < 3 || (major == 3 && minor < 3))
            {
                string version = gl.GetStringS(StringName.Version) ?? major + "." + minor;
                // The catch block below cannot see the context, so it must be destroyed here,
                // before the window goes.
                SDL_GL_DestroyContext(context);
                throw new DisplayUnavailableException("Tarnwick needs OpenGL 3.3: the driver offers only " + version);
            }
            SDL_SetWindowMinimumSize(window, 320, 200);
            return new GlWindow(window, context, gl);
        }
        catch
        {
            if (window != null) SDL_DestroyWindow(window);
            SdlVideo.Release();
            throw;
        }
    }

    /// <summary>Size in window coordinates, which on high-density screens is smaller than the pixel size.</summary>
    public (int Width, int Height) LogicalSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSize(window, &w, &h);
            return (w, h);
        }
    }

    /// <summary>
    /// Size in real pixels, the unit viewports need: a window of 800 by 600 on a display with
    /// double density gives 1600 by 1200.
    /// </summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(window, &w, &h);
            return (w, h);
        }
    }

    public bool IsMinimized => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    public void MakeCurrent() => SDL_GL_MakeCurrent(window, context);

    /// <summary>Lets another thread make the context current next.</summary>
    public void ReleaseCurrent() => SDL_GL_MakeCurrent(window, null);

    /// <summary>
    /// Acts on the context current on the calling thread. An interval of -1 asks for adaptive sync,
    /// where a late frame is shown at once; where that is not supported the call returns false and
    /// plain vsync is used.
    /// </summary>
    public void SetVsync(bool on)
    {
        if (!on) { SDL_GL_SetSwapInterval(0); return; }
        if (!SDL_GL_SetSwapInterval(-1)) SDL_GL_SetSwapInterval(1);
    }

    public void Swap() => SDL_GL_SwapWindow(window);

    /// <summary>
    /// Goes in reverse order of creation: context, window, then the hold on SDL. A second call
    /// finds the window null and returns, so the hold is not released twice. If another thread has
    /// the context current, it should call ReleaseCurrent first.
    /// </summary>
    public void Dispose()
    {
        if (window == null) return;
        SDL_GL_MakeCurrent(window, null);
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        window = null;
        context = null;
        SdlVideo.Release();
    }
}
