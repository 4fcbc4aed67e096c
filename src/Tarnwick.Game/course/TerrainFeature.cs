using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A radial bump or basin that a module asks the terrain builder for.</summary>
/// <param name="Center">Plan position (x, z).</param>
/// <param name="Radius">Metres; no effect at or beyond it.</param>
/// <param name="Height">Peak height added, m.</param>
/// <param name="Clearance">Metres over which the lift fades in from the road.</param>
/// <param name="Flat">Inner fraction of the radius that stays at full height.</param>
/// <param name="Rough">Noise factor of the lift.</param>
/// <param name="Seed">Noise offset.</param>
/// <param name="Basin">Pulls the ground toward <paramref name="BasinY"/> by its shape instead of lifting it.</param>
/// <param name="BasinY">Basin floor height, m.</param>
public readonly record struct TerrainFeature(
    Vector2 Center, float Radius, float Height, float Clearance, float Flat, float Rough, float Seed, bool Basin, float BasinY)
{
    /// <summary>The smooth fall-off at a plan position: 1 on the flat top, 0 at and beyond the radius.</summary>
    public float Shape(float x, float z)
    {
        float distance = Vector2.Distance(Center, new Vector2(x, z));
        if (distance >= Radius) return 0;
        float flatRadius = Radius * Flat;
        float outward = flatRadius == Radius ? 0 : Maths.Clamp01((distance - flatRadius) / (Radius - flatRadius));
        float inward = 1 - outward;
        return inward * inward * (3 - 2 * inward);
    }

    /// <summary>The height the feature adds at a plan position, m; 0 for a basin.</summary>
    public float Lift(float x, float z)
    {
        if (Basin) return 0;
        float shape = Shape(x, z);
        if (shape <= 0) return 0;
        float broad = Perlin.Noise(x * 0.018f + Seed, z * 0.018f - Seed);
        float fine = Perlin.Noise(x * 0.06f - Seed, z * 0.06f + Seed);
        return Maths.Pow(shape, 1.25f) * Height * (Rough * ((broad - 0.5f) * 1.3f + (fine - 0.5f) * 0.5f) + 1);
    }
}
