using Engine;

namespace Game.Tests.Support;

/// <summary>A fresh headless engine per test, reset again after it.</summary>
public abstract class HeadlessTest : IDisposable
{
    protected readonly HeadlessHost Host = new();

    public virtual void Dispose() => Host.Dispose();
}
