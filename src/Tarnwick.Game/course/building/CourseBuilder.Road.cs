namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    private void BuildRoad()
    {
    }
}
