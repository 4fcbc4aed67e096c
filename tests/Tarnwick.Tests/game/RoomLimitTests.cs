/*
 * Applies room settings clamped from 11 power cores to 8 and checks that the limit reaches the
 * static block catalogue.
 */
using Tarnwick.Game;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(PowerCoreLimitCollection.Name)]
public class RoomLimitTests : PowerCoreLimitTests
{
    [Fact]
    public void Applying_settings_sets_the_power_core_limit_of_every_placement()
    {
        var s = RoomSettings.Clamp(new RoomSettings { PowerCores = 11 });
        s.ApplyLimits();
        Assert.Equal(8, BlockCatalog.MaxPowerCores);
    }
}
