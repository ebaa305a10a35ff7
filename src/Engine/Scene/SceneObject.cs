namespace Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and the
/// components added to it. A new object lands at the root of the active scene, or under the
/// given parent.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new(2);
    internal bool activeSelf = true, activeInHierarchy, dormant, pendingDestroy, dying, destroyed;
    internal Scene? scene;
    private int layer;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent, new Transform(), dormantRoot: false)
    {
    }

    private SceneObject(string name, Transform? parent, Transform transform, bool dormantRoot)
    {
        Name = name;
        InstanceId = InstanceIds.Next();
        Transform = transform;
        transform.Attach(this);
        components.Add(transform);
        if (parent == null)
        {
            var target = SceneManager.RootScene;
            dormant = dormantRoot || target.IsLoading;
            if (target.IsLoading && !dormantRoot) SceneManager.NoteDormant(this);
            target.AddRoot(this);
            activeInHierarchy = !dormant;
        }
        else
        {
            transform.AttachAtCreation(parent);
            activeInHierarchy = parent.SceneObject.activeInHierarchy;
        }
    }

    /// <summary>
    /// An object whose transform is <typeparamref name="TTransform"/> (a transform kind with
    /// extra layout, such as a UI rect).
    /// </summary>
    public static SceneObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new() =>
        new(name, parent, new TTransform(), dormantRoot: false);

    /// <summary>A root that stays inactive, whatever its own flag, until it is woken.</summary>
    internal static SceneObject CreateDormant(string name, Transform transform) => new(name, null, transform, dormantRoot: true);

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int InstanceId { get; }
    public Transform Transform { get; }

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            layer = value;
        }
    }

    /// <summary>Left out of hierarchy listings (debug views); has no other effect.</summary>
    public bool HideFromHierarchy { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once destroyed; a destroyed object stays out of every scene and list.</summary>
    public bool IsDestroyed => destroyed;

    public Scene Scene => Transform.Root.SceneObject.scene!;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        Lifecycle.RefreshActivation(this);
    }

    /// <summary>Adds a component; on an active object its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed; no component can be added.");
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
            throw new InvalidOperationException($"\"{Name}\" already has its transform; an object has exactly one.");
        var component = new T();
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy)
        {
            component.Wake();
            component.RefreshLive();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.destroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends this object's components of kind <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.destroyed) results.Add(match);
    }

    /// <summary>This object first, then its children depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends the components of this object and everything below it, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.activeInHierarchy) continue;
            var found = obj.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    /// <summary>Destroys the object and everything below it at the end of the frame: OnDisable, then OnDestroy.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.destroyed || obj.pendingDestroy) return;
        obj.pendingDestroy = true;
        Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Removes the component at the end of the frame: OnDisable, then OnDestroy.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed || component.pendingDestroy) return;
        if (component is Transform) throw new InvalidOperationException("A transform goes with its object; destroy the scene object instead.");
        component.pendingDestroy = true;
        Lifecycle.QueueDestroy(component);
    }

    /// <summary>Destroys at once, for tools and tear-down; game code uses <see cref="Destroy(SceneObject?)"/>.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null) Lifecycle.DestroyObjectNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null) return;
        if (component is Transform) throw new InvalidOperationException("A transform goes with its object; destroy the scene object instead.");
        Lifecycle.DestroyComponentNow(component);
    }

    /// <summary>Keeps the object's whole hierarchy (from its root) across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => SceneManager.MoveToPersistent(obj.Transform.Root.SceneObject);

    /// <summary>The first component of kind <typeparamref name="T"/> in scene order, then hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found, includeInactive);
        return found.Count > 0 ? found[0] : null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found, includeInactive);
        return found;
    }

    /// <summary>
    /// Appends every component of kind <typeparamref name="T"/> in the loaded scenes (the active
    /// scene, then the persistent one), each in hierarchy order. Without
    /// <paramref name="includeInactive"/> only objects active in the hierarchy count; a disabled
    /// component on an active object counts.
    /// </summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Indexed: a foreach over the scenes' list would allocate an enumerator per search.
        var scenes = SceneManager.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
            foreach (var root in scenes[i].roots)
                root.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first object with this name in scene order, then hierarchy order; null when none.</summary>
    public static SceneObject? Find(string name, bool includeInactive = false)
    {
        var scenes = SceneManager.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
            foreach (var root in scenes[i].roots)
            {
                var found = FindIn(root.SceneObject, name, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name, bool includeInactive)
    {
        if (!includeInactive && !obj.activeInHierarchy) return null;
        if (obj.Name == name) return obj;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i).SceneObject, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }
}
