namespace Tarnwick.Game;

/// <summary>A wooded stretch of road through planted scenery.</summary>
public abstract class SceneryModule : CourseModule
{
    public override float Weight => 0.8f;
}
