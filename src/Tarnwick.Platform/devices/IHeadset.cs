namespace Tarnwick.Platform;

/// <summary>
/// A head-mounted display with two tracked hand controllers, as the host's runtime reports it. The controllers'
/// buttons arrive through <see cref="InputState.Xr"/>; this gives the poses, haptics and the runtime's state.
/// </summary>
public interface IHeadset
{
    /// <summary>The headset's model name as the runtime reports it.</summary>
    string Model { get; }

    /// <summary>The name of the loaded display device.</summary>
    string DisplayName { get; }

    /// <summary>Whether the XR display is running.</summary>
    bool DisplayActive { get; }

    /// <summary>Whether the head-mounted device reports that it is tracked.</summary>
    bool HeadTracked { get; }

    /// <summary>The node's pose in tracking space; <see cref="XrPose.Lost"/> while it is not tracked.</summary>
    XrPose Pose(XrNode node);

    /// <summary>Whether a device sits in the node's slot.</summary>
    bool IsValid(XrNode node);

    /// <summary>A rumble on a hand controller; amplitude 0 … 1.</summary>
    void SendHapticImpulse(XrNode hand, int channel, float amplitude, float seconds);

    /// <summary>Stops the runtime's display and input; the game then runs flat.</summary>
    void StopSubsystems();
}
