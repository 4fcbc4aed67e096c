using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Coaster.Layouts;

namespace Tarnwick.Tests.Coaster;

/// <summary>Bents under level straight track 0.4 (6.4 m) over flat ground.</summary>
public class CoasterBentTests
{
    private const float TrackHeight = 0.4f;

    private static CoasterLayout LevelStraight(string type) =>
        Build(Save(type, false, [Anchor(0, 0.25f, 1.2f), Anchor(0, TrackHeight, 2f), Anchor(0, TrackHeight, 3f), Anchor(0, TrackHeight, 4f)]));

    private static float DistanceAt(CoasterLayout layout, float z)
    {
        float d = 0f;
        while (layout.FrameAt(d).Position.Z < z) d += 0.001f;
        return d;
    }

    /// <summary>
    /// Timber: the ledger 0.038 + 0.005 under the rails, posts 0.005 under it at ±0.06.
    /// Hybrid: the frame's beam under the envelope, 0.032 + 0.009 + 0.01 / 2 below the rails, its outer posts at the envelope's half width
    /// 0.075 + 0.009 + 0.01, all 0.009 under the beam's centre.
    /// </summary>
    [Theory]
    [InlineData("Wooden", 0.06f, 0.048f)]
    [InlineData("Hybrid", 0.094f, 0.055f)]
    public void Level_track_stands_on_three_posts_whose_outer_ones_lean_out(string type, float postOffset, float postDrop)
    {
        var layout = LevelStraight(type);
        var supports = CoasterSupports.Create(layout, _ => 0f, null, 250000);
        float d = DistanceAt(layout, 3f);
        var frame = layout.FrameAt(d);
        var bent = supports.MakeBent(frame, d, null);
        Assert.NotNull(bent);
        Assert.Equal([true, true, true], bent.has);
        Assert.Equal([true, true, true], bent.full);
        float top = TrackHeight - postDrop;
        for (int i = 0; i < 3; i++)
        {
            float across = (i - 1) * postOffset;
            AssertNear(new Vector3(across, top, frame.Position.Z), bent.tops[i], 1e-3f);
            // Outer posts lean out by 0.16 of their height; the centre post stands plumb.
            AssertNear(new Vector3(across + Math.Sign(across) * 0.16f * top, 0f, frame.Position.Z), bent.bottoms[i], 1e-3f);
        }
        // Girts every 0.085 from 0.6 of that over the ground, up to 0.03 under the post tops.
        var expected = new List<float>();
        for (float level = 0.051f; level < top - 0.03f; level += 0.085f) expected.Add(level);
        Assert.Equal(expected.Count, bent.levels.Count);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], bent.levels[i], 4);
    }

    [Fact]
    public void A_post_that_would_stand_on_the_road_is_left_out_and_the_rest_of_the_bent_stands()
    {
        var layout = LevelStraight("Wooden");
        // The road takes everything right of the centre post's foot.
        var supports = CoasterSupports.Create(layout, _ => 0f, p => p.X > 0.05f, 250000);
        float d = DistanceAt(layout, 3f);
        var bent = supports.MakeBent(layout.FrameAt(d), d, null);
        Assert.NotNull(bent);
        Assert.Equal([true, true, false], bent.has);
    }
}
