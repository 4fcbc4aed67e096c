using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

public class StripTests
{
    [Fact]
    public void TheStripIsTheSameEveryTimeAndHoldsEveryModuleOnce()
    {
        var first = CourseGenerator.GenerateStrip();
        var second = CourseGenerator.GenerateStrip();
        Assert.Equal(CourseDigest.Of(first), CourseDigest.Of(second));
        Assert.Equal(0, first.Seed);
        Assert.Equal(0, CourseGenerator.DirtLevel);

        var placed = first.Modules.OrderBy(p => p.Index).Select(p => p.Module).ToList();
        Assert.Same(CourseModules.Start, placed[0]);
        Assert.Equal(CourseModules.All.Count + 1, placed.Count);
        foreach (var module in CourseModules.All) Assert.Single(placed, m => ReferenceEquals(m, module));
        // The far turn and the return are laid after both rows.
        Assert.Equal(["Pine forest", "Esses"], placed.TakeLast(2).Select(m => m.Name));
        Assert.True(first.Length > 10000, $"{first.Length} m");
    }

    [Fact]
    public void WithoutForestOrEssesTheTurnsArePlainRoad()
    {
        var modules = new CourseModule[] { new Straight("A", 200, 0), new Straight("B", 120, 0), new Straight("C", 80, 0) };
        var course = CourseGenerator.GenerateStrip(modules, new Straight("Start", 60, 0));
        var placed = course.Modules.OrderBy(p => p.Index).Select(p => p.Module.Name).ToList();
        // Longest first, each to the shorter row: A to row B (row A starts behind the start module), B to row A,
        // C to row B; A ends straight on its centre line, so it changes places with C. Row A is laid first.
        Assert.Equal(["Start", "B", "C", "A"], placed);
        AssertClosedLoop(course);
    }

    [Fact]
    public void AStraightModuleMovesToTheEndOfItsRowAndATurnedOneGetsASwing()
    {
        // B1 goes to row B, S (3 m off centre) to row A, the turned T to row B, where B1, straight on, changes
        // places with it.
        var modules = new CourseModule[]
        {
            new Straight("S", 300, 3), new Turned("T"), new Straight("Pine forest", 40, 0), new Straight("Esses", 40, 0),
            new Straight("B1", 500, 0),
        };
        var course = CourseGenerator.GenerateStrip(modules, new Straight("Start", 60, 0));
        var placed = course.Modules.OrderBy(p => p.Index).Select(p => p.Module.Name).ToList();
        Assert.Equal(["Start", "S", "T", "B1", "Pine forest", "Esses"], placed);
        AssertClosedLoop(course);

        // After the turned module the road bends on a 55 m radius before the connector.
        var turned = course.Modules.Single(p => p.Module.Name == "T");
        int after = course.Wrap(turned.To + 2);
        var a = course.Points[course.Wrap(after - 1)];
        var b = course.Points[after];
        var c = course.Points[course.Wrap(after + 1)];
        float radius = Circumradius(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
        Assert.InRange(radius, 50, 60);
    }

    private static void AssertClosedLoop(CourseData course)
    {
        for (int i = 0; i < course.Count; i++)
        {
            var step = course.Points[course.Wrap(i + 1)] - course.Points[i];
            Assert.InRange(new Vector2(step.X, step.Z).Length, 0.5f, 3.5f);
        }
    }

    private static float Circumradius(Vector2 a, Vector2 b, Vector2 c)
    {
        float ab = Vector2.Distance(a, b), bc = Vector2.Distance(b, c), ca = Vector2.Distance(c, a);
        float cross = Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        return ab * bc * ca / (2 * cross);
    }

    /// <summary>A straight path that ends a given distance to the right of its centre line.</summary>
    private sealed class Straight(string name, float length, float drift) : CourseModule
    {
        public override string Name => name;

        public override ModulePath Path(SeededRandom random)
        {
            var path = new ModulePath();
            int count = (int)(length / 2) + 1;
            for (int k = 0; k < count; k++)
            {
                float t = (float)k / (count - 1);
                Add(path, new Vector2(drift * t * t * (3 - 2 * t), k * 2));
            }
            return path;
        }
    }

    /// <summary>A module that turns a quarter right and ends heading sideways.</summary>
    private sealed class Turned(string name) : CourseModule
    {
        public override string Name => name;

        public override ModulePath Path(SeededRandom random)
        {
            var path = new ModulePath();
            for (int k = 0; k <= 40; k++)
            {
                float angle = k / 40f * Maths.Pi / 2;
                Add(path, new Vector2(50 - 50 * Maths.Cos(angle), 50 * Maths.Sin(angle)));
            }
            return path;
        }
    }

    private static void Add(ModulePath path, Vector2 point)
    {
        path.Points.Add(point);
        path.WidthDelta.Add(0);
        path.Bank.Add(0);
        path.Lift.Add(0);
        path.Line.Add(0);
        path.Flags.Add(ModuleFlags.None);
    }
}
