namespace Tarnwick.Tests;

/// <summary>
/// How long a test waits on real time for what should come within moments: the network, another thread or a
/// started process. Long enough for a machine that other builds and test runs keep busy; a wait ends as soon as
/// its condition holds, so a sound run never waits it out.
/// </summary>
internal static class Wall
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
}
