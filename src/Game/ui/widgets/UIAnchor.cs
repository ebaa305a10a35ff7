using System.Numerics;
using Engine;

namespace Runtime;

public enum UIAnchorMode
{
    /// <summary>The widget lies flat in its canvas, upright to the viewer.</summary>
    AlwaysFaceCamera = 0,

    /// <summary>The widget keeps whatever rotation it has.</summary>
    FaceAsIs = 1,
}

/// <summary>
/// Keeps a screen widget (a status bar, a price bubble) over this 3D object: after every frame's
/// updates the widget is put where the object shows through the layer's camera, on the canvas of
/// <see cref="_UILayerIndex"/>, and hidden while the object is behind that camera. Enabling or
/// disabling the anchor shows or hides the widget; destroying it destroys the widget.
/// <see cref="OnStart"/> fires once the widget is locked, so owners set their widgets up there.
/// <para>The widget is a copy of <see cref="_TargetTemplate"/> when <see cref="_IsTemplate"/>,
/// else <see cref="_Target"/> itself. A widget that is not inside any canvas is moved onto the
/// layer's canvas (a unit's template can build its widget as a child of the unit). Without a
/// canvas or camera for the layer (a battle run without its UI) the widget is still locked and
/// <see cref="OnStart"/> raised, but nothing is placed.</para>
/// </summary>
public class UIAnchor : Component
{
    public SceneObject? _Target;

    /// <summary>The widget to copy when <see cref="_IsTemplate"/>: a live object cannot be copied, a template can.</summary>
    public Template? _TargetTemplate;

    public int _UILayerIndex = (int)UILayer.DEFAULT;
    public bool _IsTemplate;
    public bool _AutoStart = true;
    public UIAnchorMode _AnchorMode = UIAnchorMode.AlwaysFaceCamera;

    protected SceneObject? reference;
    protected Canvas? canvas;
    protected Camera? layerCamera;

    /// <summary>The canvas the widget was last put on; another canvas (or none yet) means it must be moved there.</summary>
    private Canvas? adoptedBy;
    private bool behindCamera;

    public event Action? OnStart;
    public event Action? OnEnabled;
    public event Action? OnDisabled;

    /// <summary>The anchored widget, once locked.</summary>
    public SceneObject? Reference => reference;

    private bool IsKnownLayer => _UILayerIndex >= (int)UILayer.DEFAULT && _UILayerIndex <= (int)UILayer.UI_TOP;

    protected override void Awake()
    {
        if (!IsKnownLayer) Log.Error($"{this}: there is no UI layer {_UILayerIndex}; the widget is not placed.");
        LookUpLayer();
    }

    protected override void Start()
    {
        if (_AutoStart) DoLock();
    }

    /// <summary>
    /// Takes the widget (a new copy of the template, or the target) and puts it over this object.
    /// Locking again keeps the widget already locked rather than leaving a second copy behind.
    /// </summary>
    public void DoLock()
    {
        if (reference is { IsDestroyed: true }) reference = null;
        if (reference == null)
        {
            reference = _IsTemplate && _TargetTemplate != null ? Templates.Instantiate(_TargetTemplate) : _Target;
            adoptedBy = null;
            behindCamera = false;
            if (reference != null && !IsActiveAndEnabled) reference.SetActive(false);
        }
        if (IsActiveAndEnabled) Place();
        OnStart?.Invoke();
    }

    /// <summary>Forgets the widget without touching it.</summary>
    public void RevokeLock()
    {
        reference = null;
        adoptedBy = null;
    }

    protected override void LateUpdate() => Place();

    protected override void OnEnable()
    {
        if (reference is { IsDestroyed: false })
        {
            behindCamera = false;
            reference.SetActive(true);
            Place();
        }
        OnEnabled?.Invoke();
    }

    protected override void OnDisable()
    {
        if (reference is { IsDestroyed: false }) reference.SetActive(false);
        OnDisabled?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (reference is { IsDestroyed: false }) SceneObject.Destroy(reference);
        reference = null;
    }

    /// <summary>Puts the widget where this object shows through the layer's camera, or hides it while the object is behind.</summary>
    private void Place()
    {
        if (reference == null) return;
        if (reference.IsDestroyed)
        {
            reference = null;
            return;
        }
        if (canvas is not { IsDestroyed: false } || layerCamera is not { IsDestroyed: false })
        {
            LookUpLayer();
            if (canvas == null || layerCamera == null) return;
        }
        if (adoptedBy != canvas) Adopt();

        var screen = layerCamera.WorldToScreenPoint(Transform.Position);
        var behind = !(screen.Z > 0);
        if (behind != behindCamera)
        {
            behindCamera = behind;
            reference.SetActive(!behind);
        }
        if (behind) return;

        var widget = reference.Transform;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(canvas.RectTransform, new Vector2(screen.X, screen.Y), canvas.EventCamera, out var onCanvas))
            widget.Position = onCanvas;
        if (_AnchorMode == UIAnchorMode.AlwaysFaceCamera) widget.Rotation = canvas.Transform.Rotation;
    }

    /// <summary>Moves a widget that no canvas draws onto the layer's canvas, keeping its own layout.</summary>
    private void Adopt()
    {
        if (reference!.GetComponentInParent<Canvas>(includeInactive: true) == null)
            reference.Transform.SetParent(canvas!.Transform, worldPositionStays: false);
        adoptedBy = canvas;
    }

    /// <summary>The layer's canvas and camera, from the window manager; looked up again while either is missing (the UI may come up after the battle).</summary>
    private void LookUpLayer()
    {
        canvas = null;
        layerCamera = null;
        if (!IsKnownLayer) return;
        var ui = UIManager.Instance;
        canvas = ui.GetCanvas((UILayer)_UILayerIndex);
        layerCamera = ui.GetCamera((UILayer)_UILayerIndex);
        if (canvas is { IsDestroyed: true }) canvas = null;
        if (layerCamera is { IsDestroyed: true }) layerCamera = null;
    }
}
