using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class CourseGenerator
{
    private const int FreeMargin = 60;
    private const int KeptOutside = 220;
    private const int NearAlong = 30;
    private const float MaxJointTurnCosine = 0.866f;

    /// <summary>What one working point of the loop belongs to while modules are spliced in.</summary>
    /// <param name="Module">Index of the placed module owning the point, −1 for free road.</param>
    /// <param name="Valley">The owning module's valley, m.</param>
    public readonly record struct Tag(int Module, float Width, float Bank, float Lift, float Line, float Valley, ModuleFlags Flags)
    {
        public static readonly Tag Free = new(-1, 0, 0, 0, 0, 0, ModuleFlags.None);

        public bool IsFree => Module < 0;
    }

    /// <summary>
    /// Cuts the start module, the plan's modules and weighted random fill into the loop and writes the result into
    /// the course; returns the placed modules, whose positions become the placement indexes.
    /// </summary>
    public static List<CourseModule> PlaceModules(CourseData course, SeededRandom random, int modulePool, IReadOnlyList<int>? plan = null)
    {
        var points = new List<Vector2>(course.Count);
        foreach (var point in course.Points) points.Add(Plan(point));
        var tags = Enumerable.Repeat(Tag.Free, course.Count).ToList();
        var placed = new List<CourseModule>();

        bool TrySplice(CourseModule module) => Splice(points, tags, module.Path(random), placed.Count, module.Valley, random);

        var start = CourseModules.Start;
        if (TrySplice(start)) placed.Add(start);

        var pool = CourseModules.InPool(modulePool);
        var remaining = new List<CourseModule>(pool);
        // Drawn whether or not a plan overrides it, so the draws that follow stay the same.
        int target = random.Next(MinModules, MaxModules + 1) + placed.Count;
        int failures = 0;
        bool hasArea = false;

        if (plan != null)
        {
            target = plan.Count + placed.Count;
            foreach (int index in plan)
            {
                if (index < 0 || index >= CourseModules.All.Count) continue;
                var module = CourseModules.All[index];
                if (module.IsArea && hasArea) continue;
                if (TrySplice(module))
                {
                    placed.Add(module);
                    hasArea |= module.IsArea;
                }
                else failures++;
            }
            foreach (int index in plan)
                if (index >= 0 && index < CourseModules.All.Count) remaining.Remove(CourseModules.All[index]);
        }

        if (failures < 14) FillAtRandom();
        Apply(course, points, tags);
        return placed;

        void FillAtRandom()
        {
            int refills = 0;
            while (placed.Count < target)
            {
                if (remaining.Count == 0)
                {
                    if (refills > 2) return;
                    foreach (var module in pool)
                        if (!module.IsArea) remaining.Add(module);
                    refills++;
                    if (remaining.Count == 0) return;
                }
                var pick = PickByWeight(remaining, random);
                remaining.Remove(pick);
                if (pick.IsArea && hasArea) continue;
                if (TrySplice(pick))
                {
                    placed.Add(pick);
                    hasArea |= pick.IsArea;
                }
                else if (++failures >= 14) return;
            }
        }
    }

    private static CourseModule PickByWeight(List<CourseModule> modules, SeededRandom random)
    {
        float total = 0;
        foreach (var module in modules) total += module.Weight;
        float left = total * (float)random.NextDouble();
        foreach (var module in modules)
        {
            left -= module.Weight;
            if (left <= 0) return module;
        }
        return modules[^1];
    }

    /// <summary>A candidate loop with the module laid in, and how good its connector is.</summary>
    private sealed record Candidate(Vector2[] Points, Tag[] Tags, float Score);

    /// <summary>
    /// Lays the module's path into the loop at a free point and joins its end back onto the loop further on.
    /// On success the lists hold the new loop with the module's first point at index 0.
    /// </summary>
    public static bool Splice(List<Vector2> points, List<Tag> tags, ModulePath path, int id, float valley, SeededRandom random)
    {
        int n = points.Count, m = path.Count;
        if (m <= 3) return false;
        float reach = Maths.Max(path.Points[m - 1].Length, 30);
        var entries = new List<int>();
        for (int i = 0; i < n; i++)
            if (!tags[i].IsFree && tags[(i + 1) % n].IsFree) entries.Add((i + 1) % n);

        var moduleTags = new Tag[m];
        for (int k = 0; k < m; k++)
            moduleTags[k] = new Tag(id, path.WidthDelta[k], path.Bank[k], path.Lift[k], path.Line[k], valley, path.Flags[k]);

        Candidate? best = null;
        for (int attempt = 0; attempt < SpliceTries && best == null; attempt++)
        {
            int w = random.Next(0, n);
            if (attempt % 3 != 2 && entries.Count > 0)
            {
                // Two tries in three start a module gap after the end of an existing module.
                int entry = entries[random.Next(entries.Count)];
                int offset = random.Next(0, 6);
                w = (entry + offset + 60) % n;
            }
            best = BestRejoin(points, tags, path, moduleTags, reach, w);
        }
        if (best == null) return false;
        points.Clear();
        points.AddRange(best.Points);
        tags.Clear();
        tags.AddRange(best.Tags);
        return true;
    }

    private static Candidate? BestRejoin(List<Vector2> points, List<Tag> tags, ModulePath path, Tag[] moduleTags, float reach, int w)
    {
        int n = points.Count, m = path.Count;
        var dir = Direction(points, w);
        var right = new Vector2(dir.Y, -dir.X);
        var laid = new Vector2[m];
        for (int k = 0; k < m; k++)
            laid[k] = points[w] + right * path.Points[k].X + dir * path.Points[k].Y;
        var end = laid[m - 1];
        var endDir = (end - laid[m - 2]).Normalized;

        Candidate? best = null;
        float bestScore = -float.MaxValue;
        foreach (float factor in Reaches)
        {
            int gap = Maths.Max(4, Maths.RoundToInt(reach * factor / 2));
            if (gap > n - KeptOutside) continue;
            if (!Free(tags, w - FreeMargin, w + gap + FreeMargin)) continue;
            int rejoin = (w + gap) % n;
            float chord = Maths.Max(Vector2.Distance(end, points[rejoin]), 4);
            var rejoinDir = Direction(points, rejoin);
            foreach (float tangentScale in TangentScales)
            {
                var connector = Connector(end, endDir, points[rejoin], rejoinDir, chord * tangentScale);
                var candidate = Assemble(points, tags, laid, moduleTags, connector, rejoin, w);
                float score = Score(candidate.Points, candidate.Tags, m, m + connector.Count);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = candidate with { Score = score };
                }
            }
        }
        return best;
    }

    /// <summary>The module, its connector, then the old loop from the rejoin point round to the module's start.</summary>
    private static Candidate Assemble(List<Vector2> points, List<Tag> tags, Vector2[] laid, Tag[] moduleTags, List<Vector2> connector, int rejoin, int w)
    {
        int n = points.Count;
        int kept = Wrap(w - rejoin, n);
        int total = laid.Length + connector.Count + kept;
        var loop = new Vector2[total];
        var loopTags = new Tag[total];
        laid.CopyTo(loop, 0);
        moduleTags.CopyTo(loopTags, 0);
        int at = laid.Length;
        foreach (var point in connector)
        {
            loop[at] = point;
            loopTags[at++] = Tag.Free;
        }
        for (int k = 0; k < kept; k++, at++)
        {
            int old = (rejoin + k) % n;
            loop[at] = points[old];
            loopTags[at] = tags[old];
        }
        return new Candidate(loop, loopTags, 0);
    }

    /// <summary>The candidate's score, or the most negative float when it is too short, too long, too tight or too close to itself.</summary>
    private static float Score(Vector2[] loop, Tag[] loopTags, int m, int fresh)
    {
        const float Refused = -float.MaxValue;
        int count = loop.Length;
        float length = 0;
        for (int k = 0; k < count; k++) length += Vector2.Distance(loop[k], loop[(k + 1) % count]);
        if (length < MinLength * 0.8f || length > MaxWithModules) return Refused;
        if (!StepsOn(loop, m) || !StepsOn(loop, fresh)) return Refused;
        float tightest = float.MaxValue;
        for (int q = m - 6; q <= fresh + 5; q++)
            if (loopTags[Wrap(q, count)].IsFree) tightest = Maths.Min(tightest, RadiusAt(loop, Wrap(q, count)));
        for (int q = count - 6; q < count; q++) tightest = Maths.Min(tightest, RadiusAt(loop, q));
        if (tightest < MinTurnRadius) return Refused;
        if (!ClearNew(loop, loopTags, fresh)) return Refused;
        // A wide turn scores up to 200, and every 2 m of connector costs 1.
        return Maths.Min(tightest, 200) - (fresh - m);
    }

    /// <summary>
    /// Whether the road runs smoothly through the joint into point at. A module that ends at or just past its
    /// rejoin point gets no connector, and its last point would kink or step back onto the loop; the three-point
    /// radius test cannot see a kink that short. Joints the connector makes turn by a few degrees at most.
    /// </summary>
    private static bool StepsOn(Vector2[] loop, int at)
    {
        int count = loop.Length;
        var before = loop[Wrap(at - 1, count)] - loop[Wrap(at - 2, count)];
        var step = loop[Wrap(at, count)] - loop[Wrap(at - 1, count)];
        var after = loop[Wrap(at + 1, count)] - loop[Wrap(at, count)];
        return Vector2.Dot(before, step) > MaxJointTurnCosine * before.Length * step.Length
            && Vector2.Dot(step, after) > MaxJointTurnCosine * step.Length * after.Length;
    }

    /// <summary>Plan points leading from a (heading da) to b (heading db), about 2 m apart, without either end.</summary>
    public static List<Vector2> Connector(Vector2 a, Vector2 da, Vector2 b, Vector2 db, float tangent)
    {
        const int Steps = 96;
        var samples = new Vector2[Steps + 1];
        for (int i = 0; i <= Steps; i++)
        {
            float t = (float)i / Steps;
            float t2 = t * t, t3 = t2 * t;
            samples[i] = a * (2 * t3 - 3 * t2 + 1) + da * tangent * (t3 - 2 * t2 + t) + b * (3 * t2 - 2 * t3) + db * tangent * (t3 - t2);
        }
        var lengths = new float[Steps];
        float total = 0;
        for (int k = 0; k < Steps; k++)
        {
            lengths[k] = Vector2.Distance(samples[k], samples[k + 1]);
            total += lengths[k];
        }
        int count = Maths.RoundToInt(total / 2);
        var result = new List<Vector2>();
        int segment = 0;
        float before = 0;
        for (int i = 1; i < count; i++)
        {
            float target = total / count * i;
            while (segment < Steps - 1 && before + lengths[segment] < target)
            {
                before += lengths[segment];
                segment++;
            }
            float f = lengths[segment] > 1e-5f ? Maths.Clamp01((target - before) / lengths[segment]) : 0;
            result.Add(samples[segment] + (samples[segment + 1] - samples[segment]) * f);
        }
        return result;
    }

    /// <summary>
    /// Whether the first <paramref name="fresh"/> points (the new module and its connector) keep their distance from
    /// the rest of the loop. Points far enough above or below each other may pass: a module over or under itself,
    /// and the new module over or under free road.
    /// </summary>
    public static bool ClearNew(IReadOnlyList<Vector2> points, IReadOnlyList<Tag> tags, int fresh)
    {
        int count = points.Count;
        float radius = ClearanceRadius(tags);
        if (fresh <= 0) return true;
        int inserted = tags[0].Module;
        for (int i = 0; i < fresh; i += 2)
        {
            for (int j = 0; j < count; j += 2)
            {
                float distance = Vector2.Distance(points[i], points[j]);
                if (distance >= radius) continue;
                int sep = Maths.Abs(i - j);
                sep = Maths.Min(sep, count - sep);
                if (sep < NearAlong) continue;
                var a = tags[i];
                var b = tags[j];
                bool overFreeRoad = inserted >= 0 && (a.Module == inserted && b.IsFree || b.Module == inserted && a.IsFree);
                if (distance < ClearanceLimit(a, b, sep, overFreeRoad)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The finished course checked against the clearance rule for every pair of points, every module allowed over
    /// or under free road: the pairs that break it and by how much the worst does.
    /// </summary>
    public static (int Pairs, float Worst) ClearanceFaults(CourseData course)
    {
        int n = course.Count;
        var tags = new Tag[n];
        var plan = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var placement = course.PlacementOf(i);
            tags[i] = new Tag(course.ModuleAt[i], course.WidthDelta[i], course.Bank[i], course.Lift[i], course.Line[i],
                placement?.Module.Valley ?? 0, course.Flags[i]);
            plan[i] = new Vector2(course.Points[i].X, course.Points[i].Z);
        }
        float radius = ClearanceRadius(tags);
        int pairs = 0;
        float worst = 0;
        for (int i = 0; i < n; i += 2)
        {
            for (int j = i + 2; j < n; j += 2)
            {
                float distance = Vector2.Distance(plan[i], plan[j]);
                if (distance >= radius) continue;
                int sep = Maths.Min(j - i, n - (j - i));
                if (sep < NearAlong) continue;
                var a = tags[i];
                var b = tags[j];
                bool overFreeRoad = a.Module >= 0 && b.IsFree || b.Module >= 0 && a.IsFree;
                float limit = ClearanceLimit(a, b, sep, overFreeRoad);
                if (distance >= limit) continue;
                pairs++;
                worst = Maths.Max(worst, limit - distance);
            }
        }
        return (pairs, worst);
    }

    private static float ClearanceRadius(IReadOnlyList<Tag> tags)
    {
        float widest = 0, widestValley = 0;
        foreach (var tag in tags)
        {
            widest = Maths.Max(widest, tag.Width);
            widestValley = Maths.Max(widestValley, tag.Valley);
        }
        return 2 * widestValley + (widest + 27 + 1 + 6) + 20 + 4;
    }

    /// <summary>How close two road points sep samples apart may come; 0 where nothing is asked of them.</summary>
    private static float ClearanceLimit(Tag a, Tag b, int sep, bool overFreeRoad)
    {
        bool same = a.Module >= 0 && a.Module == b.Module;
        if ((same || overFreeRoad) && Maths.Abs(a.Lift - b.Lift) >= BridgeClearance) return 0;
        float need = (Maths.Max(a.Width, 0) + 54 + Maths.Max(b.Width, 0)) / 2 + 1 + 6 + 4;
        float along = sep * 2;
        if (same) return along < need * 1.3f ? 0 : need;
        if (a.IsFree || b.IsFree) return along > 160 && a.Module != b.Module ? need + 20 : need;
        float limit = a.Valley + b.Valley + ValleySeparation + need;
        return along <= 250 ? Maths.Max(need, Maths.Min(limit, along * 0.85f)) : limit;
    }

    /// <summary>Whether every tag from .. to (wrapping) is free; true when to is below from.</summary>
    public static bool Free(IReadOnlyList<Tag> tags, int from, int to)
    {
        int n = tags.Count;
        for (int i = from; i <= to; i++)
            if (!tags[Wrap(i, n)].IsFree) return false;
        return true;
    }

    /// <summary>The unit plan vector from point i − 1 to point i + 1.</summary>
    public static Vector2 Direction(IReadOnlyList<Vector2> points, int i)
    {
        int n = points.Count;
        return (points[Wrap(i + 1, n)] - points[Wrap(i - 1, n)]).Normalized;
    }

    /// <summary>Writes the working loop into the course; finishing writes the widths.</summary>
    public static void Apply(CourseData course, IReadOnlyList<Vector2> points, IReadOnlyList<Tag> tags)
    {
        int n = points.Count;
        course.Points = new Vector3[n];
        for (int i = 0; i < n; i++) course.Points[i] = OnGround(points[i]);
        course.Widths = new float[n];
        PlainTrack(course);
        var loop = new Vector2[n];
        float smallest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var tag = tags[i];
            course.ModuleAt[i] = tag.Module;
            course.Bank[i] = tag.Bank;
            course.Lift[i] = tag.Lift;
            course.WidthDelta[i] = tag.Width;
            course.Flags[i] = tag.Flags;
            course.Line[i] = tag.Line;
            loop[i] = points[i];
        }
        for (int i = 0; i < n; i++)
            if (tags[i].IsFree) smallest = Maths.Min(smallest, RadiusAt(loop, i));
        course.MinRadius = smallest;
    }
}
