using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    /// <summary>Stored-settings key of the local car.</summary>
    public const string SaveKey = "Tarnwick.Car";

    /// <summary>Where a stored car that could not be read is kept, so that saving the next car cannot lose it.</summary>
    public const string UnreadableKey = "Tarnwick.Car.Unreadable";

    /// <summary>Stored-settings key of the player's name.</summary>
    public const string PlayerNameKey = "Tarnwick.PlayerName";

    /// <summary>The player's name as written on licence plates.</summary>
    public static string LocalPlayerName(Settings settings) =>
        NetProtocol.Clean(settings.GetString(PlayerNameKey, "Player"));

    /// <summary>The stored car, or null when there is none, it is empty or it cannot be read or used.</summary>
    public static VehicleDesign? LoadSaved(Settings settings)
    {
        string text = settings.GetString(SaveKey, "");
        if (text.Length == 0) return null;
        if (Read(text, out string problem) is not { } design)
        {
            Log.Warning("Couldn't read the saved car: " + problem);
            KeepUnreadable(settings, text);
            return null;
        }
        return design.Count == 0 ? null : design;
    }

    // The game tries a failed store again every 2 s: the failure is said once, until a store works again.
    private bool saveFailureReported;

    /// <summary>Stores the committed design under <see cref="SaveKey"/> and writes the settings file; whether both worked.</summary>
    public bool SaveCar()
    {
        try
        {
            var settings = Scene.Settings;
            // Whoever stores first after a start that skipped loading must not bury an unreadable car.
            string stored = settings.GetString(SaveKey, "");
            if (stored.Length > 0 && Read(stored, out _) is null) KeepUnreadable(settings, stored);
            settings.SetString(SaveKey, CommittedJson());
            if (settings.Flush())
            {
                saveFailureReported = false;
                return true;
            }
            ReportSaveFailure("the settings file could not be written");
            return false;
        }
        catch (Exception e)
        {
            ReportSaveFailure(e.Message);
            return false;
        }
    }

    private void ReportSaveFailure(string why)
    {
        if (saveFailureReported) return;
        saveFailureReported = true;
        Log.Warning("Couldn't save the car: " + why);
    }

    // A design that parses and that the builder, the preview and the car can all take; else null and why.
    private static VehicleDesign? Read(string text, out string problem)
    {
        try
        {
            var design = VehicleDesign.FromJson(text);
            if (design.Usable(out problem))
            {
                // As from the network: a channel far outside 0..1 renders the block flat and unlit.
                design.ClampColors();
                return design;
            }
        }
        catch (Exception e)
        {
            problem = e.Message;
        }
        return null;
    }

    private static void KeepUnreadable(Settings settings, string text)
    {
        if (settings.GetString(UnreadableKey, "") == text) return;
        try
        {
            settings.SetString(UnreadableKey, text);
            settings.Flush();
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't keep the unreadable car: " + e.Message);
        }
    }
}
