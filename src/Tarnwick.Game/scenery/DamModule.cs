using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb onto a dam crest, along it, and two half-turns down that pass beneath the crest's end.</summary>
public sealed class DamModule : CourseModule
{
    /// <summary>The crest's height above the base, m.</summary>
    public const float CrestLift = 16;

    public static readonly Color TowerHouse = new(0.55f, 0.58f, 0.6f, 1);

    /// <summary>Wet rock of the reservoir bed.</summary>
    public static readonly Color BankPaint = new(0.1f, 0, 0.4f, 0);

    // A lift this high counts as the crest.
    private const float OnCrest = 15.7f;
    private const float WaterBelowCrest = 3.5f;
    // The reservoir bed lies 2.5 m under the water; ground further down is not its bed but the land the dam crosses.
    private const float DeepestWater = 4;
    // The water is laid in cells of two samples by about 5 m, so its shore can follow the bed.
    private const int ShoreRows = 2;
    private const float ShoreCell = 5;
    // No water within this of a lower road's edge, m.
    private const float RoadShore = 2.5f;
    // A block leaves room for a road that passes more than this far below its top.
    private const float UnderClearance = 1;
    // Road points this many samples either side of a block's own are its own stretch, not a road beneath it.
    private const int OwnStretch = 10;

    // The downstream side and the crest's end of the last placement asked about. The ground builder asks from
    // several threads, so each key is published together with its value in one reference.
    private volatile SideCache? cachedDown;
    private volatile EndCache? cachedEnd;

    public override string Name => "Dam";

    // The road turns back under the end of its own crest; hills over the module would eat the clearance between them.
    public override bool LevelGround => true;
    public override float Valley => 50;
    public override float GroundReach => 160;
    public override Color[] WallColors => [new(0.7f, 0.7f, 0.72f, 1), new(0.88f, 0.88f, 0.9f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        float turn = random.NextDouble() < 0.5 ? -180 : 180;
        var path = new PathBuilder(0)
            .Straight(30, 0, 0)
            .Rise(175, CrestLift, 0)
            .Straight(Range(random, 170, 230), 0, 0);
        // Both turns ease down without a segment of their own: to 9 m over the first, to the base over the second.
        path.lift = 9;
        path.Arc(34, turn, 0, 5).Straight(14, 0, 0);
        path.lift = 0;
        return path.Arc(34, turn, 0, 5).Straight(30, 0, 0).Build(14, ModuleFlags.None);
    }

    /// <summary>The reservoir side of the climb and crest: a bed 6 m under the road, rising to a far bank.</summary>
    public override float Ground(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        float lift = course.Lift[query.Sample];
        if (query.Edge < 0 || lift < 3 || !BeforeCrestEnd(course, placement, query.Step)) return 0;
        if (Maths.Sign(query.Across) == Downstream(course, placement)) return 0;
        float clear = Maths.Clamp01((query.OtherEdge - 4) / 20);
        float bank = Smooth((query.Edge - 45) / 50);
        float bed = Maths.Min(lift, CrestLift) - 6;
        float height = bed + (22 - bed) * bank;
        // Heights above the base: the terrain beside a raised road already climbs toward it, and the reservoir must
        // not stand on top of that climb, so the shaping leads to the height rather than adding it.
        float above = query.Height - (course.Points[query.Sample].Y - lift);
        return clear * (height - above) * Smooth(query.Edge / 6);
    }

    // Strict where the ground is not: a vertex at the edge or at lift 3 is shaped but not painted.
    public override Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge <= 0 || course.Lift[query.Sample] <= 3 || !BeforeCrestEnd(course, placement, query.Step)) return null;
        return Maths.Sign(query.Across) != Downstream(course, placement) ? BankPaint : null;
    }

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        int down = Downstream(site.Course, site.Placement);
        int n = site.SampleCount;
        PourTheDam(site, props);
        var (k0, k1) = CrestSpan(site);
        int mid = Maths.Clamp((k0 + k1) / 2, 0, n - 1);
        float level = site.BaseHeight(mid) + CrestLift - WaterBelowCrest;
        FillTheReservoir(site, props, k0, k1, down, level);
        BraceTheFace(site, props, k0, k1, down);
        RaiseIntakeTower(site, props, mid, down, level);
        ModuleScatter.Beside(site, 7, 6, 60, (g, side) =>
        {
            if (side == down) Scenery.Pine(props, g, site.Range(8, 14), site.Random);
        }, 2);
        site.Spawn(props, "props");
    }

    /// <summary>Concrete from just under the raised road down to below the base, 2 m wider than the road each side.</summary>
    private static void PourTheDam(ModuleSite site, PropBuilder props)
    {
        for (int k = 0; k < site.SampleCount; k += 3)
        {
            float lift = site.Course.Lift[site.At(k)];
            if (lift < 1.5f) continue;
            var v = site.Point(k, 0, 0);
            var size = new Vector3(2 * site.Half(k) + 4, lift + 0.7f, 6.4f);
            // The exit passes beneath the crest's end: no block may stand in that road.
            if (StandsInRoad(site, k, new Vector3(v.X, v.Y - 0.05f - size.Y / 2, v.Z), size)) continue;
            // Tilted with the road's grade and bank, so that no corner of the top pokes through a sloping or banked road.
            var (along, up) = RoadFrame(site, k);
            props.Box(v - up * (0.05f + size.Y / 2), Quaternion.LookRotation(along, up), size, Scenic.Concrete);
        }
    }

    /// <summary>
    /// The reservoir's water, 3.5 m under the crest, on the upstream side, laid only where its bed lies beneath it.
    /// One strip the whole crest long hung in the air where the exit road runs under the crest's end: there the
    /// ground follows that low road, so cells whose ground lies far below the water or that cover a lower road are
    /// left dry.
    /// </summary>
    private static void FillTheReservoir(ModuleSite site, PropBuilder props, int k0, int k1, int down, float level)
    {
        float half = site.Half(k0);
        int from = Maths.Min(k0, k1), to = Maths.Max(k0, k1);
        float near = -down * (half + 5), far = -down * (half + 110);
        var lower = LowerRoads(site, from, to, near, far, level);
        int columns = Maths.CeilToInt(Maths.Abs(far - near) / ShoreCell);
        for (int k = from; k < to; k += ShoreRows)
        {
            int next = Maths.Min(k + ShoreRows, to);
            int run = -1;
            for (int c = 0; c <= columns; c++)
            {
                bool wet = c < columns && IsWet(site, lower, k, next, near + (far - near) * c / columns, near + (far - near) * (c + 1) / columns, level);
                if (wet && run < 0) run = c;
                if (wet || run < 0) continue;
                float a = near + (far - near) * run / columns, b = near + (far - near) * c / columns;
                props.Panel(site.Point(k, a) with { Y = level }, site.Point(k, b) with { Y = level }, site.Point(next, b) with { Y = level },
                    site.Point(next, a) with { Y = level }, Vector3.Up, Scenic.Water, clear: true, collide: false, twoSided: true);
                run = -1;
            }
        }
    }

    /// <summary>The course points below the water within reach of the strip between samples from and to.</summary>
    private static List<int> LowerRoads(ModuleSite site, int from, int to, float near, float far, float level)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int k = from; k <= to; k++)
            foreach (float across in new[] { near, far })
            {
                var p = site.Point(k, across);
                minX = Maths.Min(minX, p.X); maxX = Maths.Max(maxX, p.X);
                minZ = Maths.Min(minZ, p.Z); maxZ = Maths.Max(maxZ, p.Z);
            }
        var course = site.Course;
        var lower = new List<int>();
        for (int i = 0; i < course.Count; i++)
        {
            var road = course.Points[i];
            float reach = course.Widths[i] / 2 + RoadShore;
            if (road.Y < level && road.X > minX - reach && road.X < maxX + reach && road.Z > minZ - reach && road.Z < maxZ + reach) lower.Add(i);
        }
        return lower;
    }

    /// <summary>Whether the water may cover the cell between samples k and next and the two offsets: its corners, edge middles and centre all wet.</summary>
    private static bool IsWet(ModuleSite site, List<int> lower, int k, int next, float a, float b, float level)
    {
        var course = site.Course;
        for (int i = 0; i <= 2; i++)
            for (int j = 0; j <= 2; j++)
            {
                var p = Vector3.Lerp(site.Point(k, a + (b - a) * j / 2), site.Point(next, a + (b - a) * j / 2), i / 2f);
                if (site.GroundY(p with { Y = level }, float.NegativeInfinity) < level - DeepestWater) return false;
                foreach (int r in lower)
                {
                    var road = course.Points[r];
                    float dx = road.X - p.X, dz = road.Z - p.Z, reach = course.Widths[r] / 2 + RoadShore;
                    if (dx * dx + dz * dz < reach * reach) return false;
                }
            }
        return true;
    }

    /// <summary>Buttresses down the downstream face at every 14th crest sample, each with a pole on top.</summary>
    private static void BraceTheFace(ModuleSite site, PropBuilder props, int k0, int k1, int down)
    {
        int step = k1 >= k0 ? 14 : -14;
        for (int k = k0; step > 0 ? k < k1 : k > k1; k += step)
        {
            if (site.Course.Lift[site.At(k)] < 15) continue;
            var v = site.Point(k, down * (site.Half(k) + 1.2f), 0);
            var center = v - Vector3.Up * 7;
            var size = new Vector3(1.6f, 14, 1.6f);
            if (!StandsInRoad(site, k, center, size)) props.Box(center, site.Facing(k), size, Scenic.Concrete);
            Scenery.Beam(props, v, v + Vector3.Up * 6, 0.2f, Scenic.Steel);
        }
    }

    /// <summary>A round intake tower standing in the reservoir beside the middle of the crest, with its house on top.</summary>
    private static void RaiseIntakeTower(ModuleSite site, PropBuilder props, int mid, int down, float level)
    {
        var v = site.Point(mid, -down * (site.Half(mid) + 10), 0);
        props.Prism(new Vector3(v.X, level - 6, v.Z), 14, 4.5f, Scenic.Concrete, 10, 4.2f);
        props.Box(new Vector3(v.X, level + 9, v.Z), site.Facing(mid), new Vector3(5, 3, 5), TowerHouse);
    }

    /// <summary>
    /// The crest span as (k0, k1): k1 the crest's end where the turns begin, k0 the first sample from the climb's
    /// foot at 10 m or more (k1 when there is none before it). On a reversed course the climb comes last, so the
    /// span is counted from the other end and k0 lies above k1.
    /// </summary>
    private (int From, int To) CrestSpan(ModuleSite site)
    {
        var course = site.Course;
        var placement = site.Placement;
        int n = site.SampleCount;
        bool reversed = IsReversed(course, placement);
        int k1 = CrestEnd(course, placement);
        if (!reversed) k1 = Maths.Clamp(k1, 1, n - 1);
        int k0 = reversed ? 0 : n - 1;
        for (int i = 0; i < n; i++)
        {
            int k = reversed ? n - 1 - i : i;
            if (course.Lift[site.At(k)] >= 10)
            {
                k0 = k;
                break;
            }
        }
        return (k0, k1);
    }

    /// <summary>The road's direction up or down its grade at sample k, and its normal, tilted by the bank.</summary>
    private static (Vector3 Along, Vector3 Up) RoadFrame(ModuleSite site, int k)
    {
        var course = site.Course;
        int i = site.At(k);
        int before = site.At(Maths.Max(k - 1, 0)), after = site.At(Maths.Min(k + 1, site.SampleCount - 1));
        var along = (course.Points[after] - course.Points[before]).Normalized;
        if (along.SqrLength < 0.5f) along = course.Tangents[i];
        // A positive bank lowers the right side.
        var right = (course.Right(i) - Vector3.Up * Maths.Tan(course.Bank[i] * Maths.Pi / 180)).Normalized;
        return (along, Vector3.Cross(along, right).Normalized);
    }

    /// <summary>Whether a box in the module's frame at sample k would stand in a road that runs beneath its top.</summary>
    private static bool StandsInRoad(ModuleSite site, int k, Vector3 center, Vector3 size)
    {
        var course = site.Course;
        var forward = course.Tangents[site.At(k)];
        var right = course.Right(site.At(k));
        float top = center.Y + size.Y / 2;
        float bottom = center.Y - size.Y / 2;
        for (int i = 0; i < course.Count; i++)
        {
            if (site.InModule(i) && Maths.Abs(course.Wrap(i - site.Placement.From) - k) <= OwnStretch) continue;
            var road = course.Points[i];
            if (road.Y > top - UnderClearance || road.Y + 3 < bottom) continue;
            var d = road - center;
            float half = course.Widths[i] / 2;
            if (Maths.Abs(Vector3.Dot(d, forward)) < size.Z / 2 + half && Maths.Abs(Vector3.Dot(d, right)) < size.X / 2 + half) return true;
        }
        return false;
    }

    /// <summary>Whether sample step lies on the climb's side of the crest's end, the end itself included.</summary>
    private bool BeforeCrestEnd(CourseData course, CourseData.Placement placement, int step)
    {
        var end = CrestEndOf(course, placement);
        return end.Reversed ? step >= end.End : step <= end.End;
    }

    private int Downstream(CourseData course, CourseData.Placement placement)
    {
        var known = cachedDown;
        if (known != null && ReferenceEquals(known.Course, course) && known.From == placement.From) return known.Side;
        int down = Scenic.Bias(course, placement, Scenic.Crest(course, placement));
        cachedDown = new SideCache(course, placement.From, down);
        return down;
    }

    private int CrestEnd(CourseData course, CourseData.Placement placement) => CrestEndOf(course, placement).End;

    /// <summary>
    /// The crest's sample next to the turns: its last on a forward course, its first on a reversed one, where the
    /// turns come before the climb; 0 when no sample reaches the crest.
    /// </summary>
    private EndCache CrestEndOf(CourseData course, CourseData.Placement placement)
    {
        var known = cachedEnd;
        if (known != null && ReferenceEquals(known.Course, course) && known.From == placement.From) return known;
        bool reversed = IsReversed(course, placement);
        int last = course.Wrap(placement.To - placement.From);
        int end = 0;
        for (int i = 0; i <= last; i++)
        {
            int k = reversed ? last - i : i;
            if (course.Lift[course.Wrap(placement.From + k)] >= OnCrest) end = k;
        }
        known = new EndCache(course, placement.From, end, reversed);
        cachedEnd = known;
        return known;
    }

    /// <summary>
    /// Whether the module is driven backwards: the climb to the crest is shorter than the two turns down from it,
    /// so the crest is reached sooner from the climb's end.
    /// </summary>
    private static bool IsReversed(CourseData course, CourseData.Placement placement)
    {
        int last = course.Wrap(placement.To - placement.From);
        int first = -1, final = -1;
        for (int i = 0; i <= last; i++)
        {
            if (course.Lift[course.Wrap(placement.From + i)] < OnCrest) continue;
            if (first < 0) first = i;
            final = i;
        }
        return first >= 0 && first > last - final;
    }

    private static float Smooth(float x) => Maths.SmoothStep01(x);

    private sealed record SideCache(CourseData Course, int From, int Side);

    private sealed record EndCache(CourseData Course, int From, int End, bool Reversed);
}
