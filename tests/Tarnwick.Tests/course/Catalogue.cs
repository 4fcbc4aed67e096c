using System.Runtime.CompilerServices;
using Tarnwick.Game;

namespace Tarnwick.Tests.Course;

internal static class Catalogue
{
    // The game makes the catalogue at start-up; the tests stand in for that start-up.
    [ModuleInitializer]
    internal static void MakeAtStart() => CourseModules.Initialize();
}
