/*
 * Draws one camera's view of a scene into a render target. RenderCamera first lets Collect fill
 * the shared lists of draw items and shadow casters, then renders the shadow cascades, and only
 * then binds the target, clears it, sets the uniforms common to the view and draws the sorted
 * items. The lists are refilled for each camera, while the meshes built for texts, lines and
 * trails are kept in dictionaries between calls. The later steps rely on GL state left by the
 * earlier ones, notably texture unit 0 being active and depth writes being on.
 */
using Silk.NET.OpenGL;
using Tarnwick.Platform;
using FogMode = Tarnwick.Platform.FogMode;
using Shader = Tarnwick.Platform.Shader;
using Texture = Tarnwick.Platform.Texture;

namespace Tarnwick;

public sealed unsafe partial class Renderer
{
    /// <summary>
    /// The target supplies the aspect ratio, so a camera drawing into a render texture is not tied
    /// to the window's shape.
    /// </summary>
    private void RenderCamera(Scene scene, Camera camera, RenderTarget target)
    {
        float aspect = target.Width / (float)target.Height;
        Vector3 eye = camera.Transform.Position, forward = camera.Transform.Forward;
        // The matrix, the frustum's zeroToOne flag and the state set by UseCameraDepth must agree
        // on one depth convention; ReversedDepth selects all three.
        var projection = ReversedDepth
            ? Projection.PerspectiveReversed(camera.FieldOfView, aspect, camera.Near, camera.Far)
            : Projection.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);
        // Matrices act on column vectors, so the view is applied first and the projection second.
        var viewProjection = projection * camera.ViewMatrix;
        // Only the first active light counts as the sun; further lights are not read here.
        var sun = scene.ComponentsOf<Light>().FirstOrDefault(l => l.IsActive);

        // Must come before the shadow decision, which needs the caster list filled here.
        Collect(scene, camera, new Frustum(viewProjection, zeroToOne: ReversedDepth), eye);
        bool castShadows = camera.Shadows && sun is { Shadows: true } && sun.Intensity > 0 && casters.Count > 0;
        // With ActiveCount at 0, SetLightUniforms reports no cascades and leaves the shadow
        // matrices alone.
        if (castShadows) shadows.Render(this, camera, aspect, sun!, casters);
        else shadows.ActiveCount = 0;
        // The view's count starts at 0 and DrawItems raises it; the shadow count is final once the
        // cascades are rendered.
        Stats = new RenderStats(0, castShadows ? shadows.PiecesDrawn : 0);

        target.BindForDrawing(Gl);
        ResetState();
        ClearView(scene, camera, viewProjection, eye, sun);
        SetViewUniforms(scene, viewProjection, eye, forward, sun);
        DrawItems(eye);
        CameraRendered?.Invoke(camera);
    }

    /// <summary>
    /// Runs before ClearView because glClear obeys the depth mask and the scissor test, and because
    /// UseCameraDepth sets the value that depth is cleared to.
    /// </summary>
    private void ResetState()
    {
        Gl.Enable(EnableCap.DepthTest);
        UseCameraDepth();
        Gl.DepthMask(true);
        Gl.Enable(EnableCap.CullFace);
        Gl.CullFace(TriangleFace.Back);
        // The scene's front faces are clockwise; the projection keeps them so on screen.
        Gl.FrontFace(FrontFaceDirection.CW);
        Gl.Disable(EnableCap.Blend);
        Gl.Disable(EnableCap.ScissorTest);
        Gl.Enable(EnableCap.Multisample);
    }

    /// <summary>
    /// DepthOnly keeps the colours already in the target, so this camera draws over an earlier one.
    /// SolidColor clears both buffers. Any other value draws the sky.
    /// </summary>
    private void ClearView(Scene scene, Camera camera, in Matrix4x4 viewProjection, Vector3 eye, Light? sun)
    {
        switch (camera.Clear)
        {
            case CameraClear.DepthOnly:
                Gl.Clear(ClearBufferMask.DepthBufferBit);
                return;
            case CameraClear.SolidColor:
                var c = camera.BackgroundColor;
                Gl.ClearColor(Maths.Clamp01(c.R), Maths.Clamp01(c.G), Maths.Clamp01(c.B), 1f);
                Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
                return;
        }
        // Colour needs no clear, as the sky is painted over it.
        Gl.Clear(ClearBufferMask.DepthBufferBit);
        var render = scene.Render;
        SkyProgram.Use();
        SkyProgram.Set("uInverseViewProjection", viewProjection.Inverse());
        SkyProgram.Set("uCameraPosition", eye);
        SkyProgram.Set("uSkyTop", Rgb(render.SkyTop));
        SkyProgram.Set("uSkyHorizon", Rgb(render.SkyHorizon));
        SkyProgram.Set("uSkyBottom", Rgb(render.SkyBottom));
        SkyProgram.Set("uSunDirection", sun?.Direction.Normalized ?? Vector3.Down);
        // The glow stops at intensity 1, while the light on surfaces goes on growing: at intensity
        // 3 the glow factor is 1 and uSunColor is tripled.
        SkyProgram.Set("uSunGlow", sun == null ? Vector3.Zero : Rgb(sun.Color) * Maths.Clamp01(sun.Intensity));
        // The sky is neither tested against depth nor written to it, so the cleared depth stays
        // and everything drawn later can cover it.
        Gl.Disable(EnableCap.DepthTest);
        Gl.Disable(EnableCap.CullFace);
        Gl.DepthMask(false);
        // A core profile needs some vertex array bound even when no attributes are read; the
        // vertex shader has only the vertex index to place the three corners.
        Gl.BindVertexArray(emptyVertexArray);
        Gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
        Gl.Enable(EnableCap.CullFace);
        Gl.Enable(EnableCap.DepthTest);
        Gl.DepthMask(true);
    }

    /// <summary>
    /// Uniform values belong to a program, so the view's values are repeated for each forward
    /// program. DrawItems can then switch programs without setting them again.
    /// </summary>
    private void SetViewUniforms(Scene scene, in Matrix4x4 viewProjection, Vector3 eye, Vector3 forward, Light? sun)
    {
        var render = scene.Render;
        // Fog that is off gives -1 whatever the mode; modes other than Linear and Exponential give
        // 2.
        int fogMode = !render.Fog ? -1 : render.FogMode switch
        {
            FogMode.Linear => 0,
            FogMode.Exponential => 1,
            _ => 2,
        };
        foreach (var p in forwardPrograms)
        {
            p.Use();
            p.Set("uViewProjection", viewProjection);
            p.Set("uCameraPosition", eye);
            p.Set("uCameraForward", forward);
            p.Set("uFogMode", fogMode);
            p.Set("uFogParameters", new Vector3(render.FogStart, render.FogEnd, render.FogDensity));
            p.Set("uFogColor", Linear(render.FogColor));
        }
        foreach (var lit in litPrograms) SetLightUniforms(lit, render, sun);
        // Unit 1 is the one the constructor assigned to uShadowMap. Unit 0 is made active again
        // because ApplyMaterial binds the main texture without choosing a unit.
        Gl.ActiveTexture(TextureUnit.Texture1);
        Gl.BindTexture(TextureTarget.Texture2DArray, shadows.Texture);
        Gl.ActiveTexture(TextureUnit.Texture0);
    }

    /// <summary>
    /// Without a sun the colour is zero and the downward direction is only a valid filler. A
    /// negative intensity counts as 0.
    /// </summary>
    private void SetLightUniforms(GlProgram lit, RenderSettings render, Light? sun)
    {
        lit.Use();
        lit.Set("uSunDirection", sun?.Direction.Normalized ?? Vector3.Down);
        lit.Set("uSunColor", sun == null ? Vector3.Zero : Linear(sun.Color) * Maths.Max(sun.Intensity, 0));
        lit.Set("uAmbientSky", Linear(render.AmbientSky) * render.AmbientIntensity);
        lit.Set("uAmbientGround", Linear(render.AmbientGround) * render.AmbientIntensity);
        lit.Set("uCascadeCount", shadows.ActiveCount);
        if (shadows.ActiveCount > 0)
        {
            lit.Set("uShadowMatrices", shadows.WorldToShadow);
            // Four values are sent whatever ActiveCount is, so these arrays must hold at least
            // four entries.
            lit.Set("uCascadeEnds", shadows.Ends[0], shadows.Ends[1], shadows.Ends[2], shadows.Ends[3]);
            lit.Set("uCascadeTexels", shadows.Texels[0], shadows.Texels[1], shadows.Texels[2], shadows.Texels[3]);
            lit.Set("uCascadeBiases", shadows.Biases[0], shadows.Biases[1], shadows.Biases[2], shadows.Biases[3]);
            lit.Set("uShadowTexel", 1f / shadows.Size);
            lit.Set("uShadowDistance", shadows.Distance);
        }
    }

    /// <summary>Gathers what the camera sees into draw items (poses of instanced materials merged) and the sun's casters.</summary>
    private void Collect(Scene scene, Camera camera, in Frustum frustum, Vector3 eye)
    {
        items.Clear();
        instanced.Clear();
        casters.Clear();
        foreach (var renderer in scene.ComponentsOf<MeshRenderer>())
        {
            if (!renderer.IsActive || renderer.Mesh is not { IsDestroyed: false } mesh || !camera.SeesLayer(renderer.GameObject.Layer)) continue;
            if (renderer.Materials.Length == 0 || mesh.VertexCount == 0) continue;
            var gpu = GpuMesh.For(this, mesh);
            var model = renderer.Transform.LocalToWorld;
            // A negative determinant means the pose mirrors the mesh and turns its clockwise faces
            // counter-clockwise; DrawItems flips the front face to match.
            bool mirrored = Determinant(model) < 0;
            for (int s = 0; s < gpu.Submeshes.Length; s++)
            {
                // The last material serves the submeshes beyond the list: with two materials,
                // submeshes 0, 1, 2 and 3 take materials 0, 1, 1 and 1. An empty slot skips its
                // submesh.
                var material = renderer.Materials[Math.Min(s, renderer.Materials.Length - 1)];
                if (material == null || material.IsDestroyed) continue;
                var (first, count) = gpu.SubmeshPieces[s];
                for (int piece = first; piece < first + count; piece++)
                {
                    // Bounds are tested per piece in world space, so a large mesh can be drawn in
                    // part.
                    var bounds = gpu.Pieces[piece].Bounds.Transformed(model);
                    // Casters are gathered before the frustum test, since a piece outside the view
                    // can still throw its shadow into it.
                    if (renderer.CastShadows && material.Shader.Blend == BlendMode.Opaque)
                        casters.Add(new ShadowCascades.Caster(gpu, piece, model, bounds));
                    if (frustum.Intersects(bounds))
                        Add(gpu, piece, material, model, (bounds.Center - eye).Length, mirrored, renderer.ReceiveShadows, false);
                }
            }
        }
        CollectTexts(scene, camera, frustum, eye);
        CollectLines(scene, camera, frustum, eye);
        CollectTrails(scene, camera, frustum, eye);
    }

    /// <summary>Queues a piece; texts, lines and trails pass piece 0, their one small submesh.</summary>
    private void Add(GpuMesh mesh, int piece, Material material, Matrix4x4 model, float distance, bool mirrored, bool receive, bool doubleSided)
    {
        // Blended items stay separate because each needs its own place in the far-to-near order,
        // which a merged batch could not give.
        if (material.EnableInstancing && material.Shader.Blend == BlendMode.Opaque)
        {
            // Mirroring and shadow reception are set once per draw, so poses that differ in them
            // cannot share a batch.
            var key = (mesh, piece, material, mirrored, receive);
            if (instanced.TryGetValue(key, out var batch))
            {
                batch.Models.Add(model);
                // The batch sorts by its nearest pose: poses at 30, 12 and 50 give 12.
                batch.Distance = Maths.Min(batch.Distance, distance);
                return;
            }
            batch = NewItem();
            instanced[key] = batch;
            return;
        }
        NewItem();

        // Puts an item holding the first pose into the draw list; for a batch, later poses are
        // added to that same Models list.
        DrawItem NewItem()
        {
            var item = new DrawItem
            {
                Mesh = mesh,
                Piece = piece,
                Material = material,
                Queue = material.RenderQueue,
                Mirrored = mirrored,
                ReceiveShadows = receive,
                DoubleSided = doubleSided || material.DoubleSided,
                Distance = distance,
            };
            item.Models.Add(model);
            items.Add(item);
            return item;
        }
    }

    /// <summary>
    /// Keeps one mesh per text and lays it out again only when its key changes. Texts receive no
    /// shadows and are not added to the casters.
    /// </summary>
    private void CollectTexts(Scene scene, Camera camera, in Frustum frustum, Vector3 eye)
    {
        foreach (var text in scene.ComponentsOf<TextMesh>())
        {
            if (!text.IsActive || !camera.SeesLayer(text.GameObject.Layer) || string.IsNullOrEmpty(text.Text)) continue;
            if (text.EffectiveFont is not { } font) continue;
            if (!atlases.TryGetValue(font, out var atlas)) atlases[font] = atlas = new GlyphAtlas(font);
            // The separator keeps neighbouring fields apart: sizes 1 and 12 would otherwise read
            // the same as 11 and 2. A property that affects the layout but is missing from this
            // key would not trigger a rebuild.
            string key = string.Join('\u0001', text.Text, font.Name, text.FontSize, text.CharacterSize, text.Anchor, text.Alignment, text.Color);
            if (!texts.TryGetValue(text, out var entry) || entry.Key != key)
            {
                // A text seen for the first time has a default entry with a null mesh; a changed
                // one refills the mesh it has.
                var mesh = entry.Mesh ?? new Mesh("text");
                TextLayout.Build(text, font, atlas, mesh);
                texts[text] = entry = (mesh, key);
            }
            if (entry.Mesh.VertexCount == 0) continue;
            var gpu = GpuMesh.For(this, entry.Mesh);
            var model = text.Transform.LocalToWorld;
            var bounds = gpu.Bounds.Transformed(model);
            if (!frustum.Intersects(bounds)) continue;
            Add(gpu, 0, atlas.Material, model, (bounds.Center - eye).Length, Determinant(model) < 0, false, false);
        }
    }

    /// <summary>
    /// The ribbon is built from the eye position, so it is rebuilt for each camera. Its vertices
    /// are already in world space, hence the identity pose and the untransformed bounds.
    /// </summary>
    private void CollectLines(Scene scene, Camera camera, in Frustum frustum, Vector3 eye)
    {
        foreach (var line in scene.ComponentsOf<LineRenderer>())
        {
            if (!line.IsActive || !camera.SeesLayer(line.GameObject.Layer) || line.Points.Length < 2) continue;
            if (!lines.TryGetValue(line, out var mesh)) lines[line] = mesh = new Mesh("line");
            LineMeshes.Build(line, eye, mesh);
            var gpu = GpuMesh.For(this, mesh);
            if (!frustum.Intersects(gpu.Bounds)) continue;
            // A live material of the line's own wins; otherwise an alpha of 0.99 selects the
            // blended default and 1 the opaque one.
            var material = line.Material is { IsDestroyed: false } own ? own
                : line.Color.A < 1f ? translucentLineMaterial : lineMaterial;
            Add(gpu, 0, material, Matrix4x4.Identity, (gpu.Bounds.Center - eye).Length, false, false, doubleSided: true);
        }
    }

    /// <summary>What a trail's ribbon was built from; a camera-facing ribbon also depends on the eye.</summary>
    private readonly record struct TrailKey(int Version, double Time, Vector3 Head, Vector3 Eye);

    /// <summary>
    /// Reuses the ribbon while its key is unchanged, for example when a second camera draws at the
    /// same clock time.
    /// </summary>
    private void CollectTrails(Scene scene, Camera camera, in Frustum frustum, Vector3 eye)
    {
        foreach (var trail in scene.ComponentsOf<TrailRenderer>())
        {
            if (!trail.IsActive || !camera.SeesLayer(trail.GameObject.Layer) || trail.Points.Count == 0) continue;
            // The eye enters the key only for camera-facing trails; the others store zero, so a
            // different viewpoint does not rebuild them.
            var key = new TrailKey(trail.Version, scene.Clock.Time, trail.Transform.Position,
                trail.Alignment == TrailAlignment.View ? eye : Vector3.Zero);
            if (!trails.TryGetValue(trail, out var entry) || entry.Key != key)
            {
                var mesh = entry.Mesh ?? new Mesh("trail");
                TrailMeshes.Build(trail, eye, scene.Clock.Time, mesh);
                trails[trail] = entry = (mesh, key);
            }
            if (entry.Mesh.VertexCount == 0) continue;
            var gpu = GpuMesh.For(this, entry.Mesh);
            if (!frustum.Intersects(gpu.Bounds)) continue;
            // Ribbons never cast shadows: they are drawn blended, after the opaque pass.
            var material = trail.Material is { IsDestroyed: false } own ? own : translucentLineMaterial;
            Add(gpu, 0, material, Matrix4x4.Identity, (gpu.Bounds.Center - eye).Length, false, trail.ReceiveShadows, doubleSided: true);
        }
    }

    private void DrawItems(Vector3 eye)
    {
        // Opaque near to far so hidden pixels are rejected early; blended far to near so they layer correctly.
        items.Sort((a, b) =>
        {
            // The queue decides first and distance only orders items within it: opaque items at 5
            // and 20 draw as 5, 20, blended ones as 20, 5.
            int q = a.Queue.CompareTo(b.Queue);
            if (q != 0) return q;
            bool blended = a.Material.Shader.Blend != BlendMode.Opaque;
            return blended ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        });
        Material? lastMaterial = null;
        GlProgram? lastProgram = null;
        foreach (var item in items)
        {
            var program = ProgramFor(item.Material.Shader);
            if (program != lastProgram)
            {
                program.Use();
                lastProgram = program;
                // Material uniforms live in the program, so the same material must be applied
                // again after a switch.
                lastMaterial = null;
            }
            if (item.Material != lastMaterial)
            {
                ApplyMaterial(program, item.Material);
                lastMaterial = item.Material;
            }
            // Set for each item, because items sharing a material may differ in shadow reception.
            if (IsLitProgram(program)) program.Set("uReceiveShadows", item.ReceiveShadows ? 1 : 0);
            if (item.DoubleSided) Gl.Disable(EnableCap.CullFace);
            else Gl.Enable(EnableCap.CullFace);
            Gl.FrontFace(item.Mirrored ? FrontFaceDirection.Ccw : FrontFaceDirection.CW);
            DrawInstances(item.Mesh, item.Piece, item.Models);
            // A merged batch adds one, however many poses it holds.
            Stats = Stats with { PiecesDrawn = Stats.PiecesDrawn + 1 };
        }
        // A blended last item leaves depth writes off, and RenderFrame clears depth for the next
        // frame without calling ResetState; a masked clear would do nothing.
        Gl.DepthMask(true);
        Gl.Disable(EnableCap.Blend);
        Gl.Enable(EnableCap.CullFace);
        Gl.FrontFace(FrontFaceDirection.CW);
    }

    /// <summary>
    /// The specific shaders are matched before IsLit, which is only the fallback choice between the
    /// two general programs.
    /// </summary>
    private GlProgram ProgramFor(Shader shader) =>
        shader == Shader.Text ? textProgram : shader == Shader.Surface ? surfaceProgram : shader == Shader.Ground ? groundProgram
        : shader.IsLit ? litProgram : unlitProgram;

    /// <summary>
    /// Expects the program to be in use and unit 0 to be active.
    /// </summary>
    private void ApplyMaterial(GlProgram program, Material material)
    {
        var blend = material.Shader.Blend;
        program.Set("uBlend", blend switch { BlendMode.Opaque => 0, BlendMode.Translucent => 1, _ => 2 });
        if (blend == BlendMode.Opaque)
        {
            Gl.Disable(EnableCap.Blend);
            Gl.DepthMask(true);
        }
        else
        {
            Gl.Enable(EnableCap.Blend);
            // Additive light sums to the same result in any order. The translucent case
            // accumulates alpha as coverage: 0.5 over 0.5 gives 0.75.
            if (blend == BlendMode.Additive) Gl.BlendFunc(BlendingFactor.One, BlendingFactor.One);
            else Gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
            // Blended surfaces are still tested against opaque depth but do not write it, so they
            // cannot hide one another.
            Gl.DepthMask(false);
        }
        var baseColor = material.GetColor("_BaseColor");
        var linear = Linear(baseColor);
        // Only the colour channels are converted to linear; alpha is a coverage value and passes
        // unchanged.
        program.Set("uBaseColor", linear.X, linear.Y, linear.Z, baseColor.A);
        program.Set("uVertexColors", material.GetFloat("_VertexColors", 1f));
        var st = material.Vectors.TryGetValue("_MainTex_ST", out var v) ? v : new Vector4(1, 1, 0, 0);
        program.Set("uMainTexST", st.X, st.Y, st.Z, st.W);
        Gl.BindTexture(TextureTarget.Texture2D, TextureHandle(material.GetTexture("_MainTex") ?? material.GetTexture("_BaseMap")));
        if (!IsLitProgram(program)) return;
        program.Set("uEmission", material.IsKeywordEnabled("_EMISSION") ? Linear(material.GetColor("_EmissionColor")) : Vector3.Zero);
        program.Set("uSmoothness", Maths.Clamp01(material.GetFloat("_Smoothness", 0.2f)));
        program.Set("uGridLines", Maths.Clamp01(material.GetFloat("_GridLines")));
        if (program == surfaceProgram) ApplySurfaceMaterial(program, material);
        else if (program == groundProgram) ApplyGroundMaterial(program, material);
    }

    /// <summary>
    /// A null or destroyed texture, or a render texture without a live target in this renderer,
    /// falls back to white, so a valid handle is always bound.
    /// </summary>
    private uint TextureHandle(Texture? texture) => texture switch
    {
        Texture2D { IsDestroyed: false } t => GpuTexture.For(this, t).Handle,
        RenderTexture { IsDestroyed: false, RendererData: RenderTarget target } when target.IsLiveFor(this) => target.Texture,
        _ => white.Handle,
    };

    /// <summary>
    /// Uses the upper 3×3 part only, so translation has no effect. A scale of (-1, 1, 1) gives -1,
    /// while (-1, -1, 1) gives 1 and is not mirrored.
    /// </summary>
    private static float Determinant(in Matrix4x4 m) =>
        m.M00 * (m.M11 * m.M22 - m.M12 * m.M21) - m.M01 * (m.M10 * m.M22 - m.M12 * m.M20) + m.M02 * (m.M10 * m.M21 - m.M11 * m.M20);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>An authored sRGB colour in linear light; values above 1 (HDR emission) scale on.</summary>
    private static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    /// <summary>
    /// The sRGB decoding curve: 0.5 becomes about 0.214 and 2 about 4.95. Negative input takes the
    /// straight segment, where Pow would return NaN.
    /// </summary>
    private static float ToLinear(float v)
    {
        if (v <= 0.04045f) return v / 12.92f;
        return MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
