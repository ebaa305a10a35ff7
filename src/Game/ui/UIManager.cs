using System.Numerics;
using Data.DBCollection;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>The camera and the slot of one render-texture rig.</summary>
public readonly record struct RTObject(Camera? RenderCamera, Transform? RenderSlot);

/// <summary>
/// The one place the game shows and hides its interface: five stacked canvases (one per
/// <see cref="UILayer"/>), windows built once from "Prefabs/Windows/" + name and reused, scene
/// objects shown and hidden by activation alone (the toast, the clouds), render-texture rigs,
/// scenes loaded beside the open ones, and
/// the shared screens and effects: the cloud transition, toasts, the guide and result windows, the
/// warning pulse, button binding with the click vibration, and the battle camera and commander.
/// </summary>
public sealed partial class UIManager : SceneSingleton<UIManager>
{
    public const string RTGroupName = "RenderTextureGroup";
    public const float WarningPeak = 0.35f;

    private readonly Dictionary<string, GUIWindow> loadedWindows = new();
    private readonly Dictionary<string, GUIWindow> openedWindows = new();
    private readonly Dictionary<string, SceneObject> sceneObjects = new();
    private readonly Dictionary<string, bool> scenes = new();
    private readonly Dictionary<string, int> windowLayers = new();
    private readonly List<string> rtObjectNames = new();
    // The open windows in the order they opened, for the one on top.
    private readonly List<string> openOrder = new();

    public Canvas?[] _CanvasRefs = new Canvas?[5];
    public Camera?[] _CameraRefs = new Camera?[5];
    public Transform? _RTGroup;
    public int _RTLayer = 5;
    public float _RTOffset = 50f;

    /// <summary>The screen-edge vignette the warning pulse drives; null leaves the pulse out.</summary>
    public ScreenVignette? _GlobalVolume;

    private CameraControl? playerCamera;
    private Player? player;
    private Tween warningSequence;
    private bool warningRunning;

    public Player? Player => player;
    /// <summary>The strip that says when progress cannot be saved.</summary>
    public SaveProblemBanner? SaveBanner { get; private set; }
    public CameraControl? PlayerCamera => playerCamera;

    protected override void Awake()
    {
        UITemplates.RegisterAll();
        BuildLayers();
        SceneObject.AddComponent<KeyNavigation>();
        CheckRTGroup();
    }

    /// <summary>
    /// An overlay canvas for every window layer that has none yet, and the vignette on top of the
    /// top layer. The DEFAULT layer is the battle's: its camera and any canvas are the battle
    /// screen's to set, and the units' own widgets are drawn in the world, not on a screen canvas.
    /// </summary>
    private void BuildLayers()
    {
        for (var layer = (int)UILayer.UI; layer < _CanvasRefs.Length; layer++)
        {
            if (_CanvasRefs[layer] is { IsDestroyed: false }) continue;
            var obj = SceneObject.Create<RectTransform>($"Canvas_{(UILayer)layer}", Transform);
            var canvas = obj.AddComponent<Canvas>();
            canvas.LayerIndex = layer;
            _CanvasRefs[layer] = canvas;
        }
        if (_GlobalVolume == null)
        {
            // Above everything else on the top layer, and never in the pointer's way.
            var top = _CanvasRefs[(int)UILayer.UI_TOP]!;
            var obj = SceneObject.Create<RectTransform>("WarningVignette", Transform);
            var canvas = obj.AddComponent<Canvas>();
            canvas.LayerIndex = top.LayerIndex;
            canvas.SortOrder = short.MaxValue;
            _GlobalVolume = ScreenVignette.Create(obj.Transform);
            SaveBanner = SaveProblemBanner.Create(obj.Transform);
        }
    }

    // ---- Windows -------------------------------------------------------------------------

    /// <summary>
    /// Opens <paramref name="windowId"/>, building it on the canvas of <paramref name="layer"/> the
    /// first time (a later open keeps the first layer). An open window is left as it is. Null,
    /// with the error logged, when the window has no template.
    /// </summary>
    public GUIWindow? OpenWindow(string windowId, UILayer layer)
    {
        if (!loadedWindows.TryGetValue(windowId, out var window))
        {
            var template = Singleton<ResourcePool>.Instance.GetWindowItem(windowId);
            if (template == null) return null;
            var obj = InstantiateByCanvas(template, layer, worldPositionStays: false);
            window = obj.GetComponent<GUIWindow>();
            if (window == null)
            {
                Log.Error($"The window template \"{ResourcePool.WINDOW_TEMPLATE_DIR}{windowId}\" has no {nameof(GUIWindow)}.");
                SceneObject.Destroy(obj);
                return null;
            }
            loadedWindows[windowId] = window;
            windowLayers[windowId] = (int)layer;
        }
        if (openedWindows.ContainsKey(windowId)) return window;
        openedWindows[windowId] = window;
        openOrder.Add(windowId);
        window.OnOpenTransition();
        window.OnWindowOpen();
        return window;
    }

    /// <summary>Closes an open window (it stops taking input at once and hides when its toggle is off); <paramref name="forceClear"/> also destroys it.</summary>
    public void CloseWindow(string windowId, bool forceClear = false)
    {
        if (!openedWindows.TryGetValue(windowId, out var window)) return;
        window.OnCloseTransition();
        window.OnWindowClose();
        openedWindows.Remove(windowId);
        openOrder.Remove(windowId);
        if (!forceClear) return;
        loadedWindows.Remove(windowId);
        windowLayers.Remove(windowId);
        SceneObject.Destroy(window.SceneObject);
    }

    public bool IsWindowLoaded(string windowId) => loadedWindows.ContainsKey(windowId);

    public bool IsWindowOpened(string windowId) => openedWindows.ContainsKey(windowId);

    public bool IsOpen(string windowId) => IsWindowOpened(windowId);

    /// <summary>Open, and no other window is open (scene objects such as the toast do not count).</summary>
    public bool IsOpenOnly(string windowId) => openedWindows.Count == 1 && openedWindows.ContainsKey(windowId);

    public bool IsOpenAtLayer(string windowId, UILayer layer) =>
        openedWindows.ContainsKey(windowId) && windowLayers.TryGetValue(windowId, out var l) && l == (int)layer;

    public GUIWindow GetOpenedWindow(string windowId) => openedWindows[windowId];

    /// <summary>The open window drawn above the others: the highest layer, and on it the last opened; null when none is open.</summary>
    public GUIWindow? TopWindow()
    {
        GUIWindow? top = null;
        var topLayer = int.MinValue;
        foreach (var id in openOrder)
        {
            var layer = windowLayers.GetValueOrDefault(id);
            if (layer < topLayer) continue;
            topLayer = layer;
            top = openedWindows[id];
        }
        return top;
    }

    public T? GetOpenedWindowComponent<T>(string windowId) where T : Component =>
        openedWindows.TryGetValue(windowId, out var window) ? window.GetComponent<T>() : null;

    // ---- Scene objects and render textures ------------------------------------------------

    /// <summary>Shows the scene object <paramref name="windowId"/>, building it on the canvas of <paramref name="layer"/> the first time. Null when it has no template.</summary>
    public SceneObject? OpenSceneObject(string windowId, UILayer layer, bool worldPositionStays = false)
    {
        if (!sceneObjects.TryGetValue(windowId, out var obj))
        {
            var template = Singleton<ResourcePool>.Instance.GetWindowItem(windowId);
            if (template == null) return null;
            obj = InstantiateByCanvas(template, layer, worldPositionStays);
            sceneObjects[windowId] = obj;
            windowLayers[windowId] = (int)layer;
        }
        obj.SetActive(true);
        return obj;
    }

    public bool IsSceneObjectOpen(string windowId) => sceneObjects.TryGetValue(windowId, out var obj) && obj.ActiveSelf;

    public SceneObject GetSceneObject(string windowId) => sceneObjects[windowId];

    public void CloseSceneObject(string windowId, bool forceClear = false)
    {
        if (!sceneObjects.TryGetValue(windowId, out var obj)) return;
        obj.SetActive(false);
        if (!forceClear) return;
        sceneObjects.Remove(windowId);
        windowLayers.Remove(windowId);
        SceneObject.Destroy(obj);
    }

    /// <summary>Shows the render-texture object <paramref name="name"/> (from "Prefabs/WindowItems/"), built the first time beside the others, <see cref="_RTOffset"/> apart.</summary>
    public SceneObject? OpenRenderTexture(string name)
    {
        if (!sceneObjects.TryGetValue(name, out var obj))
        {
            var template = Singleton<ResourcePool>.Instance.GetWindowItemItem(name);
            if (template == null) return null;
            CheckRTGroup();
            obj = Templates.Instantiate(template, _RTGroup, worldPositionStays: false);
            sceneObjects[name] = obj;
            windowLayers[name] = _RTLayer;
            obj.Transform.LocalPosition = new Vector3(_RTOffset * rtObjectNames.Count, 0, 0);
            rtObjectNames.Add(name);
        }
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Hides a render-texture object; <paramref name="forceClear"/> destroys it and closes the gap it leaves in the row.</summary>
    public void CloseRenderTexture(string name, bool forceClear = false)
    {
        if (!sceneObjects.TryGetValue(name, out var obj)) return;
        obj.SetActive(false);
        if (!forceClear) return;
        rtObjectNames.Remove(name);
        for (var i = 0; i < rtObjectNames.Count; i++)
            if (sceneObjects.TryGetValue(rtObjectNames[i], out var other)) other.Transform.LocalPosition = new Vector3(_RTOffset * i, 0, 0);
        sceneObjects.Remove(name);
        windowLayers.Remove(name);
        SceneObject.Destroy(obj);
    }

    /// <summary>An empty rig for a render-texture template: a camera that draws only <see cref="_RTLayer"/> and a slot for what it shows.</summary>
    public RTObject New()
    {
        CheckRTGroup();
        var rig = new SceneObject("RTObj", _RTGroup) { Layer = _RTLayer };
        var cameraObj = new SceneObject("Camera", rig.Transform) { Layer = _RTLayer };
        cameraObj.AddComponent<InfoBox>().SetText("Draws only the render-texture layer into the panel's texture.");
        var camera = cameraObj.AddComponent<Camera>();
        camera.CullingMask = 1 << _RTLayer;
        camera.ClearFlags = CameraClearFlags.Nothing;
        var slot = new SceneObject("Slot", rig.Transform) { Layer = _RTLayer };
        slot.AddComponent<InfoBox>().SetText("Put the 3D objects to show here.");
        return new RTObject(camera, slot.Transform);
    }

    public void CheckRTGroup()
    {
        if (_RTGroup is { SceneObject.IsDestroyed: false }) return;
        var root = new SceneObject(RTGroupName) { Layer = _RTLayer };
        SceneObject.DontDestroyOnLoad(root);
        _RTGroup = root.Transform;
    }

    public Canvas? GetCanvas(UILayer layer) => _CanvasRefs[(int)layer];

    public Camera? GetCamera(UILayer layer) => _CameraRefs[(int)layer];

    // ---- Scenes ---------------------------------------------------------------------------

    /// <summary>
    /// Loads <paramref name="sceneName"/> beside the open scenes at the end of the frame and
    /// records it. A scene already recorded, or already loaded by other means, is left alone (and
    /// then not recorded, so <see cref="CloseScene"/> leaves it alone too).
    /// </summary>
    public void OpenScene(string sceneName)
    {
        if (scenes.ContainsKey(sceneName) || SceneManager.GetSceneByName(sceneName) != null) return;
        SceneManager.LoadScene(sceneName, LoadSceneMode.Additive);
        scenes[sceneName] = true;
    }

    /// <summary>
    /// Builds a recorded scene afresh: the copy open now goes down, then a new one loads beside the
    /// others, both at the end of the frame. Loads wait for that end, so a scene opened this frame
    /// is unloaded too, once it has loaded, and only one copy remains. Not recorded: nothing.
    /// </summary>
    public void ReloadScene(string sceneName)
    {
        if (!scenes.ContainsKey(sceneName)) return;
        SceneManager.UnloadScene(sceneName);
        SceneManager.LoadScene(sceneName, LoadSceneMode.Additive);
    }

    /// <summary>Unloads a recorded scene at the end of the frame and forgets it; not recorded: nothing.</summary>
    public void CloseScene(string sceneName)
    {
        if (!scenes.Remove(sceneName)) return;
        SceneManager.UnloadScene(sceneName);
    }

    // ---- Canvas groups and buttons --------------------------------------------------------

    public static void OpenCanvasGroup(CanvasGroup canvasGroup)
    {
        canvasGroup.Alpha = 1;
        canvasGroup.BlocksRaycasts = true;
        canvasGroup.Interactable = true;
    }

    public static void CloseCanvasGroup(CanvasGroup canvasGroup)
    {
        canvasGroup.Alpha = 0;
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Interactable = false;
    }

    /// <summary>Every click on <paramref name="btnObj"/> gives the short click vibration, then runs <paramref name="onClick"/>.</summary>
    public static void BindBtnEvent(Button btnObj, Action? onClick = null) => btnObj.OnClick.AddListener(Clicked(onClick));

    /// <summary>As the plain binding for the click; the long press and the press down and up run their actions alone.</summary>
    public static void BindBtnEvent(LongPressButton btnObj, Action? onClick, Action? onLongPress, Action? onLongPressDown, Action? onLongPressUp)
    {
        btnObj.onClick.AddListener(Clicked(onClick));
        if (onLongPress != null) btnObj.onLongPress.AddListener(onLongPress);
        if (onLongPressDown != null) btnObj.onPressDown.AddListener(onLongPressDown);
        if (onLongPressUp != null) btnObj.onPressUp.AddListener(onLongPressUp);
    }

    public static void UnbindAllBtnEvents(Button btnObj) => btnObj.OnClick.RemoveAllListeners();

    public static void BindClickEvent(UIClickEventListener evtObj, Action? onClick) =>
        evtObj.onClick.AddListener(onClick == null ? Clicked(null) : clickWrappers.GetValue(onClick, static a => Clicked(a)));

    /// <summary>Takes back a click bound with <see cref="BindClickEvent"/>: the listener bound is the action's wrapper, so that is what goes.</summary>
    public static void UnbindClickEvent(UIClickEventListener evtObj, Action onClick)
    {
        if (clickWrappers.TryGetValue(onClick, out var wrapper)) evtObj.onClick.RemoveListener(wrapper);
    }

    // Each bound click action's wrapper (the vibration, then the action), found again to unbind it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Action, Action> clickWrappers = new();

    public static void AddDragEvent(SceneObject? go, Action<PointerEventData>? onBeginDrag, Action<PointerEventData>? onDrag, Action<PointerEventData>? onEndDrag)
    {
        if (go == null || onBeginDrag == null || onDrag == null || onEndDrag == null) return;
        var listener = go.GetComponent<UIDragEventListener>() ?? go.AddComponent<UIDragEventListener>();
        listener.onBeginDrag = onBeginDrag;
        listener.onDrag = onDrag;
        listener.onEndDrag = onEndDrag;
    }

    public static void AddDropEvent(SceneObject? go, Action<PointerEventData>? onDrop)
    {
        if (go == null || onDrop == null) return;
        var listener = go.GetComponent<UIDropEventListener>() ?? go.AddComponent<UIDropEventListener>();
        listener.onDrop = onDrop;
    }

    private static Action Clicked(Action? onClick) => () =>
    {
        OnGlobalBtnClick();
        onClick?.Invoke();
    };

    /// <summary>The short buzz every bound button gives, when the player has vibration on.</summary>
    public static void OnGlobalBtnClick() => Vibrate(Vibration.WEAK);

    public static void Vibrate(long milliseconds)
    {
        if (CommonDataCollection.VibrationOn) Vibration.Vibrate(milliseconds);
    }

    // ---- Shared screens and effects -------------------------------------------------------

    /// <summary>
    /// The clouds close over the screen, <paramref name="onInterval"/> runs under them, they open
    /// again and <paramref name="onComplete"/> runs. While clouds are already showing, the request
    /// is dropped and neither action runs.
    /// </summary>
    public void DisplayTransition(Action? onComplete, Action? onInterval)
    {
        if (IsSceneObjectOpen(WindowID.CloudTransition)) return;
        var obj = OpenSceneObject(WindowID.CloudTransition, UILayer.UI_TOP);
        var clouds = obj?.GetComponent<CloudTransition>();
        if (clouds == null)
        {
            Log.Error($"The scene object \"{WindowID.CloudTransition}\" has no {nameof(CloudTransition)}.");
            return;
        }
        clouds.Display(() =>
        {
            CloseSceneObject(WindowID.CloudTransition);
            onComplete?.Invoke();
        }, onInterval);
    }

    /// <summary>Queues <paramref name="content"/> on the toast, which shows itself and hides again when nothing is left to show.</summary>
    public void ShowToast(string content)
    {
        var toast = OpenSceneObject(WindowID.Toast, UILayer.UI_TOP)?.GetComponent<Toast>();
        if (toast == null) return;
        toast.SetOnClear(() => CloseSceneObject(WindowID.Toast));
        toast.ShowToast(content);
    }

    public void ShowGuide(int step) =>
        (OpenWindow(WindowID.GuideView, UILayer.OVERLAY_UPPER) as IGuideView)?.RenderGuideStep(step);

    public void ShowRankUpgradeView(int a, int b) =>
        (OpenWindow(WindowID.RankUpgradeView, UILayer.OVERLAY_UPPER) as IRankUpgradeView)?.SetRank(a, b).Display();

    public void ShowMissionCompleteView(bool isSuccess) =>
        (OpenWindow(WindowID.MissionCompleteView, UILayer.OVERLAY_UPPER) as IMissionCompleteView)?.SetSuccessState(isSuccess).Display();

    /// <summary>True while the warning pulse runs.</summary>
    public bool IsWarningShown => warningRunning;

    /// <summary>
    /// The red screen edge: <paramref name="loop"/> pulses up to <see cref="WarningPeak"/> and back
    /// to nothing over <paramref name="duration"/> seconds in all. A pulse already running is left
    /// to finish.
    /// </summary>
    public void ShowWarning(float duration, int loop = 1)
    {
        if (warningRunning || _GlobalVolume == null || loop < 1 || !(duration > 0)) return;
        var half = duration / loop * 0.5f;
        var vignette = _GlobalVolume;
        var sequence = Tween.Sequence();
        for (var i = 0; i < loop; i++)
        {
            sequence.Append(Tween.To(vignette, static v => v.Intensity, static (v, x) => v.Intensity = x, WarningPeak, half));
            sequence.Append(Tween.To(vignette, static v => v.Intensity, static (v, x) => v.Intensity = x, 0f, half));
        }
        warningRunning = true;
        warningSequence = sequence.OnComplete(() => warningRunning = false).OnKill(() => warningRunning = false);
    }

    // ---- Battle camera and commander ------------------------------------------------------

    public void SetPlayer(Player? p) => player = p;

    public void SetPlayerCamera(CameraControl? cc) => playerCamera = cc;

    public void MovePlayerCameraTo(Vector3 position, float duration, float staticDuration) =>
        playerCamera?.MoveCameraCenterTo(position, duration, staticDuration);

    public void ZoomPlayerCamera(float a, float t) => playerCamera?.Zoom(a, t);

    public void ResetPlayerCameraZoom(float t) => playerCamera?.ResetZoom(t);

    public void OffsetPlayerCamera(Vector3 position, Vector3 rotation)
    {
        if (playerCamera == null) return;
        playerCamera.IsFollowing = false;
        playerCamera.OffsetTo(position, rotation, 0.25f, true);
    }

    public void ResetPlayerCameraOffset()
    {
        if (playerCamera == null) return;
        playerCamera.ResetOffset(0.5f);
        playerCamera.IsFollowing = true;
    }

    protected override void OnDestroy() => warningSequence.Kill();
}
