using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

/// <summary>A module whose roof spans its samples first … last; its path is never drawn.</summary>
internal sealed class RoofedModule(int first, int last) : CourseModule
{
    public override string Name => "Roofed";

    public override ModulePath Path(SeededRandom random) => throw new NotSupportedException();

    public override bool Roofed(CourseData course, CourseData.Placement placement, int k) => k >= first && k <= last;
}
