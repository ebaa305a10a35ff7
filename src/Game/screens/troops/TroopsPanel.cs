using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The troops page of the menu: a tile per troop kind, in the troops table's order, marked when
/// its training can be claimed or started; a tap opens the kind's training window. The page
/// follows every change of a training and the end of every running one, and stays behind its
/// lock until the tab opens.
/// </summary>
public sealed class TroopsPanel : MenuPage
{
    public TroopItem[] _TroopItems = [];

    private readonly List<int> allTroops = new();

    /// <summary>When the soonest running training ends (UTC seconds); 0 when none runs.</summary>
    private long nextFinish;

    /// <summary>The troop id each tile shows, as of the last <see cref="UpdatePanel"/>.</summary>
    public IReadOnlyList<int> AllTroops => allTroops;

    private static MessageBus Bus => Singleton<MessageBus>.Instance;
    private static TroopsDataManager Troops => Singleton<TroopsDataManager>.Instance;

    protected override void Awake()
    {
        for (var i = 0; i < _TroopItems.Length; i++)
            if (_TroopItems[i].SceneObject.GetComponent<Button>() is { } button) UIManager.BindBtnEvent(button, OnItemClick(i));
        Bus.Subscribe<TroopsStatusChanged>(this, (_, _) => UpdatePanel());
    }

    protected override void OnDestroy() => Bus.Unsubscribe<TroopsStatusChanged>(this);

    // A training running out changes no record, so nothing is announced: the page watches the
    // clock for the soonest end to show its claim mark then.
    protected override void Update()
    {
        if (nextFinish > 0 && TimeUtils.GetCurrentUTCSeconds() >= nextFinish) UpdatePanel();
    }

    /// <summary>Names, pictures and marks from the table and the training records; a tile without a kind is hidden.</summary>
    public void UpdatePanel()
    {
        var table = Singleton<AutoCsvReaderManager>.Instance.TroopsCSVAutoModelDic;
        allTroops.Clear();
        foreach (var id in table.Keys) allTroops.Add(id);
        nextFinish = 0;
        var now = TimeUtils.GetCurrentUTCSeconds();
        foreach (var id in allTroops)
        {
            var end = Troops.GetTrainingData(id).Timestamp;
            if (end > now && (nextFinish == 0 || end < nextFinish)) nextFinish = end;
        }
        for (var i = 0; i < _TroopItems.Length; i++)
        {
            var item = _TroopItems[i];
            var shown = i < allTroops.Count;
            item.SceneObject.SetActive(shown);
            if (!shown) continue;
            var row = table[allTroops[i]];
            item.Name = row.name;
            item.Preview = TroopSprites.Of(row);
            item.DisplayHint = Troops.IsTrainingClaimable(row.troop_id);
            item.DisplayUpgrade = Troops.IsTrainable(row.troop_id);
        }
    }

    /// <summary>What a tap on tile <paramref name="i"/> does: the tile flaps and the kind's training window opens.</summary>
    public Action OnItemClick(int i) => () =>
    {
        if (i >= allTroops.Count) return;
        _TroopItems[i].PlayPunchAnim();
        var window = UIManager.Instance.OpenWindow(WindowID.TroopUpgradeView, UILayer.OVERLAY_UPPER) as TroopUpgradeView;
        window?.SetTroop(allTroops[i]);
    };
}
