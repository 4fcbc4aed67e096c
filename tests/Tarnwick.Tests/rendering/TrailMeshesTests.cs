using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

public class TrailMeshesTests
{
    /// <summary>A trail laid along +x at 1 m spacing over three frames of 1 s, then moved half a metre on.</summary>
    private static (Scene Scene, TrailRenderer Trail) LaidAlongX(TrailAlignment alignment)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var trail = new GameObject(scene, "trail").AddComponent<TrailRenderer>();
        trail.Time = 4f;
        trail.MinVertexDistance = 1f;
        trail.Width = 0.5f;
        trail.Alignment = alignment;
        trail.Colors = new Gradient([new(Color.Black, 0), new(Color.White, 1)], [new(1, 0), new(0, 1)]);
        var flat = Quaternion.LookRotation(Vector3.Up, Vector3.Forward);
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.SetPose(new Vector3(i, 0, 0), flat);
            scene.Frame(1f / 3f);
        }
        trail.Transform.Position = new Vector3(2.5f, 0, 0);
        return (scene, trail);
    }

    [Fact]
    public void A_locally_aligned_ribbon_lies_across_its_path_in_the_plane_of_the_objects_z_axis_and_reaches_the_object()
    {
        var (scene, trail) = LaidAlongX(TrailAlignment.Local);
        var mesh = new Mesh();
        TrailMeshes.Build(trail, new Vector3(0, 0, -10), scene.Clock.Time, mesh);
        // Three laid points and the object's own position, two vertices each.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(18, mesh.Triangles.Length);
        var p = mesh.Positions;
        Assert.All(p, v => Assert.Equal(0f, v.Y, 5));
        Assert.Equal(0.5f, (p[1] - p[0]).Length, 5);
        Assert.Equal(0f, (p[1] - p[0]).X, 5);
        Assert.Equal(2.5f, (p[6] + p[7]).X * 0.5f, 5);
        // Ages at 1 s with a 4 s life: laid at 1/3, 2/3 and 1 s, the head now.
        float[] ages = [(1 - 1 / 3f) / 4, (1 - 2 / 3f) / 4, 0, 0];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(1 - ages[i], mesh.Colors[2 * i].A, 4);
            Assert.Equal(ages[i], mesh.Colors[2 * i].R, 4);
        }
    }

    [Fact]
    public void A_camera_facing_ribbon_turns_its_width_across_the_line_of_sight()
    {
        var (scene, trail) = LaidAlongX(TrailAlignment.View);
        var eye = new Vector3(1, 0, -10);
        var mesh = new Mesh();
        TrailMeshes.Build(trail, eye, scene.Clock.Time, mesh);
        var across = mesh.Positions[3] - mesh.Positions[2];
        Assert.Equal(0.5f, across.Length, 5);
        Assert.Equal(0f, Vector3.Dot(across, eye - new Vector3(1, 0, 0)), 4);
        // Seen from straight ahead along −z, the width stands upright.
        Assert.Equal(0.5f, Maths.Abs(across.Y), 4);
    }
}
