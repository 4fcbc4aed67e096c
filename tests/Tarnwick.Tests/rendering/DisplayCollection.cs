namespace Tarnwick.Tests.Rendering;

/// <summary>Tests that use SDL and OpenGL run one at a time: SDL's event queue and video state are per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection
{
    public const string Name = "display";
}
