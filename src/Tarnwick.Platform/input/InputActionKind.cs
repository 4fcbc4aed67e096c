namespace Tarnwick.Platform;

/// <summary>How an action reads its bindings.</summary>
public enum InputActionKind
{
    /// <summary>Pressed while its strongest binding is at least half way; has press and release edges.</summary>
    Button,

    /// <summary>The strongest binding's value, as it comes (a trigger 0 … 1, a "1DAxis" −1 … 1).</summary>
    Value,

    /// <summary>The strongest binding's value clamped to −1 … 1.</summary>
    Axis,
}
