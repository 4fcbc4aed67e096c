/*
 * Turns a stored layout record into a chain of curves through the station, the anchors and the
 * spur, then samples it into points with a forward and an up at each. Build calls Describe first
 * and then BuildSpline, because placing the station knots needs the type, the car count and
 * whether the train hangs. BuildSpline places the knots, shapes and rolls the curves, sums their
 * lengths and samples them, each step reading the fields that the one before it filled. The
 * curves, their starts and the total length stay in layout units with the station at the origin;
 * only the sampled points, the station points and the bounds are multiplied by Scale.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CoasterLayout
{
    /// <summary>
    /// Share of the distance to a neighbouring knot that a plain handle takes: knots 3 units apart
    /// give a handle of 0.99.
    /// </summary>
    public const float TangentScale = 0.33f;
    /// <summary>
    /// A share and not a length: smoothing may shorten a handle to no less than 0.4 of its plain
    /// length.
    /// </summary>
    public const float MinSmoothedLength = 0.4f;
    public const int SmoothPasses = 4;
    /// <summary>
    /// Layout units from the station's position forward to knot 1, which is 5.6 world units.
    /// </summary>
    public const float StationExitZ = 0.35f;
    /// <summary>
    /// Spare length at each end of the train, so the station piece grows by twice this.
    /// </summary>
    public const float EndRoom = 0.02f;
    /// <summary>
    /// Raises both station knots for types whose train hangs below the track; the anchors are used
    /// as stored.
    /// </summary>
    public const float InvertedTrackHeight = 0.18f;

    /// <summary>Knots farther than this from the station, in layout units, are refused: nothing real is 16 km long.</summary>
    public const float MaxReach = 1000f;

    /// <summary>Most sampled points of one layout; a longer track is refused rather than sampled for minutes.</summary>
    public const int MaxPoints = 200000;

    /// <summary>
    /// The three lists run in parallel: index i is the same sample in each. Sample only appends to
    /// them, so BuildSpline may run just once on a layout.
    /// </summary>
    private readonly List<Vector3> points = [];
    private readonly List<Vector3> ups = [];
    private readonly List<Vector3> forwards = [];
    /// <summary>
    /// Curve i runs from knot i to knot i + 1, wrapping to knot 0 when the spline is closed; the
    /// type and start arrays share this index.
    /// </summary>
    private Curve[] curves = [];
    private string[] curveTypes = [];
    /// <summary>
    /// Layout units, beginning with 0 and never falling, which the binary search in CurveAt relies
    /// on.
    /// </summary>
    private float[] curveStarts = [];
    /// <summary>
    /// With −1 a plain comparison against a curve index can't match, so most users need no separate
    /// test for a missing gap.
    /// </summary>
    private int gap = -1;
    private bool splineClosed;
    private float totalLength;

    /// <summary>Sampled track points, world units, coaster-local.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Unit up at each sampled point.</summary>
    public IReadOnlyList<Vector3> Ups => ups;

    /// <summary>Unit forward at each sampled point.</summary>
    public IReadOnlyList<Vector3> Forwards => forwards;

    /// <summary>The rear of the train in the station (knot 0), world units.</summary>
    public Vector3 StationEntry { get; private set; }

    /// <summary>The station point (knot 1), world units.</summary>
    public Vector3 StationExit { get; private set; }

    /// <summary>The smallest box holding the station point and every sampled point, world units.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>The sampled track is one closed loop.</summary>
    public bool Loops { get; private set; }

    public int CurveCount => curves.Length;
    /// <summary>
    /// Also true for a track with a spur and an open end, where the gap closes the spline but Loops
    /// is false.
    /// </summary>
    public bool SplineClosed => splineClosed;

    /// <summary>Sum of all curve lengths, the gap included, layout units.</summary>
    public float Length => totalLength;

    /// <summary>The curve that is not track (the way from a spur's open end round to its far end), or −1.</summary>
    public int Gap => gap;

    public Curve CurveData(int curve) => curves[curve];
    public bool IsGap(int curve) => curve == gap;
    public bool InGap(float distance) => gap >= 0 && CurveAt(distance, out _) == gap;
    public float CurveLength(int curve) => curves[curve].Length;
    public string CurveType(int curve) => curveTypes[curve];
    public float CurveStart(int curve) => curveStarts[curve];

    /// <summary>The curve a distance along the spline falls in, and the distance within it.</summary>
    public int CurveAt(float distance, out float curveDistance)
    {
        // A closed spline wraps: with a length of 100, a distance of −5 becomes 95 and 105 becomes
        // 5. An open one only clamps to its ends.
        if (splineClosed && totalLength > 0f) distance -= totalLength * Maths.Floor(distance / totalLength);
        distance = Maths.Clamp(distance, 0f, totalLength);
        // Finds the last curve that starts at or before the distance, so a distance exactly on a
        // knot belongs to the curve leaving it. The two station knots guarantee at least one
        // curve, so index 0 exists.
        int lo = 0, hi = curves.Length;
        while (lo < hi - 1)
        {
            int mid = (lo + hi) / 2;
            if (distance >= curveStarts[mid]) lo = mid;
            else hi = mid;
        }
        curveDistance = distance - curveStarts[lo];
        return lo;
    }

    /// <summary>
    /// Takes layout units and returns the position in layout units; callers that want world units
    /// must apply Scale, as Sample does.
    /// </summary>
    public Frame FrameAt(float distance)
    {
        int curve = CurveAt(distance, out float within);
        return FrameOnCurve(curve, within);
    }

    /// <summary>The frame at a distance within one curve, clamped to the curve.</summary>
    public Frame FrameOnCurve(int curve, float distance)
    {
        var c = curves[curve];
        float t = c.TAt(Maths.Clamp(distance, 0f, c.Length));
        Vector3 tangent = c.Tangent(t);
        // A vanishing tangent has no direction to normalize, so +z stands in.
        Vector3 forward = tangent.SqrLength <= 1e-10f ? Vector3.Forward : tangent.Normalized;
        Vector3 right = Vector3.Cross(c.UpAt(t), forward);
        // An up parallel to forward gives no side, so the vertical axis is tried instead. The
        // returned up is rebuilt from forward and right, which makes it perpendicular to both even
        // where the curve's own up leans along the track.
        if (right.SqrLength <= 1e-8f) right = Vector3.Cross(Vector3.Up, forward);
        right = right.Normalized;
        return new Frame(c.Position(t), forward, right, Vector3.Cross(forward, right));
    }

    /// <summary>
    /// Expects Describe to have run and the station, the track and both anchor lists to be
    /// non-null. The closed flag and the gap must be set before MakeCurves, which uses them for the
    /// curve count, the handles and the roll at the knots.
    /// </summary>
    private void BuildSpline(Save save, float step)
    {
        var track = save.Track!;
        var (knots, kinds) = PlaceKnots(save);
        splineClosed = track.Closed || track.BackwardsAnchors!.Count > 0;
        // The gap leaves the last anchor. With 3 anchors and 2 spur knots, the station holds knots
        // 0 and 1, the anchors 2 to 4 and the spur 5 and 6, so curve 4 is the gap. A track marked
        // closed has none, even with a spur.
        gap = !track.Closed && track.BackwardsAnchors!.Count > 0 ? track.Anchors!.Count + 1 : -1;
        MakeCurves(knots, save.Smoothing);
        SumAndName(kinds, knots.Count);
        Sample(step);
        Loops = splineClosed && gap < 0;
        StationEntry = knots[0].Position * Scale;
        StationExit = knots[1].Position * Scale;
        var bounds = new Bounds(StationExit, Vector3.Zero);
        foreach (var p in points) bounds = bounds.Encapsulate(p);
        Bounds = bounds;
        SteelLift = save.SteelLift;
    }

    /// <summary>Train rear, station point, the anchors, then the spur from its far end back toward the station.</summary>
    private (List<Knot> Knots, List<string> Kinds) PlaceKnots(Save save)
    {
        var station = save.Station!;
        var track = save.Track!;
        var heading = Quaternion.AngleAxis(station.Heading, Vector3.Up);
        // Undoes the station's heading, so that in local space the station always runs along +z
        // whatever way it was stored.
        var toLocal = heading.Inverse;
        var train = Trains[Type];
        float lift = Inverted ? InvertedTrackHeight : 0f;
        // Spacing is counted between cars, hence one less than their number. Four steel cars take
        // 0.17 × 3 + 0.11 + 0.088 + 0.04 = 0.748 units, which puts the rear at z = 0.35 − 0.748 =
        // −0.398.
        float trainLength = train.CarSpacing * (Cars - 1) + train.Nose + train.Tail + 2f * EndRoom;
        Vector3 stationPoint = station.Position + heading * new Vector3(0f, lift, StationExitZ);
        Vector3 rear = stationPoint - (heading * Vector3.Forward) * trainLength;
        // A kind belongs to the piece that ends at its knot. Knot 0 has such a piece only in a
        // closed spline: the one from the spur's nearest knot, or else the closing one. For an
        // open track the value isn't read.
        string firstKind = track.BackwardsAnchors!.Count > 0 ? track.EntrySegment!.Type ?? ""
            : track.Closed ? track.ClosingSegment!.Type ?? "" : "Track";

        var knots = new List<Knot>();
        var kinds = new List<string>();
        void Add(Vector3 position, Quaternion rotation, string? kind)
        {
            var knot = new Knot(toLocal * (position - station.Position), toLocal * Normalized(rotation));
            // This must come before the range test, since a comparison with NaN is false and would
            // let the knot through. Load catches the exception, logs it and caches the layout as
            // null.
            if (!knot.Position.IsFinite || !knot.Rotation.IsFinite)
                throw new InvalidDataException("knot " + knots.Count + " is not finite");
            // Compares the largest single coordinate, so the limit is a cube and not a sphere:
            // (900, 900, 900) passes.
            if (Maths.Max(Maths.Abs(knot.Position.X), Maths.Max(Maths.Abs(knot.Position.Y), Maths.Abs(knot.Position.Z))) > MaxReach)
                throw new InvalidDataException("knot " + knots.Count + " lies too far from the station");
            knots.Add(knot);
            kinds.Add(string.IsNullOrEmpty(kind) ? "Track" : kind);
        }

        Add(rear, heading, firstKind);
        Add(stationPoint, heading, "Track");
        // A null entry still becomes a knot, with default position and rotation. Skipping it would
        // shift the knots against the gap index, which is counted from the list's length.
        foreach (var anchor in track.Anchors!) Add((anchor ?? new()).Position, (anchor ?? new()).Rotation, anchor?.Segment?.Type);
        // Runs backwards because element 0 is nearest the station: it must come last, just before
        // the spline wraps to knot 0.
        for (int i = track.BackwardsAnchors.Count - 1; i >= 0; i--)
        {
            var anchor = track.BackwardsAnchors[i] ?? new();
            Add(anchor.Position, anchor.Rotation, anchor.Segment?.Type);
        }
        return (knots, kinds);
    }

    /// <summary>The quaternion scaled to unit length; one shorter than 1e-6 counts as no turn at all.</summary>
    public static Quaternion Normalized(Quaternion q)
    {
        // In doubles, so that very large stored components neither overflow nor vanish.
        double length = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        // Passed on as NaN so that the finite test in PlaceKnots refuses the knot.
        if (double.IsNaN(length) || double.IsInfinity(length)) return new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN);
        if (length < 1e-6) return Quaternion.Identity;
        return new((float)(q.X / length), (float)(q.Y / length), (float)(q.Z / length), (float)(q.W / length));
    }

    private void MakeCurves(List<Knot> knots, bool smoothing)
    {
        int n = knots.Count;
        // A closed spline has one more curve, from the last knot back to knot 0.
        int count = n < 2 ? 0 : splineClosed ? n : n - 1;
        var (incoming, outgoing) = TangentLengths(knots, splineClosed, smoothing);
        curves = new Curve[count];
        for (int i = 0; i < count; i++)
        {
            Knot a = knots[i], b = knots[(i + 1) % n];
            var curve = new Curve
            {
                P0 = a.Position,
                P1 = a.Position + a.Forward * outgoing[i],
                P2 = b.Position - b.Forward * incoming[(i + 1) % n],
                P3 = b.Position,
            };
            // Measure goes first: it may replace zero handles, and Untwisted takes its starting
            // direction from the first handle.
            Measure(curve);
            Untwisted(curve, a.Up, b.Up);
            curves[i] = curve;
        }
        // A separate loop, because the roll speed at a knot needs the twist and length of the
        // curves on both sides, including the last curve when the spline wraps.
        for (int i = 0; i < count; i++)
            ApplyTwist(curves[i], RollRate(curves, i, splineClosed, gap), RollRate(curves, i + 1, splineClosed, gap), smoothing);
    }

    /// <summary>Incoming and outgoing handle lengths per knot, smoothed so that handles on either side of a knot agree.</summary>
    public static (float[] In, float[] Out) TangentLengths(IReadOnlyList<Knot> knots, bool closed, bool smooth)
    {
        int n = knots.Count;
        var incoming = new float[n];
        var outgoing = new float[n];
        // Index of the knot before (−1) or after (1), or −1 past an open end. In a closed spline
        // of 5 knots, the one before knot 0 is knot 4.
        int Neighbour(int k, int side)
        {
            if (!closed) return k + side >= 0 && k + side < n ? k + side : -1;
            return n <= 1 ? -1 : (k + side + n) % n;
        }
        float Distance(int k, int other) => Vector3.Distance(knots[k].Position, knots[other].Position);
        // At an open end the missing side borrows the distance from the other side; a lone knot
        // gets 0.
        float Plain(int k, int side)
        {
            int other = Neighbour(k, side);
            if (other < 0) other = Neighbour(k, -side);
            return other < 0 ? 0f : TangentScale * Distance(k, other);
        }

        // Without smoothing both handles are equal and follow the nearer neighbour: distances of 2
        // and 6 give 0.66 on both sides.
        if (!smooth)
        {
            for (int k = 0; k < n; k++)
            {
                int p = Neighbour(k, -1), q = Neighbour(k, 1);
                float length = p >= 0 && q >= 0 ? TangentScale * Maths.Min(Distance(k, p), Distance(k, q))
                    : p >= 0 ? TangentScale * Distance(k, p)
                    : q >= 0 ? TangentScale * Distance(k, q) : 0f;
                incoming[k] = outgoing[k] = length;
            }
            return (incoming, outgoing);
        }

        for (int k = 0; k < n; k++)
        {
            incoming[k] = Plain(k, -1);
            outgoing[k] = Plain(k, 1);
        }
        // Lengths are updated in place, so each knot already sees the new handles of the knots
        // before it; repeated passes let the changes spread both ways.
        for (int pass = 0; pass < SmoothPasses; pass++)
            for (int k = 0; k < n; k++)
            {
                int p = Neighbour(k, -1), q = Neighbour(k, 1);
                if (p < 0 || q < 0) continue;
                Vector3 f = knots[k].Forward, here = knots[k].Position;
                // Vectors from this knot to the handle ends of its neighbours that face it.
                // Removing their part along this knot's forward leaves the sideways offset, which
                // sets how sharply the track bends here.
                Vector3 toPrevious = knots[p].Position + knots[p].Forward * outgoing[p] - here;
                Vector3 toNext = knots[q].Position - knots[q].Forward * incoming[q] - here;
                float fSquared = f.SqrLength;
                if (fSquared >= float.Epsilon)
                {
                    toPrevious -= f * (Vector3.Dot(toPrevious, f) / fSquared);
                    toNext -= f * (Vector3.Dot(toNext, f) / fSquared);
                }
                float lengthPrevious = toPrevious.Length, lengthNext = toNext.Length;
                // On a straight, or where the track bends to opposite sides, there is no common
                // curvature to match. The plain lengths are written back because an earlier pass
                // may have changed them.
                if (lengthPrevious < 1e-5f || lengthNext < 1e-5f || Vector3.Dot(toPrevious, toNext) <= 0f)
                {
                    incoming[k] = Plain(k, -1);
                    outgoing[k] = Plain(k, 1);
                    continue;
                }
                // The end curvature of a cubic Bézier grows with the offset and falls with the
                // square of the handle, so this ratio of outgoing to incoming handle makes both
                // sides bend equally. Offsets 1 and 4 with plain handles of 1 give a balance of 2,
                // an outgoing handle of 1 and an incoming one of 0.5.
                float balance = Maths.Sqrt(lengthNext / lengthPrevious);
                float shared = Maths.Min(Plain(k, 1), Plain(k, -1) * balance);
                // The floor wins over the balance: offsets 1 and 16 would ask for an incoming
                // handle of 0.25, but 0.4 is kept.
                outgoing[k] = Maths.Max(shared, MinSmoothedLength * Plain(k, 1));
                incoming[k] = Maths.Max(shared / balance, MinSmoothedLength * Plain(k, -1));
            }
        return (incoming, outgoing);
    }

    /// <summary>Gives zero-length handles a direction and fills the arc-length table.</summary>
    public static void Measure(Curve curve)
    {
        // A third of the way to the other knot is used, so the curve has a direction at its ends.
        // If both knots coincide the handles stay at zero length.
        if ((curve.P1 - curve.P0).SqrLength < 1e-12f) curve.P1 = curve.P0 + (curve.P3 - curve.P0) / 3f;
        if ((curve.P2 - curve.P3).SqrLength < 1e-12f) curve.P2 = curve.P3 - (curve.P3 - curve.P0) / 3f;
        int last = Curve.LengthResolution - 1;
        // Running sum of straight chords between evenly spaced parameters, so entry i is the
        // distance at i / last and the entries never fall.
        curve.lengths[0] = 0f;
        for (int i = 0; i < last; i++)
            curve.lengths[i + 1] = curve.lengths[i] + Vector3.Distance(curve.Position((i + 1) / (float)last), curve.Position(i / (float)last));
        curve.Length = curve.lengths[last];
    }

    /// <summary>
    /// Carries the start up along the curve without twist (double reflection) and finds the roll that the end knot adds.
    /// </summary>
    public static void Untwisted(Curve curve, Vector3 startUp, Vector3 endUp)
    {
        int last = Curve.Normals - 1;
        // Cleared first, since two of the ways out below return without setting it.
        curve.Twist = 0f;
        Vector3 startDirection = curve.P1 - curve.P0;
        Vector3 side = Vector3.Cross(startDirection, startUp);
        if (side.SqrLength < 1e-12f)
        {
            // No side to carry: the ups are blended from start to end instead.
            for (int i = 0; i <= last; i++)
            {
                curve.untwisted[i] = (startUp + (endUp - startUp) * (i / (float)last)).Normalized;
                Vector3 tangent = curve.Tangent(i / (float)last);
                curve.tangents[i] = tangent.SqrLength <= 1e-12f ? Vector3.Forward : tangent.Normalized;
            }
            return;
        }

        side = side.Normalized;
        curve.untwisted[0] = startUp;
        curve.tangents[0] = startDirection.Normalized;
        Vector3 previousPoint = curve.P0, previousTangent = startDirection;
        for (int i = 1; i <= last; i++)
        {
            Vector3 point = curve.Position(i / (float)last), tangent = curve.Tangent(i / (float)last);
            Vector3 chord = point - previousPoint;
            float chordSquared = Vector3.Dot(chord, chord);
            // Flips the part of the side that lies along the chord: a chord of (0, 0, 2) turns (1,
            // 0, 1) into (1, 0, −1). The tangent gets the same flip on the next line.
            Vector3 sideReflected = side - chord * (2f / chordSquared * Vector3.Dot(chord, side));
            Vector3 tangentReflected = previousTangent - chord * (2f / chordSquared * Vector3.Dot(chord, previousTangent));
            Vector3 turn = tangent - tangentReflected;
            float turnSquared = Vector3.Dot(turn, turn);
            // The second reflection runs along the difference between the new tangent and the
            // reflected one. A tiny difference has no usable direction and would be divided by, so
            // then the first reflection stands alone.
            side = turnSquared > 1e-12f ? sideReflected - turn * (2f / turnSquared * Vector3.Dot(turn, sideReflected)) : sideReflected;
            side = side.Normalized;
            // Reverses the order of the cross product that made the side, which gives back an up
            // that is perpendicular to the tangent.
            curve.untwisted[i] = Vector3.Cross(side, tangent).Normalized;
            curve.tangents[i] = tangent.Normalized;
            previousPoint = point;
            previousTangent = tangent;
        }

        // The arc cosine gives only the size of the roll, 0 to π, and the clamp keeps rounding
        // from pushing its input out of range.
        float angle = Maths.Acos(Maths.Clamp(Vector3.Dot(endUp, curve.untwisted[last]), -1f, 1f));
        if (angle == 0f) return;
        // Both directions are tried and the one that lands nearer the end up is kept, a tie going
        // to plus. The roll between two knots is thus never more than half a turn.
        float plus = Maths.Acos(Maths.Clamp(Vector3.Dot(CoasterMath.Rotate(curve.untwisted[last], curve.tangents[last], angle), endUp), -1f, 1f));
        float minus = Maths.Acos(Maths.Clamp(Vector3.Dot(CoasterMath.Rotate(curve.untwisted[last], curve.tangents[last], -angle), endUp), -1f, 1f));
        curve.Twist = plus <= minus ? angle : -angle;
    }

    /// <summary>Roll speed of a curve in radians per layout unit; 0 for a curve without roll.</summary>
    public static float Rate(Curve curve) =>
        curve.Length < 1e-6f || Maths.Abs(curve.Twist) < 1e-4f ? 0f : curve.Twist / curve.Length;

    /// <summary>The roll speed at knot k: the harmonic mean of both sides when both roll the same way, else 0.</summary>
    public static float RollRate(Curve[] curves, int knot, bool closed, int gap)
    {
        int n = curves.Length;
        // Knot k lies between curves k − 1 and k. In a closed spline knot 0 and knot n are the
        // same place, and both give curves n − 1 and 0.
        int previous = knot - 1;
        if (closed)
        {
            if (n == 0) return 0f;
            previous = (previous + n) % n;
            knot %= n;
        }
        else if (previous < 0 || knot >= n) return 0f;
        // The roll comes to rest where the track borders the gap. Both indices are at least 0
        // here, so a gap of −1 matches neither.
        if (previous == gap || knot == gap) return 0f;
        float before = Rate(curves[previous]);
        var outgoing = curves[knot];
        if (outgoing.Length < 1e-6f) return 0f;
        float after = outgoing.Twist / outgoing.Length;
        // Rates of 1 and 3 give 1.5. The harmonic mean is never more than twice the slower rate,
        // which keeps the cubic in ApplyTwist from rolling past its end angle and back.
        if (Maths.Abs(outgoing.Twist) >= 1e-4f && before != 0f && after != 0f && (before >= 0f) == (after >= 0f))
            return 2f / (1f / before + 1f / after);
        return 0f;
    }

    /// <summary>Rolls the carried ups by the curve's twist, eased so that the roll speed flows through the knots.</summary>
    public static void ApplyTwist(Curve curve, float startRate, float endRate, bool smooth)
    {
        int last = Curve.Normals - 1;
        curve.ups[0] = curve.untwisted[0];
        for (int i = 1; i <= last; i++)
        {
            float s = i / (float)last;
            // A cubic Hermite curve from 0 to the full twist, with the two rates as its end
            // slopes. With both rates 0 and a twist of 1 it gives 0.156 at s = 0.25 and 0.5 at the
            // middle. At s = 1 both forms give the whole twist, so the last up meets the end knot.
            float roll = smooth
                ? (s * s * s - 2f * s * s + s) * startRate * curve.Length + (3f * s * s - 2f * s * s * s) * curve.Twist + (s * s * s - s * s) * endRate * curve.Length
                : s * curve.Twist;
            curve.ups[i] = roll == 0f ? curve.untwisted[i] : CoasterMath.Rotate(curve.untwisted[i], curve.tangents[i], roll);
        }
    }

    private void SumAndName(List<string> kinds, int knotCount)
    {
        curveStarts = new float[curves.Length];
        curveTypes = new string[curves.Length];
        float sum = 0f;
        for (int i = 0; i < curves.Length; i++)
        {
            curveStarts[i] = sum;
            sum += curves[i].Length;
            // Curve i takes the kind of the knot it ends at; the remainder gives the closing curve
            // that of knot 0. The gap gets a name too, from the spur's far end.
            curveTypes[i] = kinds[(i + 1) % knotCount];
        }
        totalLength = sum;
    }

    /// <summary>Points from the spur's far end (when there is one) round to the end of the track, every step world units.</summary>
    private void Sample(float step)
    {
        float spacing = step / Scale;
        // Written as a negation so that NaN is refused as well.
        if (!(spacing > 0f) || !float.IsFinite(spacing)) throw new ArgumentOutOfRangeException(nameof(step), "the sampling step must be positive");
        int n = curves.Length;
        // With 7 curves and the gap at 4, the order is 5, 6, 0, 1, 2, 3, which is the way the
        // train travels.
        int first = gap >= 0 ? gap + 1 : 0;
        long expected = 0;
        // Checked before any point is made. The cap inside the sum keeps a huge length from
        // overflowing the cast, and counting the gap and one extra point per curve makes this an
        // upper estimate.
        foreach (var c in curves) expected += (long)Maths.Min(Maths.Ceil(c.Length / spacing), MaxPoints + 1f) + 1;
        if (expected > MaxPoints) throw new InvalidDataException("the track is too long to sample");
        for (int j = 0; j < n; j++)
        {
            int c = (j + first) % n;
            if (c == gap) continue;
            float length = curves[c].Length;
            // Rounding up keeps each step within the spacing: 0.95 at a spacing of 0.1 gives 10
            // steps of 0.095. Even a curve of no length yields one point.
            int k = Math.Max((int)Maths.Ceil(length / spacing), 1);
            // A curve leaves out its end point because the next one starts there. Only the last
            // curve of an open track and the one before the gap add it, so a full loop doesn't
            // repeat its first point.
            int extra = (c == n - 1 && !splineClosed) || (c + 1) % n == gap ? 1 : 0;
            for (int i = 0; i < k + extra; i++)
            {
                var frame = FrameOnCurve(c, length * i / k);
                if (!frame.Position.IsFinite || !frame.Up.IsFinite || !frame.Forward.IsFinite)
                    throw new InvalidDataException("curve " + c + " has no finite shape");
                points.Add(frame.Position * Scale);
                forwards.Add(frame.Forward);
                ups.Add(frame.Up);
            }
        }
    }
}
