using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class CourseGenerator
{
    /// <summary>
    /// Pairs of points where the road passes over or under itself on the strength of the lifts alone: a module over
    /// itself or over free road, which the splicer lets through when the lifts differ by <see cref="BridgeClearance"/>.
    /// Only pairs whose roads and walls come closer than <see cref="MinGap"/> in plan are listed, each once (A &lt; B).
    /// </summary>
    public static List<(int A, int B)> LiftCrossings(CourseData course)
    {
        int n = course.Count;
        var pairs = new List<(int, int)>();
        if (n == 0) return pairs;
        float widest = 0;
        foreach (float w in course.Widths) widest = Maths.Max(widest, w);
        float cell = widest + 2 * WallThickness + MinGap;
        var grid = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < n; i++)
        {
            var key = CellOf(course.Points[i], cell);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = [];
            list.Add(i);
        }
        for (int i = 0; i < n; i++)
        {
            var (cx, cz) = CellOf(course.Points[i], cell);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                    foreach (int j in list)
                        if (j > i && OverOnLift(course, i, j)) pairs.Add((i, j));
                }
        }
        pairs.Sort();
        return pairs;
    }

    private static (int, int) CellOf(Vector3 p, float cell) => (Maths.FloorToInt(p.X / cell), Maths.FloorToInt(p.Z / cell));

    private static bool OverOnLift(CourseData course, int i, int j)
    {
        int n = course.Count;
        int sep = Maths.Min(j - i, n - (j - i));
        if (sep < NearAlong || Maths.Abs(course.Lift[i] - course.Lift[j]) < BridgeClearance) return false;
        int a = course.ModuleAt[i], b = course.ModuleAt[j];
        bool same = a >= 0 && a == b;
        bool overFreeRoad = (a < 0) != (b < 0);
        if (!same && !overFreeRoad) return false;
        float limit = (course.Widths[i] + course.Widths[j]) / 2 + 2 * WallThickness + MinGap;
        return Vector2.Distance(Plan(course.Points[i]), Plan(course.Points[j])) < limit;
    }

    /// <summary>
    /// The splicer lets the road cross itself on the lifts alone, but the hills added later reach 12 m and can eat
    /// that clearance. Both stretches of every such crossing are levelled to one hill height, blending in like a
    /// levelled module, so the finished heights keep the lifts' difference. Stretches that lie within two blends of
    /// each other along the loop are levelled as one; stretches linked by crossings share one height.
    /// </summary>
    private static void LevelCrossings(CourseData course, float[] hills)
    {
        int n = course.Count;
        var pairs = LiftCrossings(course);
        if (pairs.Count == 0) return;
        var marked = new bool[n];
        foreach (var (a, b) in pairs) marked[a] = marked[b] = true;
        var runs = MarkedRuns(marked, 2 * LevelBlend);
        if (runs.Count == 0)
        {
            // The stretches cover the whole loop: all of it is level.
            float all = 0;
            foreach (float h in hills) all += h;
            Array.Fill(hills, all / n);
            return;
        }
        var runOf = new int[n];
        Array.Fill(runOf, -1);
        for (int r = 0; r < runs.Count; r++)
            for (int l = 0; l <= runs[r].Span; l++) runOf[Wrap(runs[r].From + l, n)] = r;
        var parent = new int[runs.Count];
        for (int r = 0; r < parent.Length; r++) parent[r] = r;
        int Root(int r) => parent[r] == r ? r : parent[r] = Root(parent[r]);
        foreach (var (a, b) in pairs)
        {
            int ra = Root(runOf[a]), rb = Root(runOf[b]);
            if (ra != rb) parent[Maths.Max(ra, rb)] = Maths.Min(ra, rb);
        }
        var sum = new float[runs.Count];
        var count = new int[runs.Count];
        // A group that takes in a levelled module keeps that module's height: the free road moves to it, so the
        // module stays level (averaging pulled part of a dam's crest 0.3 m off level and a volcano rim's 1.2 m).
        var held = new float?[runs.Count];
        for (int r = 0; r < runs.Count; r++)
        {
            int root = Root(r);
            for (int l = 0; l <= runs[r].Span; l++)
            {
                int k = Wrap(runs[r].From + l, n);
                sum[root] += hills[k];
                if (held[root] == null && Levelled(course, k)) held[root] = hills[k];
            }
            count[root] += runs[r].Span + 1;
        }
        // Runs lie more than two blends apart, so no point is blended by two of them.
        for (int r = 0; r < runs.Count; r++)
        {
            int root = Root(r);
            float mean = held[root] ?? sum[root] / count[root];
            int span = runs[r].Span;
            for (int l = -LevelBlend; l <= span + LevelBlend; l++)
            {
                int k = Wrap(runs[r].From + l, n);
                // A second levelled module in the group keeps its own height.
                if (Levelled(course, k)) continue;
                hills[k] += (mean - hills[k]) * Smooth01((Maths.Min(l, span - l) + LevelBlend) / (float)LevelBlend);
            }
        }
    }

    /// <summary>Whether point k belongs to a module that finishing made level.</summary>
    private static bool Levelled(CourseData course, int k) =>
        course.ModuleAt[k] >= 0 && course.ModuleOf(k) is { LevelGround: true };

    /// <summary>
    /// The marked points gathered into runs along the loop, gaps of up to <paramref name="bridged"/> unmarked points
    /// closed; none when a single run would take the whole loop.
    /// </summary>
    private static List<(int From, int Span)> MarkedRuns(bool[] marked, int bridged)
    {
        int n = marked.Length;
        var at = new List<int>();
        for (int k = 0; k < n; k++)
            if (marked[k]) at.Add(k);
        var runs = new List<(int, int)>();
        // Start after the first gap too wide to close; without one the run goes all round.
        int first = -1;
        for (int i = 0; i < at.Count; i++)
        {
            int previous = at[Wrap(i - 1, at.Count)];
            if (Wrap(at[i] - previous, n) - 1 > bridged || at.Count == 1)
            {
                first = i;
                break;
            }
        }
        if (first < 0) return runs;
        int from = at[first], last = from;
        for (int step = 1; step <= at.Count; step++)
        {
            int next = at[(first + step) % at.Count];
            if (step < at.Count && Wrap(next - last, n) - 1 <= bridged)
            {
                last = next;
                continue;
            }
            runs.Add((from, Wrap(last - from, n)));
            from = last = next;
        }
        return runs;
    }
}
