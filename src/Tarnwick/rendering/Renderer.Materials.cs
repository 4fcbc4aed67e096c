/*
 * Prepares the extra textures and uniforms of the surface and ground programs.
 * BindMaterialSamplers runs once, from the constructor, and ties each sampler to a texture unit by
 * its position in a table; for each material applied, BindMaps binds textures by the same
 * positions. ApplyMaterial calls the two Apply methods with their program already in use.
 */
using Silk.NET.OpenGL;
using Tarnwick.Platform;

namespace Tarnwick;

public sealed unsafe partial class Renderer
{
    // Texture units beyond the main texture (0) and the shadow map (1).
    private static readonly (string Uniform, string Property)[] surfaceMaps = [("uBumpMap", "_BumpMap"), ("uMaskMap", "_MaskMap")];

    /// <summary>
    /// Position sets the unit: these eleven entries take units 2 to 12, within the 16 that OpenGL
    /// 3.3 guarantees a fragment shader.
    /// </summary>
    private static readonly (string Uniform, string Property)[] groundMaps =
    [
        ("uGrassMap", "_GrassMap"), ("uDirtMap", "_DirtMap"), ("uSandMap", "_SandMap"), ("uRockMap", "_RockMap"), ("uSnowMap", "_SnowMap"),
        ("uGrassNormal", "_GrassNormal"), ("uDirtNormal", "_DirtNormal"), ("uSandNormal", "_SandNormal"),
        ("uRockNormal", "_RockNormal"), ("uSnowNormal", "_SnowNormal"), ("uMacroMap", "_MacroMap"),
    ];

    private bool IsLitProgram(GlProgram program) => Array.IndexOf(litPrograms, program) >= 0;

    /// <summary>
    /// Sampler assignments persist in the program, so once is enough. The offset of 2 must match
    /// the first unit in BindMaps.
    /// </summary>
    private void BindMaterialSamplers()
    {
        surfaceProgram.Use();
        for (int i = 0; i < surfaceMaps.Length; i++) surfaceProgram.Set(surfaceMaps[i].Uniform, 2 + i);
        groundProgram.Use();
        for (int i = 0; i < groundMaps.Length; i++) groundProgram.Set(groundMaps[i].Uniform, 2 + i);
    }

    /// <summary>A textured surface: the albedo is the main texture, divided by its mean and tinted by the base colour.</summary>
    private void ApplySurfaceMaterial(GlProgram program, Material material)
    {
        // A missing mean becomes 1, so the division changes nothing.
        var mean = material.Vectors.TryGetValue("_AlbedoMean", out var m) ? m : new Vector4(1, 1, 1, 1);
        program.Set("uAlbedoMean", new Vector3(mean.X, mean.Y, mean.Z));
        program.Set("uTile", material.GetFloat("_Tile", 2f));
        program.Set("uMetallic", Maths.Clamp01(material.GetFloat("_Metallic")));
        program.Set("uBumpScale", material.GetFloat("_BumpScale", 1f));
        // An absent map is bound as white, so this flag is what tells the shader that there is
        // none.
        program.Set("uHasBump", material.GetTexture("_BumpMap") == null ? 0 : 1);
        program.Set("uHasMask", material.GetTexture("_MaskMap") == null ? 0 : 1);
        BindMaps(material, surfaceMaps);
    }

    /// <summary>The painted ground: five layers, their repeats near and far, and the broad variation map.</summary>
    private void ApplyGroundMaterial(GlProgram program, Material material)
    {
        var scales = material.Vectors.TryGetValue("_LayerScales", out var s) ? s : new Vector4(3.5f, 4f, 5f, 6f);
        program.Set("uLayerScales", scales.X, scales.Y, scales.Z, scales.W);
        program.Set("uFarScale", material.GetFloat("_FarScale", 5.3f));
        program.Set("uFarBlend", material.GetFloat("_FarStart", 8f), material.GetFloat("_FarEnd", 45f));
        BindMaps(material, groundMaps);
    }

    private void BindMaps(Material material, (string Uniform, string Property)[] maps)
    {
        for (int i = 0; i < maps.Length; i++)
        {
            Gl.ActiveTexture(TextureUnit.Texture2 + i);
            Gl.BindTexture(TextureTarget.Texture2D, TextureHandle(material.GetTexture(maps[i].Property)));
        }
        // The next ApplyMaterial binds its main texture to the active unit, which must be 0 again.
        Gl.ActiveTexture(TextureUnit.Texture0);
    }

}
