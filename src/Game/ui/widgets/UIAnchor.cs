using Engine;

namespace Runtime;

public enum UIAnchorMode
{
    AlwaysFaceCamera = 0,
    FaceAsIs = 1,
}

/// <summary>
/// Keeps a screen widget (a status bar, a price bubble) over this 3D object. Enabling or
/// disabling the anchor shows or hides the widget; <see cref="OnStart"/> fires once it is placed.
/// </summary>
public class UIAnchor : Component
{
    public SceneObject? _Target;
    public int _UILayerIndex = (int)UILayer.DEFAULT;
    public bool _IsTemplate;
    public bool _AutoStart = true;
    public UIAnchorMode _AnchorMode = UIAnchorMode.AlwaysFaceCamera;

    protected SceneObject? reference;

    public event Action? OnStart;
    public event Action? OnEnabled;
    public event Action? OnDisabled;

    /// <summary>The anchored widget, once locked.</summary>
    public SceneObject? Reference => reference;

    protected override void Start()
    {
        if (_AutoStart) DoLock();
    }

    public void DoLock()
    {
        reference = _Target;
        OnStart?.Invoke();
    }

    public void RevokeLock() => reference = null;

    protected override void OnEnable()
    {
        reference?.SetActive(true);
        OnEnabled?.Invoke();
    }

    protected override void OnDisable()
    {
        reference?.SetActive(false);
        OnDisabled?.Invoke();
    }
}
