using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and
/// the ordered children. World values are derived on demand and cached until something above
/// them moves. Convention: +X right, +Y up, +Z forward (see <see cref="Rotations"/>).
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private List<Transform>? children;

    // World cache. If a transform is dirty, so is everything below it.
    private bool dirty = true;
    private Matrix4x4 world;
    private Quaternion worldRotation;

    /// <summary>Told whenever this transform's world placement may have changed (the physics world's sync).</summary>
    internal ITransformWatcher? watcher;

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children?.Count ?? 0;

    /// <summary>Makes room for <paramref name="count"/> children, so that a holder filled during play grows its list ahead.</summary>
    public void ReserveChildren(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        (children ??= new List<Transform>(count)).EnsureCapacity(count);
    }

    public Transform GetChild(int index)
    {
        if (children == null || (uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{Name}\" has {ChildCount} children.");
        return children[index];
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return world.Translation; }
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, as the product of the scales above; exact unless a parent is both rotated and scaled unevenly.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix: a local point p lands at <c>Vector3.Transform(p, LocalToWorldMatrix)</c>.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return world; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            return Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A local direction in world space; rotation only, so the length is kept.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns so that <see cref="Forward"/> points at <paramref name="worldTarget"/>, keeping up toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = Rotations.LookRotation(worldTarget - Position, worldUp);
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// Moves under <paramref name="newParent"/> (null: the root of the scene it is in). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept and the
    /// local values change; without, the local values are kept and it moves with the new parent.
    /// The transform goes last among its new siblings.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed and cannot move.");
        if (newParent != null)
        {
            if (newParent.IsDestroyed) throw new InvalidOperationException($"\"{newParent.Name}\" is destroyed and cannot take children.");
            if (newParent.IsChildOf(this))
                throw new ArgumentException($"\"{Name}\" cannot be put under itself or one of its own children (\"{newParent.Name}\").", nameof(newParent));
        }

        Vector3 keepPosition = default, keepScale = default;
        Quaternion keepRotation = default;
        if (worldPositionStays)
        {
            keepPosition = Position;
            keepRotation = Rotation;
            keepScale = LossyScale;
        }

        var scene = SceneObject.Scene;
        Detach();
        if (newParent != null)
        {
            (newParent.children ??= new List<Transform>(4)).Add(this);
            parent = newParent;
        }
        else
        {
            scene.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            localPosition = parent == null ? keepPosition : Vector3.Transform(keepPosition, parent.WorldToLocalMatrix);
            localRotation = parent == null ? keepRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * keepRotation);
            localScale = parent == null ? keepScale : Divide(keepScale, parent.LossyScale, localScale);
        }
        MarkDirty();
        OnParentChanged(created: false);
        Lifecycle.RefreshActivation(SceneObject);
    }

    /// <summary>True when this is <paramref name="ancestor"/> or lies anywhere below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>The descendant at a slash-separated path of child names ("Body/Turret"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < current.ChildCount; i++)
            {
                if (current.children![i].Name == name) { next = current.children[i]; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Position among the siblings (children of the parent, or roots of the scene).</summary>
    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        var from = list.IndexOf(this);
        list.RemoveAt(from);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<Transform> Siblings => parent != null ? parent.children! : SceneObject.Scene.roots;

    internal void AttachAtCreation(Transform newParent)
    {
        if (newParent.IsDestroyed) throw new InvalidOperationException($"\"{newParent.Name}\" is destroyed and cannot take children.");
        (newParent.children ??= new List<Transform>(4)).Add(this);
        parent = newParent;
        OnParentChanged(created: true);
    }

    /// <summary>After the transform went under another parent, or was made under one (<paramref name="created"/>).</summary>
    private protected virtual void OnParentChanged(bool created)
    {
    }

    internal void DetachForDestroy() => Detach();

    private void Detach()
    {
        if (parent != null)
        {
            parent.children!.Remove(this);
            parent = null;
        }
        else
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        watcher?.TransformChanged(this);
        if (children == null) return;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            parent.EnsureWorld();
            world = local * parent.world;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        dirty = false;
    }

    private static Vector3 Divide(Vector3 value, Vector3 by, Vector3 fallback) => new(
        MathF.Abs(by.X) > 1e-12f ? value.X / by.X : fallback.X,
        MathF.Abs(by.Y) > 1e-12f ? value.Y / by.Y : fallback.Y,
        MathF.Abs(by.Z) > 1e-12f ? value.Z / by.Z : fallback.Z);
}

/// <summary>
/// Follows a transform's world placement. It hears of a change once per clean-to-dirty switch, so a
/// watcher must read the world placement (which cleans it) when it syncs, or it hears nothing more.
/// </summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
