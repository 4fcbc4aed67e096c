/*
 * Builds a display scene in code: Build calls one helper each for light, floor, blocks, car and
 * camera, then hands back the camera. The helpers share only the scene passed in, and each adds
 * its own root object to it. Catalogue blocks and the car's blocks both get their shapes from
 * BlockVisuals. Placement is by fixed numbers that the camera does not adapt to, so moving or
 * enlarging the grid can take it out of view.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>A studio scene with every block type on a grid of plinths and the starter car beside them.</summary>
public static class BlockShowcase
{
    private const float Spacing = 2.1f;

    /// <summary>Fills the scene and returns the camera that frames it.</summary>
    public static Camera Build(Scene scene)
    {
        LightTheStudio(scene);
        LayTheFloor(scene);
        ShowEveryBlock(scene);
        ParkTheStarterCar(scene);
        return PlaceCamera(scene);
    }

    private static void LightTheStudio(Scene scene)
    {
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.ShadowDistance = 40f;
    }

    private static void LayTheFloor(Scene scene)
    {
        var floor = new GameObject(scene, "Floor");
        floor.AddComponent<MeshRenderer>().Mesh = floor.Own(Plane(60f));
        var m = new Material(Shader.Lit, "Floor");
        m.SetColor("_BaseColor", new Color(0.78f, 0.8f, 0.76f));
        floor.GetComponent<MeshRenderer>()!.Material = floor.Own(m);
    }

    private static void ShowEveryBlock(Scene scene)
    {
        var shelf = new GameObject(scene, "Blocks");
        // The columns are centred on the shelf, so this shift puts them at x -8.35 to -2.05, left
        // of the car at 2.9.
        shelf.Transform.LocalPosition = new Vector3(-5.2f, 0, 0.6f);
        for (int i = 0; i < BlockCatalog.All.Count; i++)
        {
            BlockType type = BlockCatalog.All[i];
            int column = i % 4, row = i / 4;
            var spot = new GameObject(BlockCatalog.DisplayName(type), shelf.Transform);
            // Block 5 is column 1, row 1, so it lands at x -1.05, z 1.05. Rows past the fourth
            // keep going towards the camera, as nothing limits them.
            spot.Transform.LocalPosition = new Vector3(column * Spacing - 1.5f * Spacing, 0, (1.5f - row) * Spacing);
            Int3 size = BlockCatalog.DefaultSize(type);
            var block = BlockData.Create(type, Int3.Zero, size, 0);
            // Turned to show its front (lenses, plate face) to the camera, and centred over its spot.
            var holder = new GameObject("Holder", spot.Transform);
            holder.Transform.LocalRotation = Quaternion.Euler(0, 180f, 0);
            // The half turn swings the block to the negative side of its origin, so the offset
            // back is positive: 0.25 for a size of 2.
            holder.Transform.LocalPosition = new Vector3(size.X * 0.125f, 0.02f, size.Z * 0.125f);
            BlockVisuals.Create(block, holder.Transform, null, null, "Tarnwick");
            // Hung on the spot rather than the holder, so the half turn does not reverse the text.
            Label(spot.Transform, BlockCatalog.DisplayName(type), new Vector3(0, 0.01f, -0.75f));
        }
    }

    private static void ParkTheStarterCar(Scene scene)
    {
        var car = new GameObject(scene, "Starter car");
        car.Transform.LocalPosition = new Vector3(2.9f, 0, 0.8f);
        car.Transform.LocalRotation = Quaternion.Euler(0, -30f, 0);
        foreach (var block in VehicleDesign.Starter().Blocks)
            BlockVisuals.Create(block, car.Transform, null, null, "Tarnwick");
    }

    private static Camera PlaceCamera(Scene scene)
    {
        var eye = new GameObject(scene, "Camera");
        eye.Transform.Position = new Vector3(-1.4f, 13.5f, -12.5f);
        // The position must be set first, since the direction is taken from it; it points about 46
        // degrees down with no sideways turn.
        eye.Transform.Rotation = Quaternion.LookRotation(new Vector3(-1.4f, 0.2f, 0.4f) - eye.Transform.Position);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        return camera;
    }

    private static void Label(Transform parent, string text, Vector3 at)
    {
        var label = new GameObject("Label", parent);
        label.Transform.LocalPosition = at;
        // Lying flat, readable from the camera's side of the shelf.
        label.Transform.LocalRotation = Quaternion.Euler(90f, 0, 0);
        var t = label.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = 48;
        t.CharacterSize = 0.05f;
        t.Color = new Color(0.12f, 0.13f, 0.16f);
    }

    private static Mesh Plane(float size)
    {
        float h = size / 2;
        // Four corners at plus and minus h, with both triangles wound the same way so that they
        // face up like the normals.
        var mesh = new Mesh("Floor")
        {
            Positions = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            Normals = [Vector3.Up, Vector3.Up, Vector3.Up, Vector3.Up],
            Uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
