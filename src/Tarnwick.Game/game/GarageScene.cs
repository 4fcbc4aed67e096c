using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Puts the game's scene together: sun, sky and fog, the lobby, the car builder, the race course builder, the
/// desktop camera and the controller that ties them together.
/// </summary>
public static partial class GarageScene
{
    /// <summary>Builds the scene around a new controller and returns it.</summary>
    public static GarageGame Build(Scene scene)
    {
        LightTheScene(scene);
        var lobby = new GameObject(scene, "Lobby").AddComponent<LobbyBuilder>();
        var builder = new GameObject(scene, "Car builder").AddComponent<BlockBuilder>();
        var course = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        course.GroundMaterial = GroundMaterial(course.GameObject);
        var eye = new GameObject(scene, "Camera");
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 3000f;
        var view = eye.AddComponent<DesktopCamera>();
        var (origin, locomotion) = BuildXrRig(scene);
        return new GameObject(scene, "Game").AddComponent(new GarageGame
        {
            Lobby = lobby,
            Builder = builder,
            Course = course,
            DesktopCamera = view,
            XrOrigin = origin,
            Locomotion = locomotion,
        });
    }

    /// <summary>The terrain's splat material; a plain earth colour when the resource is missing.</summary>
    private static Material GroundMaterial(GameObject holder)
    {
        if (Resources.LoadMaterial("Tarnwick/Ground") is { } loaded) return loaded;
        var earth = holder.Own(new Material(Shader.Ground, "Ground"));
        earth.SetColor("_BaseColor", new Color(0.46f, 0.36f, 0.24f));
        earth.SetFloat("_VertexColors", 0f);
        return earth;
    }

    private static void LightTheScene(Scene scene)
    {
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 160f;
        var render = scene.Render;
        render.Fog = true;
        render.FogMode = FogMode.ExponentialSquared;
        render.FogDensity = 0.0016f;
        render.FogColor = render.SkyHorizon;
    }
}
