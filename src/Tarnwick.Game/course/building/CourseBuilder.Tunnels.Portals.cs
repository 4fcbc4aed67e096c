/*
 * Builds the brick portal walls at the two mouths of a tunnel run, as boxes added to a PropBuilder
 * that the caller spawns later. For one mouth, BuildMouthWall makes two local functions and hands
 * them to the layers: At turns wall coordinates into a position, and Out tells how far a point
 * lies outside the opening. Grout is laid first, then 3 m blocks, small bricks, the arch ring and
 * the coping. The bricks fill what the blocks left free, so the blocks must be chosen before them.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    private const float OpeningHeight = 7.6f;
    /// <summary>
    /// Wall beyond the opening on either side, m. With the default GroundStep of 4 the wall ends
    /// 1.3 m past the cover's edge (16.3 against 15 m from the tunnel wall); a coarser grid widens
    /// the cover but not this.
    /// </summary>
    private const float WallSpread = 16;

    /// <summary>The brick portal wall at both mouths of one tunnel run.</summary>
    private void BuildMouthWalls(PropBuilder props, int from, int to, float thick)
    {
        foreach (var brick in Brick) Surfaces.Register(brick, SurfaceKind.Stone);
        Surfaces.Register(Coping, SurfaceKind.Concrete);
        Surfaces.Register(Grout, SurfaceKind.Concrete);
        var course = Course!;
        int start = course.Wrap(from), end = course.Wrap(to);
        BuildMouthWall(props, start, -course.Tangents[start], thick);
        BuildMouthWall(props, end, course.Tangents[end], thick);
    }

    private void BuildMouthWall(PropBuilder props, int k, Vector3 outward, float thick)
    {
        var course = Course!;
        var p = course.Points[k];
        var orientation = Quaternion.LookRotation(outward, Vector3.Up);
        var right = orientation * Vector3.Right;
        float roadY = p.Y;
        float a = course.Widths[k] * 0.5f + thick + 0.1f, h = OpeningHeight, avg = (a + OpeningHeight) / 2;
        float reach = a + 0.2f + WallSpread, baseY = roadY - 2.5f;

        // x runs across the wall from the road's centre, y is an absolute height that replaces the
        // sloping tangent's, and proud moves a box's centre out from a plane 1 m before the mouth.
        Vector3 At(float x, float y, float proud) => (p + right * x + outward * (proud + 1)) with { Y = y };
        // Approximate metres outside the half-ellipse: 0 on its outline, negative inside. Below
        // the road only the sideways part counts, so the opening goes straight down. With a = 5.6,
        // x = 11.2 at road height gives 6.6, though the true gap is 5.6.
        float Out(float x, float y)
        {
            float across = x / a, up = Maths.Max(0, y - roadY) / h;
            return avg * (Maths.Sqrt(across * across + up * up) - 1);
        }

        float highest = 0;
        // Samples the mountain cover each metre along the wall, so that the top stands at least
        // 1.5 m above the samples unless the 45 m cap cuts it.
        for (float x = -reach; x <= reach; x += 1) highest = Maths.Max(highest, CoverHeight(roadY, p + right * x));
        float topY = Maths.Min(Maths.Max(highest + 1.5f, roadY + 10.5f), roadY + 45);

        LayGrout(props, orientation, At, Out, reach, baseY, topY);
        var big = LayBigBlocks(props, orientation, At, Out, reach, baseY, topY);
        LayBricks(props, orientation, At, Out, reach, baseY, topY, big);
        LayVoussoirs(props, orientation, At, roadY, a, h);
        for (float x = -reach; x < reach; x += 3)
        {
            // The last coping piece is shortened to end at the wall's edge. Coping fills the top
            // 0.4 m, which is why the other layers stop at topY - 0.4.
            float length = Maths.Min(3, reach - x);
            props.Box(At(x + length / 2, topY - 0.2f, 0.15f), orientation, new Vector3(length, 0.4f, 1.3f), Coping);
        }
    }

    private static void LayGrout(PropBuilder props, Quaternion orientation, Func<float, float, float, Vector3> at,
        Func<float, float, float> outside, float reach, float baseY, float topY)
    {
        int row = 0;
        for (float bottom = baseY; bottom < topY - 0.4f; bottom = baseY + ++row * 0.5f)
        {
            float top = Maths.Min(bottom + 0.5f, topY - 0.4f), mid = (bottom + top) / 2;
            float stripStart = float.NaN, stripEnd = 0;
            for (int cell = 0; ; cell++)
            {
                // Neighbouring solid cells merge into one strip. The loop goes on to a cell at or
                // past the edge, which is never solid and so flushes a strip still open there.
                float x = -reach + cell * 0.5f;
                bool more = x <= reach + 0.01f;
                bool solid = more && x < reach && outside(x + 0.25f, mid) >= 0.99999994f;
                if (solid)
                {
                    if (float.IsNaN(stripStart)) stripStart = x;
                    stripEnd = x + 0.5f;
                }
                else if (!float.IsNaN(stripStart))
                {
                    // The grout's front lies 0.3 m behind the brick faces, so it shows as recessed
                    // joints in the gaps between boxes.
                    props.Box(at((stripStart + stripEnd) / 2, mid, -0.15f), orientation,
                        new Vector3(stripEnd - stripStart, top - bottom, 0.7f), Grout, row % 4 == 0);
                    stripStart = float.NaN;
                }
                if (!more) break;
            }
        }
    }

    private static HashSet<(int Row, int Column)> LayBigBlocks(PropBuilder props, Quaternion orientation,
        Func<float, float, float, Vector3> at, Func<float, float, float> outside, float reach, float baseY, float topY)
    {
        var accepted = new HashSet<(int, int)>();
        int rows = Maths.CeilToInt(topY - baseY), columns = Maths.CeilToInt(reach * 2 / 3) + 1;
        for (int row = 0; row < rows; row++)
            for (int column = 0; column <= columns; column++)
            {
                if (!BigIncluded(row, column, out float xa, out float xb, out float c, out float d)) continue;
                accepted.Add((row, column));
                var color = Brick[Maths.Abs(row * 7 + Maths.RoundToInt((xa + xb) * 0.45f)) % 4];
                props.Box(at((xa + xb) / 2, (c + d) / 2, 0), orientation, new Vector3(xb - xa - 0.05f, d - c - 0.05f, 1), color);
            }
        return accepted;

        // A 3 m block, alternate rows offset by half a block, that fits well clear of the opening.
        bool BigIncluded(int row, int column, out float xa, out float xb, out float c, out float d)
        {
            // Odd rows shift half a block left and are clipped to the wall: with reach 21.8, row 1
            // column 0 runs from -21.8 to -20.3.
            xa = Maths.Max(column * 3 - 1.5f * (row % 2) - reach, -reach);
            xb = Maths.Min(column * 3 - 1.5f * (row % 2) - reach + 3, reach);
            c = baseY + row;
            d = Maths.Min(c + 1, topY - 0.4f);
            if (xb - xa < 0.4f || d - c < 0.3f) return false;
            // The block's point nearest the centre line. A block across the crown can have its
            // corners clear while its middle is too close. The size test above also rejects
            // columns past the edge, keeping the Clamp bounds in order.
            float x0 = Maths.Clamp(0, xa, xb);
            float least = Maths.Min(Maths.Min(Maths.Min(outside(xa, c), outside(xa, d)), Maths.Min(outside(xb, c), outside(xb, d))),
                Maths.Min(outside(x0, c), outside(x0, d)));
            return least >= 2.3f;
        }
    }

    private static void LayBricks(PropBuilder props, Quaternion orientation, Func<float, float, float, Vector3> at,
        Func<float, float, float> outside, float reach, float baseY, float topY, HashSet<(int Row, int Column)> big)
    {
        int rows = Maths.CeilToInt((topY - 0.4f - baseY) * 2), slots = Maths.CeilToInt(2 * reach / 0.75f);
        var free = new bool[slots];
        for (int row = 0; row < rows; row++)
        {
            float bottom = baseY + row * 0.5f, top = Maths.Min(bottom + 0.5f, topY - 0.4f);
            if (top - bottom < 0.2f) continue;
            float mid = (bottom + top) / 2;
            // Two brick rows share one block row; the 0.01 stops rounding from dropping a row. The
            // column below inverts the block layout, half-block shift included, and must change
            // with it.
            int bigRow = Maths.FloorToInt(bottom + 0.01f - baseY);
            for (int k = 0; k < slots; k++)
            {
                float centre = (k + 0.5f) * 0.75f - reach;
                int column = Maths.FloorToInt((1.5f * (bigRow % 2) + centre + reach) / 3);
                free[k] = outside(centre, mid) >= 1.25f && !big.Contains((bigRow, column));
            }
            for (int k = 0; k < slots;)
            {
                if (!free[k]) { k++; continue; }
                int runEnd = k;
                while (runEnd < slots && free[runEnd]) runEnd++;
                bool first = true;
                for (int n = k; n < runEnd;)
                {
                    // Odd rows start a run with a half brick to stagger the joints: five free
                    // slots become 2, 2, 1 in even rows and 1, 2, 2 in odd ones.
                    int size = Maths.Min(first && row % 2 == 1 ? 1 : 2, runEnd - n);
                    float x1 = n * 0.75f - reach, x2 = Maths.Min(x1 + size * 0.75f, reach);
                    var color = Brick[Maths.Abs(row * 5 + Maths.RoundToInt(1.3f * (x1 + x2) / 2)) % 4];
                    props.Box(at((x1 + x2) / 2, mid, 0), orientation, new Vector3(x2 - x1 - 0.04f, top - bottom - 0.04f, 1), color, false);
                    n += size;
                    first = false;
                }
                k = runEnd;
            }
        }
    }

    private static void LayVoussoirs(PropBuilder props, Quaternion orientation, Func<float, float, float, Vector3> at,
        float roadY, float a, float h)
    {
        for (int j = 0; j < 36; j++)
        {
            float t0 = j * Maths.Pi / 36, t1 = (j + 1) * Maths.Pi / 36, mid = (t0 + t1) / 2;
            // Each of the 36 stones spans 5 degrees. Growing the outline by 0.65, half the stone's
            // height, puts its inner edge about on the opening.
            var middle = Ellipse(mid, 0.65f);
            var centre = at(middle.X, roadY + middle.Y, 0.1f);
            // The ellipse's normal, not the direction from its centre, so stones stand square to
            // the curve. A box is upright at zero turn, hence the 90 degrees taken off.
            var square = new Vector2(Maths.Cos(mid) / a, Maths.Sin(mid) / h).Normalized;
            float turn = Maths.Atan2(square.Y, square.X) * Maths.Rad2Deg - 90;
            float chord = Vector2.Distance(Ellipse(t0, 0.65f), Ellipse(t1, 0.65f));
            props.Box(centre, orientation * Quaternion.AngleAxis(turn, Vector3.Forward), new Vector3(1.03f * chord, 1.3f, 1.2f),
                Brick[j % 2 == 0 ? 1 : 3]);
        }

        // A point on the opening's outline grown by grow metres, across and up from the road point.
        Vector2 Ellipse(float t, float grow) => new(Maths.Cos(t) * (a + grow), Maths.Sin(t) * (h + grow));
    }
}
