using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// Finds where the finished roads of a course pass over each other with less than <see cref="CourseGenerator.BridgeClearance"/>
/// between them, and counts such crossings over a range of seeds.
/// </summary>
public static class CrossingScan
{
    /// <summary>Points closer than this along the loop are one stretch of road, not a crossing.</summary>
    public const int MinApart = 30;

    private const float Cell = 32;

    /// <summary>Two course points whose road bands overlap in plan, and the height between their centres.</summary>
    public readonly record struct Pair(int A, int B, float Gap);

    /// <summary>One place where two stretches of road meet: its pairs' first and last points and the smallest gap.</summary>
    public sealed record Crossing(int FromA, int ToA, int FromB, int ToB, float Gap, int Pairs, string WhatA, string WhatB);

    /// <summary>
    /// Every pair of points more than <see cref="MinApart"/> points apart both ways round the loop whose road bands
    /// overlap in plan and whose centres lie less than <paramref name="under"/> apart in height (the bridge clearance
    /// unless given); pairs inside one open area (whose floor may fold back on itself) are left out.
    /// </summary>
    public static List<Pair> LowPairs(CourseData course, float under = CourseGenerator.BridgeClearance)
    {
        int n = course.Count;
        var grid = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < n; i++)
        {
            var key = CellOf(course.Points[i]);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = [];
            list.Add(i);
        }
        var pairs = new List<Pair>();
        for (int i = 0; i < n; i++)
        {
            var (cx, cz) = CellOf(course.Points[i]);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                    foreach (int j in list)
                    {
                        if (j <= i) continue;
                        int sep = Math.Min(j - i, n - (j - i));
                        if (sep <= MinApart || InOneArea(course, i, j)) continue;
                        var a = course.Points[i];
                        var b = course.Points[j];
                        float apart = new Vector2(a.X - b.X, a.Z - b.Z).Length;
                        if (apart >= (course.Widths[i] + course.Widths[j]) / 2) continue;
                        float gap = Math.Abs(a.Y - b.Y);
                        if (gap < under) pairs.Add(new Pair(i, j, gap));
                    }
                }
        }
        return pairs;
    }

    /// <summary>The low pairs gathered into crossings: pairs whose points lie within a few points of each other's.</summary>
    public static List<Crossing> LowCrossings(CourseData course)
    {
        var pairs = LowPairs(course);
        var parent = Enumerable.Range(0, pairs.Count).ToArray();
        int Root(int x) => parent[x] == x ? x : parent[x] = Root(parent[x]);
        for (int p = 0; p < pairs.Count; p++)
            for (int q = p + 1; q < pairs.Count; q++)
                if (Near(course, pairs[p].A, pairs[q].A) && Near(course, pairs[p].B, pairs[q].B)) parent[Root(q)] = Root(p);
        var crossings = new List<Crossing>();
        foreach (var group in Enumerable.Range(0, pairs.Count).GroupBy(Root))
        {
            var members = group.Select(p => pairs[p]).ToList();
            crossings.Add(new Crossing(members.Min(p => p.A), members.Max(p => p.A), members.Min(p => p.B), members.Max(p => p.B),
                members.Min(p => p.Gap), members.Count, What(course, members[0].A), What(course, members[0].B)));
        }
        return crossings;
    }

    /// <summary>
    /// `crossings FROM TO MODULES [DIRT [KEEP]]`: courses of seeds FROM … TO with plans of MODULES drawn from the seed,
    /// the catalogue indexes KEEP (joined by commas) kept at the plan's front.
    /// </summary>
    public static int Run(string from, string to, string modules, string dirt = "1", string keep = "")
    {
        CourseModules.Initialize();
        int first = Int(from), last = Int(to), count = Int(modules), dirtLevel = Int(dirt);
        List<int>? kept = keep.Length == 0 ? null : CourseReport.ParsePlan(keep);
        var watched = new[] { "Dam", "Waterfall", "Spiral descent" };
        var results = new (List<Crossing> Crossings, string[] Placed, int[] Planned, float Lowest, List<string> Ramps, List<(string Name, float Spread)> Levels)[last - first + 1];
        Parallel.For(first, last + 1, seed =>
        {
            var plan = CourseModules.MakePlan(new SeededRandom(seed), CourseModules.AllMask, count, kept);
            var course = CourseGenerator.Generate(seed, dirtLevel, -1, plan);
            var overlaps = LowPairs(course, float.MaxValue);
            var crossed = overlaps.SelectMany(p => new[] { p.A, p.B }).ToHashSet();
            var onRamp = course.Jumps.Where(j => Enumerable.Range(0, (int)(j.Length / CourseGenerator.Spacing) + 1)
                .Any(l => crossed.Contains(course.Wrap(j.Index + l)))).ToList();
            var ramps = new List<string>();
            foreach (var j in onRamp)
            {
                var at = overlaps.Where(p => Math.Abs(p.A - j.Index) <= 4 || Math.Abs(p.B - j.Index) <= 4).MinBy(p => p.Gap);
                ramps.Add(string.Format(CultureInfo.InvariantCulture, "seed {0}: a jump ramp at point {1} on a crossing of points {2} ({3}) and {4} ({5}), {6:0.00} m apart",
                    seed, j.Index, at.A, What(course, at.A), at.B, What(course, at.B), at.Gap));
            }
            results[seed - first] = (LowCrossings(course), [.. course.Modules.Select(p => p.Module.Name)],
                [.. plan.Select(i => i)], overlaps.Count == 0 ? float.MaxValue : overlaps.Min(p => p.Gap), ramps, LevelSpreads(course));
        });

        var o = CultureInfo.InvariantCulture;
        int courses = 0, crossings = 0, pairs = 0, crossed = 0, ramps = 0;
        float lowest = float.MaxValue, lowestAll = float.MaxValue;
        var placed = watched.ToDictionary(w => w, _ => 0);
        var planned = watched.ToDictionary(w => w, _ => 0);
        var troubled = watched.ToDictionary(w => w, _ => 0);
        var levelled = new SortedDictionary<string, (int Placements, int NotLevel, float Worst, int WorstSeed)>(StringComparer.Ordinal);
        for (int seed = first; seed <= last; seed++)
        {
            var (found, names, plan, low, onRamps, levels) = results[seed - first];
            foreach (var (name, spread) in levels)
            {
                var (placements, notLevel, worst, worstSeed) = levelled.GetValueOrDefault(name);
                levelled[name] = (placements + 1, notLevel + (spread > LevelTolerance ? 1 : 0),
                    spread > worst ? spread : worst, spread > worst ? seed : worstSeed);
            }
            if (low < float.MaxValue) crossed++;
            lowestAll = Math.Min(lowestAll, low);
            ramps += onRamps.Count;
            foreach (string line in onRamps) Console.WriteLine(line);
            foreach (string w in watched)
            {
                if (plan.Any(i => CourseModules.All[i].Name == w)) planned[w]++;
                if (names.Contains(w)) placed[w]++;
                if (found.Any(c => c.WhatA == w || c.WhatB == w)) troubled[w]++;
            }
            if (found.Count == 0) continue;
            courses++;
            foreach (var c in found)
            {
                crossings++;
                pairs += c.Pairs;
                lowest = Math.Min(lowest, c.Gap);
                Console.WriteLine(string.Format(o, "seed {0}: points {1}-{2} ({3}) and {4}-{5} ({6}) {7:0.00} m apart in height, {8} pairs",
                    seed, c.FromA, c.ToA, c.WhatA, c.FromB, c.ToB, c.WhatB, c.Gap, c.Pairs));
            }
        }
        Console.WriteLine(string.Format(o, "seeds {0} … {1}, plans of {2}{9}, dirt level {3}: {4} crossings under {5} m ({6} point pairs) in {7} courses{8}",
            first, last, count, dirtLevel, crossings, CourseGenerator.BridgeClearance, pairs, courses,
            crossings > 0 ? string.Format(o, ", the lowest {0:0.00} m", lowest) : "", keep.Length > 0 ? " starting " + keep : ""));
        Console.WriteLine(string.Format(o, "courses whose road crosses itself: {0}; the lowest crossing {1} m; jump ramps on a crossing: {2}",
            crossed, crossed > 0 ? lowestAll.ToString("0.00", o) : "—", ramps));
        foreach (string w in watched)
            Console.WriteLine(string.Format(o, "{0}: in {1} plans, placed in {2} courses, in a low crossing in {3}", w, planned[w], placed[w], troubled[w]));
        foreach (var (name, (placements, notLevel, worst, worstSeed)) in levelled)
            Console.WriteLine(string.Format(o, "{0} (levelled): {1} placements, {2} not level (road height less lift spreads over {3} m), the widest spread {4:0.000} m{5}",
                name, placements, notLevel, LevelTolerance, worst, worst > 0 ? " on seed " + worstSeed : ""));
        return 0;
    }

    /// <summary>Spreads of road height less lift (m) under which a levelled module still counts as level.</summary>
    private const float LevelTolerance = 0.001f;

    /// <summary>Each levelled module's spread of road height less lift over its points.</summary>
    public static List<(string Name, float Spread)> LevelSpreads(CourseData course)
    {
        var spreads = new List<(string, float)>();
        foreach (var placement in course.Modules)
        {
            if (!placement.Module.LevelGround) continue;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int l = 0; l <= course.Wrap(placement.To - placement.From); l++)
            {
                int k = course.Wrap(placement.From + l);
                float baseHeight = course.Points[k].Y - course.Lift[k] - course.DirtBump[k];
                lo = Math.Min(lo, baseHeight);
                hi = Math.Max(hi, baseHeight);
            }
            spreads.Add((placement.Module.Name, hi - lo));
        }
        return spreads;
    }

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

    private static bool InOneArea(CourseData course, int i, int j)
    {
        var module = course.ModuleOf(i);
        return module is { IsArea: true } && course.ModuleAt[i] == course.ModuleAt[j];
    }

    private static bool Near(CourseData course, int a, int b)
    {
        int d = Math.Abs(a - b);
        return Math.Min(d, course.Count - d) <= 3;
    }

    private static string What(CourseData course, int i) => course.ModuleOf(i)?.Name ?? "free road";

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
