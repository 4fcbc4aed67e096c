using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

/// <summary>Builds the track mesh of a coaster layout, curve by curve, in layout units and station-local space.</summary>
public sealed partial class CoasterTrackMesh
{
    /// <summary>The cross-section family of a track.</summary>
    public enum Style
    {
        HalfPipe = 0,
        BM = 1,
        Wooden = 2,
        InvertedBM = 3,
        IBox = 4,
        MackTruss = 5,
    }

    public const int TrackSlot = 0;
    public const int ChainSlot = 1;
    public const int BrakeSlot = 2;
    public const int TireSlot = 3;
    public const int MotorSlot = 4;
    public const int WoodSlot = 5;
    public const int StrapSlot = 6;
    public const int SlotCount = 7;

    /// <summary>Frames per layout unit along a curve.</summary>
    public const float SegmentsPerMeter = 20f;

    public const float CradleFloorHalfWidth = 0.058f;
    public static readonly Vector2 CradleTubeCenter = new(0.076f, 0.0362f);

    private readonly Style style;
    private readonly CoasterLayout layout;
    private readonly CoasterMeshBuilder m_Builder = new(SlotCount);
    private float m_CurveLength;
    private int m_Curve;
    private string m_Type = "Track";
    private bool m_CapStart, m_CapEnd;

    /// <summary>The whole track of a layout as one mesh with seven submeshes, named after the layout.</summary>
    public static Mesh Build(CoasterLayout layout) => Build(layout, layout.Style);

    /// <summary>The track of a layout in a given style; the coaster types never choose the half-pipe, tests and pictures may.</summary>
    public static Mesh Build(CoasterLayout layout, Style style)
    {
        var builder = new CoasterTrackMesh(layout, style);
        builder.BuildCurves();
        return builder.m_Builder.ToMesh(layout.Name + " track");
    }

    private CoasterTrackMesh(CoasterLayout layout, Style style)
    {
        this.layout = layout;
        this.style = style;
    }

    /// <summary>One colour per material slot.</summary>
    public static Color[] SlotColors(CoasterLayout layout)
    {
        bool wooden = layout.Style == Style.Wooden;
        return
        [
            layout.TrackColor,
            new(0.18f, 0.18f, 0.2f, 1f),
            new(0.72f, 0.45f, 0.25f, 1f),
            new(0.08f, 0.08f, 0.08f, 1f),
            new(0.3f, 0.32f, 0.36f, 1f),
            wooden ? layout.TrackColor : new(0.55f, 0.38f, 0.22f, 1f),
            wooden ? new(0.6f, 0.62f, 0.66f, 1f) : layout.TrackColor,
        ];
    }

    /// <summary>Depth of the spine (or chord) centre below the rail line.</summary>
    public static float SpineCenterDrop(Style style) => style == Style.MackTruss ? 0.062f : 0.04f;

    public static float SpineHalfHeight(Style style) => style == Style.MackTruss ? 0.006f : 0.015f;
    public static float SpineHalfWidth(Style style) => style == Style.MackTruss ? 0.006f : 0.015f;

    /// <summary>Depth of the lowest track part below the rail line.</summary>
    public static float Bottom(Style style) => style switch
    {
        Style.Wooden => 0.038f,
        Style.InvertedBM => 0.0055f,
        Style.IBox => 0.026f,
        Style.MackTruss => 0.068f,
        _ => 0.055f,
    };

    /// <summary>Where the segment details stand, across the rail line.</summary>
    public static float SpineTop(Style style) => style switch
    {
        Style.Wooden => -0.03f,
        Style.IBox => -0.022f,
        Style.MackTruss => -0.014f,
        Style.InvertedBM => 0.025f,
        _ => -0.025f,
    };

    /// <summary>Which way the segment details grow: down under a hung track.</summary>
    public static float DetailUp(Style style) => style == Style.InvertedBM ? -1f : 1f;

    /// <summary>The right half of the water-coaster trough, from the centre of its floor out and up to its side tube.</summary>
    public static Vector2[] CradleProfile() =>
        [new(0f, -0.0185f), new(0.058f, -0.0185f), new(0.082f, 0.0119f), new(0.0845f, 0.02992f), new(0.07985f, 0.0362f)];

    private void BuildCurves()
    {
        int n = layout.CurveCount;
        bool open = !layout.SplineClosed;
        for (int c = 0; c < n; c++)
        {
            if (layout.IsGap(c)) continue;
            m_CapStart = (c == 0 && open) || layout.IsGap((c - 1 + n) % n);
            m_CapEnd = (c == n - 1 && open) || layout.IsGap((c + 1) % n);
            BuildChunk(c);
        }
    }

    private void BuildChunk(int curve)
    {
        m_Builder.Submesh = TrackSlot;
        m_Curve = curve;
        m_Type = layout.CurveType(curve);
        m_CurveLength = layout.CurveLength(curve);
        int count = FrameCount(m_CurveLength);
        var frames = new Frame[count];
        for (int i = 0; i < count; i++) frames[i] = FrameOnCurve(m_CurveLength * i / (count - 1));
        switch (style)
        {
            case Style.HalfPipe: BuildHalfPipe(frames); break;
            case Style.BM: BuildBM(frames, 1f); break;
            case Style.InvertedBM: BuildBM(frames, -1f); break;
            case Style.Wooden: BuildWooden(frames); break;
            case Style.IBox: BuildIBox(frames); break;
            case Style.MackTruss: BuildMackTruss(frames); break;
        }
        m_Builder.Submesh = TrackSlot;
    }

    /// <summary>Frames of a curve: one every 1/20 layout unit, at least both ends.</summary>
    public static int FrameCount(float curveLength) => Math.Max((int)Maths.Ceil(curveLength * SegmentsPerMeter) + 1, 2);

    /// <summary>Distances at which pieces spaced about <paramref name="spacing"/> apart stand, half a spacing in from each end.</summary>
    public static float[] PlaceAlongDistances(float curveLength, float spacing)
    {
        int count = Math.Max(Maths.RoundToInt(curveLength / spacing), 1);
        var at = new float[count];
        for (int i = 0; i < count; i++) at[i] = curveLength / count * (i + 0.5f);
        return at;
    }

    private Frame FrameOnCurve(float distance) => layout.FrameOnCurve(m_Curve, distance);

    private void PlaceAlong(float spacing, Action<Frame> place)
    {
        foreach (float d in PlaceAlongDistances(m_CurveLength, spacing)) place(FrameOnCurve(d));
    }
}
