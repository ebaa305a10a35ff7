using System.Collections;

namespace Engine;

/// <summary>
/// A piece of behaviour on a <see cref="SceneObject"/>. Subclasses override the life-cycle calls
/// they need; the loop calls only the per-frame ones a type actually overrides.
/// <para>Order: <see cref="Awake"/> when the object is first active (even if the component is
/// disabled); <see cref="OnEnable"/> each time it becomes active and enabled; <see cref="Start"/>
/// once, before its first <see cref="FixedUpdate"/>/<see cref="Update"/>; <see cref="OnDisable"/>
/// each time it stops being active and enabled; <see cref="OnDestroy"/> once, at its destruction,
/// if it was ever awake. A component is not on an object during its C# constructor: put set-up
/// that needs the object in Awake.</para>
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    internal bool awoken, started, live, queuedToStart, pendingDestroy, dying, destroyed;
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal Overrides overrides;
    internal List<Routine>? routines;

    public SceneObject SceneObject =>
        owner ?? throw new InvalidOperationException($"This {GetType().Name} is not on a scene object; create components with AddComponent.");

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>Unique among objects and components; not reused until the engine is reset.</summary>
    public int InstanceId { get; private set; }

    /// <summary>Whether the component takes part in the frame while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            if (this is Transform) throw new InvalidOperationException("A transform cannot be disabled; deactivate its scene object instead.");
            enabled = value;
            RefreshLive();
        }
    }

    /// <summary>Enabled, on an active object, and its OnEnable has run.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield at once, then from frame to frame until it
    /// ends, is stopped, this component is destroyed or its object is deactivated. Disabling the
    /// component alone does not stop it. An inactive object cannot start routines: that is logged
    /// and the returned routine is already done.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: \"{SceneObject.Name}\" is inactive or destroyed.");
            return Routine.NotStarted(this);
        }
        return RoutineScheduler.Start(this, routine, parent: null);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) RoutineScheduler.Stop(routine);
    }

    public void StopAllRoutines()
    {
        var list = routines;
        if (list == null) return;
        while (list.Count > 0) RoutineScheduler.Stop(list[^1]);
    }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        InstanceId = InstanceIds.Next();
        overrides = OverrideTable.Of(GetType());
    }

    internal void Wake()
    {
        if (awoken || destroyed) return;
        awoken = true;
        Run(Phase.Awake);
    }

    /// <summary>Brings OnEnable/OnDisable and the frame lists in line with the current state.</summary>
    internal void RefreshLive()
    {
        var should = awoken && enabled && !dying && !destroyed && owner!.activeInHierarchy;
        if (should == live) return;
        live = should;
        if (should)
        {
            if (started) Lifecycle.Register(this);
            else Lifecycle.QueueStart(this);
            Run(Phase.OnEnable);
        }
        else
        {
            Lifecycle.Unregister(this);
            Run(Phase.OnDisable);
        }
    }

    internal void Run(Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: Awake(); break;
                case Phase.OnEnable: OnEnable(); break;
                case Phase.Start: Start(); break;
                case Phase.FixedUpdate: FixedUpdate(); break;
                case Phase.Update: Update(); break;
                case Phase.LateUpdate: LateUpdate(); break;
                case Phase.OnDisable: OnDisable(); break;
                case Phase.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Lifecycle.Report(e, $"{GetType().Name}.{phase} on \"{owner?.Name}\"");
        }
    }

    internal void RunApplicationEvent(ApplicationEvent kind, bool state)
    {
        try
        {
            switch (kind)
            {
                case ApplicationEvent.Pause: OnApplicationPause(state); break;
                case ApplicationEvent.Focus: OnApplicationFocus(state); break;
                case ApplicationEvent.Quit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Lifecycle.Report(e, $"{GetType().Name}.OnApplication{kind} on \"{owner?.Name}\"");
        }
    }
}

internal enum Phase { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

internal enum ApplicationEvent { Pause, Focus, Quit }

/// <summary>Ids for objects and components, counted from 1 since the last engine reset.</summary>
internal static class InstanceIds
{
    private static int last;
    public static int Next() => ++last;
    public static void Reset() => last = 0;
}
