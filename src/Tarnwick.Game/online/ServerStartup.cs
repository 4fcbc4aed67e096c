using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The load-time hook that keeps the XR runtime from starting where no standalone headset runs the game.</summary>
public static class ServerStartup
{
    /// <summary>The device's model name; desktop platforms give none.</summary>
    public static string DeviceModel { get; set; } = "";

    /// <summary>XR stays off on servers, on test clients and on every device but a standalone headset.</summary>
    public static bool ShouldSkipXR(bool dedicatedServer, bool testClient, string? deviceModel) =>
        dedicatedServer || testClient || !IsQuestDevice(deviceModel);

    public static bool IsQuestDevice(string? deviceModel)
    {
        string model = deviceModel ?? "";
        return model.Contains("Quest", StringComparison.OrdinalIgnoreCase) || model.Contains("Oculus", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Runs once before the first scene: this platform starts no XR runtime by itself, so skipping it is the
    /// decision and its log line.
    /// </summary>
    public static bool SkipXR()
    {
        if (!ShouldSkipXR(CommandLine.DedicatedServer, CommandLine.TestClient, DeviceModel)) return false;
        Log.Info("[startup] XR start-up skipped for flat-screen target");
        return true;
    }
}
