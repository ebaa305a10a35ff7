using System.Numerics;

namespace Engine;

/// <summary>
/// Makes the first enabled collider on its object a moving body. A velocity-moved body (the
/// default) travels by <see cref="Velocity"/> on each physics step, falls when it
/// <see cref="UseGravity"/>, and is stopped by other solid colliders, sliding along them without
/// friction; contacts never turn it. A kinematic body moves only where its transform is put and
/// pushes velocity-moved bodies aside. Either kind makes its object's colliders report trigger
/// overlaps. Placing the object by its transform moves the body there at once (a jump: contacts
/// start afresh). Other colliders on the object follow its transform and do not touch the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic, useGravity = true;
    private Vector3 velocity;

    internal PhysicsWorld? world;
    internal PhysicsObject? owner;

    public bool IsKinematic
    {
        get => isKinematic;
        set => ChangeMotion(ref isKinematic, value);
    }

    public bool UseGravity
    {
        get => useGravity;
        set => ChangeMotion(ref useGravity, value);
    }

    /// <summary>
    /// World velocity in units per second. A velocity-moved body reports what its contacts left of
    /// it after the last step; a kinematic body keeps the value but does not move by it.
    /// </summary>
    public Vector3 Velocity
    {
        get => owner?.DrivenVelocity() ?? velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(Velocity), value, "A velocity must be finite.");
            velocity = value;
            owner?.SetDrivenVelocity(value);
        }
    }

    private void ChangeMotion(ref bool setting, bool value)
    {
        if (setting == value) return;
        velocity = Velocity;
        setting = value;
        owner?.Refresh();
    }

    /// <summary>The velocity kept while no collider carries the body.</summary>
    internal Vector3 StoredVelocity => velocity;

    protected override void OnEnable() => PhysicsWorld.Current.Enable(this);
    protected override void OnDisable()
    {
        velocity = Velocity;
        world?.Disable(this);
    }
}
