/*
 * Runs one placement's decoration: it packs the course, scene root, materials, ground collider and
 * random source into a ModuleSite, passes that to the module's Decorate and records the time
 * taken. Course and root must already be set.
 */
using System.Diagnostics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    private readonly List<(string Module, double Milliseconds)> decorationTimes = [];

    /// <summary>How long each placement's decoration took in the last build, in placement order.</summary>
    public IReadOnlyList<(string Module, double Milliseconds)> DecorationTimes => decorationTimes;

    private void DecorateModule(CourseData.Placement placement, SeededRandom random)
    {
        long start = Stopwatch.GetTimestamp();
        var site = new ModuleSite
        {
            Course = Course!,
            Placement = placement,
            Root = root!,
            Ground = GroundMaterial,
            Road = Road,
            GroundCollider = groundCollider,
            Random = random,
        };
        placement.Module.Decorate(site);
        // Reached once Decorate returns, so a module that throws leaves no entry.
        decorationTimes.Add((placement.Module.Name, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
    }
}
