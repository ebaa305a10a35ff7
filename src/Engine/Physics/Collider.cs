using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A solid or trigger volume on a scene object. It follows the object's transform (position,
/// rotation and world scale) and takes part in the physics queries on the object's
/// <see cref="SceneObject.Layer"/> while it is enabled on an active object. A trigger volume
/// stops nothing; it reports overlaps to <see cref="ITriggerHandler"/> components and is seen
/// by the queries unless they are told to ignore triggers.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The smallest size a shape takes, so a collider scaled to nothing stays a valid shape.</summary>
    internal const float MinShapeSize = 1e-4f;

    private Vector3 center;
    private RigidBodyShape? shape;
    private Vector3 fittedScale = new(float.NaN);
    private bool shapeChanged = true;

    // Set by the physics world: the object's physics record, this collider's own body, and
    // whether it is enabled on an active object.
    internal PhysicsWorld? world;
    internal PhysicsObject? owner;
    internal RigidBody? body;
    internal bool inWorld;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            CheckFinite(value, nameof(Center));
            center = value;
            owner?.Queue();
        }
    }

    public bool IsTrigger { get; set; }

    /// <summary>The rigidbody that moves this collider: the live one on the same object, if any.</summary>
    public Rigidbody? AttachedRigidbody => owner?.Rigidbody;

    /// <summary>The world-space box around the volume as its transform places it now.</summary>
    public Bounds Bounds
    {
        get
        {
            FitShape();
            ComputePose(out var position, out var orientation);
            JVector p = position;
            JQuaternion q = orientation;
            Shape.CalculateBoundingBox(in q, in p, out var box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    internal RigidBodyShape Shape => shape ??= CreateShape();

    protected sealed override void OnEnable() => PhysicsWorld.Current.Enable(this);
    protected sealed override void OnDisable() => world?.Disable(this);
    protected sealed override void OnDestroy() => world?.Remove(this);

    /// <summary>A new shape of this kind; its sizes are set by <see cref="Fit"/>.</summary>
    private protected abstract RigidBodyShape CreateShape();

    /// <summary>Sizes <see cref="Shape"/> for the absolute world scale <paramref name="scale"/>.</summary>
    private protected abstract void Fit(RigidBodyShape shape, Vector3 scale);

    /// <summary>Turns the shape's own axis onto the collider's (the capsule's direction).</summary>
    private protected virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>A size or shape setting changed: refit on the next sync.</summary>
    private protected void ShapeChanged()
    {
        shapeChanged = true;
        owner?.Queue();
    }

    /// <summary>Refits the shape when the world scale or a size setting has changed.</summary>
    internal void FitShape()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        if (!shapeChanged && scale == fittedScale) return;
        Fit(Shape, scale);
        fittedScale = scale;
        shapeChanged = false;
        // Jitter refits the shape's own box but not the query tree's branches above it, which
        // only a pose change refreshes; a stale branch hides the grown part once a second
        // collider shares the tree.
        if (body != null) world!.Tree.Update(Shape);
    }

    /// <summary>Where the shape's centre is in the world and how it is turned.</summary>
    internal void ComputePose(out Vector3 position, out Quaternion orientation)
    {
        var t = Transform;
        position = Vector3.Transform(center, t.LocalToWorldMatrix);
        orientation = t.Rotation * AxisRotation;
    }

    /// <summary>The world offset from the transform's position to the shape's centre.</summary>
    internal Vector3 WorldCenterOffset => Vector3.TransformNormal(center, Transform.LocalToWorldMatrix);

    private protected void SetSize(ref float field, float value, string name)
    {
        CheckSize(value, name);
        field = value;
        ShapeChanged();
    }

    private protected static float Sized(float value) => MathF.Max(value, MinShapeSize);

    private protected static void CheckSize(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite number of at least 0.");
    }

    private static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
    }
}

/// <summary>A box of <see cref="Size"/> (full lengths along the local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            CheckSize(value.X, nameof(Size));
            CheckSize(value.Y, nameof(Size));
            CheckSize(value.Z, nameof(Size));
            size = value;
            ShapeChanged();
        }
    }

    private protected override RigidBodyShape CreateShape() => new BoxShape(1f);

    private protected override void Fit(RigidBodyShape shape, Vector3 scale)
    {
        var s = size * scale;
        ((BoxShape)shape).Size = new JVector(Sized(s.X), Sized(s.Y), Sized(s.Z));
    }
}

/// <summary>A ball of <see cref="Radius"/>; the largest world scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value, nameof(Radius));
    }

    private protected override RigidBodyShape CreateShape() => new SphereShape(1f);

    private protected override void Fit(RigidBodyShape shape, Vector3 scale) =>
        ((SphereShape)shape).Radius = Sized(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

/// <summary>
/// A capsule along local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z): <see cref="Height"/>
/// from tip to tip, caps included, so a height under twice the radius makes a ball. The scale of
/// the direction axis scales the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    // Jitter's capsule lies along its local Y.
    private static readonly Quaternion alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    private static readonly Quaternion alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    private float radius = 0.5f, height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value, nameof(Radius));
    }

    public float Height
    {
        get => height;
        set => SetSize(ref height, value, nameof(Height));
    }

    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, "The capsule's direction is axis 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            ShapeChanged();
        }
    }

    private protected override Quaternion AxisRotation => direction switch
    {
        0 => alongX,
        2 => alongZ,
        _ => Quaternion.Identity,
    };

    private protected override RigidBodyShape CreateShape() => new CapsuleShape(0.5f, 1f);

    private protected override void Fit(RigidBodyShape shape, Vector3 scale)
    {
        var (along, across) = direction switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var capsule = (CapsuleShape)shape;
        var r = Sized(radius * across);
        capsule.Radius = r;
        capsule.Length = MathF.Max(height * along - 2 * r, 0);
    }
}
