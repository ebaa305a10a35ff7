/*
 * Builds colliders on fresh scene objects and compares floats and vectors within a tolerance. Box,
 * Sphere and Capsule go through Place, then set their own dimensions. The base class at the end
 * ties frame time to the physics step.
 */
using System.Numerics;
using Engine;

/// <summary>Builders for small physics scenes and the checks the physics tests share.</summary>
public static class PhysicsScene
{
    /// <summary>A new collider of kind <typeparamref name="T"/> on a new object at <paramref name="position"/>.</summary>
    public static T Place<T>(string name, Vector3 position, int layer = 0, bool trigger = false) where T : Collider, new()
    {
        // Layer and position are set before the collider is added, the trigger flag and dimensions
        // after it.
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var collider = obj.AddComponent<T>();
        collider.IsTrigger = trigger;
        return collider;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var box = Place<BoxCollider>(name, position, layer, trigger);
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var sphere = Place<SphereCollider>(name, position, layer, trigger);
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// The height runs from tip to tip, caps included: radius 0.5 and height 3 reach 1.5 from the
    /// centre. Direction 0, 1 or 2 picks the X, Y or Z axis.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, int layer = 0)
    {
        var capsule = Place<CapsuleCollider>(name, position, layer);
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return capsule;
    }

    /// <summary>
    /// Keeps the list's order, so comparing the text checks order as well as content.
    /// </summary>
    public static string Names(List<Collider> colliders) => string.Join(",", colliders.Select(c => c.Name));

    /// <summary>
    /// A NaN in either value fails the check, as the comparison is then false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>A test whose every frame lasts exactly one physics step (0.02 s).</summary>
public abstract class OneStepPerFrameTest : EngineTest
{
    /// <summary>
    /// With this frame time, Host.Step(50) advances one second.
    /// </summary>
    protected OneStepPerFrameTest() : base(frameSeconds: Time.DefaultFixedDeltaTime) { }
}
