using System.Globalization;

namespace Game.Tests.Numbers;

/// <summary>
/// Runs the code inside it under one number locale, and puts the previous one back. The locale
/// flows with the async context, so tests running in parallel do not see each other's.
/// </summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}

/// <summary>
/// Base of the number tests whose texts use "." as the decimal separator: they run under the
/// invariant locale whatever the machine's.
/// </summary>
public abstract class InvariantCultureTests : IDisposable
{
    private readonly CultureScope scope = new("");

    public void Dispose() => scope.Dispose();
}
