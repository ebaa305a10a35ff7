using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// How a battle ends: a won mission leads into the next one of its group or to the result window,
/// a lost one to the revival offer. The mission in play is always (GameChapter, GameLv).
/// </summary>
public static class MissionFlow
{
    /// <summary>The parachute landing: from this high and this far back, over these seconds.</summary>
    public const float BirthHeight = 200f;
    public const float BirthDepth = -100f;
    public const float BirthSeconds = 4f;

    private static readonly List<Pickup> pickups = [];

    private static MissionDataManager Mission => Singleton<MissionDataManager>.Instance;

    /// <summary>Whether the battle in play has been won or lost; each mission root starts an undecided one.</summary>
    public static bool IsDecided => Mission.CurrentMission?.Passed is not null;

    /// <summary>The last flag is taken: the battle is won, and <see cref="PassMission"/> ends it a while later. False when it was already decided.</summary>
    public static bool WinMission() => Mission.Decide(passed: true);

    /// <summary>Called 3.5 s after the last flag was taken; a defeat declared in the meantime stands.</summary>
    public static void PassMission()
    {
        if (Mission.CurrentMission?.Passed == false) return;
        Publish(new MissionEnd { Passed = true });
        var ui = UIManager.Instance;
        if (MissionProgress.EndsGroup(CommonDataCollection.GameLv))
        {
            LeaveMission();
            ui.ShowMissionCompleteView(true);
            return;
        }
        ui.DisplayTransition(
            onComplete: () => Publish<MissionChangeEffect>(null),
            onInterval: () =>
            {
                LeaveMission();
                MissionProgress.AdvanceWithinGroup();
                EnterMission();
            });
    }

    /// <summary>
    /// The battle is lost (commander down, or a flag that cannot be paid any more), once: a later
    /// death or flag in the same battle declares nothing. The field holds still under the offer:
    /// the commander stops where it stands and the units stop fighting.
    /// </summary>
    public static void FailMission()
    {
        if (!Mission.Decide(passed: false)) return;
        UIManager.Instance.Player?.StopWalking();
        Publish<GamePause>(null);
        Publish(new MissionEnd { Passed = false });
        UIManager.Instance.OpenWindow(WindowID.RevivalView, UILayer.OVERLAY_UPPER);
    }

    /// <summary>
    /// Loads the root of the mission in play, hands its pickups to the commander, and activates
    /// the commander and lands it at the root's birth anchor. Null when no root was loaded (one is
    /// loaded already, or the template is missing).
    /// </summary>
    /// <exception cref="MissionFormatException">The mission's file is malformed; nothing is loaded.</exception>
    public static MissionController? EnterMission()
    {
        var ui = UIManager.Instance;
        var root = ui.LoadMission(CommonDataCollection.GameChapter, CommonDataCollection.GameLv);
        if (root == null) return null;
        var mission = root.GetComponent<MissionController>()
            ?? throw new InvalidOperationException($"The mission root \"{root.Name}\" has no {nameof(MissionController)}.");
        var player = ui.Player;
        if (player == null) return mission;

        root.GetComponentsInChildren(pickups, includeInactive: true);
        foreach (var pickup in pickups) pickup.Taker = player;
        pickups.Clear();
        player.SceneObject.SetActive(true);
        if (mission.BirthAnchor != null) player.BirthMove(mission.BirthAnchor.Position, BirthHeight, BirthDepth, BirthSeconds);
        return mission;
    }

    /// <summary>Unloads the root of the mission in play and takes the commander off the field.</summary>
    public static void LeaveMission() => LeaveMission(CommonDataCollection.GameChapter, CommonDataCollection.GameLv);

    /// <summary>Unloads the mission (<paramref name="chapter"/>, <paramref name="lv"/>), which the counters may already have moved past.</summary>
    public static void LeaveMission(int chapter, int lv)
    {
        var ui = UIManager.Instance;
        ui.UnloadMission(chapter, lv);
        ui.Player?.SceneObject.SetActive(false);
    }

    private static void Publish<T>(T? msg) => Singleton<MessageBus>.Instance.Publish(msg);
}
