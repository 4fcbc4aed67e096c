namespace Tarnwick.Platform;

/// <summary>Surface properties of a collider: friction, bounciness and how each combines with the other side's.</summary>
public sealed class PhysicsMaterial(string name = "Physics material") : IOwnedResource
{
    /// <summary>Used by colliders without a material of their own.</summary>
    public static readonly PhysicsMaterial Default = new("Default") { DynamicFriction = 0.6f, StaticFriction = 0.6f };

    public string Name { get; set; } = name;
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Kept for callers that set it; the solver uses one friction value, the dynamic one.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>0 … 1.</summary>
    public float Bounciness { get; set; }
    public CombineMode FrictionCombine { get; set; } = CombineMode.Average;
    public CombineMode BounceCombine { get; set; } = CombineMode.Average;

    /// <summary>True once <see cref="Destroy"/> was called.</summary>
    public bool IsDestroyed { get; private set; }

    public void Destroy() => IsDestroyed = true;

    internal static float Combine(float a, CombineMode modeA, float b, CombineMode modeB)
    {
        var mode = (CombineMode)Maths.Max((int)modeA, (int)modeB);
        return mode switch
        {
            CombineMode.Minimum => Maths.Min(a, b),
            CombineMode.Multiply => a * b,
            CombineMode.Maximum => Maths.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
