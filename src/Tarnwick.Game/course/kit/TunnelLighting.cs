using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The shared tunnel-lamp and light-pool materials and the glow texture of the pools.</summary>
public static class TunnelLighting
{
    private const int GlowSize = 64;
    private static readonly Color LampColor = new(1f, 0.9f, 0.62f, 1f);
    private static readonly Color PoolColor = new(1f, 0.82f, 0.5f, 1f);

    private static Material? lamp, pool;
    private static Texture2D? glow;

    /// <summary>The material of tunnel lamp bodies.</summary>
    public static Material Lamp
    {
        get
        {
            if (lamp is { IsDestroyed: false }) return lamp;
            lamp = new Material(UnlitShader, "Tunnel lamp");
            lamp.SetColor("_BaseColor", LampColor);
            lamp.SetColor("_Color", LampColor);
            return lamp;
        }
    }

    /// <summary>The additive material of the light pools under the lamps; none when the pipeline has no unlit shaders.</summary>
    public static Material? Pool
    {
        get
        {
            if (pool is { IsDestroyed: false }) return pool;
            // Blending is a property of our shaders, so the pool takes the additive member of the unlit family.
            if (Shader.Find(Shader.Unlit.Name) == null || Shader.Find(Shader.Additive.Name) is not { } additive) return null;
            pool = new Material(additive, "Tunnel light pool") { DoubleSided = true, RenderQueue = 3000 };
            pool.SetTexture("_BaseMap", Glow);
            pool.SetColor("_BaseColor", PoolColor);
            pool.SetFloat("_Surface", 1f);
            pool.SetFloat("_SrcBlend", 1f);
            pool.SetFloat("_DstBlend", 1f);
            pool.SetFloat("_ZWrite", 0f);
            pool.SetFloat("_Cull", 0f);
            return pool;
        }
    }

    private static Shader UnlitShader => Shader.Find(Shader.Unlit.Name) ?? Shader.Unlit;

    /// <summary>A soft round spot, brightest in the middle and black at the rim.</summary>
    internal static Texture2D Glow
    {
        get
        {
            if (glow is { IsDestroyed: false }) return glow;
            glow = new Texture2D(GlowSize, GlowSize) { Name = "Light pool", Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
            for (int y = 0; y < GlowSize; y++)
                for (int x = 0; x < GlowSize; x++)
                {
                    float u = (x + 0.5f) / GlowSize * 2f - 1f, v = (y + 0.5f) / GlowSize * 2f - 1f;
                    float c = Maths.Clamp01(1f - Maths.Sqrt(u * u + v * v));
                    byte g = (byte)Maths.RoundToInt(c * c * 0.55f * 255f);
                    glow.SetPixel(x, y, new Color32(g, g, g, 255));
                }
            glow.Apply();
            return glow;
        }
    }
}
