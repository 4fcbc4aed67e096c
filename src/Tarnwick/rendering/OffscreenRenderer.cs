using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Renders scenes into pixel arrays without a visible window, for tools and tests. Without a display it uses SDL's
/// offscreen driver, which gives the same pixels. Safe to call from any thread, one capture at a time.
/// </summary>
public sealed class OffscreenRenderer : IDisposable
{
    private static readonly object sharedGate = new();
    private static OffscreenRenderer? shared;
    private readonly object gate = new();
    private readonly GlWindow window;
    private readonly Renderer renderer;
    private GuiRenderer? gui;
    private bool disposed;

    /// <summary>Opens a hidden GL context; throws <see cref="DisplayUnavailableException"/> when none can be had.</summary>
    public OffscreenRenderer(int shadowMapSize = 2048)
    {
        SdlVideo.PreferOffscreenWithoutDisplay();
        window = GlWindow.Open("Tarnwick offscreen", 64, 64, visible: false);
        try
        {
            window.MakeCurrent();
            renderer = new Renderer(window.Gl, shadowMapSize);
        }
        catch
        {
            window.Dispose();
            throw;
        }
        finally
        {
            window.ReleaseCurrent();
        }
    }

    /// <summary>One renderer for the whole process, made on first use.</summary>
    public static OffscreenRenderer Shared
    {
        get
        {
            lock (sharedGate) return shared ??= new OffscreenRenderer();
        }
    }

    /// <summary>The camera's view of the scene as RGBA pixels, bottom row first (what the window would show at this size).</summary>
    public Color32[] Render(Scene scene, Camera camera, int width, int height)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            window.MakeCurrent();
            try { return renderer.Capture(scene, camera, width, height); }
            finally { window.ReleaseCurrent(); }
        }
    }

    /// <summary>A GUI pass's drawing over a plain background, as RGBA pixels, bottom row first.</summary>
    public Color32[] RenderGui(GuiDrawList list, int width, int height, Color32 background)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            window.MakeCurrent();
            try
            {
                gui ??= new GuiRenderer(renderer);
                using var target = new RenderTarget(renderer, width, height, 1, srgbTexture: false);
                target.BindForDrawing(renderer.Gl);
                renderer.Gl.ClearColor(background.R / 255f, background.G / 255f, background.B / 255f, 1);
                renderer.Gl.Clear(Silk.NET.OpenGL.ClearBufferMask.ColorBufferBit);
                gui.Draw(list, width, height, target.DrawFramebuffer);
                var pixels = target.Read(renderer.Gl);
                target.ReleaseNow(renderer.Gl);
                return pixels;
            }
            finally { window.ReleaseCurrent(); }
        }
    }

    /// <summary>What the last capture drew.</summary>
    public RenderStats LastStats
    {
        get { lock (gate) return renderer.Stats; }
    }

    /// <summary>What the renderer holds on the GPU after its last capture.</summary>
    public GpuObjectCounts LiveObjects
    {
        get { lock (gate) return renderer.LiveObjects; }
    }

    /// <summary>Renders with the shared renderer.</summary>
    public static Color32[] Capture(Scene scene, Camera camera, int width, int height) => Shared.Render(scene, camera, width, height);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            window.MakeCurrent();
            renderer.Dispose();
            window.Dispose();
        }
        lock (sharedGate)
            if (shared == this) shared = null;
    }
}
