namespace Tarnwick.Game;

/// <summary>The tyre data of a wheel block, with its grip and rolling factors per ground surface.</summary>
/// <param name="Radius">Wheel radius in metres.</param>
/// <param name="Width">Tyre width in metres.</param>
/// <param name="Grip">Base grip factor.</param>
/// <param name="TopSpeed">Top speed the wheel drives to, in metres per second.</param>
/// <param name="RollingResistance">Rolling-resistance factor.</param>
/// <param name="Offroad">True for the off-road tyre; selects its column of the surface table.</param>
public readonly record struct WheelSpec(
    float Radius, float Width, float Grip, float TopSpeed, float RollingResistance, bool Offroad)
{
    private static readonly WheelSpec RoadTyre = new(0.375f, 0.24f, 1.15f, 110f / 3.6f, 0.012f, false);
    private static readonly WheelSpec OffroadTyre = new(0.375f, 0.48f, 1.05f, 25f, 0.03f, true);

    // Grip and rolling factors by surface: road tyre, then off-road tyre.
    private static readonly (float RoadGrip, float RoadRolling, float OffroadGrip, float OffroadRolling)[] SurfaceFactors =
    [
        /* Concrete */ (1.0f, 1.0f, 0.88f, 1.0f),
        /* Dirt     */ (0.56f, 3.0f, 1.0f, 1.2f),
        /* Grass    */ (0.58f, 3.5f, 0.9f, 1.4f),
        /* Sand     */ (0.5f, 5.0f, 0.85f, 1.8f),
        /* Snow     */ (0.34f, 2.5f, 0.82f, 1.5f),
        /* Mud      */ (0.3f, 5.5f, 0.95f, 1.8f),
    ];

    public static WheelSpec For(BlockType type) => type == BlockType.OffroadWheel ? OffroadTyre : RoadTyre;

    /// <summary>Grip and rolling factors on a surface; an unknown surface counts as concrete.</summary>
    public void OnSurface(SurfaceType surface, out float gripFactor, out float rollingFactor)
    {
        int row = (uint)surface < (uint)SurfaceFactors.Length ? (int)surface : (int)SurfaceType.Concrete;
        var factors = SurfaceFactors[row];
        gripFactor = Offroad ? factors.OffroadGrip : factors.RoadGrip;
        rollingFactor = Offroad ? factors.OffroadRolling : factors.RoadRolling;
    }
}
