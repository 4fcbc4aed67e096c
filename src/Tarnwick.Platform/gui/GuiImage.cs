namespace Tarnwick.Platform;

/// <summary>
/// A nine-slice background: the texture's border texels keep their size, the middle stretches. The texture may hold
/// several texels per GUI unit, so corners stay smooth when the GUI is scaled up; the overflow draws outside the
/// control's rectangle (for shadows and glows).
/// </summary>
public sealed record GuiImage(Texture2D Texture, GuiOffset BorderTexels, float TexelsPerUnit = 1, GuiOffset Overflow = default);
