using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A wooded stretch of road: a straight, a random wiggle and a straight through planted scenery.</summary>
public abstract class SceneryModule : CourseModule
{
    public override float Weight => 0.8f;

    /// <summary>Flags on every point of the path.</summary>
    public virtual ModuleFlags TrackFlags => ModuleFlags.None;

    /// <summary>Metres added to the road width on every segment; negative narrows.</summary>
    public virtual float WidthChange => 0;

    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(0).Straight(45, WidthChange);
        float length = Range(random, 140, 220);
        return path
            .Wiggle(random, length, 40, 80, WidthChange)
            .Straight(45, WidthChange)
            .Build(14, TrackFlags);
    }
}
