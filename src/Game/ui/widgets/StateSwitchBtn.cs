using Engine;

namespace Runtime;

/// <summary>A control with one look per state: only the object of the current state shows, and a change of state is announced.</summary>
public sealed class StateSwitchBtn : Component
{
    public SceneObject?[] _StateObjects = [];
    public readonly UIEvent<int> _OnStateChange = new();
    public int _State;

    /// <summary>For the template's author: there are states to pick from.</summary>
    public bool shouldStateInputDisplay => _StateObjects.Length > 0;

    public int State
    {
        get => _State;
        set
        {
            if (value == _State) return;
            _State = value;
            ShowState();
            _OnStateChange.Invoke(value);
        }
    }

    protected override void Awake() => ShowState();

    private void ShowState()
    {
        for (var i = 0; i < _StateObjects.Length; i++) _StateObjects[i]?.SetActive(i == _State);
    }
}

/// <summary>A red dot that shows while there is something new to look at, as its getters say.</summary>
public sealed class HintDot : Component
{
    private readonly List<Func<bool>> stateGetter = [];

    public void AddListener(Func<bool> getter) => stateGetter.Add(getter);

    /// <summary>Shows the dot when the last getter answers true; hides it when there is none.</summary>
    public void Refresh()
    {
        var show = false;
        foreach (var getter in stateGetter) show = getter();
        if (SceneObject.GetComponent<Image>() is { } image) image.Enabled = show;
    }
}

/// <summary>An item with a notice icon that can be shown or hidden.</summary>
public sealed class NoticeableItem : Component
{
    public Image? _NoticeIcon;

    public bool IsActive
    {
        get => _NoticeIcon is { SceneObject.ActiveInHierarchy: true };
        set => _NoticeIcon?.SceneObject.SetActive(value);
    }
}

/// <summary>A dark cover drawn everywhere except over the mask above it: the guide's spotlight.</summary>
public sealed class CutoutMask : Image
{
    protected override void Awake()
    {
        base.Awake();
        ShowsOutsideMask = true;
    }
}

/// <summary>The guide's spotlight: the hole follows <see cref="_PivotAnchor"/>; <see cref="_CutoutMask"/> darkens the rest.</summary>
public sealed class GuideMask : Component
{
    public Transform? _PivotAnchor;
    public CutoutMask? _CutoutMask;
}

/// <summary>A raw image that shows a render-texture camera's 3D picture.</summary>
public sealed class ThreeDImage : RawImage;
