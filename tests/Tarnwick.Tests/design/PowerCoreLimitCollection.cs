using Tarnwick.Game;

namespace Tarnwick.Tests.Design;

/// <summary>Tests that set or depend on the room's power-core limit, which is process-wide state.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PowerCoreLimitCollection
{
    public const string Name = "Power-core limit";
}

/// <summary>Starts and ends each test with the start-up power-core limit.</summary>
public abstract class PowerCoreLimitTests : IDisposable
{
    protected PowerCoreLimitTests() => BlockCatalog.MaxPowerCores = 4;

    public void Dispose()
    {
        BlockCatalog.MaxPowerCores = 4;
        GC.SuppressFinalize(this);
    }
}
