namespace Tarnwick.Platform;

/// <summary>A tracked part of a headset: the head itself or one of the two hand controllers.</summary>
public enum XrNode
{
    Head = 0,
    LeftHand = 1,
    RightHand = 2,
}
