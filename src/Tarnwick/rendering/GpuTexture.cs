/*
 * Keeps a texture's pixels in a GL texture that is made on first use, cached in the texture's
 * RendererData and sent again when its Version changes. For is the way in: it replaces a cached
 * object that was released or belongs to another renderer, uploads if the version differs, and
 * returns an object whose Handle can be bound. Solid skips the cache, so its caller has to keep
 * the result. The GL calls need the renderer's context current, and uploading leaves the texture
 * bound to the active unit.
 */
using Silk.NET.OpenGL;
using Tarnwick.Platform;
using Shader = Tarnwick.Platform.Shader;
using Texture = Tarnwick.Platform.Texture;

namespace Tarnwick;

/// <summary>A texture's pixels on the GPU: sRGB-decoded when sampled unless the texture holds data.</summary>
internal sealed unsafe class GpuTexture : GpuResource
{
    /// <summary>
    /// Version last sent to GL; -1 means none yet, so a new object uploads on its first pass
    /// through For.
    /// </summary>
    private int uploadedVersion = -1;

    private GpuTexture(Renderer owner, uint handle) : base(owner) => Handle = handle;

    public uint Handle { get; }

    public static GpuTexture For(Renderer renderer, Texture2D texture)
    {
        if (texture.RendererData is not GpuTexture gpu || !gpu.IsLiveFor(renderer))
        {
            // Dispose only queues the old object with the renderer that made it, because a handle
            // must be deleted in its own context.
            texture.RendererData?.Dispose();
            gpu = new GpuTexture(renderer, renderer.Gl.GenTexture());
            texture.RendererData = gpu;
        }
        if (gpu.uploadedVersion != texture.Version) gpu.Upload(renderer.Gl, texture);
        return gpu;
    }

    /// <summary>A 1×1 texture of one colour, for materials without a texture.</summary>
    public static GpuTexture Solid(Renderer renderer, Color32 color)
    {
        var gpu = new GpuTexture(renderer, renderer.Gl.GenTexture());
        var gl = renderer.Gl;
        gl.BindTexture(TextureTarget.Texture2D, gpu.Handle);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, &color);
        SetSampling(gl, TextureFilter.Point, TextureWrap.Repeat, false);
        return gpu;
    }

    private void Upload(GL gl, Texture2D texture)
    {
        uploadedVersion = texture.Version;
        int w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
        var pixels = texture.Pixels;
        // TexImage2D reads w * h pixels from the pointer, so a shorter array gives way to zeroed
        // pixels: 4×4 needs 16 entries.
        if (pixels.Length < w * h) pixels = new Color32[w * h];
        gl.BindTexture(TextureTarget.Texture2D, Handle);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        // Both the texture and GL keep the bottom row first.
        fixed (Color32* p = pixels)
            gl.TexImage2D(TextureTarget.Texture2D, 0, texture.Linear ? InternalFormat.Rgba8 : InternalFormat.Srgb8Alpha8,
                (uint)w, (uint)h, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        bool mipmaps = texture.Filter == TextureFilter.Trilinear;
        if (mipmaps) gl.GenerateMipmap(TextureTarget.Texture2D);
        SetSampling(gl, texture.Filter, texture.Wrap, mipmaps);
    }

    internal static void SetSampling(GL gl, TextureFilter filter, TextureWrap wrap, bool mipmaps)
    {
        var mag = filter == TextureFilter.Point ? TextureMagFilter.Nearest : TextureMagFilter.Linear;
        // A mipmap filter needs a full mip chain to sample from, so it is used only when the
        // caller says there is one.
        var min = filter == TextureFilter.Point ? TextureMinFilter.Nearest
            : mipmaps ? TextureMinFilter.LinearMipmapLinear : TextureMinFilter.Linear;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)mag);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)min);
        var mode = wrap == TextureWrap.Repeat ? GLEnum.Repeat : GLEnum.ClampToEdge;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)mode);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)mode);
    }

    protected override void Delete(GL gl) => gl.DeleteTexture(Handle);
}
