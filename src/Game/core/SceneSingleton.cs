using Engine;

namespace Modules.Patterns;

/// <summary>
/// Holder of a manager that lives on a scene object. <see cref="Instance"/> finds the one in the
/// loaded scenes, or makes an object named after the type to carry it. Main thread only.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : Component, new()
{
    public const string DuplicateError = "More than one SceneSingleton occurred.";

    private static T? instance;

    /// <summary>
    /// The component, found or created on first use and again once the engine has destroyed it.
    /// One found in a scene lives with that scene unless it keeps itself; one created here
    /// survives scene loads.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (instance is { IsDestroyed: false }) return instance;

            var found = SceneObject.FindObjectsOfType<T>();
            instance = found.Count > 0 ? found[0] : null;
            if (found.Count > 1)
            {
                Log.Error(DuplicateError);
                return instance!;
            }
            if (instance == null)
            {
                var name = typeof(T).Name;
                var carrier = SceneObject.Find(name) ?? new SceneObject(name);
                instance = carrier.AddComponent<T>();
                SceneObject.DontDestroyOnLoad(carrier);
            }
            return instance;
        }
    }
}
