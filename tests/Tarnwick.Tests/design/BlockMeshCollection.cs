namespace Tarnwick.Tests.Design;

/// <summary>Block meshes and materials live in process-wide caches made for the main thread, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BlockMeshCollection
{
    public const string Name = "Block meshes";
}
