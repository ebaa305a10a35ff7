namespace Engine;

/// <summary>
/// The engine's bookkeeping of live components: the per-frame lists, the components waiting for
/// their Start, the destructions waiting for the end of the frame, and activation changes
/// through a hierarchy. Main thread only.
/// </summary>
internal static class Lifecycle
{
    private static ComponentList fixedUpdates = new(Phase.FixedUpdate);
    private static ComponentList updates = new(Phase.Update);
    private static ComponentList lateUpdates = new(Phase.LateUpdate);
    private static readonly List<Component> startQueue = new();
    private static readonly List<object> destroyQueue = new();
    private static readonly Stack<List<SceneObject>> spareLists = new();

    public static int UpdateCount => updates.Count;

    public static void Register(Component c)
    {
        if ((c.overrides & Overrides.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.overrides & Overrides.Update) != 0) updates.Add(c);
        if ((c.overrides & Overrides.LateUpdate) != 0) lateUpdates.Add(c);
    }

    public static void Unregister(Component c)
    {
        fixedUpdates.Remove(c);
        updates.Remove(c);
        lateUpdates.Remove(c);
    }

    public static void QueueStart(Component c)
    {
        if (c.queuedToStart) return;
        c.queuedToStart = true;
        startQueue.Add(c);
    }

    /// <summary>Starts every component waiting for it, including those that a Start creates.</summary>
    public static void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.queuedToStart = false;
            if (!c.live || c.started) continue;
            c.started = true;
            c.Run(Phase.Start);
            if (c.live) Register(c);
        }
        startQueue.Clear();
    }

    public static void RunFixedUpdates() => fixedUpdates.Run();
    public static void RunUpdates() => updates.Run();
    public static void RunLateUpdates() => lateUpdates.Run();

    public static void QueueDestroy(object target) => destroyQueue.Add(target);

    /// <summary>Carries out the destructions asked for during the frame, and those they ask for.</summary>
    public static void ProcessDestroys()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i] is SceneObject obj) DestroyObjectNow(obj);
            else DestroyComponentNow((Component)destroyQueue[i]);
        }
        destroyQueue.Clear();
    }

    /// <summary>
    /// Re-derives active-in-hierarchy below <paramref name="root"/>. All flags change first, so an
    /// Awake or OnEnable already sees its children active; then the calls run in hierarchy order,
    /// each checked against the state at that moment, since a callback may change it again.
    /// </summary>
    public static void RefreshActivation(SceneObject root)
    {
        var parent = root.Transform.Parent;
        var parentActive = parent == null || parent.SceneObject.activeInHierarchy;
        var changed = spareLists.Count > 0 ? spareLists.Pop() : new List<SceneObject>();
        CollectChanges(root, parentActive, changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var obj = changed[i];
            if (obj.destroyed) continue;
            var components = obj.components;
            for (var k = 1; k < components.Count; k++)
            {
                var c = components[k];
                if (obj.activeInHierarchy) c.Wake();
                else c.StopAllRoutines();
                c.RefreshLive();
                // A callback that removed a component shifts the list; every step here can be
                // repeated safely, so find our place again (or start over).
                if (k >= components.Count || components[k] != c) k = Math.Max(components.IndexOf(c), 0);
            }
        }
        changed.Clear();
        spareLists.Push(changed);
    }

    private static void CollectChanges(SceneObject obj, bool parentActive, List<SceneObject> changed)
    {
        var now = parentActive && obj.activeSelf && !obj.dormant && !obj.dying;
        if (now == obj.activeInHierarchy) return;
        obj.activeInHierarchy = now;
        changed.Add(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectChanges(t.GetChild(i).SceneObject, now, changed);
    }

    /// <summary>OnDisable for what was live, then OnDestroy for what was awake, then gone.</summary>
    public static void DestroyObjectNow(SceneObject obj)
    {
        if (obj.destroyed || obj.dying) return;
        obj.dying = true;
        RefreshActivation(obj);
        CallOnDestroy(obj);
        obj.Transform.DetachForDestroy();
        MarkDestroyed(obj);
    }

    private static void CallOnDestroy(SceneObject obj)
    {
        var components = obj.components;
        for (var k = 1; k < components.Count; k++)
        {
            var c = components[k];
            if (c.destroyed) continue;
            c.dying = true;
            if (c.awoken) c.Run(Phase.OnDestroy);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CallOnDestroy(t.GetChild(i).SceneObject);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.destroyed = true;
        foreach (var c in obj.components)
        {
            c.StopAllRoutines();
            Unregister(c);
            c.destroyed = true;
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).SceneObject);
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.dying) return;
        c.dying = true;
        c.RefreshLive();
        c.StopAllRoutines();
        if (c.awoken) c.Run(Phase.OnDestroy);
        c.destroyed = true;
        Unregister(c);
        c.SceneObject.components.Remove(c);
    }

    /// <summary>Sends an application event to every live component that listens for one.</summary>
    public static void Broadcast(ApplicationEvent kind, bool state)
    {
        var listeners = new List<Component>();
        var objects = new List<SceneObject>();
        SceneManager.CollectObjects(objects, includeInactive: false);
        foreach (var obj in objects)
            foreach (var c in obj.components)
                if (c.live && (c.overrides & Overrides.ApplicationEvents) != 0) listeners.Add(c);
        foreach (var c in listeners)
            if (c.live) c.RunApplicationEvent(kind, state);
    }

    public static void Report(Exception e, string where) => Log.Error($"{where} failed: {e}");

    public static void Reset()
    {
        fixedUpdates = new ComponentList(Phase.FixedUpdate);
        updates = new ComponentList(Phase.Update);
        lateUpdates = new ComponentList(Phase.LateUpdate);
        startQueue.Clear();
        destroyQueue.Clear();
    }
}
