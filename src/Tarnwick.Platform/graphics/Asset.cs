using System.Collections.Concurrent;

namespace Tarnwick.Platform;

/// <summary>A mesh, material or texture. Destroying it frees what the renderer made of it.</summary>
public abstract class Asset : IOwnedResource
{
    private static readonly ConcurrentQueue<IDisposable> releases = new();

    public string Name { get; set; } = "";
    public bool IsDestroyed { get; private set; }

    /// <summary>The renderer's copy (GPU buffers); owned and read by the renderer only.</summary>
    internal IDisposable? RendererData { get; set; }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroyed();
        if (RendererData != null)
        {
            releases.Enqueue(RendererData);
            RendererData = null;
        }
    }

    protected virtual void OnDestroyed() { }

    /// <summary>GPU resources of destroyed assets, released by the renderer on its own thread.</summary>
    internal static bool TryTakeRelease(out IDisposable? item) => releases.TryDequeue(out item);

    public override string ToString() => Name;
}
