namespace Runtime;

/// <summary>
/// The calls that the stand-ins of services not built yet have received, in order, so that the
/// start-up order can be checked. Each stand-in stops recording here when its service is built.
/// </summary>
public static class StandInCalls
{
    private static readonly List<string> calls = new();

    /// <summary>A copy of the calls so far, oldest first.</summary>
    public static List<string> All
    {
        get
        {
            lock (calls) return new List<string>(calls);
        }
    }

    public static void Clear()
    {
        lock (calls) calls.Clear();
    }

    internal static void Record(string call)
    {
        lock (calls) calls.Add(call);
    }
}
