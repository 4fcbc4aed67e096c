using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

/// <summary>Simple closed loops to run the generator's stages on.</summary>
internal static class Loops
{
    /// <summary>A circle of points 2 m apart; positive turns right (clockwise seen from above), negative left.</summary>
    public static Vector2[] Circle(int count, bool turnsRight = true)
    {
        float radius = count * 2 / (2 * MathF.PI);
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            double angle = 2 * Math.PI * i / count;
            // Heading +z at the start; a right turn bends toward +x.
            float x = (float)(radius - radius * Math.Cos(angle));
            float z = (float)(radius * Math.Sin(angle));
            points[i] = new Vector2(turnsRight ? x : -x, z);
        }
        return points;
    }

    /// <summary>Two straights a given distance apart, joined by half circles, about 2 m between points.</summary>
    public static Vector2[] Stadium(float apart, float straight)
    {
        var dense = new List<Vector2>();
        float r = apart / 2;
        for (int i = 0; i < 100; i++) dense.Add(new Vector2(0, straight * i / 100));
        for (int i = 0; i < 100; i++)
        {
            double a = Math.PI * i / 100;
            dense.Add(new Vector2((float)(r - r * Math.Cos(a)), straight + (float)(r * Math.Sin(a))));
        }
        for (int i = 0; i < 100; i++) dense.Add(new Vector2(apart, straight - straight * i / 100));
        for (int i = 0; i < 100; i++)
        {
            double a = Math.PI * i / 100;
            dense.Add(new Vector2((float)(r + r * Math.Cos(a)), -(float)(r * Math.Sin(a))));
        }
        return CourseGenerator.Resample(dense.ToArray(), 2).Loop;
    }

    /// <summary>A free course on the loop, ready for finishing.</summary>
    public static CourseData Course(Vector2[] loop)
    {
        var course = new CourseData { Points = loop.Select(p => new Vector3(p.X, 0, p.Y)).ToArray() };
        CourseGenerator.PlainTrack(course);
        return course;
    }

    /// <summary>A flat circle of points 2 m apart, 10 m wide, with a gate at point 0 and nothing else.</summary>
    public static CourseData Ring(int count) => Road(Circle(count));

    /// <summary>A flat road on the loop, 10 m wide, with a gate at point 0 and nothing else.</summary>
    public static CourseData Road(Vector2[] loop)
    {
        var course = Loops.Course(loop);
        int n = course.Count;
        course.Tangents = new Vector3[n];
        course.Distance = new float[n];
        course.Widths = Enumerable.Repeat(10f, n).ToArray();
        course.Dirt = new bool[n];
        course.DirtBump = new float[n];
        course.Checkpoints = [0];
        float distance = 0;
        for (int i = 0; i < n; i++)
        {
            var d = course.Points[(i + 1) % n] - course.Points[(i + n - 1) % n];
            course.Tangents[i] = new Vector3(d.X, 0, d.Z).Normalized;
            course.Distance[i] = distance;
            distance += (course.Points[(i + 1) % n] - course.Points[i]).Length;
        }
        course.Length = distance;
        return course;
    }
}
