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
/// The battle scene: the pools, the battle camera, the commander with its followers and the birds'
/// rig, then the battle screen (<see cref="HomeView"/>), which lands the commander in the mission
/// of (GameChapter, GameLv). Each new field is scanned for the followers' paths.
/// </summary>
public sealed class BattleSession : Component
{
    public const string SceneName = "Battle";

    /// <summary>Where the camera rig rests over the commander, pitched down at the top-down angle.</summary>
    public static readonly Vector3 CameraOffset = new(0, 24, -13.9f);
    public const float CameraFieldOfView = 50f;

    /// <summary>Cell size of the walkable graph the followers plan on: blocks sit on a one-metre grid.</summary>
    public const float FieldCellSize = 1f;

    private BoidManager? followers;

    /// <summary>
    /// Makes (<paramref name="chapter"/>, <paramref name="mission"/>) the mission in play on an
    /// in-memory copy of <paramref name="saved"/>, which becomes the store in use: the player's
    /// records (skills, troops) apply, and nothing the run changes, from the mission counters to
    /// coins, is written over the saved progress. The designer's one-battle shortcut.
    /// </summary>
    public static void PlayOnCopy(ISettingsStore saved, int chapter, int mission)
    {
        SettingsStore.Current = ProgressPresets.MemoryCopy(saved);
        SetMission(chapter, mission);
    }

    /// <summary>Makes mission <paramref name="mission"/> of <paramref name="chapter"/> the one to play, its group begun at the group's first mission.</summary>
    public static void SetMission(int chapter, int mission)
    {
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
        Templates.Instantiate(RequireTemplate(GamePrefabs.ModelEffectController), camera.Control.Transform);

        Singleton<MessageBus>.Instance.Subscribe<MissionStart>(this, (_, _) => OnMissionStart());
        ScreenTemplates.RegisterAll();
        ui.OpenWindow(WindowID.HomeView, UILayer.OVERLAY);
    }

    protected override void OnDestroy() => Singleton<MessageBus>.Instance.Unsubscribe<MissionStart>(this);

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
    }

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
        // Pitched down, the view never reaches the horizon: what shows round the field is the sea it stands in.
        view.ClearColor = Palette.Water;
        var control = rig.AddComponent<CameraControl>();
        control.SetCamera(view, rig.Transform);
        control._TargetAnchor = commander;
        control._IsFollowing = true;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.LookAt(sun.Transform.Position + new Vector3(-0.4f, -1f, -0.3f));
        return (view, control);
    }
}
