namespace Tarnwick.Platform;

/// <summary>
/// Poses its object from a tracked node of the scene's headset at the start of every frame, in the parent's
/// space (the origin rig's tracking space), so every update of the frame sees this frame's pose. A node that lost
/// tracking keeps its last pose.
/// </summary>
public sealed class TrackedPose : Component
{
    private Scene? subscribed;

    /// <summary>The head or the hand this object follows.</summary>
    public XrNode Node { get; set; }

    protected internal override void OnEnable()
    {
        subscribed = Scene;
        subscribed.FrameStarted += Follow;
        Follow();
    }

    protected internal override void OnDisable() => Unsubscribe();

    protected internal override void OnDestroy() => Unsubscribe();

    /// <summary>Takes the node's current pose now.</summary>
    public void Follow()
    {
        if (IsDestroyed || Scene.Device.Headset is not { } headset || !headset.IsValid(Node)) return;
        var pose = headset.Pose(Node);
        if (pose.Tracked) Transform.SetLocalPose(pose.Position, pose.Rotation);
    }

    private void Unsubscribe()
    {
        if (subscribed != null) subscribed.FrameStarted -= Follow;
        subscribed = null;
    }
}
