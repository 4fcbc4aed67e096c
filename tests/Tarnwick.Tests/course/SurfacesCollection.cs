namespace Tarnwick.Tests.Course;

/// <summary>Tests that fill the process-wide surface registry and material cache run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SurfacesCollection
{
    public const string Name = "surfaces";
}
