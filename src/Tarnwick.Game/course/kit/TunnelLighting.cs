using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The shared tunnel-lamp and light-pool materials and the glow texture of the pools.</summary>
public static class TunnelLighting
{
    private const int GlowSize = 64;
    private static readonly Color LampColor = new(1f, 0.9f, 0.62f, 1f);
    private static readonly Color PoolColor = new(1f, 0.82f, 0.5f, 1f);

    private static readonly SharedResource<Material> lamp = new(MakeLamp), pool = new(MakePool);
    private static readonly SharedResource<Texture2D> glow = new(MakeGlow);

    /// <summary>The material of tunnel lamp bodies.</summary>
    public static Material Lamp => lamp.Value;

    private static Material MakeLamp()
    {
        var m = new Material(UnlitShader, "Tunnel lamp");
        m.SetColor("_BaseColor", LampColor);
        m.SetColor("_Color", LampColor);
        return m;
    }

    /// <summary>The additive material of the light pools under the lamps; none when the pipeline has no unlit shaders.</summary>
    public static Material? Pool => pool.ValueOrNull;

    private static Material? MakePool()
    {
        // Blending is a property of our shaders, so the pool takes the additive member of the unlit family.
        if (Shader.Find(Shader.Unlit.Name) == null || Shader.Find(Shader.Additive.Name) is not { } additive) return null;
        var m = new Material(additive, "Tunnel light pool") { DoubleSided = true, RenderQueue = 3000 };
        m.SetTexture("_BaseMap", Glow);
        m.SetColor("_BaseColor", PoolColor);
        m.SetFloat("_Surface", 1f);
        m.SetFloat("_SrcBlend", 1f);
        m.SetFloat("_DstBlend", 1f);
        m.SetFloat("_ZWrite", 0f);
        m.SetFloat("_Cull", 0f);
        return m;
    }

    private static Shader UnlitShader => Shader.Find(Shader.Unlit.Name) ?? Shader.Unlit;

    /// <summary>A soft round spot, brightest in the middle and black at the rim.</summary>
    internal static Texture2D Glow => glow.Value;

    private static Texture2D MakeGlow()
    {
        var t = new Texture2D(GlowSize, GlowSize) { Name = "Light pool", Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        for (int y = 0; y < GlowSize; y++)
            for (int x = 0; x < GlowSize; x++)
            {
                float u = (x + 0.5f) / GlowSize * 2f - 1f, v = (y + 0.5f) / GlowSize * 2f - 1f;
                float c = Maths.Clamp01(1f - Maths.Sqrt(u * u + v * v));
                byte g = (byte)Maths.RoundToInt(c * c * 0.55f * 255f);
                t.SetPixel(x, y, new Color32(g, g, g, 255));
            }
        t.Apply();
        return t;
    }
}
