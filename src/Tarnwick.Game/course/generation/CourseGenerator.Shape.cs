/*
 * Draws random closed loops for a course and accepts only those that keep the limits on length,
 * bend radius and clearance. TryShape takes its random numbers up front in DrawShape; from there
 * ControlPolygon turns the draws into corners, Spline rounds them and Resample spaces the points
 * evenly. A loop outside the limits is scaled or relaxed, and one that stays too tight is rebuilt
 * once from smoothed radii. A refusal is counted in the shared Rejected array and gives null, so a
 * caller needs another attempt or Oval, which uses no random numbers. Clear measures distance
 * along the loop by counting points, so it relies on the even spacing.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class CourseGenerator
{
    /// <summary>The random control polygon of one attempt, before it is stretched and scaled.</summary>
    private sealed class ShapeDraws(int count)
    {
        public readonly float[] Angles = new float[count];
        public readonly float[] Radii = new float[count];
        /// <summary>
        /// Sideways push of the extra point after each corner, as a fraction of the chord to the
        /// next; exactly 0 means no extra point.
        /// </summary>
        public readonly float[] Bulges = new float[count];
        public Vector2 Axis;
        public float Stretch;
    }

    /// <summary>One random closed loop that is long enough, wide enough in its bends and clear of itself; else none.</summary>
    private static CourseData? TryShape(SeededRandom random)
    {
        var draws = DrawShape(random);
        for (int pass = 0; pass < 2; pass++)
        {
            var polygon = ControlPolygon(draws);
            var (loop, length) = Resample(Spline(polygon, SplineSamples), Spacing);
            if (length < MinLength || length > MaxLength)
            {
                // Aims 40 inside the limit that was broken. Scaling the polygon scales the curve
                // by the same factor, so one step is enough.
                float target = length < MinLength + 40 ? MinLength + 40 : length > MaxLength - 40 ? MaxLength - 40 : length;
                Scale(polygon, target / length);
                (loop, length) = Resample(Spline(polygon, SplineSamples), Spacing);
                if (length < MinLength || length > MaxLength) return Reject(0);
            }
            float radius = MinRadius(loop);
            // Relax edits the loop in place even when it fails, but then the radius stays too
            // small, so the loop is rebuilt from the polygon before any course can use it.
            if (radius < MinTurnRadius && Relax(loop))
            {
                (loop, length) = Resample(loop, Spacing);
                radius = MinRadius(loop);
                // Averaging cuts corners and so shortens the loop, which is why only the lower
                // limit is tested again.
                if (length < MinLength) return Reject(0);
            }
            // Tests the length the loop would have after scaling: at length 1000 and radius 20 the
            // factor is 24.72 / 20 = 1.236, giving 1236.
            if (radius < MinTurnRadius && length * 24 * 1.03f / radius <= MaxLength)
            {
                // Blowing the whole loop up opens its tightest bend to just over the limit.
                Scale(polygon, 24.72f / radius);
                (loop, _) = Resample(Spline(polygon, SplineSamples), Spacing);
                radius = MinRadius(loop);
            }
            if (radius >= MinTurnRadius)
            {
                var course = new CourseData { MinRadius = radius, Points = new Vector3[loop.Length], Widths = new float[loop.Length] };
                for (int i = 0; i < loop.Length; i++) course.Points[i] = OnGround(loop[i]);
                // The widest road the course can get.
                Array.Fill(course.Widths, BaseWidth + WidthSwing);
                // A loop that runs too close to itself is refused at once, without the second
                // pass.
                return Clear(course) ? course : Reject(1);
            }
            // Only the radii change for the second pass; angles, bulges and stretch are reused and
            // nothing new is drawn.
            if (pass == 0) SmoothRadii(draws.Radii);
        }
        return Reject(2);
    }

    /// <summary>
    /// Counts the refusal by reason: 0 for length, 1 for clearance, 2 for a bend still too tight
    /// after both passes.
    /// </summary>
    private static CourseData? Reject(int reason)
    {
        Rejected[reason]++;
        return null;
    }

    /// <summary>
    /// The order of the draws decides the shape a seed gives, so adding, removing or moving one
    /// changes every later value.
    /// </summary>
    private static ShapeDraws DrawShape(SeededRandom random)
    {
        int count = random.Next(8, 13);
        var draws = new ShapeDraws(count);
        float size = (float)random.NextDouble();
        float aspect = (float)random.NextDouble();
        float rotation = (float)random.NextDouble();
        float phaseDraw = (float)random.NextDouble();
        float baseRadius = 140 + 60 * size;
        float phase = phaseDraw * TwoPi;
        for (int i = 0; i < count; i++)
        {
            float jitter = (float)random.NextDouble();
            // Jitter moves a corner at most 0.35 of a slot, so neighbours stay at least 0.3 of a
            // slot apart and in order round the centre. With 10 corners a slot is 36°, the jitter
            // 12.6° and the smallest gap 10.8°.
            draws.Angles[i] = phase + TwoPi * ((0.7f * jitter - 0.35f) + i) / count;
            double inward = random.NextDouble();
            float amount = (float)random.NextDouble();
            // A few control points are pulled well in, which makes the hairpins and the inner loops.
            draws.Radii[i] = inward < 0.3
                ? baseRadius * ((0.6f - 0.3f) * amount + 0.3f)
                : baseRadius * ((1.3f - 0.8f) * amount + 0.8f);
        }
        for (int j = 0; j < count; j++)
        {
            double bulgy = random.NextDouble();
            // The second number is drawn only when the first is below 0.65, so the count of draws
            // varies with the seed.
            draws.Bulges[j] = bulgy < 0.65 ? 0.7f * (float)random.NextDouble() - 0.35f : 0;
        }
        // Half a turn covers every axis, because opposite directions stretch alike.
        float theta = rotation * Maths.Pi;
        draws.Axis = new Vector2(Maths.Cos(theta), Maths.Sin(theta));
        draws.Stretch = 0.7f * aspect + 0.7f;
        return draws;
    }

    private static List<Vector2> ControlPolygon(ShapeDraws draws)
    {
        int count = draws.Angles.Length;
        var corners = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            var corner = new Vector2(Maths.Cos(draws.Angles[i]), Maths.Sin(draws.Angles[i])) * draws.Radii[i];
            // Changes only the part of the corner lying along the axis: (100, 50) with axis (1, 0)
            // and stretch 1.4 becomes (140, 50).
            corners[i] = corner + draws.Axis * ((draws.Stretch - 1) * Vector2.Dot(corner, draws.Axis));
        }
        var polygon = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            var here = corners[i];
            polygon.Add(here);
            if (draws.Bulges[i] == 0) continue;
            var next = corners[(i + 1) % count];
            var middle = (here + next) * 0.5f;
            // To the left of the chord for a positive bulge.
            polygon.Add(middle + new Vector2(-(next.Y - here.Y), next.X - here.X) * draws.Bulges[i]);
        }
        return polygon;
    }

    private static void Scale(List<Vector2> polygon, float factor)
    {
        for (int i = 0; i < polygon.Count; i++) polygon[i] *= factor;
    }

    private static void SmoothRadii(float[] radii)
    {
        int n = radii.Length;
        // The copy lets each average read unsmoothed neighbours. A radius of 60 between two of 180
        // becomes 42 + 54 = 96.
        var old = (float[])radii.Clone();
        for (int j = 0; j < n; j++)
            radii[j] = 0.7f * old[j] + 0.15f * (old[(j - 1 + n) % n] + old[(j + 1) % n]);
    }

    /// <summary>A closed centripetal Catmull–Rom curve with <paramref name="perSegment"/> samples per control point.</summary>
    public static Vector2[] Spline(IReadOnlyList<Vector2> controls, int perSegment)
    {
        int n = controls.Count;
        var curve = new Vector2[n * perSegment];
        for (int i = 0; i < n; i++)
        {
            var p0 = controls[Wrap(i - 1, n)];
            var p1 = controls[i];
            var p2 = controls[(i + 1) % n];
            var p3 = controls[(i + 2) % n];
            // Knots are spaced by the square root of the distance, which keeps short segments
            // beside long ones from forming cusps or small loops.
            float t1 = Maths.Sqrt((p1 - p0).Length);
            float t2 = t1 + Maths.Sqrt((p2 - p1).Length);
            float t3 = t2 + Maths.Sqrt((p3 - p2).Length);
            for (int j = 0; j < perSegment; j++)
            {
                // t stops short of t2, so the next control point appears once, as the first sample
                // of its own segment.
                float t = t1 + (t2 - t1) * ((float)j / perSegment);
                var a1 = Blend(p0, p1, 0, t1, t);
                var a2 = Blend(p1, p2, t1, t2, t);
                var a3 = Blend(p2, p3, t2, t3, t);
                var b1 = Blend(a1, a2, 0, t2, t);
                var b2 = Blend(a2, a3, t1, t3, t);
                curve[i * perSegment + j] = Blend(b1, b2, t1, t2, t);
            }
        }
        return curve;
    }

    private static Vector2 Blend(Vector2 a, Vector2 b, float ta, float tb, float t)
    {
        float span = tb - ta;
        // Coinciding control points give an empty span; returning a avoids dividing by zero.
        if (span < 1e-5f) return a;
        return a * (tb - t) / span + b * (t - ta) / span;
    }

    /// <summary>Points evenly spaced along a closed polyline (at least 8), and the polyline's length.</summary>
    public static (Vector2[] Loop, float Length) Resample(ReadOnlySpan<Vector2> dense, float spacing)
    {
        int m = dense.Length;
        float length = 0;
        for (int k = 0; k < m; k++) length += Vector2.Distance(dense[k], dense[(k + 1) % m]);
        // The step is refitted to a whole number of points so the closing gap matches the rest:
        // length 1001.4 at spacing 2 gives 501 points about 1.9988 apart.
        int count = Maths.Max(8, Maths.RoundToInt(length / spacing));
        float step = length / count;
        var loop = new Vector2[count];
        int segment = 0;
        float before = 0;
        for (int i = 0; i < count; i++)
        {
            float target = step * i;
            // Targets only grow, so the walk never goes back; the bound on segment keeps rounding
            // from running past the closing segment.
            while (target > before + Vector2.Distance(dense[segment], dense[(segment + 1) % m]) && segment + 1 < m)
            {
                before += Vector2.Distance(dense[segment], dense[(segment + 1) % m]);
                segment++;
            }
            var from = dense[segment];
            var to = dense[(segment + 1) % m];
            float segmentLength = Vector2.Distance(from, to);
            float f = segmentLength > 1e-5f ? Maths.Clamp01((target - before) / segmentLength) : 0;
            loop[i] = from + (to - from) * f;
        }
        return (loop, length);
    }

    /// <summary>
    /// Averages out the points around every bend tighter than the limit plus 8 %; true once none is left,
    /// false after 80 passes.
    /// </summary>
    public static bool Relax(Vector2[] loop)
    {
        int n = loop.Length;
        var marked = new bool[n];
        for (int pass = 0; pass < 80; pass++)
        {
            Array.Clear(marked);
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                if (RadiusAt(loop, i) >= MinTurnRadius * 1.08f) continue;
                any = true;
                // Marking 8 points to each side spreads the correction over the approach and exit
                // instead of just moving the kink.
                for (int offset = -8; offset <= 8; offset++) marked[Wrap(i + offset, n)] = true;
            }
            if (!any) return true;
            var old = (Vector2[])loop.Clone();
            for (int i = 0; i < n; i++)
            {
                if (!marked[i]) continue;
                var sum = Vector2.Zero;
                for (int offset = -3; offset <= 3; offset++) sum += old[Wrap(i + offset, n)];
                loop[i] = sum / 7;
            }
        }
        return false;
    }

    /// <summary>Whether no two road parts at least 60 m apart along the loop come closer than their walls allow.</summary>
    public static bool Clear(CourseData course)
    {
        int n = course.Count;
        var plan = new Vector2[n];
        for (int i = 0; i < n; i++) plan[i] = Plan(course.Points[i]);
        for (int i = 0; i < n; i++)
        {
            for (int q = i + 30; q < n; q++)
            {
                // Skips pairs that are near each other the other way round, across index 0. With
                // 100 points and i = 0, q runs from 30 to 70.
                if (n - (q - i) < 30) break;
                float limit = (course.Widths[i] + course.Widths[q]) / 2 + 2 * WallThickness + MinGap;
                if (Vector2.Distance(plan[i], plan[q]) < limit) return false;
            }
        }
        return true;
    }

    /// <summary>The fixed oval used when every attempt fails.</summary>
    public static CourseData Oval()
    {
        var controls = new Vector2[12];
        for (int i = 0; i < 12; i++)
        {
            float angle = TwoPi * i / 12;
            // Half-axes of 260 and 130 make the ends the tightest part, with a radius near 130² /
            // 260 = 65.
            controls[i] = new Vector2(260 * Maths.Cos(angle), 130 * Maths.Sin(angle));
        }
        var (loop, _) = Resample(Spline(controls, SplineSamples), Spacing);
        var course = new CourseData { MinRadius = MinRadius(loop), Points = new Vector3[loop.Length] };
        for (int i = 0; i < loop.Length; i++) course.Points[i] = OnGround(loop[i]);
        return course;
    }
}
