namespace Tarnwick.Platform;

/// <summary>The buttons of a hand controller, named as the input bindings name them.</summary>
public enum XrButton
{
    TriggerButton = 0,
    GripButton = 1,
    PrimaryButton = 2,
    SecondaryButton = 3,
    MenuButton = 4,
    Primary2DAxisClick = 5,
}
