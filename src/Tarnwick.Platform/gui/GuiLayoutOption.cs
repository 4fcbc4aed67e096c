namespace Tarnwick.Platform;

/// <summary>A size wish for an automatically laid-out control; made by <see cref="GuiLayout"/>'s Width, Height … .</summary>
public readonly record struct GuiLayoutOption(GuiLayoutOption.Kind What, float Value)
{
    /// <summary>Which size the option sets.</summary>
    public enum Kind { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }
}
