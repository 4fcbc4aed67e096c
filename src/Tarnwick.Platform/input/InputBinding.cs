namespace Tarnwick.Platform;

/// <summary>
/// One binding of an action: a single control path, or a composite (such as "1DAxis") made of named parts, each
/// a control path. Paths are kept as given, also for devices this machine does not have.
/// </summary>
public sealed class InputBinding
{
    /// <summary>A named part of a composite binding.</summary>
    public readonly record struct Part(string Name, ControlPath Path);

    private readonly InputControl[] controls;

    internal InputBinding(ControlPath path)
    {
        Path = path;
        Parts = [];
        controls = [InputControl.Resolve(path)];
    }

    internal InputBinding(string composite, Part[] parts, InputControl[] controls)
    {
        Composite = composite;
        Parts = parts;
        this.controls = controls;
    }

    /// <summary>The control of a single binding; none for a composite.</summary>
    public ControlPath? Path { get; }

    /// <summary>The composite's kind, such as "1DAxis"; none for a single binding.</summary>
    public string? Composite { get; }

    public IReadOnlyList<Part> Parts { get; }

    /// <summary>Every control path of the binding, the composite's parts in order.</summary>
    public IEnumerable<ControlPath> Paths => Path is { } p ? [p] : Parts.Select(x => x.Path);

    /// <summary>A "1DAxis": its "Positive" part minus its "Negative" part, so both held read 0.</summary>
    internal float Read(InputState input) => Composite == null
        ? controls[0].Read(input)
        : controls[1].Read(input) - controls[0].Read(input);

    internal bool PressedThisFrame(InputState input)
    {
        foreach (var c in controls)
            if (c.PressedThisFrame(input)) return true;
        return false;
    }
}
