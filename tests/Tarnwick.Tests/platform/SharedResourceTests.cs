/*
 * Tests a holder that makes a resource on first use and hands the same one to every caller. One
 * test has eight threads ask at the same moment; the other follows the resource through
 * destruction and through a maker that returns null.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public class SharedResourceTests
{
    [Fact]
    public void Threads_asking_at_once_all_get_the_one_finished_resource()
    {
        int made = 0;
        var shared = new SharedResource<Material>(() =>
        {
            Interlocked.Increment(ref made);
            var m = new Material(Shader.Unlit, "Slow");
            // Finishing takes a while, so a half-made one would be seen if it were handed out early.
            Thread.Sleep(20);
            m.SetColor("_BaseColor", Color.Red);
            return m;
        });
        // The barrier releases all eight threads together, so their first reads collide while the
        // maker is still sleeping.
        using var start = new Barrier(8);
        var seen = new Material[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes only its own slot, so no lock is needed, and the joins below make
            // the writes visible.
            seen[i] = shared.Value;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(1, made);
        Assert.All(seen, m => Assert.Same(seen[0], m));
        Assert.All(seen, m => Assert.Equal(Color.Red, m.GetColor("_BaseColor")));
    }

    [Fact]
    public void A_destroyed_resource_is_made_again_and_a_maker_that_finds_nothing_is_asked_again()
    {
        var shared = new SharedResource<Mesh>(() => new Mesh("Quad"));
        var first = shared.Value;
        Assert.Same(first, shared.Value);
        first.Destroy();
        // Value checks whether the held mesh was destroyed and calls the maker again instead of
        // returning a dead one.
        var second = shared.Value;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);

        bool ready = false;
        // A null result is not remembered: ValueOrNull passes it on, Value throws, and the next
        // request asks the maker again.
        var optional = new SharedResource<Mesh>(() => ready ? new Mesh("Late") : null);
        Assert.Null(optional.ValueOrNull);
        Assert.Throws<InvalidOperationException>(() => optional.Value);
        ready = true;
        Assert.Equal("Late", optional.Value.Name);
    }
}
