/*
 * Turns a GUI command list into textured quads and draws them in list order, so later commands
 * cover earlier ones. Draw clears a full glyph atlas, then Build looks up glyphs and textures and
 * fills the shared vertices and batches; Upload sends the vertices, and one draw call follows per
 * batch. The next Draw reuses the same arrays and buffers, so calls must not overlap, and the
 * owner's context must be current. Draw ends by setting a fixed GL state, not the one it found.
 */
using Silk.NET.OpenGL;
using Tarnwick.Platform;
using Texture = Tarnwick.Platform.Texture;

namespace Tarnwick;

/// <summary>
/// Draws a GUI pass's command list over the frame in screen pixels: quads batched by texture and clip rectangle,
/// glyphs from a cache rasterised at their drawn size and put on whole pixels, each batch cut with the scissor.
/// </summary>
internal sealed unsafe class GuiRenderer : GpuResource
{
    /// <summary>
    /// Position x, y, then texture u, v, then colour r, g, b, a; the attribute offsets in the
    /// constructor and the writes in Vertex must agree with this.
    /// </summary>
    private const int FloatsPerVertex = 8;

    private readonly GL gl;
    private readonly GlProgram program;
    private readonly uint vertexArray, vertexBuffer, indexBuffer, whiteTexture, glyphTexture;
    private readonly GuiGlyphCache glyphs;
    private float[] vertices = new float[FloatsPerVertex * 4 * 256];
    private int quadCapacity;

    private readonly record struct Batch(uint Texture, int Mode, Rect Clip, int FirstQuad, int QuadCount);

    private readonly List<Batch> batches = [];

    public GuiRenderer(Renderer owner) : base(owner)
    {
        gl = owner.Gl;
        program = new GlProgram(owner, ShaderSources.Load("gui.vert"), ShaderSources.Load("gui.frag"));
        program.Use();
        program.Set("uTexture", 0);
        vertexArray = gl.GenVertexArray();
        vertexBuffer = gl.GenBuffer();
        indexBuffer = gl.GenBuffer();
        gl.BindVertexArray(vertexArray);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertexBuffer);
        uint stride = FloatsPerVertex * sizeof(float);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)(2 * sizeof(float)));
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, stride, (void*)(4 * sizeof(float)));
        // The vertex array records this binding, so it must be made while that array is bound;
        // Draw then gets the indices by binding the vertex array alone.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indexBuffer);
        gl.BindVertexArray(0);

        whiteTexture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, whiteTexture);
        uint white = 0xFFFFFFFF;
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, &white);
        GpuTexture.SetSampling(gl, TextureFilter.Point, TextureWrap.Clamp, false);
        glyphTexture = gl.GenTexture();
        glyphs = new GuiGlyphCache(gl, glyphTexture);
    }

    /// <summary>Draws the list into a framebuffer of the given pixel size (0 = the window), over what it holds.</summary>
    public void Draw(GuiDrawList list, int width, int height, uint framebuffer = 0)
    {
        if (width <= 0 || height <= 0 || list.Commands.Count == 0) return;
        // Clearing waits for a new list because quads already built hold atlas positions that
        // fresh glyphs would overwrite. Glyphs that found no room are tried again after it.
        if (glyphs.Full) glyphs.Clear();
        int quads = Build(list);
        if (quads == 0) return;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.Viewport(0, 0, (uint)width, (uint)height);
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Enable(EnableCap.Blend);
        // Alpha takes the source at full weight so coverage adds up: 0.5 over 0.5 gives 0.5 + 0.5
        // × 0.5 = 0.75, where SrcAlpha would give 0.5.
        gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        gl.Enable(EnableCap.ScissorTest);
        program.Use();
        gl.Uniform2(program.Location("uScreen"), (float)width, height);
        gl.BindVertexArray(vertexArray);
        Upload(quads);
        gl.ActiveTexture(TextureUnit.Texture0);
        foreach (var b in batches)
        {
            // Rounds outward so partly covered pixels stay: Y from 10.4 to 20.2 becomes 10 to 21,
            // and at height 100 the scissor starts at row 79 and is 11 high. An inverted clip gets
            // size 0, as a negative size would wrap in the uint cast.
            int x0 = (int)MathF.Floor(b.Clip.X), y0 = (int)MathF.Floor(b.Clip.Y);
            int x1 = (int)MathF.Ceiling(b.Clip.XMax), y1 = (int)MathF.Ceiling(b.Clip.YMax);
            // The scissor counts rows from the bottom.
            gl.Scissor(x0, height - y1, (uint)Math.Max(0, x1 - x0), (uint)Math.Max(0, y1 - y0));
            gl.BindTexture(TextureTarget.Texture2D, b.Texture);
            program.Set("uMode", b.Mode);
            // The last argument is a byte offset into the index buffer: FirstQuad 10 starts at 10
            // × 6 × 4 = 240.
            gl.DrawElements(PrimitiveType.Triangles, (uint)(b.QuadCount * 6), DrawElementsType.UnsignedInt, (void*)(b.FirstQuad * 6 * sizeof(uint)));
        }
        gl.BindVertexArray(0);
        gl.Disable(EnableCap.ScissorTest);
        gl.Disable(EnableCap.Blend);
        gl.Enable(EnableCap.CullFace);
        gl.Enable(EnableCap.DepthTest);
    }

    /// <summary>Fills the vertex array with the commands' quads and groups them into batches; returns the quad count.</summary>
    private int Build(GuiDrawList list)
    {
        batches.Clear();
        int quads = 0;
        foreach (var c in list.Commands)
        {
            if (c.Kind == GuiDrawKind.Glyph)
            {
                if (c.Font == null) continue;
                int size = Math.Max(1, (int)MathF.Round(c.PixelSize));
                // Blanks and glyphs the atlas has no room for both come back null and add no quad.
                if (glyphs.Get(c.Font, size, c.Codepoint) is not { } g) continue;
                // Whole pixels for the pen, so every texel lands on one pixel.
                float left = MathF.Round(c.Rect.X) + g.OffsetX, top = MathF.Round(c.Rect.Y) + g.OffsetY;
                float inv = 1f / GuiGlyphCache.AtlasSize;
                AddQuad(ref quads, glyphTexture, 1, c.Clip, new Rect(left, top, g.Width, g.Height),
                    new Rect(g.X * inv, g.Y * inv, g.Width * inv, g.Height * inv), c.Color, flipV: false);
            }
            else if (TextureOf(c.Texture, out uint handle, out int mode))
                AddQuad(ref quads, handle, mode, c.Clip, c.Rect, c.Uv, c.Color, flipV: c.Texture != null);
        }
        return quads;
    }

    /// <summary>
    /// No texture falls back to the white texel, so plain quads take the same path as textured
    /// ones. False makes Build skip the command: the texture is destroyed, or a render texture has
    /// no live target of this renderer.
    /// </summary>
    private bool TextureOf(Texture? texture, out uint handle, out int mode)
    {
        handle = whiteTexture;
        mode = 0;
        switch (texture)
        {
            case null:
                return true;
            case Texture2D t when !t.IsDestroyed:
                handle = GpuTexture.For(Owner, t).Handle;
                // sRGB-stored texels are decoded when sampled and linear ones are not, so the
                // shader is told which it gets.
                mode = t.Linear ? 0 : 2;
                return true;
            case RenderTexture r when !r.IsDestroyed && r.RendererData is RenderTarget target && target.IsLiveFor(Owner):
                if (target.NeedsResolve) target.Resolve(gl);
                handle = target.Texture;
                mode = 2;
                return true;
            default:
                return false;
        }
    }

    private void AddQuad(ref int quads, uint texture, int mode, Rect clip, Rect r, Rect uv, Color color, bool flipV)
    {
        // Only the last batch can grow, since joining an earlier one would change the paint order:
        // textures A, A, B, A under one clip give three batches.
        if (batches.Count > 0 && batches[^1] is var last && last.Texture == texture && last.Mode == mode && last.Clip == clip)
            batches[^1] = last with { QuadCount = last.QuadCount + 1 };
        else batches.Add(new Batch(texture, mode, clip, quads, 1));
        // Quad 257 needs 8224 floats against the initial 8192, so the array doubles to 16384.
        int need = (quads + 1) * 4 * FloatsPerVertex;
        if (vertices.Length < need) Array.Resize(ref vertices, Math.Max(need, vertices.Length * 2));
        // Texture coordinates come from the top left; stored textures keep their bottom row first.
        float v0 = flipV ? 1 - uv.Y : uv.Y, v1 = flipV ? 1 - uv.YMax : uv.YMax;
        // Corners go top left, top right, bottom right, bottom left, the order the indices in
        // Upload rely on.
        int o = quads * 4 * FloatsPerVertex;
        Vertex(o, r.X, r.Y, uv.X, v0, color);
        Vertex(o + FloatsPerVertex, r.XMax, r.Y, uv.XMax, v0, color);
        Vertex(o + 2 * FloatsPerVertex, r.XMax, r.YMax, uv.XMax, v1, color);
        Vertex(o + 3 * FloatsPerVertex, r.X, r.YMax, uv.X, v1, color);
        quads++;
    }

    private void Vertex(int o, float x, float y, float u, float v, Color c)
    {
        vertices[o] = x; vertices[o + 1] = y; vertices[o + 2] = u; vertices[o + 3] = v;
        vertices[o + 4] = c.R; vertices[o + 5] = c.G; vertices[o + 6] = c.B; vertices[o + 7] = c.A;
    }

    private void Upload(int quads)
    {
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertexBuffer);
        gl.BufferData(BufferTargetARB.ArrayBuffer, (ReadOnlySpan<float>)vertices.AsSpan(0, quads * 4 * FloatsPerVertex), BufferUsageARB.StreamDraw);
        if (quads > quadCapacity)
        {
            // The index pattern is the same for each quad whatever it shows, so the buffer is
            // rebuilt only to grow: from 300 quads, a list of 310 makes room for 600.
            quadCapacity = Math.Max(quads, quadCapacity * 2);
            var indices = new uint[quadCapacity * 6];
            for (uint q = 0; q < quadCapacity; q++)
            {
                uint v = q * 4, i = q * 6;
                // Two triangles share the diagonal from the first corner to the third: quad 1 gets
                // 4, 5, 6 and 4, 6, 7.
                indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
                indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
            }
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indexBuffer);
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (ReadOnlySpan<uint>)indices, BufferUsageARB.StaticDraw);
        }
    }

    protected override void Delete(GL gl)
    {
        gl.DeleteVertexArray(vertexArray);
        gl.DeleteBuffer(vertexBuffer);
        gl.DeleteBuffer(indexBuffer);
        gl.DeleteTexture(whiteTexture);
        // The glyph cache only borrows this texture, so it is deleted here.
        gl.DeleteTexture(glyphTexture);
    }
}
