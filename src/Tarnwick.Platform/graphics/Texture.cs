namespace Tarnwick.Platform;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>How a texture repeats beyond 0 … 1.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>Something a material can sample.</summary>
public abstract class Texture : Asset
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
}

/// <summary>A texture of RGBA pixels, bottom row first. Pixels may come from a file, read only when the renderer needs them.</summary>
public sealed class Texture2D : Texture
{
    private Color32[]? pixels;
    private readonly Func<(int Width, int Height, Color32[] Pixels)>? source;
    private int width, height;

    public Texture2D(int width, int height, bool linear = false)
    {
        this.width = width;
        this.height = height;
        Linear = linear;
        pixels = new Color32[width * height];
    }

    /// <summary>A texture whose pixels are decoded on first use; a headless run never decodes them.</summary>
    public Texture2D(string name, Func<(int Width, int Height, Color32[] Pixels)> source, bool linear)
    {
        Name = name;
        this.source = source;
        Linear = linear;
    }

    /// <summary>True for data textures (normal maps, masks) that are not colours in sRGB.</summary>
    public bool Linear { get; }

    public int Version { get; private set; }

    public override int Width { get { EnsureLoaded(); return width; } }
    public override int Height { get { EnsureLoaded(); return height; } }

    public Color32[] Pixels
    {
        get { EnsureLoaded(); return pixels!; }
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        EnsureLoaded();
        pixels![y * width + x] = c;
    }

    public Color32 GetPixel(int x, int y)
    {
        EnsureLoaded();
        return pixels![y * width + x];
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    private void EnsureLoaded()
    {
        if (pixels != null) return;
        var (w, h, p) = source!();
        width = w;
        height = h;
        pixels = p;
    }
}

/// <summary>A texture that a camera draws into.</summary>
public sealed class RenderTexture(int width, int height, int msaaSamples = 1) : Texture
{
    public override int Width { get; } = width;
    public override int Height { get; } = height;
    public int MsaaSamples { get; } = msaaSamples;

    /// <summary>The drawn pixels after <see cref="Capture"/>, bottom row first.</summary>
    public Color32[]? Captured { get; internal set; }

    /// <summary>When set, the renderer reads the pixels back after drawing into this texture.</summary>
    public bool Capture { get; set; }
}
