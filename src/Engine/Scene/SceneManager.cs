namespace Engine;

/// <summary>
/// Scenes by name, each made by a registered builder. Loading a scene destroys every object of
/// the active scene (OnDisable, then OnDestroy) and builds the new one; objects kept with
/// <see cref="SceneObject.DontDestroyOnLoad"/> live on in <see cref="PersistentScene"/>.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    public const string StartSceneName = "Untitled";

    private static readonly Dictionary<string, Action<Scene>> builders = new();
    private static readonly List<SceneObject> dormantDuringLoad = new();
    private static readonly Scene[] loaded = new Scene[2];
    private static string? pendingLoad;

    static SceneManager() => Reset();

    /// <summary>Where new root objects go.</summary>
    public static Scene ActiveScene => loaded[0];

    /// <summary>Home of the objects that survive scene loads.</summary>
    public static Scene PersistentScene => loaded[1];

    /// <summary>The active scene, then the persistent one: the order every search walks.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>
    /// Registers (or replaces) the builder of scene <paramref name="name"/>. The builder creates the
    /// scene's objects; they wake (Awake, OnEnable) together once it returns, so it can set fields first.
    /// </summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads scene <paramref name="name"/> at the end of the current frame (or of the next one, outside a frame).</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        pendingLoad = name;
    }

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;

        var old = ActiveScene;
        foreach (var root in old.roots.ToArray()) Lifecycle.DestroyObjectNow(root.SceneObject);
        old.IsLoaded = false;

        var scene = new Scene(name) { IsLoading = true };
        loaded[0] = scene;
        try
        {
            builders[name](scene);
        }
        catch (Exception e)
        {
            Lifecycle.Report(e, $"Building scene \"{name}\"");
        }
        finally
        {
            scene.IsLoading = false;
        }
        for (var i = 0; i < dormantDuringLoad.Count; i++) Wake(dormantDuringLoad[i]);
        dormantDuringLoad.Clear();
    }

    internal static void NoteDormant(SceneObject root) => dormantDuringLoad.Add(root);

    /// <summary>Lets a held-back root take part: its hierarchy activates as its own flags say.</summary>
    internal static void Wake(SceneObject root)
    {
        if (!root.dormant || root.destroyed) return;
        root.dormant = false;
        Lifecycle.RefreshActivation(root);
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        if (root.destroyed || root.scene == PersistentScene) return;
        root.scene!.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Every object of the loaded scenes in search order.</summary>
    internal static void CollectObjects(List<SceneObject> results, bool includeInactive)
    {
        foreach (var scene in loaded)
            foreach (var root in scene.roots)
                Collect(root.SceneObject, results, includeInactive);
    }

    private static void Collect(SceneObject obj, List<SceneObject> results, bool includeInactive)
    {
        if (!includeInactive && !obj.activeInHierarchy) return;
        results.Add(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, results, includeInactive);
    }

    /// <summary>Fresh empty scenes; builders stay registered.</summary>
    internal static void Reset()
    {
        loaded[0] = new Scene(StartSceneName);
        loaded[1] = new Scene(PersistentSceneName);
        dormantDuringLoad.Clear();
        pendingLoad = null;
    }
}
