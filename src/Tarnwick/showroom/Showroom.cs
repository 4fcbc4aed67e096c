/*
 * Fills a scene with a sun, a ground plane, a car made of one visual per block of the starter
 * design, and a camera. The camera gets no position here, because its OrbitCamera sets position
 * and rotation in each LateUpdate from the target given below.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The window's scene until the garage exists: the starter car on level ground under the sun.</summary>
public static class Showroom
{
    /// <summary>Fills the scene and returns the camera that looks at the car.</summary>
    public static Camera Build(Scene scene)
    {
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(48f, -40f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 60f;

        var ground = new GameObject(scene, "Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = ground.Own(FlatGround(400f));
        var grass = new Material(Shader.Lit, "Ground");
        grass.SetColor("_BaseColor", new Color(0.47f, 0.62f, 0.38f));
        renderer.Material = ground.Own(grass);

        var car = new GameObject(scene, "Starter car");
        foreach (var block in VehicleDesign.Starter().Blocks)
            BlockVisuals.Create(block, car.Transform, null, null, "Tarnwick");

        var eye = new GameObject(scene, "Camera");
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var orbit = eye.AddComponent<OrbitCamera>();
        orbit.Target = new Vector3(0, 0.55f, -0.3f);
        return camera;
    }

    /// <summary>
    /// A square centred on the origin, wound clockwise as seen from above. Its texture coordinates
    /// equal x and z, so a size of 400 runs from -200 to 200 and a texture would repeat once per
    /// unit.
    /// </summary>
    private static Mesh FlatGround(float size)
    {
        float h = size / 2;
        var mesh = new Mesh("Ground")
        {
            Positions = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            Normals = [Vector3.Up, Vector3.Up, Vector3.Up, Vector3.Up],
            Uvs = [new(-h, -h), new(-h, h), new(h, h), new(h, -h)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
