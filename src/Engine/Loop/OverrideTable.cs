using System.Reflection;

namespace Engine;

[Flags]
internal enum Overrides
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    ApplicationEvents = 8,
}

/// <summary>
/// Which per-frame calls a component type overrides, worked out once per type, so the loop
/// never calls an empty Update on a component that has none.
/// </summary>
internal static class OverrideTable
{
    private static readonly Dictionary<Type, Overrides> known = new();

    public static Overrides Of(Type type)
    {
        if (known.TryGetValue(type, out var found)) return found;
        var result = Overrides.None;
        if (Overridden(type, "FixedUpdate")) result |= Overrides.FixedUpdate;
        if (Overridden(type, "Update")) result |= Overrides.Update;
        if (Overridden(type, "LateUpdate")) result |= Overrides.LateUpdate;
        if (Overridden(type, "OnApplicationPause", typeof(bool))
            || Overridden(type, "OnApplicationFocus", typeof(bool))
            || Overridden(type, "OnApplicationQuit"))
            result |= Overrides.ApplicationEvents;
        known[type] = result;
        return result;
    }

    private static bool Overridden(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method != null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component)
            && method.DeclaringType != typeof(Component);
    }
}
