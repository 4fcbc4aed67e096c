using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A module's centre line sampled every 2 m in its own frame: from (0, 0), heading +z.</summary>
public sealed class ModulePath
{
    /// <summary>Plan positions (x, z); consecutive points are 2 m apart along the path.</summary>
    public readonly List<Vector2> Points = [];
    public readonly List<float> WidthDelta = [];
    /// <summary>Bank magnitudes in degrees; finishing tilts each into its bend.</summary>
    public readonly List<float> Bank = [];
    public readonly List<float> Lift = [];
    public readonly List<float> Line = [];
    public readonly List<ModuleFlags> Flags = [];

    public int Count => Points.Count;

    /// <summary>Metres along the path from its first to its last point.</summary>
    public float Length => (Count - 1) * 2;
}
