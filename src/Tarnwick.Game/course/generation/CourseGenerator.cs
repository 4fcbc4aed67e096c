using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Turns a seed, a dirt level, a module mask and a plan into a finished course. Every peer of a room runs it with
/// the same four values and must get the same bits, so the draws, their order and every rounding are fixed.
/// </summary>
public static partial class CourseGenerator
{
    public const float Spacing = 2;
    public const float MinTurnRadius = 24;
    public const float WallThickness = 0.5f;
    public const float MinGap = 6;
    public const float MaxGradeLimit = 0.1f;
    public const float MaxHillHeight = 12;
    public const float BaseHeight = 0.4f;
    public const float CheckpointSpacing = 150;
    public const float BaseWidth = 24;
    public const float WidthSwing = 3;
    public const int GridSlots = 8;
    public const int MaxAttempts = 80;
    public const int MinModules = 6;
    public const int MaxModules = 10;
    public const float ModuleStandoff = 180;
    public const float ModuleGap = 120;
    public const float ValleySeparation = 20;
    public const int SpliceTries = 90;
    public const float BridgeClearance = 6.5f;

    private const float TwoPi = 2 * Maths.Pi;
    private const int SplineSamples = 48;

    public static readonly string[] DirtLevels = ["None", "Rare", "Normal", "Lots"];

    /// <summary>Rejoin distances as factors of a module's chord.</summary>
    public static readonly float[] Reaches = [0.7f, 1, 1.4f, 2, 2.8f, 4, 5.5f];

    /// <summary>Connector tangent lengths as factors of the connector's chord.</summary>
    public static readonly float[] TangentScales = [0.7f, 1.1f, 1.5f];

    /// <summary>Discarded shape attempts: length out of range, self-crossing, curvature too tight. Not synchronised.</summary>
    public static readonly int[] Rejected = new int[3];

    [ThreadStatic] private static float lengthScale;
    [ThreadStatic] private static int dirtLevel;

    /// <summary>This thread's dirt level, set by <see cref="Generate"/> and read by finishing.</summary>
    public static int DirtLevel
    {
        get => dirtLevel;
        set => dirtLevel = value;
    }

    public static float LengthScale => lengthScale < 1 ? 1 : lengthScale;
    public static float MinLength => 1400 * LengthScale;
    public static float MaxLength => 2600 * LengthScale;
    public static float MaxWithModules => 4800 * LengthScale;

    /// <summary>The length scale for a plan of that many modules.</summary>
    public static float ScaleFor(int count) => Maths.Max(1, count / 2.6f);

    /// <summary>A finished course; never fails, falling back to a fixed oval when no attempt succeeds.</summary>
    public static CourseData Generate(int seed, int dirtLevel = 1, int modulePool = -1, IReadOnlyList<int>? plan = null)
    {
        DirtLevel = dirtLevel;
        lengthScale = plan != null ? ScaleFor(plan.Count) : 1;
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var random = new SeededRandom(unchecked(seed * 7919 + attempt - 1));
            var course = TryShape(random);
            if (course == null) continue;
            course.Seed = seed;
            course.Attempts = attempt;
            // Modules and finishing go on drawing from the attempt's source.
            var placed = PlaceModules(course, random, modulePool, plan);
            Finish(course, random, placed, true);
            return course;
        }
        var oval = Oval();
        oval.Seed = seed;
        oval.Attempts = MaxAttempts;
        oval.Fallback = true;
        PlainTrack(oval);
        Finish(oval, new SeededRandom(seed), [], true);
        return oval;
    }

    /// <summary>Rotates a per-point array in place so that element <paramref name="start"/> becomes element 0.</summary>
    public static void Rotate<T>(T[] array, int start)
    {
        int n = array.Length;
        if (n == 0) return;
        var copy = (T[])array.Clone();
        for (int i = 0; i < n; i++) array[i] = copy[(start + i) % n];
    }

    /// <summary>Free road everywhere: no owner, bank, lift, width change, racing line or flags.</summary>
    public static void PlainTrack(CourseData course)
    {
        int n = course.Count;
        course.ModuleAt = new int[n];
        Array.Fill(course.ModuleAt, -1);
        course.Bank = new float[n];
        course.Lift = new float[n];
        course.WidthDelta = new float[n];
        course.Line = new float[n];
        course.Flags = new ModuleFlags[n];
    }

    /// <summary>The radius of the circle through the points three before and three after point i.</summary>
    public static float RadiusAt(ReadOnlySpan<Vector2> loop, int i)
    {
        int n = loop.Length;
        var a = loop[Wrap(i - 3, n)];
        var b = loop[Wrap(i, n)];
        var c = loop[Wrap(i + 3, n)];
        float cross = Maths.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        if (cross < 1e-4f) return float.MaxValue;
        return (c - a).Length * (a - b).Length * (b - c).Length / (2 * cross);
    }

    public static float MinRadius(ReadOnlySpan<Vector2> loop)
    {
        float smallest = float.MaxValue;
        for (int i = 0; i < loop.Length; i++) smallest = Maths.Min(smallest, RadiusAt(loop, i));
        return smallest;
    }

    private static int Wrap(int i, int n) => (i % n + n) % n;

    private static Vector3 OnGround(Vector2 point) => new(point.X, 0, point.Y);

    private static Vector2 Plan(Vector3 point) => new(point.X, point.Z);
}
