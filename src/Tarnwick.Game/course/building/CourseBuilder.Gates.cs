namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    private void BuildGates()
    {
    }

    private void BuildKickers()
    {
    }

    private void BuildBridges()
    {
    }
}
