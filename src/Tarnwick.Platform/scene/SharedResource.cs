namespace Tarnwick.Platform;

/// <summary>
/// A process-wide resource made on first use and again after it is destroyed. Scenes on several threads may ask at
/// once: they all get the same one, and only once it is finished. A maker that returns null is tried again next time.
/// </summary>
public sealed class SharedResource<T>(Func<T?> make) where T : class, IOwnedResource
{
    private readonly Lock gate = new();
    private volatile T? made;

    /// <summary>The resource; for makers that always make one.</summary>
    public T Value => ValueOrNull ?? throw new InvalidOperationException(typeof(T).Name + " could not be made");

    /// <summary>The resource, or null while its maker finds nothing to make it from.</summary>
    public T? ValueOrNull
    {
        get
        {
            if (made is { IsDestroyed: false } ready) return ready;
            lock (gate)
            {
                if (made is not { IsDestroyed: false }) made = make();
                return made;
            }
        }
    }
}
