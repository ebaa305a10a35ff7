namespace Engine;

/// <summary>A named set of root objects. Loaded scenes: the active one, those loaded beside it and the persistent one.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>False once a later load has replaced it or it was unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True while its builder runs: objects made then wake together when it is done.</summary>
    internal bool IsLoading { get; set; }

    public int RootCount => roots.Count;

    public SceneObject GetRoot(int index) => roots[index].SceneObject;

    /// <summary>Appends the root objects in order to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var t in roots) results.Add(t.SceneObject);
    }

    internal void AddRoot(SceneObject obj)
    {
        roots.Add(obj.Transform);
        obj.scene = this;
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj.Transform);

    public override string ToString() => Name;
}
