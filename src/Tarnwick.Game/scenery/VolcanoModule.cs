using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb of 20 m and one full circle, without walls, around a lava crater.</summary>
public sealed class VolcanoModule : CourseModule
{
    /// <summary>Angular bins of the crater outline.</summary>
    public const int Bins = 48;

    /// <summary>Metres the crater floor sinks.</summary>
    public const float Drop = 6;

    /// <summary>Metres the lava surface lies below the smoothed road height.</summary>
    public const float LavaBelow = 1.4f;

    public static readonly Color Glow = new(1, 0.8f, 0.2f, 1);
    public static readonly Color Smoke = new(0.3f, 0.25f, 0.24f, 1);

    private const float SmokeDensity = 0.015f;
    private const float CircleRadius = 80;
    // The circle starts this many samples after the climb reaches the top and keeps clear of the module's end.
    private const int CircleAfterTop = 50;
    private const int LavaRings = 10;
    private const float SmallestCrater = 12;

    // The crater outline of the last placement asked about; a rebuild makes new arrays, so a built lava pool keeps
    // its own. The ground builder asks from several threads, so the key and the outline are published together.
    private volatile Outline? cached;

    public override string Name => "Volcano rim";

    // The circle's exit runs under its own approach; hills over the module would eat the clearance between them.
    public override bool LevelGround => true;
    public override float Valley => 55;
    public override float GroundReach => 90;
    public override Color? GroundPaint => Nature.BasaltPaint;
    public override Color[] WallColors => [new(0.25f, 0.24f, 0.24f, 1), new(0.85f, 0.4f, 0.12f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        float s = random.NextDouble() < 0.5 ? -1 : 1;
        var path = new PathBuilder(0).Straight(40, 0, 0).Rise(110, 20, 0).Straight(100, 0, 0);
        // The two arcs turn the same way and close one circle of 80 m radius.
        path.lift = 16;
        path.Arc(80, s * 200, 0, 5).Straight(14, 0, 0);
        path.lift = 12;
        return path.Arc(80, s * 160, 0, 5).Rise(80, 0, 0).Straight(40, 0, 0).Build(14, ModuleFlags.NoWalls);
    }

    /// <summary>The crater floor sinks inside the outline; outside it the volcano's flank rises. Clear of other roads.</summary>
    public override float Ground(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge < 0) return 0;
        Crater(course, placement, out var center, out var edge, out _);
        float clear = Maths.Clamp01((query.OtherEdge - 4) / 20);
        var d = query.Point - center;
        float radius = LavaPool.At(edge, d);
        float h = d.Length;
        if (radius > h) return -Drop * clear * Smooth((radius - h) / 5);
        return 10 * clear * Smooth((query.Edge - 4) / 40);
    }

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        Crater(site.Course, site.Placement, out var center, out var edge, out var roadY);
        var level = new float[Bins];
        for (int i = 0; i < Bins; i++)
        {
            float sum = 0;
            for (int j = -3; j <= 3; j++) sum += roadY[(i + j + Bins) % Bins];
            level[i] = sum / 7 - LavaBelow;
        }
        float mean = 0;
        for (int i = 0; i < Bins; i++) mean += level[i] / Bins;
        var lake = new LavaLake(center, edge, level, mean);
        FillTheCrater(props.For(Scenic.Lava), lake);
        LightTheCore(props.For(Glow), lake);
        CrackTheFlanks(site, props);
        site.Fog([new Vector3(center.X, roadY[0] + 3, center.Y)], 140, Smoke, SmokeDensity);
        site.Spawn(props, "props");
        var pool = new GameObject("Lava", site.Root).AddComponent<LavaPool>();
        pool.Center = center;
        pool.Edge = edge;
        pool.RoadY = roadY;
    }

    /// <summary>The lava's surface: ten rings per bin from the centre out to 3 % past the outline, under the road's inner edge.</summary>
    private static void FillTheCrater(MeshBuild lava, LavaLake lake)
    {
        for (int i = 0; i < Bins; i++)
            for (int j = 0; j < LavaRings; j++)
            {
                float f0 = (float)j / LavaRings;
                float f1 = j == LavaRings - 1 ? 1.03f : (float)(j + 1) / LavaRings;
                if (j == 0)
                {
                    lava.Triangle(lake.At(i, 0, 0), lake.At(i, f1, 0), lake.At(i + 1, f1, 0), Vector3.Up);
                    continue;
                }
                lava.Quad(lake.At(i, f0, 0), lake.At(i + 1, f0, 0), lake.At(i + 1, f1, 0), lake.At(i, f1, 0), Vector3.Up,
                    new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
            }
    }

    /// <summary>A glowing disc over the middle of the lava, out to 35 % of the radius.</summary>
    private static void LightTheCore(MeshBuild glow, LavaLake lake)
    {
        for (int i = 0; i < Bins; i++)
            glow.Triangle(lake.At(i, 0, 0.08f), lake.At(i, 0.35f, 0.08f), lake.At(i + 1, 0.35f, 0.08f), Vector3.Up);
    }

    /// <summary>Glowing cracks 0.7 m wide and 3–8 m long lying on the ground beside the road.</summary>
    private static void CrackTheFlanks(ModuleSite site, PropBuilder props) =>
        ModuleScatter.Beside(site, 30, 8, 40, (g, _) =>
        {
            float yaw = site.Range(0, 360);
            var along = Quaternion.AngleAxis(yaw, Vector3.Up) * Vector3.Forward * site.Range(3, 8);
            var across = Vector3.Cross(Vector3.Up, along);
            across = across.Length < 0.00001f ? Vector3.Zero : across / across.Length;
            var lift = Vector3.Up * 0.1f;
            var g0 = site.OnGround(g);
            var g1 = site.OnGround(g + along);
            props.Panel(g0 + lift - across * 0.35f, g0 + lift + across * 0.35f, g1 + lift + across * 0.35f, g1 + lift - across * 0.35f,
                Vector3.Up, Scenic.Lava);
        }, 2);

    /// <summary>
    /// The crater outline measured from the placed circle: its centre, and per bin the inner road edge (0.3 m in)
    /// and the road height there.
    /// </summary>
    private void Crater(CourseData course, CourseData.Placement placement, out Vector2 center, out float[] edge, out float[] roadY)
    {
        var known = cached;
        if (known == null || !ReferenceEquals(known.Course, course) || known.From != placement.From)
        {
            known = MeasureCrater(course, placement);
            cached = known;
        }
        center = known.Center;
        edge = known.Edge;
        roadY = known.RoadY;
    }

    private static Outline MeasureCrater(CourseData course, CourseData.Placement placement)
    {
        int len = course.Wrap(placement.To - placement.From);
        var (first, last) = CircleWindow(course, placement, len);
        var start = course.Points[placement.From];
        var center = new Vector2(start.X, start.Z);
        if (first <= last)
        {
            float sx = 0, sz = 0;
            for (int k = first; k <= last; k++)
            {
                var p = course.Points[course.Wrap(placement.From + k)];
                sx += p.X;
                sz += p.Z;
            }
            center = new Vector2(sx / (last - first + 1), sz / (last - first + 1));
        }
        var edge = new float[Bins];
        var roadY = new float[Bins];
        Array.Fill(edge, float.MaxValue);
        for (int k = first; k <= last; k++)
        {
            int a = course.Wrap(placement.From + k);
            var p = course.Points[a];
            var d = new Vector2(p.X - center.X, p.Z - center.Y);
            int bin = LavaPool.BinOf(d);
            float r = d.Length - 0.5f * course.Widths[a] - 0.3f;
            if (r < edge[bin])
            {
                edge[bin] = r;
                roadY[bin] = p.Y;
            }
        }
        FillEmptyBins(edge, roadY, start.Y);
        for (int i = 0; i < Bins; i++) edge[i] = Maths.Max(edge[i], SmallestCrater);
        return new Outline(course, placement.From, center, edge, roadY);
    }

    /// <summary>
    /// The module samples of the crater circle, first and last: one turn of 80 m radius starting 50 samples after
    /// the climb first reaches the top, never within the module's last 50 samples. A reversed course drives the
    /// circle before the climb, so there the window is counted from the module's other end.
    /// </summary>
    private static (int First, int Last) CircleWindow(CourseData course, CourseData.Placement placement, int len)
    {
        int turn = Maths.RoundToInt(Maths.Pi * CircleRadius);
        if (len <= 0) return (CircleAfterTop, Maths.Min(len - CircleAfterTop, CircleAfterTop + turn));
        float top = 0;
        for (int i = 0; i <= len; i++) top = Maths.Max(top, course.Lift[course.Wrap(placement.From + i)]);
        int fromStart = len, fromEnd = len;
        for (int i = 0; i < len; i++)
            if (course.Lift[course.Wrap(placement.From + i)] >= top - 0.5f)
            {
                fromStart = i;
                break;
            }
        for (int i = 0; i < len; i++)
            if (course.Lift[course.Wrap(placement.To - i)] >= top - 0.5f)
            {
                fromEnd = i;
                break;
            }
        // The climb reaches the top sooner than the circle does, so the nearer end is the climb's.
        bool reversed = fromEnd < fromStart;
        int s = CircleAfterTop + (reversed ? fromEnd : fromStart);
        int e = Maths.Min(len - CircleAfterTop, s + turn);
        return reversed ? (len - e, len - s) : (s, e);
    }

    /// <summary>Empty bins take the blend of their nearest filled neighbours, in bin order, so a later bin may lean on an earlier fill.</summary>
    private static void FillEmptyBins(float[] edge, float[] roadY, float startY)
    {
        bool any = false;
        for (int i = 0; i < Bins && !any; i++) any = edge[i] != float.MaxValue;
        if (!any)
        {
            Array.Fill(edge, 20);
            Array.Fill(roadY, startY);
            return;
        }
        for (int i = 0; i < Bins; i++)
        {
            if (edge[i] != float.MaxValue) continue;
            int back = 1, ahead = 1;
            while (back < Bins && edge[(i - back + Bins) % Bins] == float.MaxValue) back++;
            while (ahead < Bins && edge[(i + ahead) % Bins] == float.MaxValue) ahead++;
            int b = (i - back + Bins) % Bins, f = (i + ahead) % Bins;
            float t = Maths.Clamp01((float)back / (back + ahead));
            edge[i] = edge[b] + (edge[f] - edge[b]) * t;
            roadY[i] = roadY[b] + (roadY[f] - roadY[b]) * t;
        }
    }

    private static float Smooth(float x) => Maths.SmoothStep01(x);

    /// <summary>Points on the lava, rising from the mean level at the centre to each bin's own level at its rim.</summary>
    private readonly record struct LavaLake(Vector2 Center, float[] Edge, float[] Level, float Mean)
    {
        public Vector3 At(int bin, float fraction, float lift)
        {
            int i = (bin % Bins + Bins) % Bins;
            float angle = (i + 0.5f) / Bins * 2 * Maths.Pi;
            float radius = Edge[i] * fraction;
            float y = Mean + (Level[i] - Mean) * Maths.Clamp01(Maths.Min(fraction, 1)) + lift;
            return new Vector3(Center.X + Maths.Cos(angle) * radius, y, Center.Y + Maths.Sin(angle) * radius);
        }
    }

    private sealed record Outline(CourseData Course, int From, Vector2 Center, float[] Edge, float[] RoadY);
}
