using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The 24 ways a block can face on the design grid; designs store the index, so the order is fixed.</summary>
public static class GridOrientation
{
    public const int Count = 24;

    private static readonly Int3 PX = new(1, 0, 0), NX = new(-1, 0, 0);
    private static readonly Int3 PY = new(0, 1, 0), NY = new(0, -1, 0);
    private static readonly Int3 PZ = new(0, 0, 1), NZ = new(0, 0, -1);

    // Local right, up and forward of each index in grid axes. Stored and exchanged designs hold these indices.
    private static readonly (Int3 Right, Int3 Up, Int3 Forward)[] Table =
    [
        /*  0 identity          */ (PX, PY, PZ),
        /*  1 yaw 90            */ (NZ, PY, PX),
        /*  2 yaw 180           */ (NX, PY, NZ),
        /*  3 yaw 270           */ (PZ, PY, NX),
        /*  4 upside down       */ (NX, NY, PZ),
        /*  5 upside down, +x   */ (PZ, NY, PX),
        /*  6 upside down, -z   */ (PX, NY, NZ),
        /*  7 upside down, -x   */ (NZ, NY, NX),
        /*  8 roll +90          */ (PY, NX, PZ),
        /*  9 roll -90          */ (NY, PX, PZ),
        /* 10 */ (PY, PZ, PX),
        /* 11 */ (NY, NZ, PX),
        /* 12 */ (PY, PX, NZ),
        /* 13 */ (NY, NX, NZ),
        /* 14 */ (PY, NZ, NX),
        /* 15 */ (NY, PZ, NX),
        /* 16 */ (PX, PZ, NY),
        /* 17 */ (PZ, NX, NY),
        /* 18 */ (NX, NZ, NY),
        /* 19 */ (NZ, PX, NY),
        /* 20 */ (PX, NZ, PY),
        /* 21 */ (NZ, NX, PY),
        /* 22 */ (NX, PZ, PY),
        /* 23 */ (PZ, PX, PY),
    ];

    private static readonly Quaternion[] rotations = new Quaternion[Count];
    private static readonly Int3[,] columns = new Int3[Count, 3];
    private static readonly int[,] compose = new int[Count, 3];

    /// <summary>The rotation of each index.</summary>
    public static IReadOnlyList<Quaternion> Rotations { get; } = Array.AsReadOnly(rotations);

    /// <summary>[o, 0] local right, [o, 1] local up, [o, 2] local forward of orientation o, in grid axes.</summary>
    public static ReadOnlyTable<Int3> Columns { get; } = new(columns);

    /// <summary>[o, a] is the index reached by turning orientation o by +90° about world axis a (0 X, 1 Y, 2 Z).</summary>
    public static ReadOnlyTable<int> Compose { get; } = new(compose);

    /// <summary>A two-dimensional table that callers can read but not change.</summary>
    public sealed class ReadOnlyTable<T>(T[,] cells)
    {
        public T this[int row, int column] => cells[row, column];
    }

    static GridOrientation()
    {
        for (int o = 0; o < Count; o++)
        {
            var (right, up, forward) = Table[o];
            columns[o, 0] = right;
            columns[o, 1] = up;
            columns[o, 2] = forward;
            rotations[o] = Quaternion.FromBasis(right.ToVector3(), up.ToVector3(), forward.ToVector3());
        }
        for (int o = 0; o < Count; o++)
            for (int axis = 0; axis < 3; axis++)
                compose[o, axis] = IndexOf(QuarterTurn(axis, columns[o, 0]), QuarterTurn(axis, columns[o, 1]));
    }

    /// <summary>+90° about world axis X, Y or Z.</summary>
    private static Int3 QuarterTurn(int axis, Int3 v) => axis switch
    {
        0 => new(v.X, -v.Z, v.Y),
        1 => new(v.Z, v.Y, -v.X),
        _ => new(-v.Y, v.X, v.Z),
    };

    /// <summary>The first index with these right and up columns, or −1.</summary>
    private static int IndexOf(Int3 right, Int3 up)
    {
        for (int o = 0; o < Count; o++)
            if (columns[o, 0] == right && columns[o, 1] == up) return o;
        return -1;
    }

    private static int Clamped(int o) => Maths.Clamp(o, 0, Count - 1);

    /// <summary>The rotation of an index, clamped into the table.</summary>
    public static Quaternion Rotation(int o) => rotations[Clamped(o)];

    /// <summary>The grid direction of local axis 0 (right), 1 (up) or 2 (forward); the index is clamped into the table.</summary>
    public static Int3 Axis(int o, int localAxis) => columns[Clamped(o), localAxis];

    public static Int3 Rotate(int o, Int3 v) => columns[o, 0] * v.X + columns[o, 1] * v.Y + columns[o, 2] * v.Z;

    /// <summary>The extent along the grid axes of a block of local size <paramref name="size"/>.</summary>
    public static Int3 RotatedSize(int o, Int3 size) => Rotate(o, size).Abs();

    /// <summary>A quarter turn about a world axis; reverse turns the other way.</summary>
    public static int Turn(int o, int worldAxis, bool reverse)
    {
        int turned = compose[o, worldAxis];
        return reverse ? compose[compose[turned, worldAxis], worldAxis] : turned;
    }

    /// <summary>
    /// The mirror image across x = 0 of orientation o for a block whose shape is symmetric along its local axis
    /// <paramref name="symmetricAxis"/>; o itself when the table holds no match.
    /// </summary>
    public static int MirrorX(int o, int symmetricAxis)
    {
        static Int3 Flip(Int3 v) => new(-v.X, v.Y, v.Z);
        Int3 right = columns[o, 0], up = columns[o, 1];
        var (wantedRight, wantedUp) = symmetricAxis switch
        {
            0 => (-Flip(right), Flip(up)),
            1 => (Flip(right), -Flip(up)),
            _ => (Flip(right), Flip(up)),
        };
        int found = IndexOf(wantedRight, wantedUp);
        return found >= 0 ? found : o;
    }
}
