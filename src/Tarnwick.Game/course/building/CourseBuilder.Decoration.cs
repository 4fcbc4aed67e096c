using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    partial void DecorateModule(CourseData.Placement placement, SeededRandom random)
    {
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
    }
}
