/*
 * Checks how FogZones blends the scene's fog towards the zone around the camera and puts the
 * scene's own settings back afterwards. Setup builds a scene with known fog and two overlapping
 * zones; a test then moves the camera and calls Frame, which advances the blend weight by the time
 * given.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

public class FogZonesTests
{
    private static readonly Color Haze = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color Smoke = new(0.9f, 0.2f, 0.1f, 1);

    private static (Scene Scene, FogZones Zones, Transform Camera) Setup(bool sceneFog)
    {
        var scene = new Scene();
        scene.Render.Fog = sceneFog;
        scene.Render.FogColor = Haze;
        scene.Render.FogDensity = 0.01f;
        scene.Render.FogMode = FogMode.Linear;
        var camera = new GameObject(scene, "Camera").AddComponent<Camera>().Transform;
        var zones = new GameObject(scene, "Course 1").AddComponent<FogZones>();
        // This zone ends at height 10 and the next has no top. Both contain the origin, where the
        // one added first wins.
        zones.Add([new Vector3(0, 0, 0)], 20, Smoke, 0.05f, 10);
        zones.Add([new Vector3(5, 0, 0)], 20, Color.White, 0.2f);
        return (scene, zones, camera);
    }

    [Fact]
    public void InsideAZoneTheSceneFogBlendsTowardItAndComesBackOnLeaving()
    {
        var (scene, zones, camera) = Setup(true);
        camera.Position = new Vector3(0, 2, 0);
        scene.Frame(0.1f);
        // Finite top: 6 per second, so 0.6 after 0.1 s, from the scene fog toward the earlier zone.
        Assert.Equal(0.6f, zones.Weight, 4);
        Assert.Equal(FogMode.ExponentialSquared, scene.Render.FogMode);
        Assert.Equal(0.01f + (0.05f - 0.01f) * 0.6f, scene.Render.FogDensity, 5);
        Assert.Equal(0.5f + (0.9f - 0.5f) * 0.6f, scene.Render.FogColor.R, 5);

        camera.Position = new Vector3(0, 2, 100);
        scene.Frame(0.1f);
        // Fading out is slower than fading in: 0.6 per second takes 0.06 off in this frame. The
        // ten frames below would take off 0.6, more than the 0.54 left, so the weight stops at 0
        // and the scene's values are back exactly.
        Assert.Equal(0.54f, zones.Weight, 4);
        for (int i = 0; i < 10; i++) scene.Frame(0.1f);
        Assert.Equal(0, zones.Weight);
        Assert.Equal(FogMode.Linear, scene.Render.FogMode);
        Assert.Equal(Haze, scene.Render.FogColor);
        Assert.Equal(0.01f, scene.Render.FogDensity);
    }

    [Fact]
    public void AboveTheTopTheNextZoneApplies()
    {
        var (scene, zones, camera) = Setup(false);
        // Height 12 is above the first zone's top, so the second applies: 0.25 s × 0.6 = 0.15.
        camera.Position = new Vector3(0, 12, 0);
        scene.Frame(0.25f);
        // Unlimited top: 0.6 per second; no scene fog, so from the zone's own colour at density 0.
        Assert.Equal(0.15f, zones.Weight, 4);
        Assert.True(scene.Render.Fog);
        Assert.Equal(Color.White, scene.Render.FogColor);
        Assert.Equal(0.2f * 0.15f, scene.Render.FogDensity, 5);
    }

    [Fact]
    public void RemovingTheZonesRestoresTheSceneFog()
    {
        var (scene, zones, camera) = Setup(false);
        camera.Position = Vector3.Zero;
        scene.Frame(0.1f);
        Assert.True(scene.Render.Fog);
        // A fade would take off just 0.06 of the weight in the next frame, so removal has to
        // restore the settings at once.
        zones.GameObject.Destroy();
        scene.Frame(0.1f);
        Assert.False(scene.Render.Fog);
        Assert.Equal(FogMode.Linear, scene.Render.FogMode);
    }
}
