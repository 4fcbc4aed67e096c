namespace Tarnwick.Platform;

/// <summary>Gamepad axes: two sticks (−1 … 1, y up) and two triggers (0 … 1).</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
