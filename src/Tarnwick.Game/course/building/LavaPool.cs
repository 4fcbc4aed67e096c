using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A lava pool's centre and its 48-bin tables of edge distance and road rim height.</summary>
public sealed class LavaPool : Component
{
    public const int Bins = 48;
    private const float FullTurn = 6.2831855f;

    /// <summary>Pool centre as (x, z) in the object's local space.</summary>
    public Vector2 Center;
    /// <summary>Distance from the centre to the pool's edge per bin, m.</summary>
    public float[]? Edge;
    /// <summary>Height of the road rim above the pool per bin, local space.</summary>
    public float[]? RoadY;

    /// <summary>The bin of a planar direction, its angle measured from +x toward +z.</summary>
    public static int BinOf(Vector2 d)
    {
        float a = Angle(d);
        if (a < 0) return 0;
        if (a > FullTurn) return Bins - 1;
        return Maths.Min((int)(a / FullTurn * Bins), Bins - 1);
    }

    /// <summary>The table value in a direction, mixed linearly between the neighbouring bin centres.</summary>
    public static float At(float[] values, Vector2 d)
    {
        float a = Maths.Clamp(Angle(d), 0, FullTurn);
        float f = a / FullTurn * Bins - 0.5f;
        int i = Maths.FloorToInt(f);
        float lo = values[(i % Bins + Bins) % Bins], hi = values[((i + 1) % Bins + Bins) % Bins];
        float t = Maths.Clamp01(f - i);
        return lo + (hi - lo) * t;
    }

    /// <summary>Whether a world point lies in the lava: inside the outline widened by 0.3 m and over 1 m below the rim.</summary>
    public bool Contains(Vector3 world)
    {
        if (Edge == null || RoadY == null) return false;
        var local = Transform.InverseTransformPoint(world);
        var d = new Vector2(local.X - Center.X, local.Z - Center.Y);
        return d.Length < At(Edge, d) + 0.3f && local.Y < At(RoadY, d) - 1;
    }

    private static float Angle(Vector2 d)
    {
        float raw = Maths.Atan2(d.Y, d.X);
        return raw - Maths.Floor(raw / FullTurn) * FullTurn;
    }
}
