using Engine;

namespace Runtime;

/// <summary>An area of the field that widens the battle camera's view while the commander stands in it.</summary>
public sealed class CameraZoomingArea : PlayerTrigger
{
    public const float ZoomedFieldOfView = 90;
    public const float ZoomSeconds = 0.5f;

    /// <summary>The camera widened; the scene's battle camera when none is set.</summary>
    public CameraControl? _Camera;

    protected override void Awake()
    {
        base.Awake();
        onEnter += OnEnterSpace;
        onLeave += OnLeaveSpace;
    }

    // Found ahead, so the commander's first step into the area does not search the scene.
    protected override void Start()
    {
        base.Start();
        if (_Camera == null || _Camera.IsDestroyed) _Camera = SceneObject.FindObjectOfType<CameraControl>();
    }

    public void OnEnterSpace(SceneObject target) => BattleCamera()?.Zoom(ZoomedFieldOfView, ZoomSeconds);

    public void OnLeaveSpace(SceneObject target) => BattleCamera()?.ResetZoom(ZoomSeconds);

    private CameraControl? BattleCamera()
    {
        if (_Camera == null || _Camera.IsDestroyed) _Camera = SceneObject.FindObjectOfType<CameraControl>();
        if (_Camera == null) Log.Warning($"{this}: there is no battle camera to zoom.");
        return _Camera;
    }
}
