/*
 * Checks the 24 grid rotations of GridOrientation against values worked out separately from Euler
 * angles, quaternion products and cross products. One index must mean the same rotation in
 * Rotations, Columns and Compose, so the tests compare these tables with each other as well as
 * with fixed rows. CandidatesRankedByYaw rebuilds the set from scratch, while Rounded and Same
 * turn inexact float results into firm comparisons. The remaining tests cover what is derived from
 * an index: turns, mirroring, rotated sizes and the handling of indices out of range.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

public class GridOrientationTests
{
    private static readonly Int3 PX = new(1, 0, 0), NX = new(-1, 0, 0);
    private static readonly Int3 PY = new(0, 1, 0), NY = new(0, -1, 0);
    private static readonly Int3 PZ = new(0, 0, 1), NZ = new(0, 0, -1);

    /// <summary>
    /// A rotated unit axis comes back with float error, such as 0.9999999, and rounding restores
    /// the exact grid vector. This only suits rotations that lie on the grid.
    /// </summary>
    private static Int3 Rounded(Vector3 v) => new(Maths.RoundToInt(v.X), Maths.RoundToInt(v.Y), Maths.RoundToInt(v.Z));

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. Two different
    /// grid rotations are at least 90 degrees apart, which keeps their dot product at or below
    /// about 0.707, far from the threshold.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => Maths.Abs(Quaternion.Dot(a, b)) > 0.999f;

    /// <summary>The 24 rotations found from Euler candidates and ranked by yaw, as the orientation order is defined.</summary>
    private static List<Quaternion> CandidatesRankedByYaw(out List<(int I, int J, int K)> kept)
    {
        var candidates = new List<Quaternion>();
        kept = [];
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                for (int k = 0; k < 4; k++)
                {
                    var q = Quaternion.Euler(90f * i, 90f * j, 90f * k);
                    // The 64 angle triples describe only 24 rotations. The first triple to reach a
                    // rotation is the one recorded, so the loop order decides what ends up in
                    // kept.
                    if (candidates.Any(c => Same(c, q))) continue;
                    candidates.Add(q);
                    kept.Add((i, j, k));
                }
        // OrderBy is stable, so rotations of equal rank stay in the order they were found.
        return [.. candidates.OrderBy(YawRank)];
    }

    private static int YawRank(Quaternion q)
    {
        Int3 up = Rounded(q * Vector3.Up);
        // Upright rotations rank first, then upside-down ones, then those on their side. Yaw and
        // pitch add at most about 3604, so the groups can't mix; upright at yaw 90 ranks 900.
        int group = up == PY ? 0 : up == NY ? 10000 : 20000;
        // Shifts an angle by a full turn only when it is clearly below 0 or almost at 360, so -90
        // becomes 270 while a tiny negative value is left alone.
        static float MadePositive(float degrees) =>
            degrees < -0.005729578f ? degrees + 360f : degrees > 359.99427f ? degrees - 360f : degrees;
        Vector3 euler = q.EulerAngles;
        float pitch = MadePositive(euler.X), yaw = MadePositive(euler.Y);
        return group + 10 * Maths.RoundToInt(Maths.Repeat(yaw, 360f)) + Maths.RoundToInt(Maths.Repeat(pitch, 360f) / 90f);
    }

    [Fact]
    public void The_fixed_table_is_the_yaw_ranked_set_of_grid_rotations()
    {
        var ranked = CandidatesRankedByYaw(out var kept);

        // Pitch 0 gives 16 distinct rotations. At pitch 90 or 270 yaw and roll turn about the same
        // line, so only the four rolls are new, and pitch 180 repeats earlier ones: 16 + 4 + 4 =
        // 24.
        var expectedKept = new List<(int, int, int)>();
        for (int j = 0; j < 4; j++)
            for (int k = 0; k < 4; k++) expectedKept.Add((0, j, k));
        for (int k = 0; k < 4; k++) expectedKept.Add((1, 0, k));
        for (int k = 0; k < 4; k++) expectedKept.Add((3, 0, k));
        Assert.Equal(expectedKept, kept);

        Assert.Equal(GridOrientation.Count, ranked.Count);
        for (int o = 0; o < 10; o++)
            Assert.True(Same(ranked[o], GridOrientation.Rotations[o]), $"index {o}");
        // From index 10 on the order is left open: each ranked rotation must match exactly one of
        // slots 10 to 23.
        for (int o = 10; o < GridOrientation.Count; o++)
            Assert.Single(Enumerable.Range(10, 14), t => Same(ranked[o], GridOrientation.Rotations[t]));
    }

    [Fact]
    public void The_first_ten_indices_have_the_tabulated_columns()
    {
        (Int3, Int3, Int3)[] expected =
        [
            (PX, PY, PZ), (NZ, PY, PX), (NX, PY, NZ), (PZ, PY, NX), (NX, NY, PZ),
            (PZ, NY, PX), (PX, NY, NZ), (NZ, NY, NX), (PY, NX, PZ), (NY, PX, PZ),
        ];
        for (int o = 0; o < expected.Length; o++)
            Assert.Equal(expected[o], (GridOrientation.Columns[o, 0], GridOrientation.Columns[o, 1], GridOrientation.Columns[o, 2]));
        Assert.Equal(Quaternion.Identity, GridOrientation.Rotations[0]);
    }

    [Fact]
    public void Every_entry_is_a_distinct_proper_rotation_matching_its_columns()
    {
        var seen = new HashSet<(Int3, Int3)>();
        for (int o = 0; o < GridOrientation.Count; o++)
        {
            Int3 right = GridOrientation.Axis(o, 0), up = GridOrientation.Axis(o, 1), forward = GridOrientation.Axis(o, 2);
            // The cross product rules out mirrored axes, which would also be perpendicular but are
            // no rotation. Since right and up fix forward, that pair is enough to tell entries
            // apart below.
            Assert.Equal(Int3.Cross(right, up), forward);
            Assert.True(seen.Add((right, up)));
            var q = GridOrientation.Rotations[o];
            Assert.Equal(right, Rounded(q * Vector3.Right));
            Assert.Equal(up, Rounded(q * Vector3.Up));
            Assert.Equal(forward, Rounded(q * Vector3.Forward));
        }
    }

    /// <summary>
    /// Axes 0, 1 and 2 are x, y and z. Two forward turns about z go from 0 to 8 and then to 4,
    /// which is upside down.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 1)]
    [InlineData(0, 1, true, 3)]
    [InlineData(0, 2, false, 8)]
    [InlineData(0, 2, true, 9)]
    [InlineData(1, 1, false, 2)]
    [InlineData(8, 2, false, 4)]
    public void Quarter_turns_land_on_the_tabulated_indices(int o, int axis, bool reverse, int expected) =>
        Assert.Equal(expected, GridOrientation.Turn(o, axis, reverse));

    [Fact]
    public void A_quarter_turn_about_x_tilts_forward_down()
    {
        int o = GridOrientation.Turn(0, 0, false);
        // The axes are compared instead of the index, since this rotation lies in the part of the
        // table whose order is not pinned.
        Assert.Equal((PX, PZ, NY), (GridOrientation.Axis(o, 0), GridOrientation.Axis(o, 1), GridOrientation.Axis(o, 2)));
    }

    [Fact]
    public void Compose_is_the_world_quarter_turn_after_the_rotation()
    {
        Vector3[] worldAxes = [Vector3.Right, Vector3.Up, Vector3.Forward];
        for (int o = 0; o < GridOrientation.Count; o++)
            for (int a = 0; a < 3; a++)
            {
                // The new turn stands on the left, so it is applied last and about the world axis;
                // the other order would turn about the block's own axis.
                var turned = Quaternion.AngleAxis(90f, worldAxes[a]) * GridOrientation.Rotations[o];
                Assert.True(Same(turned, GridOrientation.Rotations[GridOrientation.Compose[o, a]]), $"o {o} axis {a}");
                int back = GridOrientation.Turn(GridOrientation.Turn(o, a, false), a, true);
                Assert.Equal(o, back);
                int round = o;
                for (int n = 0; n < 4; n++) round = GridOrientation.Turn(round, a, false);
                Assert.Equal(o, round);
            }
    }

    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 3)]
    [InlineData(2, 2, 0)]
    public void MirrorX_of_known_orientations(int o, int symmetricAxis, int expected) =>
        Assert.Equal(expected, GridOrientation.MirrorX(o, symmetricAxis));

    [Fact]
    public void MirrorX_reflects_across_x_and_along_the_symmetric_axis()
    {
        static Int3 Flip(Int3 v) => new(-v.X, v.Y, v.Z);
        for (int o = 0; o < GridOrientation.Count; o++)
            for (int s = 0; s < 3; s++)
            {
                int m = GridOrientation.MirrorX(o, s);
                for (int a = 0; a < 3; a++)
                {
                    Int3 reflected = Flip(GridOrientation.Axis(o, a));
                    // A plain reflection reverses handedness, so no rotation can match it.
                    // Negating the symmetric axis restores it: orientation 1 has right -z and
                    // forward +x, which with axis 0 gives +z and -x, the columns of 3.
                    Assert.Equal(a == s ? -reflected : reflected, GridOrientation.Axis(m, a));
                }
            }
    }

    [Fact]
    public void Rotated_sizes_are_extents_along_the_grid_axes()
    {
        // Orientation 1 swaps x and z, so 3, 2, 1 becomes 1, 2, 3. Sizes stay positive, whereas
        // Rotate below keeps the signs.
        Assert.Equal(new Int3(1, 2, 3), GridOrientation.RotatedSize(1, new Int3(3, 2, 1)));
        Assert.Equal(new Int3(3, 2, 1), GridOrientation.RotatedSize(0, new Int3(3, 2, 1)));
        Assert.Equal(new Int3(2, 3, 1), GridOrientation.RotatedSize(8, new Int3(3, 2, 1)));
        Assert.Equal(new Int3(-3, -2, 1), GridOrientation.Rotate(4, new Int3(3, 2, 1)));
    }

    [Fact]
    public void Rotation_and_axis_clamp_the_index_but_the_other_lookups_do_not()
    {
        Assert.Equal(GridOrientation.Rotations[0], GridOrientation.Rotation(-5));
        Assert.Equal(GridOrientation.Rotations[23], GridOrientation.Rotation(99));
        Assert.Equal(GridOrientation.Axis(23, 1), GridOrientation.Axis(24, 1));
        Assert.Equal(PX, GridOrientation.Axis(-1, 0));
        // These lookups must throw on a bad index; clamping here would quietly yield the result of
        // another orientation.
        Assert.Throws<IndexOutOfRangeException>(() => GridOrientation.Rotate(24, Int3.One));
        Assert.Throws<IndexOutOfRangeException>(() => GridOrientation.RotatedSize(-1, Int3.One));
        Assert.Throws<IndexOutOfRangeException>(() => GridOrientation.Turn(24, 0, false));
    }
}
