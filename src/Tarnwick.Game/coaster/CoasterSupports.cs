using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

/// <summary>Builds the support structure of one coaster against the terrain, in layout units, thinned to a triangle budget.</summary>
public sealed partial class CoasterSupports
{
    /// <summary>Which family of structure carries the track.</summary>
    public enum SupportStyle
    {
        None = 0,
        SteelColumns = 1,
        WoodenBents = 2,
    }

    /// <summary>One track frame kept as an obstacle for the clearance test.</summary>
    public readonly record struct Sample(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up);

    public const int SteelSlot = 0;
    public const int ConcreteSlot = 1;
    public const int WoodSlot = 2;
    public const int SlotCount = 3;

    private const float envelopeHalfWidth = 0.075f;
    private const float envelopeBelow = 0.028f;
    private const float envelopeAbove = 0.14f;
    private const float invertedEnvelopeHalfWidth = 0.09f;
    private const float invertedEnvelopeBelow = 0.17f;
    private const float invertedEnvelopeAbove = 0.018f;
    private const float sampleSpacing = 0.03f;
    private const float bentSpacing = 0.095f;
    private const float girtSpacing = 0.085f;
    private const float k_Cell = 0.1f;

    /// <summary>Curves shorter than this carry nothing.</summary>
    private const float minCurveLength = 0.02f;

    private const int maxPasses = 6;
    private const float maxThin = 12f;

    private static readonly Func<Vector3, bool> nowhere = _ => false;

    private readonly CoasterLayout m_Src;
    private readonly CoasterTrackMesh.Style style;
    private readonly bool woodenBents;
    private readonly bool steelLift;
    private readonly Func<Vector3, float> groundAt;
    private readonly Func<Vector3, bool> forbidden;
    private readonly List<Sample> m_Samples = [];
    private readonly Dictionary<long, List<int>> m_Grid = [];
    private readonly CoasterMeshBuilder m_Builder = new(SlotCount);
    private readonly float m_GroundY;
    private float m_Thin = 1f;
    private bool m_SteelBents;
    private bool m_CurveSteel;
    private int m_BentNumber;

    /// <summary>Bent and wall-post spacing along the track.</summary>
    public float Spacing => bentSpacing * m_Thin;

    /// <summary>Vertical spacing of girt levels.</summary>
    public float Girt => girtSpacing * Maths.Sqrt(m_Thin);

    public bool Inverted => style == CoasterTrackMesh.Style.InvertedBM;
    public bool SteelTrack => style != CoasterTrackMesh.Style.Wooden;
    public int BentSlot => m_SteelBents ? SteelSlot : WoodSlot;
    public float EnvelopeHalfWidth => Inverted ? invertedEnvelopeHalfWidth : envelopeHalfWidth;
    public float EnvelopeBelow => Inverted ? invertedEnvelopeBelow : envelopeBelow;
    public float EnvelopeAbove => Inverted ? invertedEnvelopeAbove : envelopeAbove;

    /// <summary>Head room left over a lower track before a post may stand on it.</summary>
    public float HeadchopperClearance => Inverted ? 0.0561f : 0.1781f;

    /// <summary>Depth below the rail line at which a ledger or bracket meets the track.</summary>
    public float LedgerTop => style switch
    {
        CoasterTrackMesh.Style.Wooden => 0.038f,
        CoasterTrackMesh.Style.IBox => 0.026f,
        _ => CoasterTrackMesh.SpineCenterDrop(style) + CoasterTrackMesh.SpineHalfHeight(style),
    };

    public SupportStyle Style => style == CoasterTrackMesh.Style.Wooden || woodenBents ? SupportStyle.WoodenBents : SupportStyle.SteelColumns;

    /// <summary>The thinning factor the last pass ran with.</summary>
    public float Thin => m_Thin;

    /// <summary>The track samples every member keeps clear of.</summary>
    public IReadOnlyList<Sample> Samples => m_Samples;

    private CoasterSupports(CoasterLayout layout, Func<Vector3, float> groundAt, Func<Vector3, bool>? forbidden)
    {
        m_Src = layout;
        style = layout.Style;
        woodenBents = layout.Type == "Hybrid";
        steelLift = layout.SteelLift;
        this.groundAt = groundAt;
        this.forbidden = forbidden ?? nowhere;
        m_GroundY = groundAt(layout.StationExit / CoasterLayout.Scale);
    }

    /// <summary>
    /// The supports of a layout as one mesh in layout units with the steel, concrete and wood slots.
    /// <paramref name="groundAt"/> gives the ground height under a coaster-local point; no foot stands where <paramref name="forbidden"/> says so.
    /// </summary>
    public static Mesh Build(CoasterLayout layout, Func<Vector3, float> groundAt, Func<Vector3, bool>? forbidden, int maxTriangles) =>
        Create(layout, groundAt, forbidden, maxTriangles).m_Builder.ToMesh(layout.Name + " supports");

    /// <summary>The builder after its last pass, for checks that need the track samples and the thinning.</summary>
    public static CoasterSupports Create(CoasterLayout layout, Func<Vector3, float> groundAt, Func<Vector3, bool>? forbidden, int maxTriangles)
    {
        var supports = new CoasterSupports(layout, groundAt, forbidden);
        supports.SampleTrack();
        supports.RunPasses(maxTriangles);
        return supports;
    }

    public Mesh ToMesh() => m_Builder.ToMesh(m_Src.Name + " supports");

    /// <summary>Bents are thinned and rebuilt until they fit the budget; columns are built once whatever their count.</summary>
    private void RunPasses(int maxTriangles)
    {
        for (int pass = 0; pass < maxPasses; pass++)
        {
            m_Builder.Clear();
            for (int curve = 0; curve < m_Src.CurveCount; curve++) Generate(curve);
            int count = m_Builder.TriangleCount;
            if (count <= maxTriangles || Style != SupportStyle.WoodenBents || m_Thin >= maxThin || pass == maxPasses - 1) return;
            float ratio = Maths.Clamp(count / (float)maxTriangles, 1.3f, 4f);
            m_Thin = Maths.Min(m_Thin * ratio, maxThin);
        }
    }

    private void Generate(int curve)
    {
        m_SteelBents = false;
        m_CurveSteel = SteelCurve(curve);
        m_Builder.Submesh = SteelSlot;
        // The station piece stands on the station itself, and the gap is no track at all.
        if (curve == 0 || m_Src.IsGap(curve) || m_Src.CurveLength(curve) < minCurveLength) return;
        if (Style == SupportStyle.WoodenBents) GenerateBents(curve, m_Builder);
        else GenerateColumns(m_Src.CurveStart(curve), m_Src.CurveLength(curve), m_Builder);
    }

    /// <summary>With the steel-lift flag, the chain lift and the curve after it stand on the steel truss.</summary>
    private bool SteelCurve(int curve) =>
        steelLift && (m_Src.CurveType(curve) == "ChainLift" || (curve > 0 && m_Src.CurveType(curve - 1) == "ChainLift"));

    private void SampleTrack()
    {
        for (int curve = 0; curve < m_Src.CurveCount; curve++)
        {
            if (m_Src.IsGap(curve)) continue;
            float length = m_Src.CurveLength(curve);
            int n = Math.Max(1, Maths.CeilToInt(length / sampleSpacing));
            for (int i = 0; i <= n; i++)
            {
                Frame f = m_Src.FrameOnCurve(curve, length * i / n);
                m_Grid.TryAdd(CellKey(f.Position.X, f.Position.Z), []);
                m_Grid[CellKey(f.Position.X, f.Position.Z)].Add(m_Samples.Count);
                m_Samples.Add(new Sample(f.Position, f.Forward, f.Right, f.Up));
            }
        }
    }

    public static long CellKey(float x, float z) => CellKey(Cell(x), Cell(z));

    private static long CellKey(int cellX, int cellZ) => ((long)cellX << 32) | (uint)cellZ;

    private static int Cell(float coordinate) => Maths.FloorToInt(coordinate / k_Cell);

    /// <summary>The horizontal length of a vector.</summary>
    public static float Flat(Vector3 v) => Maths.Sqrt(v.X * v.X + v.Z * v.Z);

    public float GroundAt(Vector3 point) => groundAt(point);

    /// <summary>The ground under a point, raised to head clearance over any lower track right below it.</summary>
    public float EffectiveGroundAt(Vector3 p)
    {
        float ground = groundAt(p);
        float lateralReach = Inverted ? 0.15f : 0.135f;
        int cellX = Cell(p.X), cellZ = Cell(p.Z);
        for (int dx = -2; dx <= 2; dx++)
            for (int dz = -2; dz <= 2; dz++)
            {
                if (!m_Grid.TryGetValue(CellKey(cellX + dx, cellZ + dz), out var list)) continue;
                foreach (int index in list)
                {
                    var s = m_Samples[index];
                    var along = new Vector3(s.Forward.X, 0f, s.Forward.Z);
                    // Vertical track has no plan direction to stand under.
                    if (along.SqrLength < 1e-6f) continue;
                    along = along.Normalized;
                    float offX = p.X - s.Position.X, offZ = p.Z - s.Position.Z;
                    if (Maths.Abs(offX * along.Z - offZ * along.X) > lateralReach || Maths.Abs(offX * along.X + offZ * along.Z) > 0.09f) continue;
                    float head = s.Position.Y + HeadchopperClearance;
                    if (head < p.Y && head > ground) ground = head;
                }
            }
        return ground;
    }

    public bool IsClear(Vector3 a, Vector3 b, float radius) => IsClear(a, b, radius, EnvelopeAbove);

    /// <summary>Whether the segment a–b, thickened by radius, stays out of the clearance envelope of every track sample.</summary>
    public bool IsClear(Vector3 a, Vector3 b, float radius, float aboveOverride)
    {
        float halfWidth = EnvelopeHalfWidth, below = EnvelopeBelow;
        float deepest = Maths.Max(below, aboveOverride);
        float reach = Maths.Sqrt(halfWidth * halfWidth + deepest * deepest) + radius + 0.03f;
        var min = new Vector3(-(halfWidth + radius), -(below + radius), -(radius + 0.015f));
        var max = new Vector3(halfWidth + radius, aboveOverride + radius, radius + 0.015f);
        long x0 = Cell(Maths.Min(a.X, b.X) - reach), x1 = Cell(Maths.Max(a.X, b.X) + reach);
        long z0 = Cell(Maths.Min(a.Z, b.Z) - reach), z1 = Cell(Maths.Max(a.Z, b.Z) + reach);
        bool Hits(List<int> list)
        {
            foreach (int index in list)
            {
                var s = m_Samples[index];
                if (SegmentHitsBox(InFrame(a, s), InFrame(b, s), min, max)) return true;
            }
            return false;
        }

        // A long member spans more cells than there are occupied ones: then walk the occupied ones instead.
        // The spans are compared one by one first, so that a member reaching out of all bounds cannot overflow their product.
        long spanX = x1 - x0 + 1, spanZ = z1 - z0 + 1;
        if (spanX > m_Grid.Count || spanZ > m_Grid.Count || spanX * spanZ > m_Grid.Count)
        {
            foreach (var (key, list) in m_Grid)
            {
                long cx = key >> 32, cz = (int)(uint)key;
                if (cx >= x0 && cx <= x1 && cz >= z0 && cz <= z1 && Hits(list)) return false;
            }
            return true;
        }
        for (long cx = x0; cx <= x1; cx++)
            for (long cz = z0; cz <= z1; cz++)
                if (m_Grid.TryGetValue(CellKey((int)cx, (int)cz), out var list) && Hits(list)) return false;
        return true;
    }

    private static Vector3 InFrame(Vector3 p, Sample s)
    {
        Vector3 d = p - s.Position;
        return new Vector3(Vector3.Dot(d, s.Right), Vector3.Dot(d, s.Up), Vector3.Dot(d, s.Forward));
    }

    /// <summary>The slab test of a segment against an axis-aligned box; touching counts as a hit.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = b[axis] - start;
            if (Maths.Abs(delta) < 1e-9f)
            {
                if (start < min[axis] || start > max[axis]) return false;
                continue;
            }
            float t0 = (min[axis] - start) / delta, t1 = (max[axis] - start) / delta;
            enter = Maths.Max(enter, Maths.Min(t0, t1));
            exit = Maths.Min(exit, Maths.Max(t0, t1));
            if (enter > exit) return false;
        }
        return true;
    }

    /// <summary>The point of the post line bottom–top at height y, kept between its ends.</summary>
    public static Vector3 PostAt(Vector3 top, Vector3 bottom, float y)
    {
        float t = top.Y == bottom.Y ? 0f : Maths.Clamp01((y - bottom.Y) / (top.Y - bottom.Y));
        return bottom + (top - bottom) * t;
    }

    /// <summary>A beam that is added only when it is clear of the track; a thickness of −1 takes the brace size.</summary>
    public void TryBeam(CoasterMeshBuilder builder, Vector3 a, Vector3 b, Vector3 upHint, float thickness)
    {
        float width = thickness > 0f ? thickness : m_SteelBents ? 0.0048f : braceSize;
        if (IsClear(a, b, width / 2f)) AddBeam(builder, a, b, width, width, upHint);
    }
}
