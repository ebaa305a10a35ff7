using Data.Manager;
using Data.RuntimeData;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The mission's scene root: where the commander lands, the armies of the three sides, the flags
/// and the gold blocks. Before its first frame it opens a fresh running record for the battle.
/// </summary>
public sealed class MissionController : Component
{
    public string _Mission = "";

    /// <summary>The gold-bearing blocks of the mission; the flags' defeat check counts on it.</summary>
    public int _GoldBlocks;

    public List<Transform> _UnitsBlue = [];
    public List<Transform> _UnitsRed = [];
    public List<Transform> _UnitsNeutral = [];
    public List<Transform> _Flags = [];
    public List<Transform> _BlockGroups = [];
    public Transform? _BirthAnchor;

    public IReadOnlyList<Transform> UnitsBlue => _UnitsBlue;
    public IReadOnlyList<Transform> UnitsRed => _UnitsRed;
    public IReadOnlyList<Transform> UnitsNeutral => _UnitsNeutral;
    public IReadOnlyList<Transform> Flags => _Flags;
    public IReadOnlyList<Transform> BlockGroups => _BlockGroups;
    public Transform? BirthAnchor => _BirthAnchor;

    // The field's pickups, found once: they are all placed when the field is built, and only shown,
    // hidden or taken after that.
    private List<Pickup>? pickups;

    /// <summary>The gold bars still lying on the field in loose gold and chests nobody has taken.</summary>
    public int GoldLyingOnField()
    {
        if (pickups == null)
        {
            pickups = [];
            SceneObject.GetComponentsInChildren(pickups, includeInactive: true);
        }
        var bars = 0;
        foreach (var pickup in pickups)
            if (!pickup.IsDestroyed && pickup.SceneObject.ActiveInHierarchy) bars += pickup.GoldLeft;
        return bars;
    }

    /// <summary>
    /// Gold, flags and experience carry over from the mission before (zero once the screens
    /// cleared them); medals do not. The battle's pools are filled for what it can have out at once.
    /// </summary>
    protected override void Start()
    {
        var manager = Singleton<MissionDataManager>.Instance;
        var md = MissionData.CarriedOverFrom(manager.CurrentMission);
        md.Mission = _Mission;
        md.TotalGoldBlocks = _GoldBlocks;
        md.ExploitBlocks = 0;
        md.BlueNum = _UnitsBlue.Count;
        md.RedNum = _UnitsRed.Count;
        md.NeutralNum = _UnitsNeutral.Count;
        md.Flags = _Flags.Count;
        md.OccupiedFlags = 0;
        manager.StartMission(md);
        SceneObject.FindObjectOfType<OPController>()?.ReserveForBattle(this);
    }
}
