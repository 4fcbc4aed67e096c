/*
 * Draws the depth of the shadow casters, as the sun sees them, into the four layers of one depth
 * texture array, each layer covering a farther slice of the camera's view. Render does the whole
 * pass for one camera: it turns the casters' boxes into light space, splits the shadow distance,
 * fits a box to each slice and has DrawCasters draw what overlaps it. The matrices, slice ends,
 * texel sizes and biases it leaves behind describe that camera only, since the next Render
 * overwrites them in place.
 */
using Silk.NET.OpenGL;
using Tarnwick.Platform;
using Shader = Tarnwick.Platform.Shader;
using Texture = Tarnwick.Platform.Texture;

namespace Tarnwick;

/// <summary>
/// The sun's cascaded shadow maps: four slices of the view, each fitted by a sphere (so its size never changes as
/// the camera turns) and moved in whole texels (so edges do not crawl as the camera moves).
/// </summary>
internal sealed unsafe class ShadowCascades : GpuResource
{
    public const int MaxCascades = 4;

    // Between even and logarithmic slices: the first one stays small, so shadows are sharp near the camera.
    private const float LogarithmicShare = 0.85f;

    private readonly uint texture, framebuffer;
    /// <summary>
    /// Models to draw, grouped by mesh and submesh. The lists outlive a call so their storage is
    /// reused; DrawCasters empties them before filling them again.
    /// </summary>
    private readonly Dictionary<(GpuMesh, int), List<Matrix4x4>> batches = [];

    public ShadowCascades(Renderer owner, int size) : base(owner)
    {
        Size = size;
        var gl = owner.Gl;
        texture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2DArray, texture);
        gl.TexImage3D(TextureTarget.Texture2DArray, 0, InternalFormat.DepthComponent24, (uint)size, (uint)size, MaxCascades, 0,
            PixelFormat.DepthComponent, PixelType.UnsignedInt, null);
        gl.TexParameter(TextureTarget.Texture2DArray, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2DArray, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        // Lookups outside a layer read the border depth of 1, which a less-or-equal comparison
        // passes for any reference up to 1, so ground beyond the map counts as lit.
        gl.TexParameter(TextureTarget.Texture2DArray, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToBorder);
        gl.TexParameter(TextureTarget.Texture2DArray, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToBorder);
        float* border = stackalloc float[] { 1, 1, 1, 1 };
        gl.TexParameter(TextureTarget.Texture2DArray, TextureParameterName.TextureBorderColor, border);
        // The sampler returns the result of comparing a reference depth with the stored one; with
        // linear filtering that softens shadow edges between texels.
        gl.TexParameter(TextureTarget.Texture2DArray, TextureParameterName.TextureCompareMode, (int)GLEnum.CompareRefToTexture);
        gl.TexParameter(TextureTarget.Texture2DArray, TextureParameterName.TextureCompareFunc, (int)GLEnum.Lequal);
        framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        // There is no colour attachment, so drawing to and reading from colour must be off for the
        // framebuffer to be complete.
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    public int Size { get; }
    public uint Texture => texture;

    /// <summary>Cascades drawn for the current camera; 0 when it has no shadows.</summary>
    public int ActiveCount { get; set; }

    public float Distance { get; private set; }
    public Matrix4x4[] WorldToShadow { get; } = new Matrix4x4[MaxCascades];
    /// <summary>
    /// Measured as depth along the camera's forward axis, not as distance from the eye; the last
    /// entry equals Distance.
    /// </summary>
    public float[] Ends { get; } = new float[MaxCascades];
    public float[] Texels { get; } = new float[MaxCascades];
    public float[] Biases { get; } = new float[MaxCascades];

    /// <summary>One shadow caster: a submesh at a pose.</summary>
    public readonly record struct Caster(GpuMesh Mesh, int Piece, Matrix4x4 Model, Bounds WorldBounds);

    /// <summary>Pieces drawn into all cascades for the last camera.</summary>
    public int PiecesDrawn { get; private set; }

    public void Render(Renderer renderer, Camera camera, float aspect, Light sun, List<Caster> casters)
    {
        var gl = renderer.Gl;
        // The logarithmic split divides by near, so it must stay above zero; keeping Distance at
        // least twice near leaves the slices a real length.
        float near = Maths.Max(camera.Near, 0.01f);
        Distance = Maths.Max(Maths.Min(sun.ShadowDistance, camera.Far), near * 2f);
        ActiveCount = MaxCascades;
        var lightRotation = Quaternion.LookRotation(sun.Direction.Normalized);
        // A rotation's transpose is its inverse. The light view has no translation, so the texel
        // grid used for snapping stays fixed to the world while the camera moves.
        var lightView = Matrix4x4.Rotate(lightRotation).Transposed;
        var casterBoxes = new Bounds[casters.Count];
        for (int i = 0; i < casters.Count; i++) casterBoxes[i] = casters[i].WorldBounds.Transformed(lightView);

        float tanHalfHeight = MathF.Tan(camera.FieldOfView * 0.5f * Maths.Deg2Rad);
        // Squared ratio of a view corner's distance from the axis to its depth: with a 60 degree
        // field of view and aspect 1 it is 0.333 * 2 = 0.667.
        float spread = tanHalfHeight * tanHalfHeight * (1f + aspect * aspect);
        Vector3 eye = camera.Transform.Position, forward = camera.Transform.Forward;

        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.Viewport(0, 0, (uint)Size, (uint)Size);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthMask(true);
        renderer.UseShadowDepth();
        gl.Disable(EnableCap.Blend);
        gl.Disable(EnableCap.CullFace);
        // Casters in front of the near plane are flattened onto it instead of being clipped away,
        // so they still cast.
        gl.Enable(EnableCap.DepthClamp);
        gl.Enable(EnableCap.PolygonOffsetFill);
        gl.PolygonOffset(1.75f, 2f);
        renderer.ShadowProgram.Use();

        // Counts each caster once per cascade it overlaps, so one piece in three cascades adds 3.
        PiecesDrawn = 0;
        float sliceNear = near;
        for (int c = 0; c < MaxCascades; c++)
        {
            float sliceFar = SplitDistance(near, Distance, c + 1);
            Ends[c] = sliceFar;
            // The smallest sphere around the slice: its centre lies on the view axis.
            float centreDepth = Maths.Min((sliceFar + sliceNear) * (1f + spread) * 0.5f, sliceFar);
            // The centre is where near and far corners are equally far away, capped at the far
            // end. For a slice from 1 to 10 with spread 0.5 it lies at 8.25 and the radius is
            // sqrt(50 + 3.06) = 7.28.
            float radius = MathF.Sqrt(sliceFar * sliceFar * spread + (sliceFar - centreDepth) * (sliceFar - centreDepth));
            Vector3 centre = lightView.MultiplyPoint(eye + forward * centreDepth);
            float texel = 2f * radius / Size;
            // Rounds down to whole texels: with a texel of 0.02, 1.037 becomes 1.02.
            float cx = MathF.Floor(centre.X / texel) * texel, cy = MathF.Floor(centre.Y / texel) * texel;
            float far = centre.Z + radius, nearZ = centre.Z - radius;
            // Light-space z grows away from the sun, so the near plane is pulled back to include
            // casters standing between the sun and the slice.
            for (int i = 0; i < casterBoxes.Length; i++)
                if (Overlaps(casterBoxes[i], cx, cy, radius, far)) nearZ = Maths.Min(nearZ, casterBoxes[i].Min.Z);
            nearZ = Maths.Max(nearZ, centre.Z - radius - 2000f) - 1f;

            var projection = Projection.Orthographic(cx, cy, radius, nearZ, far);
            var lightViewProjection = projection * lightView;
            WorldToShadow[c] = Projection.ClipToTexture * lightViewProjection;
            Texels[c] = texel;
            // About a third of a texel in world units, divided by the depth range to match stored
            // depths.
            Biases[c] = texel * 0.35f / (far - nearZ);

            gl.FramebufferTextureLayer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, texture, 0, c);
            gl.Clear(ClearBufferMask.DepthBufferBit);
            renderer.ShadowProgram.Set("uLightViewProjection", lightViewProjection);
            DrawCasters(renderer, casters, casterBoxes, cx, cy, radius, far);
            sliceNear = sliceFar;
        }

        // Blending stays off and the shadow framebuffer and viewport stay set, so later passes
        // must set their own.
        gl.Disable(EnableCap.PolygonOffsetFill);
        gl.Disable(EnableCap.DepthClamp);
        gl.Enable(EnableCap.CullFace);
    }

    /// <summary>The far end of slice <paramref name="index"/> of <see cref="MaxCascades"/>.</summary>
    public static float SplitDistance(float near, float far, int index)
    {
        float share = index / (float)MaxCascades;
        // With near 0.1, far 100 and index 2, the logarithmic end is 3.16 and the even one 50.05,
        // which blend to about 10.2.
        float logarithmic = near * MathF.Pow(far / near, share);
        float even = near + (far - near) * share;
        return LogarithmicShare * logarithmic + (1f - LogarithmicShare) * even;
    }

    /// <summary>
    /// Has no test against the near side, because a box closer to the sun can still shadow the
    /// slice.
    /// </summary>
    private static bool Overlaps(Bounds box, float cx, float cy, float radius, float far) =>
        box.Max.X >= cx - radius && box.Min.X <= cx + radius &&
        box.Max.Y >= cy - radius && box.Min.Y <= cy + radius && box.Min.Z <= far;

    private void DrawCasters(Renderer renderer, List<Caster> casters, Bounds[] boxes, float cx, float cy, float radius, float far)
    {
        foreach (var list in batches.Values) list.Clear();
        for (int i = 0; i < casters.Count; i++)
        {
            if (!Overlaps(boxes[i], cx, cy, radius, far)) continue;
            var key = (casters[i].Mesh, casters[i].Piece);
            PiecesDrawn++;
            if (!batches.TryGetValue(key, out var list)) batches[key] = list = [];
            list.Add(casters[i].Model);
        }
        foreach (var (key, models) in batches)
            if (models.Count > 0) renderer.DrawInstances(key.Item1, key.Item2, models);
        // Drops keys unused in this cascade, so meshes that no longer cast do not pile up; one
        // needed later is simply added again.
        if (batches.Count > 512)
        {
            foreach (var k in batches.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList()) batches.Remove(k);
        }
    }

    protected override void Delete(GL gl)
    {
        gl.DeleteFramebuffer(framebuffer);
        gl.DeleteTexture(texture);
    }
}
