/*
 * Exercises how Singleton<T> creates its instance: once under concurrent first requests, anew
 * after ResetForTests, and on a later request after a constructor that threw. The nested types
 * steer and count construction through static fields, so each test resets its singleton before
 * relying on them.
 */
using Modules.Patterns;

namespace Game.Tests.Core;

[Collection(GlobalState.Name)]
public class SingletonTests
{
    private sealed class Fragile
    {
        public static bool Broken = true;

        public Fragile()
        {
            if (Broken) throw new InvalidDataException("settings are bad");
        }
    }

    private sealed class Slow
    {
        public static int Made;

        public Slow()
        {
            Interlocked.Increment(ref Made);
            Thread.Sleep(20); // keeps the first creation open while the other threads arrive
        }
    }

    [Fact]
    public void ConcurrentFirstRequestsCreateOneInstance()
    {
        Singleton<Slow>.ResetForTests();
        Slow.Made = 0;
        const int threads = 16;
        var seen = new Slow[threads];
        // Releases the 16 threads together; with staggered starts, one could finish creating the
        // instance before the others asked.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            seen[i] = Singleton<Slow>.Instance;
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.Equal(1, Slow.Made);
        Assert.All(seen, s => Assert.Same(seen[0], s));

        Singleton<Slow>.ResetForTests();
        Assert.NotSame(seen[0], Singleton<Slow>.Instance);
        // One creation came from the threads and one from the request after the reset.
        Assert.Equal(2, Slow.Made);
    }

    [Fact]
    public void AFailingConstructorRaisesItsOwnErrorAndIsRetriedLater()
    {
        Singleton<Fragile>.ResetForTests();
        // Assert.Throws wants exactly this type, so the constructor's error wrapped in a
        // TypeInitializationException would fail.
        var e = Assert.Throws<InvalidDataException>(() => Singleton<Fragile>.Instance);
        Assert.Equal("settings are bad", e.Message);

        Fragile.Broken = false;
        var made = Singleton<Fragile>.Instance;
        Assert.Same(made, Singleton<Fragile>.Instance);
    }
}
