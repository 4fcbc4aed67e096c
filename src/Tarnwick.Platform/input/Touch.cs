namespace Tarnwick.Platform;

/// <summary>
/// One finger on the touch screen as of this frame: its id (unique while it is down), its position in pixels with
/// the origin at the bottom left, whether it is still pressed and whether it went down in this frame.
/// </summary>
public readonly record struct Touch(int Id, Vector2 Position, bool Pressed, bool Began);
