using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// Turns this object about its up axis as a finger swipes across it: a swipe over the whole
/// screen width turns it <see cref="_RotationPerSwipe"/> degrees (the commander preview). Only a
/// finger whose ray through the battle camera hits this object's own collider turns it.
/// </summary>
public sealed class SwipeRotate : Component
{
    public float _RotationPerSwipe = 180f;

    private Camera? view;
    private float rotation;

    public float Rotation => rotation;

    protected override void Start() => view = UIManager.Instance.GetCamera(UILayer.DEFAULT);

    protected override void Update()
    {
        // A finger that has just gone down has not moved yet: it turns nothing until its next frame.
        if (!Input.PointerHeld || Input.PointerDown || view is not { IsDestroyed: false } camera) return;
        var delta = Input.PointerDelta.X;
        if (delta == 0) return;
        var ray = camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit) || hit.Collider.SceneObject != SceneObject) return;
        rotation -= _RotationPerSwipe * delta / Screen.Width;
        Transform.LocalRotation = Rotations.Euler(0, rotation, 0);
    }
}
