namespace Tarnwick.Platform;

/// <summary>Gamepad buttons by their position on the pad, whatever the labels say.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Select,
    Guide,
    Start,
    LeftStickPress,
    RightStickPress,
    LeftShoulder,
    RightShoulder,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
