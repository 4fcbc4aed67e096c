/*
 * Checks the platform's own math against independent answers: System.Math and MathF for the scalar
 * functions, hand-worked vectors for rotations and transforms. The scalar tests compare to a fixed
 * number of decimals, while the vector tests go through AssertNear, which allows a small distance.
 * No state is shared, so the tests can run in any order.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public class MathTests
{
    [Fact]
    public void Own_trigonometry_matches_the_system_library_closely()
    {
        // The odd step keeps the samples from landing on the same phases of the sine each period.
        for (double x = -40; x <= 40; x += 0.0137)
        {
            Assert.Equal(Math.Sin(x), Maths.SinD(x), 10);
            Assert.Equal(Math.Atan(x), Maths.AtanD(x), 10);
            // Dividing by 8 keeps the exponent within -5 to 5. Results reach about 148, so one
            // decimal less is asked for than above.
            Assert.Equal(Math.Exp(x / 8), Maths.ExpD(x / 8), 9);
        }
        // The steps pass through all four quadrants but miss zero on both axes, so the axes
        // themselves are not covered.
        for (float y = -3; y <= 3; y += 0.37f)
            for (float x = -3; x <= 3; x += 0.41f)
                Assert.Equal(MathF.Atan2(y, x), Maths.Atan2(y, x), 5);
        Assert.Equal(Math.Log(12345.678), Maths.LogD(12345.678), 10);
        Assert.Equal(8f, Maths.Pow(2f, 3f), 4);
    }

    /// <summary>
    /// 2.5 and 3.5 together pin the rule down: rounding halves up would turn 2.5 into 3, and
    /// truncating would turn 3.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.49f, 0)]
    public void Rounding_takes_halves_to_the_even_neighbour(float value, int expected) =>
        Assert.Equal(expected, Maths.RoundToInt(value));

    [Fact]
    public void Quarter_turns_follow_the_left_handed_conventions()
    {
        AssertNear(Vector3.Right, Quaternion.AngleAxis(90, Vector3.Up) * Vector3.Forward);
        AssertNear(Vector3.Down, Quaternion.AngleAxis(90, Vector3.Right) * Vector3.Forward);
        AssertNear(Vector3.Up, Quaternion.AngleAxis(90, Vector3.Forward) * Vector3.Right);
    }

    [Fact]
    public void Euler_angles_apply_roll_then_pitch_then_yaw_and_read_back()
    {
        var q = Quaternion.Euler(20, 30, 40);
        // The rightmost factor acts first: roll 40 about Forward, then pitch 20 about Right, then
        // yaw 30 about Up.
        var byHand = Quaternion.AngleAxis(30, Vector3.Up) * (Quaternion.AngleAxis(20, Vector3.Right) * Quaternion.AngleAxis(40, Vector3.Forward));
        Assert.True(Quaternion.Angle(q, byHand) < 0.01f);
        AssertNear(new Vector3(20, 30, 40), q.EulerAngles, 1e-3f);
        // Angles read back in the 0 to 360 range, so -10 returns as 350 and -60 as 300.
        AssertNear(new Vector3(350, 300, 10), Quaternion.Euler(-10, -60, 10).EulerAngles, 1e-3f);
    }

    [Fact]
    public void Look_rotation_turns_forward_onto_the_direction_with_up_kept_up()
    {
        var dir = new Vector3(1, -2, 3).Normalized;
        var q = Quaternion.LookRotation(dir, Vector3.Up);
        AssertNear(dir, q * Vector3.Forward);
        Assert.True((q * Vector3.Up).Y > 0);
        // A level right axis together with an upward Y shows that the rotation adds no roll.
        Assert.Equal(0f, (q * Vector3.Right).Y, 5);
        var from = new Vector3(0, 1, 0);
        var to = new Vector3(1, 1, 0).Normalized;
        AssertNear(to, Quaternion.FromToRotation(from, to) * from);
    }

    [Fact]
    public void Transforms_compose_through_parents_and_invert()
    {
        var scene = new Scene();
        var parent = new GameObject(scene, "p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Quaternion.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale comes first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), then
        // (2, 0, 0), then (3, 2, 3).
        AssertNear(new Vector3(3, 2, 3), child.Transform.Position);
        AssertNear(new Vector3(0, 0, 1), child.Transform.LocalPosition);
        AssertNear(new Vector3(0.5f, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(1, 2, 2)));
        // Setting the world position must rewrite the local one: the offset (0, 0, 2) turns back
        // to (-2, 0, 0) and halves to (-1, 0, 0).
        child.Transform.Position = new Vector3(1, 2, 5);
        AssertNear(new Vector3(-1, 0, 0), child.Transform.LocalPosition);
        var m = parent.Transform.LocalToWorld;
        AssertNear(new Vector3(5, 6, 7), m.Inverse().MultiplyPoint(m.MultiplyPoint(new Vector3(5, 6, 7))), 1e-4f);
    }

    /// <summary>
    /// Measures the straight-line distance, not each component. A NaN fails as well, since its
    /// comparison is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True((expected - actual).Length <= tolerance, $"expected {expected}, got {actual}");
    }
}
