using Engine;

namespace Modules.Patterns;

/// <summary>Where a pool keeps its items when it has no explicit parent.</summary>
public enum PoolObjectDefaultParent
{
    /// <summary>Under the pool's own scene object.</summary>
    Self = 0,

    /// <summary>Under the parent of the pool's own object; at the scene root when it has none.</summary>
    SelfParent = 1,

    /// <summary>At the scene root.</summary>
    World = 2,
}

/// <summary>
/// Hands out and takes back copies of <see cref="_Template"/> so that objects shown many times a
/// second are made once and reused. A given-back item is hidden under the pool's parent and
/// waits; the oldest waiting item goes out first. The pool grows on demand (or ahead, by
/// <see cref="Reserve"/>), never shrinks and never destroys an item on its own. Each caller gives back each item it took exactly once,
/// to the pool it took it from: the pool does not check.
/// </summary>
public abstract class ObjectPool<T> : Component where T : Component, PoolableObject
{
    public Template? _Template;
    public Transform? _Parent;
    public PoolObjectDefaultParent _DefaultParent = PoolObjectDefaultParent.Self;

    /// <summary>On a new copy: true keeps the template's world placement, false its placement relative to the parent.</summary>
    public bool _WorldPositionStays;

    /// <summary>Every item this pool made, by instance id.</summary>
    protected internal readonly Dictionary<int, SceneObject> objectDict = new();

    /// <summary>Ids of the waiting items, oldest given back first.</summary>
    protected internal readonly List<int> availableList = new();

    /// <summary>An item, active and reset.</summary>
    public SceneObject GetOne()
    {
        var item = RetrieveOne();
        var poolable = ItemKind(item);
        item.SetActive(true);
        poolable.OnObjectReset();
        return item;
    }

    /// <summary>Copies built ahead by <see cref="Reserve"/>, asleep, in the order they were built.</summary>
    private readonly Queue<SceneObject> spares = new();

    /// <summary>How many reserved copies still sleep, never handed out.</summary>
    public int SpareCount => spares.Count;

    /// <summary>The oldest waiting item, still inactive, or else a new copy (which is in use at once).</summary>
    public SceneObject RetrieveOne()
    {
        if (availableList.Count > 0)
        {
            var id = availableList[0];
            availableList.RemoveAt(0);
            return objectDict[id];
        }
        if (spares.TryDequeue(out var spare))
        {
            spare.SetActive(true);
            return spare;
        }
        return Build(GetParent());
    }

    /// <summary>
    /// Builds spare copies until the pool holds <paramref name="count"/> items (in use, waiting
    /// and spare together), so that a battle which never has more out at once builds none while
    /// it plays. A spare stands in for a new copy: it is handed out only where one would be built,
    /// and sleeps until then, so it wakes (and draws from the shared random numbers) just when a
    /// copy built then would.
    /// </summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Room to queue every item given back, so taking them back makes no garbage either.
        availableList.EnsureCapacity(count);
        if (objectDict.Count >= count) return;
        var parent = GetParent();
        // Built under a hidden holder where the parent is, so they are placed as if built there.
        var holder = new SceneObject("Reserve", parent);
        holder.SetActive(false);
        try
        {
            while (objectDict.Count < count)
            {
                var item = Build(holder.Transform);
                item.SetActive(false);
                item.Transform.SetParent(parent, worldPositionStays: true);
                spares.Enqueue(item);
            }
        }
        finally
        {
            SceneObject.DestroyImmediate(holder);
        }
    }

    private SceneObject Build(Transform? parent)
    {
        var template = _Template ?? throw new InvalidOperationException($"Pool \"{Name}\" has no template to copy.");
        var copy = Templates.Instantiate(template, parent, _WorldPositionStays);
        if (copy.GetComponent<T>() == null)
        {
            SceneObject.DestroyImmediate(copy);
            throw new InvalidOperationException($"Pool \"{Name}\": template \"{template.Path}\" makes no {typeof(T).Name}.");
        }
        objectDict[copy.InstanceId] = copy;
        return copy;
    }

    /// <summary>Takes an item back: under the pool's parent (world placement kept), recycled, hidden, queued last.</summary>
    public void ReturnOne(SceneObject target)
    {
        var poolable = ItemKind(target);
        target.Transform.SetParent(GetParent(), worldPositionStays: true);
        poolable.OnObjectRecycle();
        target.SetActive(false);
        availableList.Add(target.InstanceId);
    }

    /// <summary>Takes back the item with this id; an id this pool never made is logged and ignored.</summary>
    public void ReturnOne(int targetInstanceID)
    {
        var target = GetByID(targetInstanceID);
        if (target == null)
        {
            Log.Error($"Pool \"{Name}\" made no item with id {targetInstanceID}.");
            return;
        }
        ReturnOne(target);
    }

    /// <summary>Takes back every item that is active in the scene; items their users hid are left alone.</summary>
    public void ReturnAll()
    {
        foreach (var item in objectDict.Values)
            if (item.ActiveInHierarchy) ReturnOne(item);
    }

    /// <summary>Takes everything back, destroys every item at the end of the frame and starts over empty.</summary>
    public void DestroyAll()
    {
        ReturnAll();
        foreach (var item in objectDict.Values) SceneObject.Destroy(item);
        objectDict.Clear();
        availableList.Clear();
        spares.Clear();
    }

    // Items can live outside the pool's own object (at the scene root, under another parent): a
    // pool that goes, with its mission root for instance, takes them along instead of leaving
    // them asleep in the scene for the rest of the run.
    protected override void OnDestroy()
    {
        foreach (var item in objectDict.Values)
            if (!item.IsDestroyed) SceneObject.Destroy(item);
        objectDict.Clear();
        availableList.Clear();
        spares.Clear();
    }

    /// <summary>The parent for items; null for the scene root.</summary>
    public Transform? GetParent()
    {
        if (_Parent != null) return _Parent;
        return _DefaultParent switch
        {
            PoolObjectDefaultParent.Self => Transform,
            PoolObjectDefaultParent.SelfParent => Transform.Parent,
            _ => null,
        };
    }

    public SceneObject? GetByID(int insID) => objectDict.TryGetValue(insID, out var item) ? item : null;

    private static T ItemKind(SceneObject item) =>
        item.GetComponent<T>() ?? throw new ArgumentException($"\"{item.Name}\" has no {typeof(T).Name}; it is not an item of this pool.", nameof(item));
}
