namespace Modules.Database;

/// <summary>
/// Where a collection keeps its record, given as its storage type argument. Every kind other
/// than <see cref="FILE"/> uses the settings store.
/// </summary>
public static class Storage
{
    public interface IKind { }

    public sealed class FILE : IKind { }
    public sealed class SETTINGS : IKind { }
    public sealed class SQLLITE : IKind { }

    internal static bool IsFile<TKind>() where TKind : IKind => typeof(TKind) == typeof(FILE);
}
