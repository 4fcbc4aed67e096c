using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

public sealed partial class CoasterSupports
{
    /// <summary>One frame across the track with up to three posts: left, centre, right.</summary>
    public sealed class Bent
    {
        public readonly bool[] has = new bool[3];

        /// <summary>The post stands on the real ground; otherwise it hangs at a girt level over lower track.</summary>
        public readonly bool[] full = new bool[3];

        public readonly Vector3[] tops = new Vector3[3];
        public readonly Vector3[] bottoms = new Vector3[3];

        /// <summary>The bent's girt heights, ascending.</summary>
        public readonly List<float> levels = [];
    }

    private const float postSize = 0.012f;
    private const float braceSize = 0.008f;
    private const float ledgerSize = 0.01f;
    private const float ledgerOverhang = 0.012f;
    private const float batter = 0.16f;
    private const float maxArmReach = 0.4f;
    private const float armStep = 0.015f;
    private const float k_UprightBents = 0.5f;
    private const float postOffset = 0.06f;

    /// <summary>Two posts closer than this in plan stand on the same spot.</summary>
    private const float samePostSpot = 0.018f;

    /// <summary>How far out from the track centre a post beside steeply banked track must stand.</summary>
    private float ReachOut => Inverted ? 0.112f : 0.097f;

    /// <summary>The first girt level of the coaster; every bent's girts are this plus whole girts.</summary>
    private float GirtBase => m_GroundY + 0.6f * Girt;

    /// <summary>The girt level at least 0.3 girt above a foot (less the slack given), on the coaster's shared grid.</summary>
    private float GirtLevelAbove(float footY, float slack) =>
        GirtBase + Girt * Maths.Ceil((footY + 0.3f * Girt - GirtBase) / Girt - slack);

    private void GenerateBents(int curve, CoasterMeshBuilder builder)
    {
        m_SteelBents = m_CurveSteel;
        if (m_SteelBents)
        {
            GenerateTruss(curve, builder);
            return;
        }
        float start = m_Src.CurveStart(curve), length = m_Src.CurveLength(curve);
        int count = BentCount(length);
        Bent? previous = PreviousCurveLastBent(curve);
        for (int i = 0; i < count; i++)
        {
            float d = start + length / count * (i + 0.5f);
            Frame f = m_Src.FrameAt(d);
            Bent? bent = MakeBent(f, d, builder);
            if (bent != null)
            {
                m_BentNumber = i;
                BraceBent(builder, bent, f.Forward);
                if (previous != null) BraceBetween(builder, previous, bent);
            }
            // A missing bent breaks the chain of bracing.
            previous = bent;
        }
        if (style == CoasterTrackMesh.Style.Wooden) BuildWalls(start, length, builder);
    }

    private int BentCount(float curveLength) => Math.Max(1, Maths.RoundToInt(curveLength / Spacing));

    /// <summary>The last bent of the curve before, recomputed without geometry, so that the first bent of this one braces to it.</summary>
    private Bent? PreviousCurveLastBent(int curve)
    {
        int before = curve - 1;
        if (curve <= 1 || m_Src.CurveLength(before) < minCurveLength || SteelCurve(before) || m_Src.IsGap(before)) return null;
        float length = m_Src.CurveLength(before);
        int count = BentCount(length);
        float d = m_Src.CurveStart(before) + (count - 0.5f) * length / count;
        return MakeBent(m_Src.FrameAt(d), d, null);
    }

    /// <summary>One bent at a track distance; with no builder it is only computed.</summary>
    public Bent? MakeBent(Frame frame, float distance, CoasterMeshBuilder? builder)
    {
        Vector3 flatRight = FlatRight(frame);
        if (style != CoasterTrackMesh.Style.Wooden)
        {
            Bent? framed = MakeFrame(frame, distance, builder);
            if (framed == null && Maths.Abs(frame.Forward.Y) > k_SteepTrack) return MakeBackArms(frame, builder);
            return framed;
        }

        Vector3 ledger = frame.Position - frame.Up * (LedgerTop + 0.005f);
        if (ledger.Y - groundAt(ledger) < 0.012f) return null;
        if (builder != null)
        {
            builder.Submesh = BentSlot;
            float halfLength = postOffset + ledgerOverhang;
            AddBeam(builder, ledger - frame.Right * halfLength, ledger + frame.Right * halfLength, postSize, ledgerSize, frame.Up);
        }
        var bent = new Bent();
        Vector3 q = ledger - frame.Up * 0.005f;
        bent.tops[0] = q - frame.Right * postOffset;
        bent.tops[1] = q;
        bent.tops[2] = q + frame.Right * postOffset;
        if (frame.Up.Y >= k_UprightBents)
        {
            Vector3[] outward = [-flatRight, Vector3.Zero, flatRight];
            for (int i = 0; i < 3; i++) bent.has[i] = TryPost(bent.tops[i], outward[i], out bent.bottoms[i], out bent.full[i]);
        }
        else
        {
            // A bent on a wall hangs on its arms alone.
            if (!ReachFromSteepTrack(frame, distance, flatRight, bent, builder)) return bent;
            if (ActivePosts(bent).Count == 0) return null;
        }
        return FinishBent(bent, frame.Forward, builder);
    }

    /// <summary>
    /// Posts for track banked 60° or more or upside down: arms onto a wall when there is one, else reaches out sideways and behind.
    /// False when the bent is done (it hangs on its wall arms).
    /// </summary>
    private bool ReachFromSteepTrack(Frame frame, float distance, Vector3 flatRight, Bent bent, CoasterMeshBuilder? builder)
    {
        var underside = new Vector3(frame.Up.X, 0f, frame.Up.Z);
        Vector3 behind = underside.SqrLength > 1e-4f ? -underside.Normalized : Vector3.Zero;
        Vector3[] from = [.. bent.tops];
        if (FindWall(distance, out var wall) && ArmsOntoWall(wall, from, builder)) return false;

        bent.has[0] = TryReach(out bent.tops[0], out bent.bottoms[0], out bent.full[0], from[0], frame.Position, -flatRight, behind);
        bent.has[2] = TryReach(out bent.tops[2], out bent.bottoms[2], out bent.full[2], from[2], frame.Position, flatRight, behind);
        bent.has[1] = TryPost(bent.tops[1], Vector3.Zero, out bent.bottoms[1], out bent.full[1]) && IsClear(bent.tops[1], bent.bottoms[1], 0.006f);
        // Of two posts that ended up on one spot, the higher stays.
        foreach (int w in (int[])[0, 2])
            if (bent.has[w] && bent.has[2 - w] && bent.tops[w].Y < bent.tops[2 - w].Y && Flat(bent.tops[w] - bent.tops[2 - w]) < samePostSpot)
                bent.has[w] = false;
        if (bent.has[1] && ((bent.has[0] && Flat(bent.tops[1] - bent.tops[0]) < samePostSpot) || (bent.has[2] && Flat(bent.tops[1] - bent.tops[2]) < samePostSpot)))
            bent.has[1] = false;
        if (builder != null)
        {
            builder.Submesh = BentSlot;
            foreach (int w in (int[])[0, 2])
                if (bent.has[w] && (bent.tops[w] - from[w]).SqrLength > 1e-8f)
                    AddBeam(builder, from[w], bent.tops[w], postSize, ledgerSize, Vector3.Up);
        }
        return true;
    }

    /// <summary>Carries both ledger ends onto the wall faces; true (with the arms added) when both arms are clear.</summary>
    private bool ArmsOntoWall(Wall wall, Vector3[] from, CoasterMeshBuilder? builder)
    {
        var onFace = new Vector3[3];
        foreach (int t in (int[])[0, 2])
        {
            int face = Vector3.Dot(wall.normal, from[t] - from[2 - t]) > 0f ? 1 : 0;
            onFace[t] = from[t] + wall.normal * (wall.offsets[face] - Vector3.Dot(wall.normal, from[t] - wall.origin));
        }
        if (!IsClear(from[0], onFace[0], 0.006f) || !IsClear(from[2], onFace[2], 0.006f)) return false;
        if (builder != null)
        {
            builder.Submesh = BentSlot;
            foreach (int t in (int[])[0, 2]) AddBeam(builder, from[t], onFace[t], postSize, ledgerSize, Vector3.Up);
        }
        return true;
    }

    /// <summary>The horizontal right of a track frame, or its own right where the track points straight up or down.</summary>
    private static Vector3 FlatRight(Frame frame)
    {
        Vector3 flat = Vector3.Cross(Vector3.Up, frame.Forward);
        return flat.SqrLength > 1e-6f ? flat.Normalized : frame.Right;
    }

    /// <summary>A post from top down to a footing, battered outward; a post over lower track hangs from a girt level.</summary>
    public bool TryPost(Vector3 top, Vector3 outward, out Vector3 bottom, out bool full)
    {
        full = false;
        float ground = EffectiveGroundAt(top);
        float lean = (top.Y - ground) * batter;
        bottom = new Vector3(top.X + outward.X * lean, ground + outward.Y * lean, top.Z + outward.Z * lean);
        if (top.Y - ground < 0.01f) return false;
        float footGround = EffectiveGroundAt(new Vector3(bottom.X, top.Y, bottom.Z));
        bottom = new Vector3(bottom.X, footGround, bottom.Z);
        if (top.Y - footGround < 0.01f) return false;
        full = footGround - groundAt(bottom) < 0.002f;
        if (full) return !forbidden(bottom);

        float level = GirtBase;
        level += Girt * Maths.Ceil((bottom.Y - level) / Girt - 0.05f);
        if (level < top.Y - 0.01f) bottom += (top - bottom) * ((level - bottom.Y) / (top.Y - bottom.Y));
        return true;
    }

    /// <summary>A post for a ledger end of steeply banked track, sought out to the side and then behind, on real ground first.</summary>
    public bool TryReach(out Vector3 top, out Vector3 bottom, out bool full, Vector3 from, Vector3 center, Vector3 side, Vector3 behind)
    {
        float outBy = Maths.Max(0f, ReachOut - Vector3.Dot(from - center, side));
        top = from + side * outBy;
        bottom = top;
        full = false;
        bool ok = (outBy == 0f || IsClear(from, top, 0.006f)) && TryPost(top, side, out bottom, out full);
        if (ok && full && IsClear(top, bottom, 0.006f)) return true;

        Vector3[] directions = [side, behind];
        float[] firstSteps = [0f, armStep];
        foreach (bool fullOnly in (bool[])[true, false])
            for (int pass = 0; pass < 2; pass++)
            {
                Vector3 direction = directions[pass];
                float first = firstSteps[pass];
                if (direction == Vector3.Zero) continue;
                for (float g = first; g <= maxArmReach; g += armStep)
                {
                    top = from + direction * g;
                    if (g > 0f && !IsClear(from, top, 0.006f)) continue;
                    if (TryPost(top, side, out bottom, out full) && (full || !fullOnly) && IsClear(top, bottom, 0.006f)) return true;
                }
            }
        top = bottom = from;
        full = false;
        return false;
    }

    /// <summary>Brings the hanging posts to one level, adds the posts and sets the bent's girt levels.</summary>
    public Bent FinishBent(Bent bent, Vector3 forward, CoasterMeshBuilder? builder)
    {
        float hangAt = float.MinValue;
        for (int i = 0; i < 3; i++)
            if (bent.has[i] && !bent.full[i]) hangAt = Maths.Max(hangAt, bent.bottoms[i].Y);
        for (int i = 0; i < 3; i++)
            if (bent.has[i] && !bent.full[i] && bent.bottoms[i].Y < hangAt) bent.bottoms[i] = PostAt(bent.tops[i], bent.bottoms[i], hangAt);

        if (builder != null)
            for (int i = 0; i < 3; i++)
            {
                if (!bent.has[i]) continue;
                if (bent.full[i]) AddPost(builder, bent.tops[i], bent.bottoms[i], forward);
                else AddPostMember(builder, bent.tops[i], bent.bottoms[i], forward);
            }

        float limit = Maths.Min(bent.tops[0].Y, Maths.Min(bent.tops[1].Y, bent.tops[2].Y)) - 0.03f;
        int highest = -1;
        for (int i = 0; i < 3; i++)
            if (bent.has[i] && (highest < 0 || bent.bottoms[i].Y > bent.bottoms[highest].Y)) highest = i;
        if (highest < 0) return bent;
        float level = bent.bottoms[highest].Y;
        if (bent.full[highest]) level = GirtLevelAbove(level, 0.0001f);
        for (; level < limit; level += Girt) bent.levels.Add(level);
        return bent;
    }

    /// <summary>A timber post, or a laced steel one on a steel lift.</summary>
    private void AddPostMember(CoasterMeshBuilder builder, Vector3 top, Vector3 bottom, Vector3 forward)
    {
        builder.Submesh = BentSlot;
        if (!m_SteelBents)
        {
            AddBeam(builder, bottom, top, postSize, postSize, forward);
            return;
        }
        Vector3 span = top - bottom;
        Vector3 across = FlatForward(forward);
        Vector3 axis = span.Normalized;
        if (axis != Vector3.Zero) across = (across - axis * Vector3.Dot(across, axis)).Normalized;
        Vector3 o = across * 0.009f;
        AddBeam(builder, bottom - o, top - o, 0.0054f, 0.0054f, forward);
        AddBeam(builder, bottom + o, top + o, 0.0054f, 0.0054f, forward);
        int bays = Math.Max(1, Maths.RoundToInt(span.Length / 0.03f));
        for (int i = 0; i < bays; i++)
        {
            float sign = i % 2 == 0 ? 1f : -1f;
            Vector3 from = bottom + span * ((float)i / bays) - o * sign;
            Vector3 to = bottom + span * ((float)(i + 1) / bays) + o * sign;
            AddBeam(builder, from, to, 0.00324f, 0.00324f, forward);
        }
    }

    /// <summary>A post on the real ground, on its concrete pad.</summary>
    private void AddPost(CoasterMeshBuilder builder, Vector3 top, Vector3 bottom, Vector3 forward)
    {
        AddPostMember(builder, top, bottom, forward);
        builder.Submesh = ConcreteSlot;
        Vector3 along = FlatForward(forward);
        AddBox(builder, bottom + Vector3.Up * 0.002f, Vector3.Cross(Vector3.Up, along), Vector3.Up, along, new Vector3(0.0132f, 0.004f, 0.0132f));
    }

    private static Vector3 FlatForward(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.SqrLength <= 1e-6f ? Vector3.Forward : flat.Normalized;
    }

    public static List<int> ActivePosts(Bent bent)
    {
        var posts = new List<int>(3);
        for (int i = 0; i < 3; i++)
            if (bent.has[i]) posts.Add(i);
        return posts;
    }

    /// <summary>Girts between neighbouring posts at every level, X-braced in the bays 0–1, 2–3, …</summary>
    private void BraceBent(CoasterMeshBuilder builder, Bent bent, Vector3 forward)
    {
        var posts = ActivePosts(bent);
        if (posts.Count < 2) return;
        builder.Submesh = BentSlot;
        Vector3 At(int k, int level) => PostAt(bent.tops[posts[k]], bent.bottoms[posts[k]], bent.levels[level]);
        int levels = bent.levels.Count;
        for (int j = 0; j < levels; j++)
            for (int k = 0; k + 1 < posts.Count; k++)
            {
                TryBeam(builder, At(k, j), At(k + 1, j), forward, -1f);
                if (j % 2 == 1)
                {
                    TryBeam(builder, At(k, j - 1), At(k + 1, j), forward, -1f);
                    TryBeam(builder, At(k + 1, j - 1), At(k, j), forward, -1f);
                }
            }
        if (levels % 2 == 1)
            for (int k = 0; k + 1 < posts.Count; k++)
            {
                TryBeam(builder, At(k, levels - 1), bent.tops[posts[k + 1]], forward, -1f);
                TryBeam(builder, At(k + 1, levels - 1), bent.tops[posts[k]], forward, -1f);
            }
    }

    /// <summary>Longitudinal girts and alternating X-braces between the previous bent and the new one.</summary>
    private void BraceBetween(CoasterMeshBuilder builder, Bent a, Bent b)
    {
        builder.Submesh = BentSlot;
        int shift = a.levels.Count > 0 && b.levels.Count > 0 ? Maths.RoundToInt((a.levels[0] - b.levels[0]) / Girt) : 0;
        int offA = Math.Max(0, -shift), offB = Math.Max(0, shift);
        int size = Math.Min(a.levels.Count - offA, b.levels.Count - offB);
        for (int i = 0; i < 3; i++)
        {
            if (!a.has[i] || !b.has[i]) continue;
            if (Flat(a.tops[i] - b.tops[i]) > 2f * Spacing || Flat(a.bottoms[i] - b.bottoms[i]) > 2f * Spacing) continue;
            Vector3 previousA = default, previousB = default;
            for (int j = 0; j < size; j++)
            {
                Vector3 pa = PostAt(a.tops[i], a.bottoms[i], a.levels[offA + j]);
                Vector3 pb = PostAt(b.tops[i], b.bottoms[i], b.levels[offB + j]);
                TryBeam(builder, pa, pb, Vector3.Up, -1f);
                if (j > 0 && (j + m_BentNumber) % 2 == 0)
                {
                    TryBeam(builder, previousA, pb, Vector3.Up, -1f);
                    TryBeam(builder, previousB, pa, Vector3.Up, -1f);
                }
                previousA = pa;
                previousB = pb;
            }
        }
    }
}
