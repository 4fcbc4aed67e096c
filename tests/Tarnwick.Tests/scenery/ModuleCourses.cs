using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Scenery;

/// <summary>Courses built around one module, either way round, and the module's own objects in them.</summary>
internal static class ModuleCourses
{
    public static int IndexOf(string name) => CourseModules.All.ToList().IndexOf(CourseModules.Find(name)!);

    /// <summary>The first seed whose course holds the module and runs round the way asked, so its bends go both ways.</summary>
    public static int SeedWith(int index, bool clockwise)
    {
        for (int seed = 1; seed < 200; seed++)
        {
            var course = CourseGenerator.Generate(seed, 1, -1, [index]);
            if (course.Fallback || !course.Modules.Any(p => p.Module == CourseModules.All[index])) continue;
            if (SignedArea(course) < 0 == clockwise) return seed;
        }
        throw new InvalidOperationException("no course holds module " + index + " that way round");
    }

    /// <summary>Twice the loop's area in plan, negative when it runs clockwise seen from above.</summary>
    public static float SignedArea(CourseData course)
    {
        double area = 0;
        for (int i = 0; i < course.Count; i++)
        {
            var a = course.Points[i];
            var b = course.Points[course.Wrap(i + 1)];
            area += (double)a.X * b.Z - (double)b.X * a.Z;
        }
        return (float)area;
    }

    public static (Scene Scene, CourseBuilder Builder) Build(int seed, int index)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var holder = new GameObject(scene, "Race course");
        var builder = holder.AddComponent<CourseBuilder>();
        builder.Build(seed, 1, -1, [index]);
        return (scene, builder);
    }

    /// <summary>The objects a module put under the course root, named after it.</summary>
    public static List<GameObject> Decoration(CourseBuilder builder, string name)
    {
        var root = Assert.Single(builder.Transform.Children);
        return [.. root.Children.Select(c => c.GameObject).Where(o => o.Name.StartsWith(name + " ", StringComparison.Ordinal))];
    }

    public static Mesh? MeshOf(GameObject obj) => obj.GetComponent<MeshRenderer>()?.Mesh ?? obj.GetComponent<MeshCollider>()?.Mesh;
}
