namespace Modules.Patterns;

/// <summary>
/// What a pooled item kind does when its pool hands it out or takes it back.
/// </summary>
public interface PoolableObject
{
    /// <summary>Called after the item was taken out and made active.</summary>
    void OnObjectReset();

    /// <summary>Called on give-back, once the item is under the pool's parent and before it is made inactive.</summary>
    void OnObjectRecycle();
}

/// <summary>
/// An item kind with nothing to set up or clear between uses. Kinds with state of their own
/// override the two calls.
/// </summary>
public abstract class PooledItem : Engine.Component, PoolableObject
{
    public virtual void OnObjectReset() { }
    public virtual void OnObjectRecycle() { }
}
