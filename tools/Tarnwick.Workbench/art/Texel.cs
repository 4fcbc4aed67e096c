namespace Tarnwick.Workbench;

/// <summary>One point of a generated surface: relief height 0 … 1, sRGB colour, smoothness, occlusion and metal mask.</summary>
public readonly record struct Texel(float Height, float R, float G, float B, float Smoothness, float Occlusion = 1f, float Metal = 0f)
{
    public static Texel Of(float height, (float R, float G, float B) color, float smoothness, float occlusion = 1f, float metal = 0f) =>
        new(height, color.R, color.G, color.B, smoothness, occlusion, metal);
}
