/*
 * Adds two groups of track extras to the mesh builder: level walkways with handrails, and the
 * chain, brakes, wheels or motors that m_Type calls for. BuildCatwalk turns the frames into
 * roll-free ones and fills parallel arrays of edges and visibility, indexed by frame. It sweeps
 * the boards from these, then has BuildHandrail split the rails into visible runs. Both groups
 * write to the shared m_Builder, so Submesh has to be set before geometry is added. The sweeps
 * also read m_CapStart and m_CapEnd, which BuildHandrail changes for the length of one run.
 */
using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

public sealed partial class CoasterTrackMesh
{
    /// <summary>
    /// Bank in degrees at which the high side is fully folded in; its handrail already stops at
    /// half of this.
    /// </summary>
    private const float CatwalkFadeAngle = 20f;
    private const float HandrailHeight = 0.03f;

    /// <summary>
    /// Walkway boards on both sides of wooden track, kept level; the high side of a banked track folds in to the tie
    /// ends and loses its handrail, the low side reaches out so a leaning rider's head stays clear.
    /// </summary>
    private void BuildCatwalk(Frame[] frames)
    {
        int count = frames.Length;
        var level = new Frame[count];
        var rightEdge = new float[count];
        var leftEdge = new float[count];
        var inner = new float[count];
        var rightShown = new float[count];
        var leftShown = new float[count];
        for (int i = 0; i < count; i++)
        {
            var f = frames[i];
            // Positive bank means the right side is the low one. The clamp keeps rounding errors
            // from pushing Asin or the square root below out of range.
            float bank = Maths.Clamp(-f.Right.Y, -1f, 1f);
            float fade = Maths.Clamp01(Maths.Asin(Maths.Abs(bank)) * Maths.Rad2Deg / CatwalkFadeAngle);
            // Smoothstep, so the edges start and stop moving without a kink: 10° of bank gives
            // fade 0.5 and weight 0.5, 20° or more gives weight 1.
            float weight = 3f * fade * fade - 2f * fade * fade * fade;
            float upright = Maths.Sqrt(1f - bank * bank);
            // The low edge stays at 0.105 until |bank| passes 0.833, about 56°, then grows to 0.12
            // at 90°.
            float low = Maths.Max(0.105f, 0.03f + 0.09f * Maths.Abs(bank));
            // Blends from the full 0.105 to the tie's half length of 0.06 as seen from the level
            // frame; at 20° that is 0.0564.
            float high = 0.105f + (0.06f * upright - 0.105f) * weight;
            bool rightLow = bank >= 0f;
            rightEdge[i] = rightLow ? low : high;
            leftEdge[i] = rightLow ? high : low;
            rightShown[i] = rightLow ? 1f : 1f - weight;
            leftShown[i] = rightLow ? 1f - weight : 1f;
            // The boards start 0.008 inside the tie end, at 0.052 on unbanked track. The floor of
            // zero keeps the two sides from crossing the centre line on steep banks.
            inner[i] = Maths.Max(0.06f * upright - 0.008f, 0f);
            level[i] = LevelFrame(f);
        }
        m_Builder.Submesh = WoodSlot;
        SweepSections(level, i => Box(Maths.Min(inner[i], rightEdge[i]), rightEdge[i], -0.004f, 0f), smooth: false);
        SweepSections(level, i => Box(-leftEdge[i], -Maths.Min(inner[i], leftEdge[i]), -0.004f, 0f), smooth: false);
        m_Builder.Submesh = StrapSlot;
        BuildHandrail(level, rightEdge, rightShown, 1f);
        BuildHandrail(level, leftEdge, leftShown, -1f);
    }

    /// <summary>An upright frame along the track whose origin lies just under the lower tie end.</summary>
    private static Frame LevelFrame(Frame f)
    {
        Vector3 across = Vector3.Cross(Vector3.Up, f.Forward);
        // Straight up or down, the cross product vanishes and gives no level direction, so the
        // track's own right is used. Only roll is removed: up stays perpendicular to Forward, so
        // the boards still pitch with the track.
        Vector3 right = across.SqrLength <= 1e-6f ? f.Right : across.Normalized;
        Vector3 up = Vector3.Cross(f.Forward, right);
        Vector3 tieBottom = f.Position - f.Up * 0.038f;
        // Measures both tie ends along the level up and takes the lower, less 0.008. Unbanked
        // track gives -0.046; a 20° bank gives about -0.064, so the boards sink as the tie tilts.
        float drop = Maths.Min(Vector3.Dot(tieBottom + f.Right * 0.06f - f.Position, up), Vector3.Dot(tieBottom - f.Right * 0.06f - f.Position, up)) - 0.008f;
        return new Frame(f.Position + up * drop, f.Forward, right, up);
    }

    /// <summary>Rails with posts along each run of frames where the handrail shows; a rail that stops is capped.</summary>
    private void BuildHandrail(Frame[] frames, float[] edges, float[] shown, float side)
    {
        int i = 0;
        while (i < frames.Length)
        {
            if (shown[i] <= 0.5f)
            {
                i++;
                continue;
            }
            int start = i;
            while (i < frames.Length && shown[i] > 0.5f) i++;
            int length = i - start;
            // One frame alone has nothing to be swept to.
            if (length < 2) continue;

            var run = frames[start..i];
            // A rail that starts or stops inside the curve needs a cap there even if the curve
            // itself has none. The flags are shared with the other sweeps, so they are put back
            // after this run.
            bool capStart = m_CapStart, capEnd = m_CapEnd;
            m_CapStart |= start != 0;
            m_CapEnd |= i != frames.Length;
            SweepSections(run, k => RailSection(side * edges[start + k], HandrailHeight), smooth: true);
            m_CapStart = capStart;
            m_CapEnd = capEnd;

            for (int k = 0; k < length; k += 2) AddPost(run[k], side * edges[start + k], HandrailHeight);
            // The loop above places posts on even indices, so a run of even length would end
            // without one: length 4 gets posts at 0 and 2 there, and at 3 here.
            if (length % 2 == 0) AddPost(run[length - 1], side * edges[start + length - 1], HandrailHeight);
        }
    }

    /// <summary>Chain, brakes, friction wheels or launch motors along the spine, by the curve's kind.</summary>
    private void BuildSegmentDetails()
    {
        float top = SpineTop(style), up = DetailUp(style);
        // Heights below are offsets from the spine top, scaled by DetailUp, so one set of numbers
        // serves the different styles.
        float Y(float offset) => top + up * offset;
        switch (m_Type)
        {
            case "ChainLift":
                m_Builder.Submesh = ChainSlot;
                PlaceAlong(0.02f, f => AddBox(f, new Vector3(0f, Y(0.0015f), 0f), new Vector3(0.006f, 0.0015f, 0.0101f)));
                PlaceAlong(0.007f, f => AddBox(f, new Vector3(0f, Y(0.0038f), 0f), new Vector3(0.0018f, 0.0012f, 0.0025f)));
                break;
            case "Brakes":
                m_Builder.Submesh = BrakeSlot;
                PlaceAlong(0.09f, f =>
                {
                    AddBox(f, new Vector3(0f, Y(0.0015f), 0f), new Vector3(0.006f, 0.0015f, 0.035f));
                    // The two fins span offsets 0.003 to 0.012, so they stand on top of the 0.003
                    // thick base plate, with a gap of 0.004 between them.
                    AddBox(f, new Vector3(-0.003f, Y(0.0075f), 0f), new Vector3(0.001f, 0.0045f, 0.033f));
                    AddBox(f, new Vector3(0.003f, Y(0.0075f), 0f), new Vector3(0.001f, 0.0045f, 0.033f));
                });
                break;
            case "FrictionWheels":
                m_Builder.Submesh = TireSlot;
                PlaceAlong(0.022f, f =>
                {
                    AddWheel(f, new Vector2(0f, Y(0.0075f)), 0.0075f, 0.003f);
                    AddBox(f, new Vector3(0f, Y(0.001f), 0f), new Vector3(0.006f, 0.001f, 0.006f));
                });
                break;
            case "Launch":
                m_Builder.Submesh = MotorSlot;
                PlaceAlong(0.03f, f =>
                {
                    AddBox(f, new Vector3(-0.0035f, Y(0.0065f), 0f), new Vector3(0.0012f, 0.0065f, 0.014f));
                    AddBox(f, new Vector3(0.0035f, Y(0.0065f), 0f), new Vector3(0.0012f, 0.0065f, 0.014f));
                });
                break;
        }
        // Done for kinds without details too, so geometry added next starts in the track slot.
        m_Builder.Submesh = TrackSlot;
    }
}
