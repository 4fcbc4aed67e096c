using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The course's 40 m sample grid and the pure height functions built on it: road distances, the mountains and the
/// road-following ground. Read-only once made, so any number of threads may ask it at once.
/// </summary>
public sealed class CourseTerrain
{
    public const float CellSize = CourseBuilder.CellSize;
    /// <summary>Cells searched around a position in each direction.</summary>
    public const int NearCells = (int)(CourseBuilder.NearRadius / CourseBuilder.CellSize);
    public const float MountainHeight = CourseBuilder.MountainHeight;
    public const float MountainRise = CourseBuilder.MountainRise;
    public const float RidgeSlope = CourseBuilder.RidgeSlope;
    public const float RidgeWidth = CourseBuilder.RidgeWidth;
    public const float MountainClearance = CourseBuilder.MountainClearance;
    /// <summary>Weight of a sample 29.5 m beyond its edge (1/30⁴): how strongly far ground settles to its own level.</summary>
    public const float FarWeight = 1.2345679e-6f;
    /// <summary>A road this much above the road a ground vertex sits on or beside leaves that vertex's height alone.</summary>
    public const float CrossingClearance = 6.5f;

    public CourseTerrain(CourseData course)
    {
        Course = course;
        var points = course.Points;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in points)
        {
            minX = Maths.Min(minX, p.X); maxX = Maths.Max(maxX, p.X);
            minZ = Maths.Min(minZ, p.Z); maxZ = Maths.Max(maxZ, p.Z);
        }
        CellMinX = minX;
        CellMinZ = minZ;
        CellsX = (int)Maths.Floor((maxX - minX) / CellSize) + 1;
        CellsZ = (int)Maths.Floor((maxZ - minZ) / CellSize) + 1;
        Cells = new List<int>?[CellsX, CellsZ];
        for (int i = 0; i < points.Length; i += 2)
        {
            int cx = (int)Maths.Floor((points[i].X - minX) / CellSize), cz = (int)Maths.Floor((points[i].Z - minZ) / CellSize);
            (Cells[cx, cz] ??= []).Add(i);
        }
        int size = PlacementSlots(course);
        Placements = new CourseData.Placement?[size];
        foreach (var placement in course.Modules) Placements[placement.Index] = placement;
        Seed = course.Seed;
    }

    public CourseData Course { get; }
    public int Seed { get; }
    public List<int>?[,] Cells { get; }
    public float CellMinX { get; }
    public float CellMinZ { get; }
    public int CellsX { get; }
    public int CellsZ { get; }

    /// <summary>Placements by their <see cref="CourseData.Placement.Index"/>; null where no placement has that index.</summary>
    public CourseData.Placement?[] Placements { get; }

    public static int PlacementSlots(CourseData course)
    {
        int size = 0;
        foreach (var placement in course.Modules) size = Maths.Max(size, placement.Index + 1);
        return size;
    }

    public static float Smooth01(float t) => Maths.SmoothStep01(t);

    /// <summary>The cell range searched around a position, clamped to the grid; empty when lo &gt; hi.</summary>
    public (int LoX, int HiX, int LoZ, int HiZ) NearRange(float x, float z)
    {
        int cx = (int)Maths.Floor((x - CellMinX) / CellSize), cz = (int)Maths.Floor((z - CellMinZ) / CellSize);
        return (Maths.Max(0, cx - NearCells), Maths.Min(CellsX - 1, cx + NearCells),
            Maths.Max(0, cz - NearCells), Maths.Min(CellsZ - 1, cz + NearCells));
    }

    /// <summary>Every sample within 320 m, by increasing x cell, then z cell, then index, into <paramref name="buffer"/>.</summary>
    public List<int> NearSamples(float x, float z, List<int> buffer)
    {
        buffer.Clear();
        var (loX, hiX, loZ, hiZ) = NearRange(x, z);
        for (int cx = loX; cx <= hiX; cx++)
            for (int cz = loZ; cz <= hiZ; cz++)
                if (Cells[cx, cz] is { } list) buffer.AddRange(list);
        return buffer;
    }

    /// <summary>Metres past the road band's edge near sample i, measured on the segments to the samples two either side.</summary>
    public float EdgeDistance(int i, float x, float z)
    {
        var course = Course;
        var p = course.Points[i];
        float best = float.MaxValue;
        for (int side = -2; side <= 2; side += 4)
        {
            int o = course.Wrap(i + side);
            var q = course.Points[o];
            float dx = q.X - p.X, dz = q.Z - p.Z;
            float lengthSquared = dx * dx + dz * dz;
            float t = lengthSquared <= 0.0001f ? 0 : Maths.Clamp01(((x - p.X) * dx + (z - p.Z) * dz) / lengthSquared);
            float ox = p.X + dx * t - x, oz = p.Z + dz * t - z;
            float width = course.Widths[i] + (course.Widths[o] - course.Widths[i]) * t;
            float distance = Maths.Sqrt(ox * ox + oz * oz) - width * 0.5f - 0.5f;
            if (distance < best) best = distance;
        }
        return best;
    }

    /// <summary>Mountain height at (x, z) from the road edges already measured per module and for plain road.</summary>
    public float Mountain(float x, float z, float[] edgeByModule, float plainEdge, CourseData.Placement?[] placements)
    {
        float a = Seed % 997 * 0.61f;
        float coarse = Perlin.Noise(x * 0.005f + a, z * 0.005f - a);
        float fine = Perlin.Noise(x * 0.028f - a, z * 0.028f + a);
        float c = (coarse * 0.6f + 0.7f) * MountainHeight;
        int governing = -1;
        float lowest = float.MaxValue;
        for (int m = 0; m < edgeByModule.Length; m++)
        {
            if (edgeByModule[m] == float.MaxValue || m >= placements.Length || placements[m] is not { } placement) continue;
            float v = edgeByModule[m] - placement.Module.Valley;
            if (v < lowest) { lowest = v; governing = m; }
        }
        if (governing >= 0)
        {
            float other = plainEdge;
            for (int m = 0; m < edgeByModule.Length; m++)
                if (m != governing && edgeByModule[m] < other) other = edgeByModule[m];
            float d = edgeByModule[governing];
            float b = Maths.Clamp01((d - placements[governing]!.Module.Valley) / MountainRise);
            float e = 0;
            if (other != float.MaxValue)
            {
                float f = Maths.Clamp01(1 - (other - d) / RidgeWidth);
                float r = Maths.Min(c, Maths.Max(0, d - 4) * RidgeSlope);
                e = Smooth01(f) * r;
            }
            c = Maths.Max(c * Smooth01(b), e);
        }
        return c * ((fine - 0.5f) * 0.35f + 1);
    }

    /// <summary>Mountain height at (x, z), measuring the road edges itself; <paramref name="edgeScratch"/> is overwritten.</summary>
    public float MountainAt(float x, float z, float[] edgeScratch)
    {
        Array.Fill(edgeScratch, float.MaxValue);
        float plainEdge = float.MaxValue;
        var (loX, hiX, loZ, hiZ) = NearRange(x, z);
        for (int cx = loX; cx <= hiX; cx++)
            for (int cz = loZ; cz <= hiZ; cz++)
            {
                if (Cells[cx, cz] is not { } list) continue;
                foreach (int s in list)
                {
                    float e = EdgeDistance(s, x, z);
                    int module = Course.ModuleAt[s];
                    if (module >= 0) { if (e < edgeScratch[module]) edgeScratch[module] = e; }
                    else if (e < plainEdge) plainEdge = e;
                }
            }
        return Mountain(x, z, edgeScratch, plainEdge, Placements);
    }
}
