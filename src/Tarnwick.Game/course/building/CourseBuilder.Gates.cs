/*
 * Builds what stands on, over or under the finished road: checkpoint gates, jump ramps and bridge
 * undersides with piers. The three Build methods each read Course, which must be set first, gather
 * their geometry in local mesh builders and then hand it over in a few large parts. Kicker adds
 * one jump to the shared ramp mesh, and OverRoad keeps bridge piers off other stretches of the
 * course.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    private const float PillarWidth = 0.75f;
    /// <summary>
    /// Measured from the centre line to the middle of the beam, so the 0.85 m beam spans 4.45 to
    /// 5.3 m, just below the pillar tops.
    /// </summary>
    private const float GateBeamHeight = 4.875f;
    private const float GateTop = 5.5f;
    private const float GateBeamThickness = 0.85f;

    /// <summary>A gate over every checkpoint, the start/finish one with a chequered banner; on the layer ray casts skip.</summary>
    private void BuildGates()
    {
        var course = Course!;
        var pillars = new MeshBuild();
        var beams = new MeshBuild();
        var bannerWhite = new MeshBuild();
        var bannerBlack = new MeshBuild();
        for (int c = 0; c < course.Checkpoints.Length; c++)
        {
            int k = course.Checkpoints[c];
            var point = course.Points[k];
            var right = course.Right(k);
            var facing = Quaternion.LookRotation(course.Tangents[k], Vector3.Up);
            // The pillars stand outside the wall with a 0.3 m gap.
            float reach = course.Widths[k] * 0.5f + WallThickness + 0.3f + PillarWidth * 0.5f;
            // Taken from the centre line for both pillars, so their tops stay level on a banked
            // road.
            float top = point.Y + GateTop;
            for (int side = -1; side <= 1; side += 2)
            {
                var edge = course.Edge(k, reach * side);
                // Starting from the lower of road edge and centre line puts the foot at least 2 m
                // below both, whichever side the bank raises.
                float bottom = Maths.Min(edge.Y, point.Y) - 2f;
                pillars.Box(new Vector3(edge.X, (top + bottom) * 0.5f, edge.Z), facing, new Vector3(PillarWidth, top - bottom, PillarWidth));
            }
            // The gap between the pillars' inner faces plus 0.1 m, so the beam sinks 0.05 m into
            // each pillar.
            float span = 2 * reach - PillarWidth + 0.1f;
            var beamCentre = point + Vector3.Up * GateBeamHeight;
            // Checkpoint 0 is the start/finish gate and falls through to the banner; the others
            // get a plain beam.
            if (c > 0)
            {
                beams.Box(beamCentre, facing, new Vector3(span, GateBeamThickness, GateBeamThickness));
                continue;
            }
            // Rounding up keeps a cell no wider than a pillar while the row fills the span
            // exactly: 14 m gives 19 cells of about 0.737 m.
            int cells = Maths.CeilToInt(span / PillarWidth);
            float cell = span / cells;
            for (int row = 0; row < 2; row++)
                for (int j = 0; j < cells; j++)
                {
                    var centre = beamCentre + right * (cell * (j + 0.5f) - span * 0.5f) + Vector3.Up * (cell * row);
                    ((row + j) % 2 == 0 ? bannerWhite : bannerBlack).Box(centre, facing, new Vector3(cell, cell, GateBeamThickness));
                }
        }
        Part("Gate pillars", pillars.ToMesh("Gate pillars"), Surfaces.For(GateGrey)).Layer = IgnoreRaycastLayer;
        Part("Gate beams", beams.ToMesh("Gate beams"), Surfaces.For(GateYellow)).Layer = IgnoreRaycastLayer;
        Part("Start banner white", bannerWhite.ToMesh("Start banner"), Surfaces.For(LineWhite)).Layer = IgnoreRaycastLayer;
        Part("Start banner black", bannerBlack.ToMesh("Start banner"), Surfaces.For(LineBlack)).Layer = IgnoreRaycastLayer;
    }

    /// <summary>A straight ramp, 60 % of the road wide, rising over the points before each jump to its lip.</summary>
    private void BuildKickers()
    {
        var course = Course!;
        if (course.Jumps.Count == 0) return;
        var ramps = new MeshBuild();
        foreach (var jump in course.Jumps) Kicker(course, jump, ramps);
        Part("Kickers", ramps.ToMesh("Kickers"), Surfaces.For(KickerOrange));
    }

    private static void Kicker(CourseData course, CourseData.Jump jump, MeshBuild ramps)
    {
        // Points lie 2 m apart, so an 8 m jump takes four segments; the minimum of one keeps a
        // very short jump from having no ramp.
        int segments = Maths.Max(1, Maths.RoundToInt(jump.Length / 2));
        // Both outlive the loop: they end as the point and half-width at the lip, where the
        // closing face is built.
        int g = 0;
        float hg = 0;
        for (int i = 0; i < segments; i++)
        {
            // Wrapping lets a ramp begin before point 0 when its jump lies just after the start of
            // the loop.
            int f = course.Wrap(jump.Index - segments + i);
            g = course.Wrap(jump.Index - segments + i + 1);
            // Heights grow linearly to the lip: 1.2 m over four segments gives 0.3, 0.6, 0.9 and
            // 1.2.
            float h0 = jump.Height * i / segments, h1 = jump.Height * (i + 1) / segments;
            float hf = course.Widths[f] * 0.6f * 0.5f;
            hg = course.Widths[g] * 0.6f * 0.5f;
            Vector3 pf = course.Points[f], pg = course.Points[g], rf = course.Right(f), rg = course.Right(g);
            var up0 = Vector3.Up * h0;
            var up1 = Vector3.Up * h1;
            var normal = Vector3.Cross(pg + up1 - (pf + up0), rf).Normalized;
            // The top face must be lit from above, so a normal that comes out pointing down is
            // turned over.
            if (normal.Y < 0) normal = -normal;
            // Texture coordinates advance two units per metre: 4 per 2 m segment along, and 4
            // times the half-width across. The side and lip faces keep the same scale.
            ramps.Quad(pf - rf * hf + up0, pg - rg * hg + up1, pg + rg * hg + up1, pf + rf * hf + up0, normal,
                new Vector2(0, 4 * i), new Vector2(0, 4 * i + 4), new Vector2(4 * hf, 4 * i + 4), new Vector2(4 * hf, 4 * i));
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 a = pf + rf * (hf * side), b = pg + rg * (hg * side);
                // In the first segment h0 is 0, so two corners coincide and the side starts as a
                // triangle.
                ramps.Quad(a, b, b + up1, a + up0, rf * side,
                    new Vector2(4 * i, 0), new Vector2(4 * i + 4, 0), new Vector2(4 * i + 4, 2 * h1), new Vector2(4 * i, 2 * h0));
            }
        }
        // Closes the ramp with an upright face at the lip, looking along the direction of travel.
        var p = course.Points[g];
        var r = course.Right(g);
        var lift = Vector3.Up * jump.Height;
        ramps.Quad(p - r * hg, p + r * hg, p + r * hg + lift, p - r * hg + lift, course.Tangents[g],
            new Vector2(0, 0), new Vector2(4 * hg, 0), new Vector2(4 * hg, 2 * jump.Height), new Vector2(0, 2 * jump.Height));
    }

    /// <summary>A deck underside under every bridge point and piers down to the ground where the bridge stands high.</summary>
    private void BuildBridges()
    {
        var course = Course!;
        var props = new PropBuilder();
        int n = course.Count;
        for (int i = 0; i < n; i++)
        {
            if (!course.Has(i, ModuleFlags.Bridge)) continue;
            int next = i + 1 < n ? i + 1 : 0;
            float si = course.Widths[i] * 0.5f + 0.5f, sn = course.Widths[next] * 0.5f + 0.5f;
            var down = Vector3.Down * 0.7f;
            props.For(BridgeConcrete).Quad(course.Edge(i, -si) + down, course.Edge(next, -sn) + down,
                course.Edge(next, sn) + down, course.Edge(i, si) + down, Vector3.Down,
                new Vector2(0, 0), new Vector2(0, 4), new Vector2(4 * sn, 4), new Vector2(4 * si, 0));
            // Piers stand at every seventh point at most, and not where the deck is lifted less
            // than 2.5 m.
            if (i % 7 != 0 || course.Lift[i] < 2.5f) continue;
            var point = course.Points[i];
            var facing = Quaternion.LookRotation(course.Tangents[i], Vector3.Up);
            // Subtracting the lift gives the level beneath the bridge, and 2 m more buries the
            // foot: a point at 10 m lifted 4 m gets a pier from 4 to 9.3 m, where it meets the
            // deck underside.
            float bottom = point.Y - course.Lift[i] - 2f, top = point.Y - 0.7f;
            for (int side = -1; side <= 1; side += 2)
            {
                var p = point + course.Right(i) * (0.55f * si * side);
                // A pier that would block a road passing below is left out; the other side is
                // still tested on its own.
                if (OverRoad(p, i)) continue;
                props.Box(new Vector3(p.X, (top + bottom) * 0.5f, p.Z), facing, new Vector3(1.6f, top - bottom, 1.6f), BridgeConcrete);
            }
        }
        props.Spawn(root!, "Bridges");
    }

    /// <summary>Whether a plan position lies within 2 m of the road edge of a stretch at least 20 points from near.</summary>
    public bool OverRoad(Vector3 p, int near)
    {
        var course = Course!;
        int n = course.Count;
        for (int i = 0; i < n; i++)
        {
            // The course is a loop, so the shorter way round counts: with 500 points, 495 and 5
            // are 10 apart, not 490. Without this a pier near the seam would be rejected by its
            // own road.
            int apart = Maths.Abs(i - near);
            if (Maths.Min(apart, n - apart) < 20) continue;
            var q = course.Points[i];
            // Height is ignored, so a stretch counts whether it passes above or below.
            float dx = q.X - p.X, dz = q.Z - p.Z;
            float reach = course.Widths[i] * 0.5f + 0.5f + 1.5f;
            if (dx * dx + dz * dz < reach * reach) return true;
        }
        return false;
    }
}
