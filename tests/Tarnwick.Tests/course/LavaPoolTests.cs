/*
 * Checks how LavaPool sorts directions into 48 bins of 7.5 degrees, mixes per-bin values by
 * direction and decides whether a world point is in the lava. Direction feeds the lookups unit
 * vectors, while the containment test fills a real component's tables by hand.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

public class LavaPoolTests
{
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 12)]
    [InlineData(-1, 0, 24)]
    [InlineData(0, -1, 36)]
    [InlineData(1, -0.01f, 47)]
    public void BinsRunFromPlusXTowardPlusZ(float x, float z, int bin) => Assert.Equal(bin, LavaPool.BinOf(new Vector2(x, z)));

    [Fact]
    public void TablesGiveBinCentresExactlyAndMixAcrossTheSeam()
    {
        var values = Enumerable.Range(0, 48).Select(i => (float)i).ToArray();
        Assert.All(Enumerable.Range(0, 48), i => Assert.Equal(5f, LavaPool.At(Enumerable.Repeat(5f, 48).ToArray(), Direction(i * 7.5))));
        // Bin 12 spans 90 to 97.5 degrees, so its centre at 93.75 gives 12 unmixed. 180 degrees is
        // the border of bins 23 and 24 and gives their mean.
        Assert.Equal(12, LavaPool.At(values, Direction(12.5 * 7.5)), 3);
        Assert.Equal(23.5f, LavaPool.At(values, Direction(24 * 7.5)), 3);
        // Between the centres of bins 47 and 0 lies +x itself.
        Assert.Equal(23.5f, LavaPool.At(values, new Vector2(1, 0)), 3);
    }

    [Fact]
    public void APointIsInTheLavaOnlyInsideTheOutlineAndBelowTheRim()
    {
        var pool = new GameObject(new Scene(), "Lava").AddComponent<LavaPool>();
        pool.Transform.Position = new Vector3(100, 0, 0);
        // The outline tables are still unset here, and such a pool holds no point.
        Assert.False(pool.Contains(new Vector3(100, -5, 0)));
        pool.Center = new Vector2(2, 0);
        pool.Edge = Enumerable.Repeat(10f, 48).ToArray();
        pool.RoadY = Enumerable.Repeat(4f, 48).ToArray();
        // World x 102 is the pool's 100 plus Center's 2. A point 10.2 m out still counts against
        // the outline of 10, and one 10.4 m out does not.
        Assert.True(pool.Contains(new Vector3(102, 0, 10.2f)));
        Assert.False(pool.Contains(new Vector3(102, 0, 10.4f)));
        Assert.True(pool.Contains(new Vector3(102, 2.9f, 0)));
        Assert.False(pool.Contains(new Vector3(102, 4.2f, 0)));
    }

    private static Vector2 Direction(double degrees) =>
        new((float)Math.Cos(degrees * Math.PI / 180), (float)Math.Sin(degrees * Math.PI / 180));
}
