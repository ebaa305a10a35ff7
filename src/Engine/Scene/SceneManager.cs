namespace Engine;

/// <summary>How <see cref="SceneManager.LoadScene"/> treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The new scene replaces the active one and every scene loaded beside it.</summary>
    Single,

    /// <summary>The new scene is loaded beside the open ones, which stay as they are.</summary>
    Additive,
}

/// <summary>
/// Scenes by name, each made by a registered builder. Loading a scene destroys every object of
/// the active scene and of the scenes loaded beside it (OnDisable, then OnDestroy) and builds the
/// new one; objects kept with <see cref="SceneObject.DontDestroyOnLoad"/> live on in
/// <see cref="PersistentScene"/>. An additive load builds its scene beside the open ones, and
/// <see cref="UnloadScene"/> takes such a scene away again. Loads and unloads are carried out in
/// the order asked, at the end of the frame.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    public const string StartSceneName = "Untitled";

    private static readonly Dictionary<string, Action<Scene>> builders = new();
    private static readonly List<SceneObject> dormantDuringLoad = new();
    // The active scene first, the additive ones in load order, the persistent one last.
    private static readonly List<Scene> loaded = new();
    private static readonly List<(string Name, SceneOperation Operation)> pending = new();
    private static Scene? building;

    private enum SceneOperation
    {
        LoadSingle,
        LoadAdditive,
        Unload,
    }

    static SceneManager() => Reset();

    /// <summary>Where new root objects go (except while a scene loaded beside it is being built).</summary>
    public static Scene ActiveScene => loaded[0];

    /// <summary>Home of the objects that survive scene loads.</summary>
    public static Scene PersistentScene => loaded[^1];

    /// <summary>
    /// The active scene, the scenes loaded beside it in load order, then the persistent one: the
    /// order every search walks.
    /// </summary>
    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>The scene that takes new root objects: the one being built, else the active one.</summary>
    internal static Scene RootScene => building ?? ActiveScene;

    /// <summary>The loaded scene named <paramref name="name"/> (the persistent one included); null when none is.</summary>
    public static Scene? GetSceneByName(string name)
    {
        for (var i = 0; i < loaded.Count; i++)
            if (loaded[i].Name == name) return loaded[i];
        return null;
    }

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

    /// <summary>
    /// Loads scene <paramref name="name"/> at the end of the current frame (or of the next one,
    /// outside a frame): in place of the open scenes, or with <see cref="LoadSceneMode.Additive"/>
    /// beside them. A single load asked for later in the same frame replaces the earlier one.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        if (mode == LoadSceneMode.Single) pending.RemoveAll(static p => p.Operation == SceneOperation.LoadSingle);
        pending.Add((name, mode == LoadSceneMode.Single ? SceneOperation.LoadSingle : SceneOperation.LoadAdditive));
    }

    /// <summary>
    /// Unloads, at the end of the frame, the scene of that name that was loaded beside the others
    /// (the latest one, when there are several): its objects get OnDisable, then OnDestroy. The
    /// active and the persistent scene cannot be unloaded; a name that no additive scene has by
    /// then is logged and ignored.
    /// </summary>
    public static void UnloadScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == PersistentSceneName) throw new ArgumentException("The scene of the objects kept across loads cannot be unloaded.", nameof(name));
        pending.Add((name, SceneOperation.Unload));
    }

    internal static void ProcessPendingLoad()
    {
        // An operation a builder asks for waits for the next frame's end.
        if (pending.Count == 0) return;
        var due = pending.ToArray();
        pending.Clear();
        foreach (var (name, operation) in due)
        {
            switch (operation)
            {
                case SceneOperation.LoadSingle:
                    for (var i = loaded.Count - 2; i >= 0; i--) Unload(loaded[i]);
                    Build(name, 0);
                    break;
                case SceneOperation.LoadAdditive:
                    Build(name, loaded.Count - 1);
                    break;
                default:
                    var additive = FindAdditive(name);
                    if (additive == null) Log.Warning($"Scene \"{name}\" was not loaded beside the others, so it cannot be unloaded.");
                    else Unload(additive);
                    break;
            }
        }
    }

    private static Scene? FindAdditive(string name)
    {
        for (var i = loaded.Count - 2; i > 0; i--)
            if (loaded[i].Name == name) return loaded[i];
        return null;
    }

    private static void Unload(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) Lifecycle.DestroyObjectNow(root.SceneObject);
        scene.IsLoaded = false;
        loaded.Remove(scene);
    }

    /// <summary>Builds scene <paramref name="name"/> into the list at <paramref name="index"/>; its objects wake together once the builder is done.</summary>
    private static void Build(string name, int index)
    {
        var scene = new Scene(name) { IsLoading = true };
        loaded.Insert(index, scene);
        building = scene;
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
            building = null;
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
        loaded.Clear();
        loaded.Add(new Scene(StartSceneName));
        loaded.Add(new Scene(PersistentSceneName));
        dormantDuringLoad.Clear();
        pending.Clear();
        building = null;
    }
}
