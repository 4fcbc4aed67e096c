/*
 * Allocates a framebuffer to draw into and a plain texture that receives the finished image. With
 * more than one sample, drawing goes to multisampled renderbuffers and a blit averages them into
 * the texture; with one sample both roles share a single framebuffer and no copy is needed. A user
 * calls BindForDrawing, draws, then takes the image with Resolve, ResolveInto, StretchInto or
 * Read. NeedsResolve carries the state between these steps. The transfers change the framebuffer
 * bindings, so a caller binds again before it draws elsewhere.
 */
using Silk.NET.OpenGL;
using Tarnwick.Platform;
using Shader = Tarnwick.Platform.Shader;
using Texture = Tarnwick.Platform.Texture;

namespace Tarnwick;

/// <summary>A multisampled colour and depth buffer that resolves into a texture, which can be sampled or read back.</summary>
internal sealed unsafe class RenderTarget : GpuResource
{
    /// <summary>
    /// With one sample drawFramebuffer holds the same handle as resolveFramebuffer and colorBuffer
    /// stays 0; Resolve and Delete test for that.
    /// </summary>
    private uint drawFramebuffer, colorBuffer, depthBuffer;
    private uint resolveFramebuffer;
    // What was asked for, so a request above the driver's limit still fits the target it made.
    private readonly int requestedSamples;

    public RenderTarget(Renderer owner, int width, int height, int samples, bool srgbTexture) : base(owner)
    {
        Width = width;
        Height = height;
        var gl = owner.Gl;
        gl.GetInteger(GLEnum.MaxSamples, out int maxSamples);
        requestedSamples = samples;
        // A request of 16 under a driver limit of 8 gives 8, and 0 gives 1. The inner Max keeps
        // the upper bound from falling below the lower one, which would make Clamp throw.
        Samples = Math.Clamp(samples, 1, Math.Max(1, maxSamples));
        var colorFormat = srgbTexture ? InternalFormat.Srgb8Alpha8 : InternalFormat.Rgba8;

        Texture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, Texture);
        // The null pointer reserves storage only; the contents are undefined until something is
        // drawn or blitted here.
        gl.TexImage2D(TextureTarget.Texture2D, 0, colorFormat, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        GpuTexture.SetSampling(gl, TextureFilter.Bilinear, TextureWrap.Clamp, false);
        resolveFramebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, resolveFramebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, Texture, 0);

        depthBuffer = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depthBuffer);
        if (Samples > 1)
        {
            drawFramebuffer = gl.GenFramebuffer();
            colorBuffer = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, colorBuffer);
            gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)Samples, colorFormat, (uint)width, (uint)height);
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depthBuffer);
            // Depth needs the same sample count as colour, or the framebuffer is incomplete.
            gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)Samples, DepthFormat(owner), (uint)width, (uint)height);
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, drawFramebuffer);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, colorBuffer);
        }
        else
        {
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, DepthFormat(owner), (uint)width, (uint)height);
            drawFramebuffer = resolveFramebuffer;
        }
        // This attaches depth to whichever framebuffer is bound: the multisampled one from the
        // branch above, or the resolve framebuffer, still bound since the texture was attached.
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, depthBuffer);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        // Unbound before the status is judged, so the exception does not leave this framebuffer
        // bound.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete) throw new InvalidOperationException("render target incomplete: " + status);
    }

    /// <summary>Reversed depth needs a floating-point buffer; the plain one keeps 24 bits.</summary>
    private static InternalFormat DepthFormat(Renderer owner) =>
        owner.ReversedDepth ? InternalFormat.Depth32fStencil8 : InternalFormat.Depth24Stencil8;

    public int Width { get; }
    public int Height { get; }
    public int Samples { get; }

    /// <summary>The framebuffer drawing goes into (multisampled when the target is).</summary>
    public uint DrawFramebuffer => drawFramebuffer;

    /// <summary>The resolved colour texture.</summary>
    public uint Texture { get; }

    /// <summary>Set when the resolved texture is older than the last drawing.</summary>
    public bool NeedsResolve { get; private set; }

    /// <summary>
    /// If 16 samples were cut to 8, asking for 16 again still fits; comparing Samples would rebuild
    /// the target at each request.
    /// </summary>
    public bool Fits(int width, int height, int samples) => Width == width && Height == height && requestedSamples == samples;

    public void BindForDrawing(GL gl)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, drawFramebuffer);
        gl.Viewport(0, 0, (uint)Width, (uint)Height);
        NeedsResolve = true;
    }

    /// <summary>
    /// The flag is cleared before the early return, because with one sample the drawing already
    /// landed in the texture.
    /// </summary>
    public void Resolve(GL gl)
    {
        NeedsResolve = false;
        if (drawFramebuffer == resolveFramebuffer) return;
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, drawFramebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, resolveFramebuffer);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>Resolves into another framebuffer of the same size, such as the window's.</summary>
    public void ResolveInto(GL gl, uint framebuffer)
    {
        // Reads the drawing framebuffer directly and bypasses the texture, so NeedsResolve keeps
        // its value and a later Read still resolves.
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, drawFramebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, framebuffer);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>Resolves, then stretches the image over a framebuffer of another size, smoothly.</summary>
    public void StretchInto(GL gl, uint framebuffer, int width, int height)
    {
        // GL refuses to scale a multisampled source in a blit, so the samples are averaged at full
        // size first and the single-sample copy is stretched.
        Resolve(gl);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, resolveFramebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, framebuffer);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, width, height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Linear);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>The resolved pixels, bottom row first.</summary>
    public Color32[] Read(GL gl)
    {
        if (NeedsResolve) Resolve(gl);
        var pixels = new Color32[Width * Height];
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, resolveFramebuffer);
        // Rows are Width * 4 bytes, so an alignment of 4 adds no padding and they pack tightly
        // into the array.
        gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        fixed (Color32* p = pixels)
            gl.ReadPixels(0, 0, (uint)Width, (uint)Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        return pixels;
    }

    protected override void Delete(GL gl)
    {
        // A shared framebuffer is deleted once, through resolveFramebuffer.
        if (drawFramebuffer != resolveFramebuffer) gl.DeleteFramebuffer(drawFramebuffer);
        gl.DeleteFramebuffer(resolveFramebuffer);
        if (colorBuffer != 0) gl.DeleteRenderbuffer(colorBuffer);
        gl.DeleteRenderbuffer(depthBuffer);
        gl.DeleteTexture(Texture);
    }
}
