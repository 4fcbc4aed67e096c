/*
 * Builds steel bents that wrap round the track or reach behind it. MakeFrame cuts the space swept
 * by nearby track with a vertical plane across the track (CutEnvelope), lets ShapeFrame and
 * ShapeUpsideDown lay members round that outline, then seeks three posts down from the bottom
 * beam. MakeBackArms skips the outline and sets one level arm behind steep track, with a post
 * sought from either end. Both return null when nothing fits. With a null builder they run the
 * same tests and return the same kind of result, but add no steel of their own.
 */
using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

public sealed partial class CoasterSupports
{
    private const float k_SteepTrack = 0.8f;

    /// <summary>Margins round the clearance envelope that a hybrid frame tries, tightest first.</summary>
    private static readonly float[] k_FrameMargins = [0.01f, 0.02f, 0.035f];

    /// <summary>Half the section of a frame member, also its clearance radius.</summary>
    private const float frameHalfSection = 0.009f;

    /// <summary>Half the thickness along the track of the envelope slab that a frame must wrap.</summary>
    private const float frameSlabHalf = 0.024f;

    /// <summary>The vertical plane across the track at one bent, in which a hybrid frame is drawn.</summary>
    private readonly record struct BentPlane(Vector3 Origin, Vector3 FlatRight)
    {
        /// <summary>
        /// Takes an offset from Origin, not a world position, and drops the part along Normal. At
        /// adds Origin back, so a world point passed in here would end up shifted by Origin.
        /// </summary>
        public Vector2 Of(Vector3 offset) => new(Vector3.Dot(offset, FlatRight), offset.Y);
        public Vector3 At(Vector2 p) => Origin + FlatRight * p.X + Vector3.Up * p.Y;
        public Vector3 At(float u, float v) => At(new Vector2(u, v));
        public Vector3 Normal => Vector3.Cross(FlatRight, Vector3.Up);
    }

    /// <summary>The frame's members in the bent plane, the line that carries the rails and the frame's extent.</summary>
    private sealed class FrameShape
    {
        public readonly List<(Vector2 A, Vector2 B)> members = [];
        public Vector2 supportFrom, supportTo;
        /// <summary>
        /// The outer posts stand at minU and maxU, and minV is the axis of the bottom beam. In
        /// upright frames that beam runs 0.012 past both posts.
        /// </summary>
        public float minU, maxU, minV;
    }

    /// <summary>A steel frame wrapping the envelope from below, handing three timber posts to the ground.</summary>
    private Bent? MakeFrame(Frame frame, float distance, CoasterMeshBuilder? builder)
    {
        var plane = new BentPlane(frame.Position, FlatRight(frame));
        FrameShape? shape = null;
        foreach (float margin in k_FrameMargins)
        {
            // A wider margin moves the members away from the track, so a shape refused at 0.01 may
            // still pass at 0.035. The first success wins, which keeps the frame as tight as it
            // can be.
            shape = ShapeFrame(frame, distance, plane, margin);
            if (shape != null) break;
        }
        if (shape == null) return null;

        var bent = new Bent();
        Vector3[] outward = [-plane.FlatRight, Vector3.Zero, plane.FlatRight];
        float[] postU = [shape.minU, (shape.minU + shape.maxU) / 2f, shape.maxU];
        for (int i = 0; i < 3; i++)
        {
            // minV is the beam's axis, so the post starts half a section (0.009) lower, at the
            // beam's underside.
            bent.tops[i] = plane.At(postU[i], shape.minV) - Vector3.Up * frameHalfSection;
            bent.has[i] = TryPost(bent.tops[i], outward[i], out bent.bottoms[i], out bent.full[i]) && IsClear(bent.tops[i], bent.bottoms[i], 0.006f);
        }
        // One post that finds a footing is enough; the frame is dropped only when all three fail.
        if (ActivePosts(bent).Count == 0) return null;

        if (builder != null)
        {
            builder.Submesh = SteelSlot;
            foreach (var (a2, b2) in shape.members)
            {
                Vector3 a = plane.At(a2), b = plane.At(b2);
                // Each member is lengthened by half a section at both ends so that members meeting
                // at a corner fill it: one 0.2 long is drawn 0.218 long. A member shorter than
                // 1e-5 has no usable direction and gets no extension.
                Vector3 e = (b - a).Length < 1e-5f ? Vector3.Zero : (b - a).Normalized;
                AddCappedBeam(builder, a - e * frameHalfSection, b + e * frameHalfSection, 2f * frameHalfSection, 2f * frameHalfSection, frame.Forward);
            }
            AddRailBrackets(builder, frame, plane.At(shape.supportFrom), plane.At(shape.supportTo));
        }
        return FinishBent(bent, frame.Forward, builder);
    }

    /// <summary>The frame for one margin, or null when it touches the track, stands too low or has nothing to stand on.</summary>
    private FrameShape? ShapeFrame(Frame frame, float distance, BentPlane plane, float margin)
    {
        float halfWidth = EnvelopeHalfWidth + frameHalfSection + margin;
        float top = EnvelopeAbove + frameHalfSection + margin;
        // The base must lie below both the rail ledger and the envelope, whichever reaches lower.
        // Below it only half the margin is added: at margin 0.01 the sides and top move out by
        // 0.019, the base by 0.014.
        float bottom = Maths.Max(LedgerTop + 0.004f, EnvelopeBelow + 0.004f) + frameHalfSection + margin / 2f;

        var cuts = CutEnvelope(frame, distance, plane, halfWidth, top, bottom);
        float minU = float.MaxValue, minV = float.MaxValue, maxU = float.MinValue, maxV = float.MinValue;
        void Take(Vector2 p)
        {
            minU = Maths.Min(minU, p.X);
            maxU = Maths.Max(maxU, p.X);
            minV = Maths.Min(minV, p.Y);
            maxV = Maths.Max(maxV, p.Y);
        }
        foreach (var p in cuts) Take(p);

        // The base line runs along the track's right, under every cut point.
        Vector2 n = plane.Of(frame.Right).Normalized;
        // A perpendicular has two directions; the test below picks the one on the track's
        // underside, which points upward in the world when the track is upside down.
        Vector2 down = new(-n.Y, n.X);
        if (Vector2.Dot(down, plane.Of(-frame.Up)) < 0f) down = -down;
        Vector2 baseStart = plane.Of(-frame.Up * bottom);
        float depth = 0f;
        // Curving track can dip past the base line of this one frame. The deepest cut point pushes
        // the line out: a point 0.006 beyond it moves the line by 0.006. Depth starts at 0, so the
        // line never moves toward the track.
        foreach (var p in cuts) depth = Maths.Max(depth, Vector2.Dot(down, p - baseStart));
        Vector2 basePoint = baseStart + down * depth;
        // Taking both ends of the base line keeps basePoint inside the box, so ClipToBox returns a
        // range that contains 0. It also gives the box a size when there are no cuts.
        Take(basePoint + n * halfWidth);
        Take(basePoint - n * halfWidth);
        var (tLo, tHi) = ClipToBox(basePoint, n, minU, minV, maxU, maxV);

        var shape = new FrameShape();
        // The base counts as level when it rises less than one member section (0.018) over its
        // full width; a separate sloped beam would then overlap the bottom beam.
        bool level = 2f * halfWidth * Maths.Abs(n.Y) < 2f * frameHalfSection;
        if (frame.Up.Y >= 0f && level)
        {
            shape.members.Add((new(minU - 0.012f, minV), new(maxU + 0.012f, minV)));
            (shape.supportFrom, shape.supportTo) = shape.members[0];
        }
        else if (frame.Up.Y >= 0f)
        {
            // Banked: a sloped beam from the bottom beam up to the high side carries the rails.
            tLo = (minV - basePoint.Y) / n.Y;
            // The high end lies at positive t when n rises and at negative t when it falls, and
            // runs 0.012 past the envelope's side.
            tHi = n.Y >= 0f ? halfWidth + 0.012f : -(halfWidth + 0.012f);
            float meet = basePoint.X + n.X * tLo;
            // The slope may reach the bottom height outside the box, so the box is widened to make
            // the bottom beam, and the post under it, extend to that joint.
            minU = Maths.Min(minU, meet);
            maxU = Maths.Max(maxU, meet);
            shape.members.Add((new(minU - 0.012f, minV), new(maxU + 0.012f, minV)));
            shape.supportFrom = basePoint + n * tLo;
            shape.supportTo = basePoint + n * tHi;
            shape.members.Add((shape.supportFrom, shape.supportTo));
        }
        else if (!ShapeUpsideDown(frame, plane, shape, basePoint, n, tLo, tHi, top, ref minU, ref maxU, minV, maxV)) return null;

        shape.minU = minU;
        shape.maxU = maxU;
        shape.minV = minV;
        Vector3 centre = plane.At((minU + maxU) / 2f, minV);
        // The ground is tested only under the middle of the bottom beam; each post makes its own
        // search later.
        if (centre.Y - groundAt(centre) <= 0.012f) return null;
        // The outline covers only track within 0.15 of the bent, so the members are tested again
        // here with IsClear.
        foreach (var (a, b) in shape.members)
            if (!IsClear(plane.At(a), plane.At(b), frameHalfSection)) return null;
        return shape;
    }

    /// <summary>
    /// Where the envelope slabs of the track around the bent cross the bent plane, in plane coordinates.
    /// </summary>
    private List<Vector2> CutEnvelope(Frame frame, float distance, BentPlane plane, float halfWidth, float top, float bottom)
    {
        var cuts = new List<Vector2>();
        Vector3 normal = plane.Normal;
        var corners = new Vector3[8];
        var heights = new float[8];
        // Samples 31 slabs from 0.15 behind to 0.15 ahead. Each is 0.048 thick at a step of 0.01,
        // so neighbours overlap and leave no gap in the outline. Past either end of the track the
        // clamp repeats the end frame.
        for (int k = -15; k <= 15; k++)
        {
            Frame f = k == 0 ? frame : m_Src.FrameAt(Maths.Clamp(distance + 0.01f * k, 0f, m_Src.Length));
            Vector3 centre = f.Position - plane.Origin;
            Vector3 r = f.Right * halfWidth, thick = f.Forward * frameSlabHalf;
            Vector3[] face = [centre - r - f.Up * bottom, centre + r - f.Up * bottom, centre + r + f.Up * top, centre - r + f.Up * top];
            // How far the slab's thickness reaches along the plane's normal. A slab whose four
            // face corners all lie farther than this on one side cannot touch the plane and is
            // skipped.
            float widen = frameSlabHalf * Maths.Abs(Vector3.Dot(f.Forward, normal));
            bool allAbove = true, allBelow = true;
            for (int i = 0; i < 4; i++)
            {
                float d = Vector3.Dot(face[i], normal);
                allAbove &= d - widen > 0f;
                allBelow &= d + widen < 0f;
                corners[i] = face[i] - thick;
                corners[i + 4] = face[i] + thick;
            }
            if (allAbove || allBelow) continue;
            for (int i = 0; i < 8; i++) heights[i] = Vector3.Dot(corners[i], normal);
            // The corners go round the face in order, so i and i + 1 share an edge. These two
            // loops cover the box's 12 edges: four on the back face, four on the front and four
            // joining them.
            for (int i = 0; i < 4; i++)
            {
                Cut(cuts, plane, corners, heights, i, (i + 1) % 4);
                Cut(cuts, plane, corners, heights, i + 4, (i + 1) % 4 + 4);
            }
            for (int i = 0; i < 4; i++) Cut(cuts, plane, corners, heights, i, i + 4);
        }
        return cuts;
    }

    private static void Cut(List<Vector2> cuts, BentPlane plane, Vector3[] corners, float[] heights, int a, int b)
    {
        // Heights are signed distances from the plane, and an end lying exactly on it counts as a
        // crossing. With da = 0.01 and db = -0.03 the crossing is at 0.01 / 0.04, a quarter of the
        // way from a. Nearly equal heights would divide by about zero, so corner a is taken
        // instead.
        float da = heights[a], db = heights[b];
        if ((da > 0f && db > 0f) || (da < 0f && db < 0f)) return;
        Vector3 p = Maths.Abs(da - db) < 1e-7f ? corners[a] : corners[a] + (corners[b] - corners[a]) * Maths.Clamp01(da / (da - db));
        cuts.Add(plane.Of(p));
    }

    /// <summary>The parameter range over which the line from p along n stays inside the box.</summary>
    private static (float Lo, float Hi) ClipToBox(Vector2 p, Vector2 n, float minU, float minV, float maxU, float maxV)
    {
        float lo = float.MinValue, hi = float.MaxValue;
        void Axis(float start, float along, float min, float max)
        {
            // A line that hardly moves along an axis gets no limit from it, which avoids dividing
            // by almost zero.
            if (Maths.Abs(along) < 1e-5f) return;
            float t0 = (min - start) / along, t1 = (max - start) / along;
            // t0 and t1 swap order when the line runs toward the minimum, so they are sorted
            // before the range is narrowed.
            lo = Maths.Max(lo, Maths.Min(t0, t1));
            hi = Maths.Min(hi, Maths.Max(t0, t1));
        }
        Axis(p.X, n.X, minU, maxU);
        Axis(p.Y, n.Y, minV, maxV);
        return (lo, hi);
    }

    /// <summary>Upside-down track: a closed ring over the track, or the box cut by the base line; false when nothing stands at the bottom.</summary>
    private static bool ShapeUpsideDown(Frame frame, BentPlane plane, FrameShape shape, Vector2 basePoint, Vector2 n, float tLo, float tHi, float top,
        ref float minU, ref float maxU, float minV, float maxV)
    {
        // Height of the base line at a side of the box. A nearly vertical line has none; negative
        // infinity makes the ring test below fail and leads to the cut box.
        float HeightAt(float u) => Maths.Abs(n.X) <= 1e-4f ? float.NegativeInfinity : basePoint.Y + n.Y * ((u - basePoint.X) / n.X);
        float vA = HeightAt(minU), vB = HeightAt(maxU);
        // The ring needs both uprights longer than 0.036, twice a member's section, and a top that
        // rises no more than half the box's height above it.
        if (Maths.Min(vA, vB) > minV + 0.036f && Maths.Max(vA, vB) < maxV + (maxV - minV) / 2f)
        {
            shape.members.Add((new(minU, minV), new(maxU, minV)));
            shape.members.Add((new(minU, minV), new(minU, vA)));
            shape.members.Add((new(maxU, minV), new(maxU, vB)));
            shape.members.Add((new(minU, vA), new(maxU, vB)));
            (shape.supportFrom, shape.supportTo) = shape.members[3];
            return true;
        }

        // A point on the riders' side of the base line. Its sign tells which part of the box to
        // keep, since Side changes sign across the line.
        Vector2 keep = plane.Of(frame.Up * (top / 2f));
        float Side(Vector2 p) => n.X * (p.Y - basePoint.Y) - n.Y * (p.X - basePoint.X);
        float sign = Side(keep) >= 0f ? 1f : -1f;
        Vector2[] box = [new(minU, minV), new(maxU, minV), new(maxU, maxV), new(minU, maxV)];
        var polygon = new List<Vector2>();
        for (int i = 0; i < box.Length; i++)
        {
            Vector2 here = box[i], next = box[(i + 1) % box.Length];
            float sh = sign * Side(here), sn = sign * Side(next);
            bool inHere = sh >= -1e-6f, inNext = sn >= -1e-6f;
            if (inHere) polygon.Add(here);
            // An edge that changes sides adds its crossing point: with sh = 0.03 and sn = -0.01 it
            // lies at 0.03 / 0.04, three quarters of the way to next.
            if (inHere != inNext) polygon.Add(here + (next - here) * (sh / (sh - sn)));
        }
        // A cut through a box corner yields the same point twice, which would make a member of no
        // length. Going backwards keeps the indices still to be visited valid; the line after the
        // loop compares the last point with the first.
        for (int i = polygon.Count - 1; i >= 1 && polygon.Count > 2; i--)
            if ((polygon[i] - polygon[i - 1]).SqrLength < 1e-8f) polygon.RemoveAt(i);
        if (polygon.Count > 2 && (polygon[^1] - polygon[0]).SqrLength < 1e-8f) polygon.RemoveAt(polygon.Count - 1);
        for (int i = 0; i < polygon.Count; i++) shape.members.Add((polygon[i], polygon[(i + 1) % polygon.Count]));
        shape.supportFrom = basePoint + n * tLo;
        shape.supportTo = basePoint + n * tHi;

        float spanLo = float.MaxValue, spanHi = float.MinValue;
        foreach (var p in polygon)
            if (p.Y <= minV + 1e-4f)
            {
                spanLo = Maths.Min(spanLo, p.X);
                spanHi = Maths.Max(spanHi, p.X);
            }
        // Posts may start only under a bottom member that survived the cut. With no corner at minV
        // the span keeps its starting values, low above high, and the frame is refused.
        if (spanLo > spanHi) return false;
        minU = spanLo;
        maxU = spanHi;
        return true;
    }

    /// <summary>Two brackets from the support line up to the rail seats.</summary>
    private void AddRailBrackets(CoasterMeshBuilder builder, Frame frame, Vector3 lineFrom, Vector3 lineTo)
    {
        Vector3 line = lineTo - lineFrom;
        foreach (float s in (float[])[-1f, 1f])
        {
            Vector3 seat = frame.Position - frame.Up * LedgerTop + frame.Right * (0.037f * s);
            // Drops the seat onto the support line and clamps to its ends, so a bracket starts on
            // the member even when the seat lies beyond it. The floor of 1e-8 avoids dividing by
            // zero for a line of no length.
            float t = Maths.Clamp01(Vector3.Dot(seat - lineFrom, line) / Maths.Max(line.SqrLength, 1e-8f));
            Vector3 nearest = lineFrom + line * t;
            Vector3 onFace = nearest + (seat - nearest).Normalized * frameHalfSection;
            if ((seat - onFace).SqrLength > 1e-8f) AddBeam(builder, onFace, seat, 0.0096f, 0.0096f, frame.Forward);
        }
    }

    /// <summary>For steep track where no frame fits: a steel arm behind the track with a post sought from each end.</summary>
    private Bent? MakeBackArms(Frame frame, CoasterMeshBuilder? builder)
    {
        float depth = Maths.Max(LedgerTop + 0.004f, EnvelopeBelow + 0.004f) + frameHalfSection;
        var upFlat = new Vector2(frame.Up.X, frame.Up.Z);
        var rightFlat = new Vector2(frame.Right.X, frame.Right.Z);
        // Both directions need a horizontal part of at least 0.5, so the track's up leans 30
        // degrees or more from vertical. This also keeps the divisions below away from zero.
        if (upFlat.SqrLength < 0.25f || rightFlat.SqrLength < 0.25f) return null;
        Vector3 r = new Vector3(rightFlat.X, 0f, rightFlat.Y).Normalized;
        Vector3 behind = -new Vector3(upFlat.X, 0f, upFlat.Y) / upFlat.Length;
        Vector3 c = frame.Position - frame.Up * depth;
        if (c.Y - groundAt(c) < 0.012f) return null;
        Vector3 a = c - r * 0.055f, b = c + r * 0.055f;
        if (!IsClear(a, b, frameHalfSection)) return null;

        var bent = new Bent();
        bent.tops[1] = c;
        // TryReach may return a top away from the arm's end, in which case a link beam is drawn
        // from the end to it. One reached side is enough for a bent.
        bent.has[0] = TryReach(out bent.tops[0], out bent.bottoms[0], out bent.full[0], a, frame.Position, -r, behind);
        bent.has[2] = TryReach(out bent.tops[2], out bent.bottoms[2], out bent.full[2], b, frame.Position, r, behind);
        if (!bent.has[0] && !bent.has[2]) return null;

        if (builder != null)
        {
            builder.Submesh = SteelSlot;
            float section = 2f * frameHalfSection;
            AddCappedBeam(builder, a - r * frameHalfSection, b + r * frameHalfSection, section, section, frame.Forward);
            if (bent.has[0] && (bent.tops[0] - a).SqrLength > 1e-8f) AddCappedBeam(builder, a, bent.tops[0], section, section, frame.Forward);
            if (bent.has[2] && (bent.tops[2] - b).SqrLength > 1e-8f) AddCappedBeam(builder, b, bent.tops[2], section, section, frame.Forward);
            foreach (float s in (float[])[-1f, 1f])
            {
                // Starts on the arm's face toward the track. Since depth exceeds LedgerTop by at
                // least 0.004 plus half a section, the bracket is at least 0.004 long.
                Vector3 from = c + frame.Up * frameHalfSection + frame.Right * (0.037f * s);
                Vector3 seat = frame.Position - frame.Up * LedgerTop + frame.Right * (0.037f * s);
                if ((seat - from).Length > 1e-4f) AddBeam(builder, from, seat, 0.0096f, 0.0096f, frame.Forward);
            }
        }
        return FinishBent(bent, frame.Forward, builder);
    }
}
