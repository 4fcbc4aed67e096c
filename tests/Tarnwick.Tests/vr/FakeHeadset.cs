/*
 * Replaces a real headset in tests: poses come back as they were set, and haptic impulses pile up
 * in a list for the test to read.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vr;

/// <summary>A headset whose state a test sets: poses per node, and the haptic impulses it was sent.</summary>
internal sealed class FakeHeadset : IHeadset
{
    /// <summary>
    /// Indexed by the number of the XrNode, so a node above 2 throws; a node without a set pose
    /// reads as lost.
    /// </summary>
    private readonly XrPose[] poses = [XrPose.Lost, XrPose.Lost, XrPose.Lost];

    public string Model { get; set; } = "Quest test headset";
    public string DisplayName => "test display";
    public bool DisplayActive { get; set; } = true;
    public bool HeadTracked { get; set; } = true;
    public bool Stopped { get; private set; }
    public List<(XrNode Hand, int Channel, float Amplitude, float Seconds)> Impulses { get; } = [];

    public XrPose Pose(XrNode node) => poses[(int)node];
    public void SetPose(XrNode node, Vector3 position, Quaternion rotation) => poses[(int)node] = new XrPose(position, rotation, true);
    public bool IsValid(XrNode node) => !Stopped;
    public void SendHapticImpulse(XrNode hand, int channel, float amplitude, float seconds) => Impulses.Add((hand, channel, amplitude, seconds));

    /// <summary>
    /// Leaves the poses and HeadTracked as they are.
    /// </summary>
    public void StopSubsystems()
    {
        Stopped = true;
        DisplayActive = false;
    }
}
