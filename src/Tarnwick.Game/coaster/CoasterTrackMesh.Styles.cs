/*
 * Sweeps and places the parts of each track style for one curve at a time. BuildChunk picks the
 * Build method after setting m_Curve, m_CurveLength and the cap flags, which the placing helpers
 * and end pieces read, so those must be set first. Cross-sections are offsets right and up from
 * the rail line: long parts run through all frames with SweepConvex, while ties and plates stand
 * at single frames. Each style but the half-pipe finishes with BuildSegmentDetails. Bottom,
 * SpineTop and SpineCenterDrop repeat depths used here, so they must change together.
 */
using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

public sealed partial class CoasterTrackMesh
{
    /// <summary>
    /// Rail centres sit this far to either side of the rail line, 0.07 apart.
    /// </summary>
    private const float HalfGauge = 0.035f;

    /// <summary>Two tube rails on ties over a square spine; below = −1 hangs the rails under the spine.</summary>
    private void BuildBM(Frame[] frames, float below)
    {
        // Gives −0.04 upright and +0.04 hung, the distance SpineCenterDrop returns.
        float spineY = -0.04f * below;
        SweepConvex(frames, Polygon(10, 0.0055f, -HalfGauge, 0f), smooth: true);
        SweepConvex(frames, Polygon(10, 0.0055f, HalfGauge, 0f), smooth: true);
        SweepConvex(frames, Box(-0.015f, 0.015f, spineY - 0.015f, spineY + 0.015f), smooth: false);
        bool hung = below < 0f;
        PlaceAlong(0.05f, frame =>
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The hung tie ends 0.00385 inward and 0.00275 up, about 0.0047 from the tube
                // centre and so still inside its 0.0055 radius.
                Vector2 rail = hung ? new(side * (HalfGauge - 0.00385f), 0.00275f) : new(side * HalfGauge, 0f);
                // The sign of below picks the spine face nearest the rails: y is −0.0265 upright
                // and 0.0265 hung, 0.0015 inside the spine so that no gap shows.
                Vector2 spine = new(side * 0.015f * 0.8f, spineY + below * 0.015f * 0.9f);
                AddTiePlate(frame, rail, spine);
            }
        });
        BuildSegmentDetails();
    }

    /// <summary>Laminated wooden rails with steel straps on long ties, a catwalk and handrails.</summary>
    private void BuildWooden(Frame[] frames)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = side * HalfGauge;
            m_Builder.Submesh = StrapSlot;
            SweepConvex(frames, Box(x - 0.006f, x + 0.006f, 0.0035f, 0.0055f), smooth: false);
            m_Builder.Submesh = WoodSlot;
            SweepConvex(frames, Box(x - 0.008f, x + 0.008f, -0.03f, 0.0035f), smooth: false);
        }
        m_Builder.Submesh = WoodSlot;
        // A curve of length 1 gets 29 ties (1 / 0.035 ≈ 28.6), about 0.0345 apart. Their tops, at
        // −0.034 + 0.004 = −0.03, touch the underside of the wood.
        PlaceAlong(0.035f, frame => AddBox(frame, new Vector3(0f, -0.034f, 0f), new Vector3(0.06f, 0.004f, 0.005f)));
        BuildCatwalk(frames);
        BuildSegmentDetails();
        m_Builder.Submesh = TrackSlot;
    }

    /// <summary>I-beam rails (head, web, flange) on flat ties.</summary>
    private void BuildIBox(Frame[] frames)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SweepConvex(frames, Box(side * HalfGauge - 0.0055f, side * HalfGauge + 0.0055f, -0.0045f, 0.0055f), smooth: false);
            // The web is centred at 0.031 rather than 0.035, which lines its inner face up with
            // the head's at 0.0295.
            SweepConvex(frames, Box(side * 0.031f - 0.0015f, side * 0.031f + 0.0015f, -0.019f, -0.0045f), smooth: false);
            SweepConvex(frames, Box(side * 0.031f - 0.004f, side * 0.031f + 0.004f, -0.022f, -0.019f), smooth: false);
        }
        PlaceAlong(0.04f, frame => AddBox(frame, new Vector3(0f, -0.024f, 0f), new Vector3(0.037f, 0.002f, 0.003f)));
        BuildSegmentDetails();
    }

    /// <summary>A trough of plates between two side tubes, carried by a truss on a single chord.</summary>
    private void BuildMackTruss(Frame[] frames)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            SweepConvex(frames, Box(side * HalfGauge - 0.004f, side * HalfGauge + 0.004f, -0.019f, -0.014f), smooth: false);
        SweepConvex(frames, Polygon(10, 0.006f, 0f, -0.062f), smooth: true);

        var profile = CradleProfile();
        Vector2 p2 = profile[2], p3 = profile[3];
        Vector2 d = (p3 - p2).Normalized;
        // A quarter turn left of d, which on the right wall points into the trough, so the strip
        // lies 0.0045 to 0.006 inside the profile line.
        Vector2 n = new(-d.Y, d.X);
        Vector2[] rightStrip = [p2 + n * 0.0045f, p3 + n * 0.0045f, p3 + n * 0.006f, p2 + n * 0.006f];
        Vector2[] leftStrip = new Vector2[rightStrip.Length];
        for (int i = 0; i < rightStrip.Length; i++)
        {
            // Mirroring x flips the winding of the outline; reading the points backwards restores
            // it.
            var p = rightStrip[rightStrip.Length - 1 - i];
            leftStrip[i] = new(-p.X, p.Y);
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SweepConvex(frames, Polygon(10, 0.0055f, side * CradleTubeCenter.X, CradleTubeCenter.Y), smooth: true);
            SweepConvex(frames, side < 0 ? leftStrip : rightStrip, smooth: false);
        }

        int count = Math.Max(Maths.RoundToInt(m_CurveLength / 0.045f), 1);
        // The far station would coincide with station 0 of the following curve, so it is added
        // only where the track stops. Length 1 gives count 22, hence 22 stations, or 23 at an end.
        int stations = m_CapEnd ? count + 1 : count;
        for (int j = 0; j < stations; j++)
        {
            var frame = FrameOnCurve(j * m_CurveLength / count);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                for (int t = 0; t < 4; t++)
                    AddPlate(frame, new Vector2(side * profile[t].X, profile[t].Y), new Vector2(side * profile[t + 1].X, profile[t + 1].Y), 0.0045f, 0.0016f);
        }
        for (int j = 0; j < count; j++)
        {
            var here = FrameOnCurve(j * m_CurveLength / count);
            var middle = FrameOnCurve((j + 0.5f) * m_CurveLength / count);
            var next = FrameOnCurve((j + 1) * m_CurveLength / count);
            // Taken from a frame of its own at mid-bay, so the point where the diagonals meet
            // stays on the chord through bends.
            Vector3 chord = middle.Offset(0f, -0.062f);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                AddTube(here.Offset(side * HalfGauge, -0.023f), chord, 0.0022f);
                AddTube(chord, next.Offset(side * HalfGauge, -0.023f), 0.0022f);
            }
        }
        BuildSegmentDetails();
    }

    /// <summary>A thick trough open upward, smooth inside and out, with flat rims and end caps.</summary>
    private void BuildHalfPipe(Frame[] frames)
    {
        const int steps = 12;
        const float outer = 0.08f, inner = 0.065f;
        // Runs from right (j = 0) through straight down (6) to left (12), 15° a step.
        Vector3 Direction(Frame f, int j) => f.Right * Maths.Cos(j * Maths.Pi / steps) - f.Up * Maths.Sin(j * Maths.Pi / steps);

        foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Sign also flips the normals, so the inner wall faces the axis.
            float radius = sign > 0 ? outer : inner;
            var surface = AddSurface(frames, steps, Direction, radius, sign);
            StitchSurface(frames, surface, steps, Direction, sign);
        }
        for (int i = 0; i + 1 < frames.Length; i++)
            foreach (int j in (ReadOnlySpan<int>)[0, steps])
            {
                // Only the first and last directions border the opening, so these quads close the
                // wall thickness along both rims.
                Vector3 d = Direction(frames[i], j), e = Direction(frames[i + 1], j);
                Vector3 p = frames[i].Position, q = frames[i + 1].Position;
                m_Builder.AddFlatQuad(p + d * outer, q + e * outer, q + e * inner, p + d * inner, (frames[i].Up + frames[i + 1].Up).Normalized);
            }
        if (m_CapStart) AddHalfPipeCap(frames[0], -frames[0].Forward, Direction);
        if (m_CapEnd) AddHalfPipeCap(frames[^1], frames[^1].Forward, Direction);
    }

    /// <summary>
    /// Neighbouring quads share these vertices, and their radial normals make the wall shade as a
    /// round one. Indexes are [frame, step], with steps + 1 vertices across.
    /// </summary>
    private int[,] AddSurface(Frame[] frames, int steps, Func<Frame, int, Vector3> direction, float radius, float sign)
    {
        var vertices = new int[frames.Length, steps + 1];
        for (int i = 0; i < frames.Length; i++)
            for (int j = 0; j <= steps; j++)
            {
                Vector3 d = direction(frames[i], j);
                vertices[i, j] = m_Builder.AddVertex(frames[i].Position + d * radius, d * sign);
            }
        return vertices;
    }

    /// <summary>
    /// Needs the indexes AddSurface returned for the same frames and steps. The two directions
    /// summed point through the middle of each quad, outward or inward by sign.
    /// </summary>
    private void StitchSurface(Frame[] frames, int[,] v, int steps, Func<Frame, int, Vector3> direction, float sign)
    {
        for (int i = 0; i + 1 < frames.Length; i++)
            for (int j = 0; j < steps; j++)
                m_Builder.AddQuad(v[i, j], v[i, j + 1], v[i + 1, j + 1], v[i + 1, j],
                    (direction(frames[i], j) + direction(frames[i], j + 1)) * sign);
    }

    /// <summary>
    /// The 12, 0.08 and 0.065 here repeat steps, outer and inner of BuildHalfPipe and must match
    /// them, or the cap leaves the wall ends.
    /// </summary>
    private void AddHalfPipeCap(Frame frame, Vector3 normal, Func<Frame, int, Vector3> direction)
    {
        Vector3 c = frame.Position;
        for (int j = 0; j < 12; j++)
        {
            Vector3 d = direction(frame, j), e = direction(frame, j + 1);
            m_Builder.AddFlatQuad(c + d * 0.08f, c + e * 0.08f, c + e * 0.065f, c + d * 0.065f, normal);
        }
    }
}
