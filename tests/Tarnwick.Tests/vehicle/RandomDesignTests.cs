using Tarnwick.Game;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class RandomDesignTests
{
    // Seed 1 holds a wheel lying flat on a hinge, which the old stiff bump stop flung to 79 m/s in the first step.
    [Theory]
    [InlineData(1, 70)]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    public void Random_valid_designs_driven_on_flat_ground_stay_finite_and_are_never_flung(int seed, int designs)
    {
        var random = new Random(seed);
        for (int i = 0; i < designs; i++)
        {
            var design = RandomDesigns.Next(random, random.Next(0, 60));
            var trial = HandlingBench.Drive(design, 10f);
            Assert.True(trial.Finite, $"design {i} of seed {seed} went non-finite");
            Assert.True(trial.MaxSpeed < 40f, $"design {i} of seed {seed} flung a body to {trial.MaxSpeed} m/s, spin {trial.MaxSpin} rad/s");
        }
    }
}
