namespace Tarnwick.Platform;

/// <summary>A tracked pose in the headset's tracking space (the origin rig's local space), metres.</summary>
public readonly record struct XrPose(Vector3 Position, Quaternion Rotation, bool Tracked)
{
    public static readonly XrPose Lost = new(Vector3.Zero, Quaternion.Identity, false);
}
