using Engine;

namespace Game.Tests;

/// <summary>
/// A test on a fresh headless engine: scenes, clocks, input and the loop start empty and are
/// reset again afterwards, so scene singletons found or made by one test never reach the next.
/// </summary>
public abstract class HostedTest : IDisposable
{
    protected HostedTest() => Host = new HeadlessHost();

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
