using Silk.NET.OpenGL;
using Tarnwick.Platform;
using Shader = Tarnwick.Platform.Shader;
using Texture = Tarnwick.Platform.Texture;

namespace Tarnwick;

/// <summary>
/// Draws scenes with OpenGL 3.3: per camera the sun's cascaded shadows, the sky, opaque objects near to far,
/// translucent ones far to near, then additive ones. Its context must be current on the calling thread.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    /// <summary>Multisampling of the window and of offscreen captures unless <see cref="ScreenSamples"/> says otherwise.</summary>
    public const int Samples = 4;

    private readonly HashSet<GpuResource> tracked = [];
    private readonly List<GpuResource> pendingRelease = [];
    private readonly GlProgram litProgram, unlitProgram, textProgram, surfaceProgram, groundProgram;
    private readonly GlProgram[] litPrograms, forwardPrograms;
    private readonly uint emptyVertexArray;
    private readonly GpuTexture white;
    private readonly ShadowCascades shadows;
    private readonly Dictionary<Font, GlyphAtlas> atlases = [];
    private readonly Dictionary<TextMesh, (Mesh Mesh, string Key)> texts = [];
    private readonly Dictionary<LineRenderer, Mesh> lines = [];
    private readonly Dictionary<TrailRenderer, (Mesh Mesh, TrailKey Key)> trails = [];
    private readonly Material lineMaterial = new(Shader.Unlit, "line");
    private readonly Material translucentLineMaterial = new(Shader.UnlitTranslucent, "translucent line");
    private readonly List<ShadowCascades.Caster> casters = [];
    private readonly List<DrawItem> items = [];
    private readonly Dictionary<(GpuMesh, int, Material, bool, bool), DrawItem> instanced = [];
    private float[] instanceData = new float[GpuMesh.InstanceFloats * 64];
    private RenderTarget? screenTarget;

    /// <summary>Takes over a GL context that is current on this thread.</summary>
    public Renderer(GL gl, int shadowMapSize = 2048)
    {
        Gl = gl;
        DetectDepthRange();
        InstanceBuffer = gl.GenBuffer();
        emptyVertexArray = gl.GenVertexArray();
        string forwardVertex = ShaderSources.Load("forward.vert");
        litProgram = new GlProgram(this, forwardVertex, ShaderSources.Variant("forward.frag", "LIT"));
        unlitProgram = new GlProgram(this, forwardVertex, ShaderSources.Variant("forward.frag", "UNLIT"));
        textProgram = new GlProgram(this, forwardVertex, ShaderSources.Variant("forward.frag", "TEXT"));
        ShadowProgram = new GlProgram(this, ShaderSources.Load("shadow.vert"), ShaderSources.Load("shadow.frag"));
        SkyProgram = new GlProgram(this, ShaderSources.Load("sky.vert"), ShaderSources.Load("sky.frag"));
        surfaceProgram = new GlProgram(this, forwardVertex, ShaderSources.LitMaterial("SURFACE"));
        groundProgram = new GlProgram(this, forwardVertex, ShaderSources.LitMaterial("GROUND"));
        litPrograms = [litProgram, surfaceProgram, groundProgram];
        forwardPrograms = [litProgram, unlitProgram, textProgram, surfaceProgram, groundProgram];
        foreach (var p in forwardPrograms)
        {
            p.Use();
            p.Set("uMainTex", 0);
            p.Set("uShadowMap", 1);
        }
        BindMaterialSamplers();
        white = GpuTexture.Solid(this, new Color32(255, 255, 255, 255));
        shadows = new ShadowCascades(this, shadowMapSize);
        // Constant attributes for meshes without normals, texture coordinates or colours.
        gl.VertexAttrib3(1, 0f, 1f, 0f);
        gl.VertexAttrib2(2, 0.2f, 0.2f);
        gl.VertexAttrib4(3, 1f, 1f, 1f, 1f);
    }

    /// <summary>Samples per pixel of the screen image (1: no multisampling).</summary>
    public int ScreenSamples { get; set; } = Samples;

    /// <summary>The screen image's size as a share of the window's per side; the image is stretched to the window.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Raised after each camera has drawn, into the screen image or a render texture.</summary>
    public event Action<Camera>? CameraRendered;

    /// <summary>What the last camera drew: pieces of meshes in its view and in its shadow cascades, draw calls and triangles.</summary>
    public RenderStats Stats { get; private set; }

    private int drawCalls;
    private long trianglesDrawn;

    private void CountDraw(long triangles)
    {
        drawCalls++;
        trianglesDrawn += triangles;
    }

    internal GL Gl { get; }
    internal uint InstanceBuffer { get; }
    internal GlProgram ShadowProgram { get; }
    internal GlProgram SkyProgram { get; }
    internal bool IsDisposed { get; private set; }

    /// <summary>
    /// Draws a frame into a framebuffer of the given pixel size (0 = the window): first the cameras that draw into
    /// render textures, then the others by depth.
    /// </summary>
    public void RenderFrame(Scene scene, int width, int height, uint framebuffer = 0)
    {
        BeginFrame();
        var cameras = ActiveCameras(scene);
        RenderTextureCameras(scene, cameras, except: null);
        if (width <= 0 || height <= 0) return;
        float scale = float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, 0.1f, 2f) : 1f;
        int imageWidth = Math.Max(1, (int)MathF.Round(width * scale)), imageHeight = Math.Max(1, (int)MathF.Round(height * scale));
        var target = ScreenTarget(imageWidth, imageHeight);
        target.BindForDrawing(Gl);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        foreach (var camera in cameras)
            if (camera.Target == null) RenderCamera(scene, camera, target);
        if (imageWidth == width && imageHeight == height) target.ResolveInto(Gl, framebuffer);
        else target.StretchInto(Gl, framebuffer, width, height);
    }

    /// <summary>Draws one camera's view into an image of the given size; pixels bottom row first.</summary>
    public Color32[] Capture(Scene scene, Camera camera, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        BeginFrame();
        RenderTextureCameras(scene, ActiveCameras(scene), except: camera);
        var target = ScreenTarget(width, height);
        target.BindForDrawing(Gl);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        RenderCamera(scene, camera, target);
        return target.Read(Gl);
    }

    private static List<Camera> ActiveCameras(Scene scene) =>
        [.. scene.ComponentsOf<Camera>().Where(c => c.IsActive).OrderBy(c => c.Depth)];

    private void RenderTextureCameras(Scene scene, List<Camera> cameras, Camera? except)
    {
        foreach (var camera in cameras)
        {
            if (camera == except || camera.Target is not { IsDestroyed: false } texture) continue;
            var target = TargetFor(texture);
            RenderCamera(scene, camera, target);
            target.Resolve(Gl);
            if (texture.Capture) texture.Captured = target.Read(Gl);
        }
    }

    private RenderTarget ScreenTarget(int width, int height)
    {
        int samples = Math.Max(1, ScreenSamples);
        if (screenTarget == null || !screenTarget.Fits(width, height, samples))
        {
            screenTarget?.ReleaseNow(Gl);
            screenTarget = new RenderTarget(this, width, height, samples, srgbTexture: false);
        }
        return screenTarget;
    }

    private RenderTarget TargetFor(RenderTexture texture)
    {
        int w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
        if (texture.RendererData is RenderTarget existing && existing.IsLiveFor(this) && existing.Width == w && existing.Height == h)
            return existing;
        texture.RendererData?.Dispose();
        var target = new RenderTarget(this, w, h, texture.MsaaSamples, srgbTexture: true);
        texture.RendererData = target;
        return target;
    }

    /// <summary>Frees what destroyed assets and removed components left on the GPU.</summary>
    private void BeginFrame()
    {
        while (Asset.TryTakeRelease(out var item)) item?.Dispose();
        GpuResource[] doomed;
        lock (pendingRelease)
        {
            doomed = [.. pendingRelease];
            pendingRelease.Clear();
        }
        foreach (var r in doomed)
        {
            r.ReleaseNow(Gl);
            tracked.Remove(r);
        }
        foreach (var t in texts.Where(kv => kv.Key.IsDestroyed).ToList())
        {
            t.Value.Mesh.Destroy();
            texts.Remove(t.Key);
        }
        foreach (var l in lines.Where(kv => kv.Key.IsDestroyed).ToList())
        {
            l.Value.Destroy();
            lines.Remove(l.Key);
        }
        foreach (var t in trails.Where(kv => kv.Key.IsDestroyed).ToList())
        {
            t.Value.Mesh.Destroy();
            trails.Remove(t.Key);
        }
    }

    internal void Track(GpuResource resource) => tracked.Add(resource);

    internal void Untrack(GpuResource resource) => tracked.Remove(resource);

    /// <summary>What this renderer holds on the GPU now; released objects are counted out at the start of each frame.</summary>
    public GpuObjectCounts LiveObjects
    {
        get
        {
            int meshes = 0, textures = 0, targets = 0, other = 0;
            foreach (var r in tracked)
            {
                switch (r)
                {
                    case GpuMesh: meshes++; break;
                    case GpuTexture: textures++; break;
                    case RenderTarget: targets++; break;
                    default: other++; break;
                }
            }
            return new GpuObjectCounts(meshes, textures, targets, other);
        }
    }

    internal void QueueRelease(GpuResource resource)
    {
        if (IsDisposed) return;
        lock (pendingRelease) pendingRelease.Add(resource);
    }

    /// <summary>Draws instances of a mesh piece with the program in use; poses are written to the instance buffer.</summary>
    internal void DrawInstances(GpuMesh mesh, int piece, List<Matrix4x4> models)
    {
        if (piece >= mesh.Pieces.Length) return;
        var (start, count) = (mesh.Pieces[piece].Start, mesh.Pieces[piece].Count);
        if (count == 0 || models.Count == 0) return;
        int floats = models.Count * GpuMesh.InstanceFloats;
        if (instanceData.Length < floats) instanceData = new float[Math.Max(floats, instanceData.Length * 2)];
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            int o = i * GpuMesh.InstanceFloats;
            instanceData[o] = m.M00; instanceData[o + 1] = m.M01; instanceData[o + 2] = m.M02; instanceData[o + 3] = m.M03;
            instanceData[o + 4] = m.M10; instanceData[o + 5] = m.M11; instanceData[o + 6] = m.M12; instanceData[o + 7] = m.M13;
            instanceData[o + 8] = m.M20; instanceData[o + 9] = m.M21; instanceData[o + 10] = m.M22; instanceData[o + 11] = m.M23;
        }
        Gl.BindVertexArray(mesh.VertexArray);
        Gl.BindBuffer(BufferTargetARB.ArrayBuffer, InstanceBuffer);
        Gl.BufferData(BufferTargetARB.ArrayBuffer, (ReadOnlySpan<float>)instanceData.AsSpan(0, floats), BufferUsageARB.StreamDraw);
        Gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)(start * 4), (uint)models.Count);
        CountDraw((long)(count / 3) * models.Count);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var r in tracked.ToArray()) r.ReleaseNow(Gl);
        tracked.Clear();
        lock (pendingRelease) pendingRelease.Clear();
        Gl.DeleteBuffer(InstanceBuffer);
        Gl.DeleteVertexArray(emptyVertexArray);
        foreach (var t in texts.Values) t.Mesh.Destroy();
        foreach (var l in lines.Values) l.Destroy();
        foreach (var t in trails.Values) t.Mesh.Destroy();
        IsDisposed = true;
    }
}
