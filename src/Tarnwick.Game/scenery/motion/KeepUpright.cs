using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Holds its object's world rotation equal to a reference's, after the parent has turned (a gondola stays level).</summary>
public sealed class KeepUpright : Component
{
    /// <summary>Whose world rotation to copy; while unset or destroyed the object turns with its parent.</summary>
    public Transform? Reference;

    protected override void LateUpdate()
    {
        if (Reference == null || Reference.GameObject.IsDestroyed) return;
        Transform.Rotation = Reference.Rotation;
    }
}
