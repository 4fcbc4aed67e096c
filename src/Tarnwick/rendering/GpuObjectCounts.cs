namespace Tarnwick;

/// <summary>GPU objects a renderer made and has not deleted yet: mesh buffers, textures, render targets and the rest.</summary>
public readonly record struct GpuObjectCounts(int Meshes, int Textures, int RenderTargets, int Other)
{
    public int Total => Meshes + Textures + RenderTargets + Other;
}
