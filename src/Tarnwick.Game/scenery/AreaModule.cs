namespace Tarnwick.Game;

/// <summary>An open area: a wide floor the road crosses; a course holds at most one.</summary>
public abstract class AreaModule : CourseModule
{
    public override float Weight => 0.7f;
    public override bool IsArea => true;
    public override float Valley => 30;
}
