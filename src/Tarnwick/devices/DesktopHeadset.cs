using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A headset stood in for by the desktop window: one tracked head seen in mono through the window and two hands,
/// posed by <see cref="HeadsetControls"/>. Haptic impulses are logged and kept.
/// </summary>
public sealed class DesktopHeadset : IHeadset
{
    /// <summary>The model name it reports: one the start-up check takes for a standalone headset.</summary>
    public const string ModelName = "Quest desktop stand-in";

    /// <summary>One rumble the game asked for.</summary>
    public readonly record struct HapticImpulse(XrNode Hand, int Channel, float Amplitude, float Seconds);

    private readonly XrPose[] poses = new XrPose[3];
    private readonly List<HapticImpulse> impulses = [];
    private bool running;

    public string Model => ModelName;
    public string DisplayName => "Desktop window (mono)";
    public bool DisplayActive => running;
    public bool HeadTracked => running;

    /// <summary>Every haptic impulse so far, oldest first.</summary>
    public IReadOnlyList<HapticImpulse> Impulses => impulses;

    /// <summary>Starts the display and tracking, as the runtime does when the program loads.</summary>
    public void Start() => running = true;

    public void StopSubsystems() => running = false;

    public bool IsValid(XrNode node) => running;

    public XrPose Pose(XrNode node) => running ? poses[(int)node] : XrPose.Lost;

    /// <summary>Moves a node; the stand-in's controls call it.</summary>
    public void SetPose(XrNode node, Vector3 position, Quaternion rotation) => poses[(int)node] = new XrPose(position, rotation, true);

    public void SendHapticImpulse(XrNode hand, int channel, float amplitude, float seconds)
    {
        var impulse = new HapticImpulse(hand, channel, Maths.Clamp01(amplitude), Maths.Max(0, seconds));
        impulses.Add(impulse);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[headset] haptic impulse on the {(hand == XrNode.LeftHand ? "left" : "right")} hand: amplitude {impulse.Amplitude:0.##} for {impulse.Seconds:0.###} s"));
    }
}
