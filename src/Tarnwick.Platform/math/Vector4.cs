namespace Tarnwick.Platform;

/// <summary>A 4-vector of floats, for material properties.</summary>
public readonly record struct Vector4(float X, float Y, float Z, float W)
{
    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Z}, {W})");
}
