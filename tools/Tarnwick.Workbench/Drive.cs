using Tarnwick;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>A window with the starter car on the test ground, driven by the player.</summary>
internal static class Drive
{
    public static int Run()
    {
        var scene = new Scene { Settings = new Settings(Settings.DefaultFolder()) };
        scene.Render.Fog = true;
        scene.Render.FogDensity = 0.004f;

        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 120f;

        var ground = new GameObject(scene, "Test ground");
        ground.AddComponent<TestGround>();
        ground.GetComponent<MeshRenderer>()!.Material = Resources.LoadMaterial("Tarnwick/Ground") ?? ground.Own(PlainGround());

        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.2f, 0), Quaternion.Identity, null, "You");
        var input = new VehicleInput(scene);
        car.UsePlayerInput(input);

        var eye = new GameObject(scene, "Camera");
        eye.AddComponent<Camera>();
        eye.AddComponent<AudioListener>();
        eye.AddComponent<DesktopCamera>().Follow = car;
        eye.AddComponent<DashboardShower>().Car = car;

        Console.WriteLine("W/S or arrows drive and brake, A/D steer, Space handbrake, R resets, C switches to the seat view, Escape frees the mouse.");
        using var host = new WindowHost(scene, "Tarnwick: test drive");
        host.Run();
        scene.Settings.Flush();
        return 0;
    }

    /// <summary>A plain green in case the ground material is missing.</summary>
    private static Material PlainGround()
    {
        var m = new Material(Shader.Lit, "Test ground");
        m.SetColor("_BaseColor", new Color(0.45f, 0.6f, 0.36f));
        // The vertex colours are ground paint weights, not colours.
        m.SetFloat("_VertexColors", 0f);
        return m;
    }

    /// <summary>Shows the car's dashboard in the seat view only, with its speed.</summary>
    private sealed class DashboardShower : Component
    {
        public VehicleBody? Car;

        protected override void LateUpdate()
        {
            var camera = GetComponent<DesktopCamera>();
            if (Car?.Dash == null || camera == null) return;
            Car.Dash.GameObject.SetActive(camera.FirstPerson);
            Car.Dash.Set(Car.SpeedKmh, "", "");
        }
    }
}
