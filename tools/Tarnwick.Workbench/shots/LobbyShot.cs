/*
 * Builds the lobby, dresses it with fixed labels, colors and cars, and writes one picture from a
 * camera chosen by the view name. Garage, color and ready spot indexes are used together, so a car
 * carries the color of its own number. The fixed indexes need at least seven garages and a player
 * color for each.
 */
using Tarnwick;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>The lobby in daylight with an open garage, a car on its pad and two cars parked on the READY platform.</summary>
public static class LobbyShot
{
    public static int Write(string file, int width, int height, string view)
    {
        var scene = new Scene();
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = Quaternion.Euler(45f, -30f, 0f);
        sun.AddComponent<Light>().ShadowDistance = 160f;

        var lobby = new GameObject(scene, "Lobby").AddComponent<LobbyBuilder>();
        lobby.Build();
        for (int i = 0; i < lobby.Garages.Count; i++)
        {
            lobby.Garages[i].Paint(LobbyBuilder.PlayerColors[i]);
            // The first three garages read "Bot 1" to "Bot 3"; the numbering runs on, so the
            // fourth reads "Player 4".
            lobby.Garages[i].SetLabel(i < 3 ? "Bot " + (i + 1) : "Player " + (i + 1), Color.White);
        }
        var open = lobby.Garages[6];
        open.Snap(true);
        VehicleBody.Spawn(scene, LobbyBot.DesignFor(6, LobbyBuilder.PlayerColors[6]), open.PadPosition, open.Facing);
        lobby.Garages[5].Snap(true);
        foreach (int spot in (ReadOnlySpan<int>)[1, 5])
            VehicleBody.Spawn(scene, LobbyBot.DesignFor(spot, LobbyBuilder.PlayerColors[spot]), lobby.ReadySpot(spot),
                Quaternion.AngleAxis(180f, Vector3.Up));

        // Positions are world coordinates tied to the lobby's built layout and must be adjusted if
        // that moves. Any other view name gives the high overall picture, which also gets the
        // wider lens below.
        var (eye, look) = view switch
        {
            "garages" => (new Vector3(36f, 9f, -18f), new Vector3(40f, 2.5f, -48f)),
            "ready" => (new Vector3(60f, 12f, 4f), new Vector3(82f, 0f, -20f)),
            _ => (new Vector3(10f, 95f, 130f), new Vector3(5f, 0f, -10f)),
        };
        var cameraObject = new GameObject(scene, "Camera");
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.Rotation = Quaternion.LookRotation(look - eye);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = view is "garages" or "ready" ? 50f : 60f;

        scene.Frame(0f);
        var pixels = OffscreenRenderer.Capture(scene, camera, width, height);
        PngFile.Write(file, width, height, pixels);
        Console.WriteLine($"wrote {file} ({width}×{height})");
        return 0;
    }
}
