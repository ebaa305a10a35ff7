using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.AI;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The battle screen until the battle HUD lands: starts the battle of (GameChapter, GameLv) with
/// the pools, the battle camera, the commander with its followers, the birds over the view, an
/// on-screen joystick over the lower screen and the mission root, and shows the gold carried and
/// the flags taken.
/// </summary>
public sealed class BattleSession : Component
{
    public const string SceneName = "Battle";

    /// <summary>Where the camera rig rests over the commander, pitched down at the top-down angle.</summary>
    public static readonly Vector3 CameraOffset = new(0, 24, -13.9f);
    public const float CameraFieldOfView = 60f;

    /// <summary>Cell size of the walkable graph the followers plan on: blocks sit on a one-metre grid.</summary>
    public const float FieldCellSize = 1f;

    private Text? goldText;
    private BoidManager? followers;
    private ModelEffectController? birds;
    private Text? flagsText;
    private int shownGold = -1, shownOccupied = -1, shownFlags = -1;

    /// <summary>
    /// Makes (<paramref name="chapter"/>, <paramref name="mission"/>) the mission in play on an
    /// in-memory copy of <paramref name="saved"/>, which becomes the store in use: the player's
    /// records (skills, troops) apply, and nothing the run changes, from the mission counters to
    /// coins, is written over the saved progress. The designer's one-battle shortcut.
    /// </summary>
    public static void PlayOnCopy(ISettingsStore saved, int chapter, int mission)
    {
        var copy = new MemorySettingsStore();
        foreach (var key in saved.Keys())
            if (saved.GetString(key) is { } value) copy.SetString(key, value);
        SettingsStore.Current = copy;
        CommonDataCollection.GameChapter = chapter;
        CommonDataCollection.GameLv = mission;
        CommonDataCollection.GameUnlockLv = (mission - 1) / MissionProgress.GroupSize * MissionProgress.GroupSize + 1;
    }

    /// <summary>Registers the battle scene and asks for it; it loads at the end of the next frame.</summary>
    public static void LoadScene()
    {
        SceneManager.Register(SceneName, _ => new SceneObject(nameof(BattleSession)).AddComponent<BattleSession>());
        SceneManager.LoadScene(SceneName);
    }

    protected override void Start()
    {
        // The mission roots register themselves from their data files on their first load.
        GameTemplates.RegisterAll();
        if (SceneObject.FindObjectOfType<OPController>() == null) Templates.Instantiate(RequireTemplate(GamePrefabs.OPController));

        var ui = UIManager.Instance;
        var commander = Templates.Instantiate(RequireTemplate(GamePrefabs.Player)).GetComponent<Player>()
            ?? throw new InvalidOperationException($"The template \"{GamePrefabs.Player}\" has no {nameof(Player)}.");
        commander.SceneObject.SetActive(false);
        ui.SetPlayer(commander);
        commander.RefillHP();
        followers = FlockTemplates.AddFollowers(commander.SceneObject, FlockTemplates.FollowerCount);

        var camera = BuildCamera(commander.Transform);
        ui._CameraRefs[(int)UILayer.DEFAULT] = camera.View;
        ui.SetPlayerCamera(camera.Control);
        birds = Templates.Instantiate(RequireTemplate(GamePrefabs.ModelEffectController), camera.Control.Transform).GetComponent<ModelEffectController>();
        birds?.SetBirdEffect(true);

        var hud = SceneObject.Create<RectTransform>("BattleHud").AddComponent<Canvas>().Transform;
        var stick = BuildJoystick(hud);
        Singleton<MessageBus>.Instance.Publish(new MountJoyStick { JoyStick = stick.Transform });
        goldText = Label(hud, "Gold", new Vector2(0, 1), new Vector2(130, -40), TextAnchor.MiddleLeft);
        flagsText = Label(hud, "Flags", new Vector2(1, 1), new Vector2(-130, -40), TextAnchor.MiddleRight);

        var bus = Singleton<MessageBus>.Instance;
        bus.Subscribe<MissionStart>(this, (_, _) => OnMissionStart());
        bus.Subscribe<GoldChange>(this, (_, _) => Refresh());
        bus.Subscribe<RivalChange>(this, (_, _) => Refresh());

        if (MissionFlow.EnterMission() == null)
            Log.Error($"No battle: mission {MissionDataManager.MissionKey(CommonDataCollection.GameChapter, CommonDataCollection.GameLv)} has no root to load.");
        Refresh();
    }

    protected override void OnDestroy()
    {
        birds?.SetBirdEffect(false);
        var bus = Singleton<MessageBus>.Instance;
        bus.Unsubscribe<MissionStart>(this);
        bus.Unsubscribe<GoldChange>(this);
        bus.Unsubscribe<RivalChange>(this);
    }

    /// <summary>A new field: the followers' walkable graph is scanned from it and they gather at the commander again.</summary>
    private void OnMissionStart()
    {
        var field = WalkableGrid.OverGround(GameLayers.GroundMask, FieldCellSize);
        if (field != null)
        {
            field.ScanObstacles(GameLayers.SightBlockingMask, AIManager.ScanHeight);
            AIManager.Instance.SetGraph(field);
        }
        followers?.RelocateBoids();
        Refresh();
    }

    /// <summary>Rewrites the readout, only where a figure changed.</summary>
    private void Refresh()
    {
        var md = Singleton<MissionDataManager>.Instance.CurrentMission;
        int gold = md?.GoldsNum ?? 0, occupied = md?.OccupiedFlags ?? 0, flags = md?.Flags ?? 0;
        if (goldText != null && gold != shownGold) goldText.Value = GoldLabel(shownGold = gold);
        if (flagsText != null && (occupied != shownOccupied || flags != shownFlags))
            flagsText.Value = $"Flags: {shownOccupied = occupied}/{shownFlags = flags}";
    }

    // The gold carried changes with every bar dug or paid: each figure's label is made once.
    private readonly string?[] goldLabels = new string?[256];

    private string GoldLabel(int gold) =>
        (uint)gold < (uint)goldLabels.Length ? goldLabels[gold] ??= $"Gold: {gold}" : $"Gold: {gold}";

    private static Template RequireTemplate(string name) =>
        Singleton<ResourcePool>.Instance.GetGameItem(name)
        ?? throw new InvalidOperationException($"The battle needs the object template \"{ResourcePool.GAME_TEMPLATE_DIR}{name}\".");

    /// <summary>The camera under its rig, the controller on the rig following the commander.</summary>
    private static (Camera View, CameraControl Control) BuildCamera(Transform commander)
    {
        var rig = new SceneObject(nameof(CameraControl));
        rig.Transform.SetPositionAndRotation(CameraOffset, Rotations.Euler(60, 0, 0));
        var view = new SceneObject("BattleCamera", rig.Transform) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        view.FieldOfView = CameraFieldOfView;
        view.ClearColor = new Color(0.62f, 0.85f, 0.96f, 1);
        var control = rig.AddComponent<CameraControl>();
        control.SetCamera(view, rig.Transform);
        control._TargetAnchor = commander;
        control._IsFollowing = true;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.LookAt(sun.Transform.Position + new Vector3(-0.4f, -1f, -0.3f));
        return (view, control);
    }

    /// <summary>A dynamic stick over the lower half of the screen: the base shows where the finger goes down.</summary>
    private static VirtualJoystick BuildJoystick(Transform hud)
    {
        var area = (RectTransform)SceneObject.Create<RectTransform>("JoyStick", hud).Transform;
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(1, 0.5f);
        area.SizeDelta = Vector2.Zero;
        area.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);

        var background = Disc(area, "Background", 220, new Color(1, 1, 1, 0.25f));
        var handle = Disc(background, "Handle", 96, new Color(1, 1, 1, 0.7f));
        var stick = area.SceneObject.AddComponent<VirtualJoystick>();
        stick.Handle = handle;
        stick.Background = background;
        stick.Mode = JoystickMode.Dynamic;
        return stick;
    }

    private static RectTransform Disc(Transform parent, string name, float size, Color color)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(size, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = UiSprites.Disc;
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    private static Text Label(Transform hud, string name, Vector2 anchor, Vector2 offset, TextAnchor alignment)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, hud).Transform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = new Vector2(240, 56);
        rect.AnchoredPosition = offset;
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 32;
        text.Bold = true;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.SceneObject.AddComponent<Outline>();
        return text;
    }
}
