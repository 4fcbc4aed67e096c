/*
 * Checks when CoasterSupports stands wooden track between timber walls and when it uses legs to
 * the ground. Straight lays a track along z whose knots roll by the given angles, MostRolled finds
 * the distance where it leans furthest, and each test asks for the wall and the bent at that
 * distance. The two tests differ in whether the track passes vertical.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Coaster.Layouts;

namespace Tarnwick.Tests.Coaster;

/// <summary>Timber walls under wooden track that rolls on a straight, 6 m up.</summary>
public class CoasterWallTests
{
    /// <summary>
    /// Three rolls, in degrees, stand at z = 2.5, 3 and 3.5, followed by level knots at 4.5 and
    /// 5.5.
    /// </summary>
    private static CoasterLayout Straight(string type, params float[] rolls)
    {
        var anchors = new List<CoasterLayout.AnchorData> { Anchor(0, 0.25f, 1.2f), Anchor(0, 0.4f, 2f) };
        for (int i = 0; i < rolls.Length; i++)
            anchors.Add(Anchor(0, 0.4f, 2.5f + 0.5f * i, rotation: Quaternion.AngleAxis(rolls[i], Vector3.Forward)));
        anchors.Add(Anchor(0, 0.4f, 3f + 0.5f * rolls.Length));
        anchors.Add(Anchor(0, 0.4f, 4f + 0.5f * rolls.Length));
        return Build(Save(type, false, [.. anchors]));
    }

    /// <summary>The distance along the track where it is most upside down.</summary>
    private static float MostRolled(CoasterLayout layout)
    {
        // An up component cannot exceed 1, so starting at 2 makes the first sample count. On a tie
        // the earlier distance is kept.
        float best = 0f, lowest = 2f;
        for (float d = 0f; d < layout.Length; d += 0.01f)
        {
            float upY = layout.FrameAt(d).Up.Y;
            if (upY < lowest) (best, lowest) = (d, upY);
        }
        return best;
    }

    [Fact]
    public void A_roll_on_a_straight_stands_between_two_walls_along_the_track()
    {
        var layout = Straight("Wooden", 90f, 180f, 270f);
        float middle = MostRolled(layout);
        Assert.True(layout.FrameAt(middle).Up.Y < -0.9f);
        var supports = CoasterSupports.Create(layout, _ => 0f, null, 250000);
        Assert.True(supports.FindWall(middle, out var wall));
        Assert.True(Maths.Abs(wall.along.Z) > 0.99f, $"along {wall.along}");
        // The faces stand either side of the track line x = 0, beyond the rider's reach.
        float[] faces = [wall.origin.X + wall.normal.X * wall.offsets[0], wall.origin.X + wall.normal.X * wall.offsets[1]];
        // Min and Max are used because the order of the two offsets is not relied on.
        Assert.True(faces.Min() < -0.09f && faces.Max() > 0.09f, $"faces at x {faces[0]} and {faces[1]}");
        Assert.InRange(wall.lowestTrack, 0.35f, 0.45f);
        // The upside-down bent only reaches onto the walls.
        var bent = supports.MakeBent(layout.FrameAt(middle), middle, null);
        Assert.NotNull(bent);
        Assert.DoesNotContain(true, bent.has);
    }

    [Fact]
    public void A_steep_bank_that_never_passes_vertical_gets_no_wall()
    {
        var layout = Straight("Wooden", 40f, 80f, 40f);
        float middle = MostRolled(layout);
        float upY = layout.FrameAt(middle).Up.Y;
        Assert.InRange(upY, 0f, 0.5f);
        var supports = CoasterSupports.Create(layout, _ => 0f, null, 250000);
        // The argument is a step number, one step per 0.02 of track. Being short of upright is
        // thus not enough to earn a wall.
        Assert.False(supports.UprightAt((int)(middle / 0.02f)));
        Assert.False(supports.FindWall(middle, out _));
        // Its bents reach out for the ground instead.
        var bent = supports.MakeBent(layout.FrameAt(middle), middle, null);
        Assert.NotNull(bent);
        Assert.Contains(true, bent.has);
    }
}
