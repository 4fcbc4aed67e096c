namespace Tarnwick.Tests.Online;

/// <summary>Tests of whole rooms in real processes: they race on real time, so they run when nothing else does.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnlineProcessCollection
{
    public const string Name = "Online processes";
}
