namespace Tarnwick.Platform;

/// <summary>A polyline of camera-facing quads through world (or local) points.</summary>
public sealed class LineRenderer : Component
{
    public Vector3[] Points { get; set; } = [];
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Points are in this object's space rather than the world's.</summary>
    public bool Local { get; set; }

    /// <summary>The material; without one the line is drawn unlit in its colour.</summary>
    public Material? Material { get; set; }
    public bool Loop { get; set; }
}
