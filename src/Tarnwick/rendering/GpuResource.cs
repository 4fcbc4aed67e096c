using Silk.NET.OpenGL;

namespace Tarnwick;

/// <summary>GPU objects made by one renderer; disposing from any thread queues them for that renderer to delete.</summary>
internal abstract class GpuResource : IDisposable
{
    protected GpuResource(Renderer owner)
    {
        Owner = owner;
        owner.Track(this);
    }

    public Renderer Owner { get; }
    public bool Released { get; private set; }

    /// <summary>True when this object belongs to the given renderer and still exists.</summary>
    public bool IsLiveFor(Renderer renderer) => Owner == renderer && !Released && !renderer.IsDisposed;

    public void Dispose() => Owner.QueueRelease(this);

    /// <summary>Deletes the GL objects; the owner's context must be current.</summary>
    internal void ReleaseNow(GL gl)
    {
        if (Released) return;
        Released = true;
        Delete(gl);
        // Released directly (a replaced screen target, a one-off capture) as well as from the queue.
        Owner.Untrack(this);
    }

    protected abstract void Delete(GL gl);
}
