using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Scenery;

public class MotionTests
{
    private static float Degrees(Quaternion a, Quaternion b) => Quaternion.Angle(a, b);

    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(-30f, -1f)]
    [InlineData(0f, 0f)]
    public void A_spin_turns_at_its_rate_about_its_own_axis(float rate, float sign)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var wheel = new GameObject(scene, "Wheel");
        var spin = wheel.AddComponent<Spin>();
        spin.DegreesPerSecond = rate;
        for (int i = 0; i < 10; i++) scene.Frame(0.1f);
        // One second at 30 °/s: forward turns 30° toward +x for a positive rate.
        var forward = wheel.Transform.Rotation * Vector3.Forward;
        Assert.Equal(sign * 0.5f, forward.X, 3);
        Assert.Equal(Maths.Abs(sign) > 0 ? 0.8660254f : 1f, forward.Z, 3);
    }

    [Fact]
    public void A_sway_swings_about_its_rest_pose_without_drifting()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var kelp = new GameObject(scene, "Kelp");
        var rest = Quaternion.Euler(0, 40, 0);
        kelp.Transform.LocalRotation = rest;
        var sway = kelp.AddComponent<Sway>();
        sway.Degrees = 10;
        sway.Period = 4;
        float largest = 0;
        // Eight full periods in frames of 0.1 s: a quarter period in, the swing peaks; whole periods return to rest.
        for (int i = 1; i <= 320; i++)
        {
            scene.Frame(0.1f);
            largest = Maths.Max(largest, Degrees(rest, kelp.Transform.LocalRotation));
            if (i % 40 == 0) Assert.True(Degrees(rest, kelp.Transform.LocalRotation) < 0.05f, $"frame {i}");
        }
        Assert.InRange(largest, 9.9f, 10.01f);
    }

    [Fact]
    public void A_gondola_under_a_turning_wheel_stays_level_until_its_reference_goes()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var level = new GameObject(scene, "Course");
        var wheel = new GameObject(scene, "Wheel");
        var spin = wheel.AddComponent<Spin>();
        spin.Axis = Vector3.Forward;
        spin.DegreesPerSecond = 45;
        var gondola = new GameObject("Gondola", wheel.Transform);
        gondola.Transform.LocalPosition = new Vector3(0, -10, 0);
        gondola.AddComponent<KeepUpright>().Reference = level.Transform;
        for (int i = 0; i < 20; i++) scene.Frame(0.1f);
        // Two seconds at 45 °/s: a quarter turn, so the gondola has swung round from below to one side, level.
        Assert.Equal(10, Maths.Abs(gondola.Transform.Position.X), 2);
        Assert.True(Degrees(Quaternion.Identity, gondola.Transform.Rotation) < 0.01f);

        // Without its reference the gondola turns with the wheel again: 4.5° more per frame.
        level.Destroy();
        var before = gondola.Transform.Rotation;
        scene.Frame(0.1f);
        scene.Frame(0.1f);
        Assert.Equal(9, Degrees(before, gondola.Transform.Rotation), 2);
    }
}
