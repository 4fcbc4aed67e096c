/*
 * Tests when a trail lays points, what each point records and when points expire. NewTrail builds
 * a scene with one trail, and each test moves the object and then runs a frame, since points are
 * laid and removed as frames run. All expected times are multiples of the fixed frame length.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public class TrailRendererTests
{
    /// <summary>
    /// A quarter second is exact in binary, so point times can be compared without tolerance. It is
    /// also below the cap on game time per frame.
    /// </summary>
    private const float Frame = 0.25f;

    private static (Scene Scene, TrailRenderer Trail) NewTrail(float lifetime = 1f, float spacing = 0.3f)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var trail = new GameObject(scene, "trail").AddComponent<TrailRenderer>();
        trail.Time = lifetime;
        trail.MinVertexDistance = spacing;
        return (scene, trail);
    }

    [Fact]
    public void A_point_is_laid_each_time_the_object_has_moved_the_minimum_distance_from_the_last()
    {
        var (scene, trail) = NewTrail(lifetime: 100f);
        // 0.125 m a frame against 0.3 m spacing: from 0 the next points are the first steps at least 0.3 m on.
        for (int i = 0; i <= 10; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.125f, 0, 0);
            scene.Frame(Frame);
        }
        Assert.Equal([0f, 0.375f, 0.75f, 1.125f], trail.Points.Select(p => p.Position.X));
        // The clock has already advanced when a point is laid, so the step with i = 3 gives 4 ×
        // 0.25 = 1.0.
        Assert.Equal([0.25, 1.0, 1.75, 2.5], trail.Points.Select(p => p.Time));
    }

    [Fact]
    public void Each_point_records_the_objects_z_axis_where_it_was_laid()
    {
        var (scene, trail) = NewTrail(lifetime: 100f);
        // Forward serves as the up hint because the direction looked along is itself Up, and
        // parallel vectors would leave the roll undefined.
        trail.Transform.Rotation = Quaternion.LookRotation(Vector3.Up, Vector3.Forward);
        scene.Frame(Frame);
        // The move of 1 exceeds the 0.3 spacing, so a second point is laid while the first keeps
        // its old facing.
        trail.Transform.SetPose(new Vector3(0, 0, 1), Quaternion.LookRotation(Vector3.Right));
        scene.Frame(Frame);
        Assert.Equal(1f, trail.Points[0].Facing.Y, 5);
        Assert.Equal(1f, trail.Points[1].Facing.X, 5);
    }

    [Fact]
    public void Points_expire_after_their_lifetime_and_the_age_fraction_runs_from_new_to_old()
    {
        var (scene, trail) = NewTrail(lifetime: 1f);
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            scene.Frame(Frame);
        }
        // Laid at 0.25, 0.5 and 0.75 s.
        Assert.Equal(3, trail.Points.Count);
        // The first point is 0.75 - 0.25 = 0.5 s old, half of its 1 s lifetime.
        Assert.Equal(0.5f, trail.AgeFraction(trail.Points[0].Time, scene.Clock.Time), 5);
        scene.Frame(Frame);
        scene.Frame(Frame);
        // At 1.25 s the first point is 1 s old and gone.
        Assert.Equal([1f, 2f], trail.Points.Select(p => p.Position.X));
        int version = trail.Version;
        scene.Frame(Frame);
        Assert.Equal([2f], trail.Points.Select(p => p.Position.X));
        // Losing a point changes the version too, so it marks removals and not only additions.
        Assert.NotEqual(version, trail.Version);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_auto_destructing_trail_goes_with_its_object_once_its_last_point_expired(bool autoDestruct)
    {
        var (scene, trail) = NewTrail(lifetime: 1f);
        scene.Frame(Frame);
        trail.Transform.Position = new Vector3(1, 0, 0);
        scene.Frame(Frame);
        trail.AutoDestruct = autoDestruct;
        // The last point was laid at 0.5 s; it has expired at 1.5 s.
        scene.Frame(Frame);
        scene.Frame(Frame);
        scene.Frame(Frame);
        // The clock stands at 1.25 s and the last point is 0.75 s old, so the object must still be
        // there in both cases.
        Assert.False(trail.GameObject.IsDestroyed);
        scene.Frame(Frame);
        Assert.Equal(autoDestruct, trail.GameObject.IsDestroyed);
        Assert.Equal(autoDestruct, scene.Find("trail") == null);
    }
}
