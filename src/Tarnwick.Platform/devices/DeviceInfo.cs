namespace Tarnwick.Platform;

/// <summary>What the program runs on, as the host reports it: the host fills it in, game code reads it.</summary>
public sealed class DeviceInfo
{
    /// <summary>A phone, tablet or standalone headset rather than a desktop.</summary>
    public bool Mobile { get; set; }

    /// <summary>The headset runtime, when one is loaded.</summary>
    public IHeadset? Headset { get; set; }

    /// <summary>The phone or tablet platform, when the game runs on one.</summary>
    public IPhone? Phone { get; set; }
}
