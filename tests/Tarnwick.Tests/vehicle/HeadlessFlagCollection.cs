namespace Tarnwick.Tests.Vehicle;

/// <summary>Tests that switch the process-wide headless flag run alone, so no other test sees it changed.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessFlagCollection
{
    public const string Name = "headless flag";
}
