using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The VR driving mode: the controller buttons, or the car's steering wheel and levers grabbed by hand.</summary>
public sealed class VrCockpit : Component
{
    /// <summary>Stored-settings key of the driving mode: 1 = wheel and levers, anything else = controller buttons.</summary>
    public const string PrefKey = "Tarnwick.VrPhysicalControls";

    /// <summary>Whether the stored driving mode is the wheel and levers.</summary>
    public static bool IsPhysical(Settings settings) => settings.GetInt(PrefKey, 0) == 1;

    /// <summary>Stores the driving mode and saves the stored settings at once.</summary>
    public static void SetPhysical(Settings settings, bool on)
    {
        settings.SetInt(PrefKey, on ? 1 : 0);
        settings.Flush();
    }
}
