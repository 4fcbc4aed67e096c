using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

/// <summary>A hand-made ring course over flat ground, with a car whose run the tests drive by moving it point by point.</summary>
internal sealed class RaceRing
{
    public readonly Scene Scene = new() { RethrowComponentExceptions = true };
    public readonly CourseBuilder Track;
    public readonly CourseData Course;

    /// <param name="groundHeight">Height of the flat ground, or null for none.</param>
    public RaceRing(int points = 300, float width = 12f, int[]? gates = null, float? groundHeight = 0f)
    {
        Course = Ring(points, width, gates ?? [0]);
        if (groundHeight is { } height) Plane("Ground", height);
        Track = new GameObject(Scene, "Course builder").AddComponent<CourseBuilder>();
        Track.Course = Course;
    }

    public int Count => Course.Count;

    public GameObject Plane(string name, float height)
    {
        var plane = new GameObject(Scene, name);
        plane.Transform.Position = new Vector3(0, height, 0);
        plane.AddComponent<MeshCollider>().Mesh = HandlingBench.FlatMesh(600f, 30);
        return plane;
    }

    public VehicleBody Car() => VehicleBody.Spawn(Scene, VehicleDesign.Starter(), new Vector3(0, 0, 0), Quaternion.Identity);

    /// <summary>Puts the car on point k and takes one race step.</summary>
    public static void Put(CourseRun run, int k, float dt = 0.1f, float below = 0f)
    {
        run.Car.PlaceOn(run.Track.WorldPoint(k) - new Vector3(0, below, 0), run.Track.WorldTangent(k), 0.05f);
        run.Update(dt);
    }

    /// <summary>Moves the car forward 10 points a step from its point to point `to` (unwrapped), spending `seconds` in all.</summary>
    public static void Drive(CourseRun run, int from, int to, float seconds)
    {
        int steps = Math.Max(1, (to - from + 9) / 10);
        for (int i = 1; i <= steps; i++)
            Put(run, Math.Min(to, from + i * 10), seconds / steps);
    }

    private static CourseData Ring(int n, float width, int[] gates)
    {
        float radius = n * 2f / (2f * MathF.PI);
        var course = new CourseData
        {
            Points = new Vector3[n],
            Tangents = new Vector3[n],
            Widths = new float[n],
            Distance = new float[n],
            Length = 2f * n,
            Checkpoints = gates,
            Dirt = new bool[n],
            DirtBump = new float[n],
        };
        CourseGenerator.PlainTrack(course);
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            course.Points[i] = new Vector3(radius * MathF.Sin(a), 0, radius * MathF.Cos(a));
            course.Tangents[i] = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            course.Widths[i] = width;
            course.Distance[i] = 2f * i;
        }
        return course;
    }
}
