namespace Tarnwick;

/// <summary>The GLSL files embedded in the executable.</summary>
internal static class ShaderSources
{
    public static string Load(string fileName)
    {
        using var stream = typeof(ShaderSources).Assembly.GetManifestResourceStream("Tarnwick.shaders." + fileName)
            ?? throw new InvalidOperationException("missing shader " + fileName);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A fragment source with its variant's define placed after the version line.</summary>
    public static string Variant(string fileName, string define) =>
        "#version 330 core\n#define " + define + "\n" + Load(fileName);

    /// <summary>The lit forward shader with the textured material code of one material variant.</summary>
    public static string LitMaterial(string define) =>
        Variant("forward.frag", "LIT\n#define " + define).Replace("// MATERIALS", Load("materials.glsl"), StringComparison.Ordinal);
}
