/*
 * Plays missions 4 and 5 up to the claim on a store that can refuse writes and that lists the keys
 * of each commit. The constructor lets the battle land first and then makes TroubledStore the
 * current store, so the commits seen belong to the test's own steps. One test refuses all writes
 * through a claim and then lets them through again, the other checks that a claim is a single
 * commit. Both pass mission 4 to reach mission 5, whose end opens the result window with the claim
 * button.
 */
using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.Screens;
using Game.Tests.UI;
using Modules.Database;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Persistence;

/// <summary>The battle and the result window on a store that refuses writes, and on one that counts commits.</summary>
[Collection(GlobalState.Name)]
public sealed class SaveTroubleFlowTests : Screens.BattleScreenTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this is the store that was current
    /// before the battle was set up.
    /// </summary>
    private readonly ISettingsStore saved = SettingsStore.Current;
    private readonly TroubledStore store = new();

    public SaveTroubleFlowTests() : base(mission: 4)
    {
        // The menu is a stub, while the result window is left real because the tests tap its claim
        // button.
        StubWindow.Register(WindowID.MenuView);
        Host.RunSeconds(5); // the landing
        SettingsStore.Current = store;
    }

    public override void Dispose()
    {
        SettingsStore.Current = saved;
        base.Dispose();
    }

    /// <summary>
    /// Looked up at each access, and null until the window is open, so a test must pass the mission
    /// and step the host before using it.
    /// </summary>
    private static MissionCompleteView Result => UI.GetOpenedWindowComponent<MissionCompleteView>(WindowID.MissionCompleteView)!;

    [Fact]
    public void With_every_write_refused_the_next_mission_loads_the_claim_pays_and_the_menu_opens_under_a_banner()
    {
        store.Refuse = StoreWriteException.DiskFull;
        var coins = CommonDataCollection.Coins;

        MissionFlow.PassMission(); // mission 4 won: the transition swaps in mission 5
        // Long enough for the transition to finish, so exactly one mission is left in the scene
        // for the check below.
        Host.RunSeconds(2);
        Assert.Equal("Mission_1_5", Assert.Single(SceneObject.FindObjectsOfType<MissionController>())._Mission);
        Assert.Equal("Progress cannot be saved: disk full", UI.SaveBanner!.Message);

        Data.CurrentMission!.FlagsNum = new BigNumber(80);
        MissionFlow.PassMission(); // mission 5 ends the group
        Host.Step();
        Host.Tap(Result._ClaimBtn!);
        Host.RunSeconds(4);

        Assert.True(UI.IsOpenAtLayer(WindowID.MenuView, UILayer.OVERLAY));
        Assert.False(UI.IsOpen(WindowID.MissionCompleteView));
        // The payment and the advance both took effect in memory: 80 flags were added and the
        // level moved from 5 to 6, though nothing was committed.
        Assert.Equal((coins + 80).ToString(), CommonDataCollection.Coins.ToString());
        Assert.Equal((6, 6), (CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv));
        Assert.Equal(0, store.Committed);

        // Room again: the next retry writes what the game kept in memory, and the banner goes.
        store.Refuse = null;
        // One second more than the retry interval, so at least one retry falls within the wait.
        Host.RunSeconds(SaveProblemBanner.RetrySeconds + 1);
        Assert.Null(UI.SaveBanner.Message);
        Assert.Contains(PersistenceManager.PrefsKey("BaseJsonCollection`1"), store.Inner.Keys());
    }

    /// <summary>
    /// Flags and medals belong to different records, the common one and the troops one, so this
    /// claim has to change both. If they went out in separate commits, a crash between the two
    /// could keep one without the other.
    /// </summary>
    [Fact]
    public void A_claim_writes_its_payments_and_the_advance_in_one_commit()
    {
        MissionFlow.PassMission();
        Host.RunSeconds(2);
        var md = Data.CurrentMission!;
        md.FlagsNum = new BigNumber(80);
        md.ExpNum = new BigNumber(50);
        md.Medals[3] = 10;
        MissionFlow.PassMission();
        Host.Step();
        // Drops the commits made on the way here, so that the single one expected below is the
        // claim's.
        store.Commits.Clear();

        Host.Tap(Result._ClaimBtn!);
        Host.Step();

        var commit = Assert.Single(store.Commits);
        Assert.Contains(PersistenceManager.PrefsKey("BaseJsonCollection`1"), commit);
        Assert.Contains(PersistenceManager.PrefsKey(nameof(TroopsDataCollection)), commit);
        Assert.Equal(6, CommonDataCollection.GameUnlockLv);
    }

    /// <summary>A store in memory that refuses every write with <see cref="Refuse"/> while it is set, and lists the keys of each commit.</summary>
    private sealed class TroubledStore : ISettingsStore
    {
        public MemorySettingsStore Inner { get; } = new();
        public string? Refuse { get; set; }
        public List<List<string>> Commits { get; } = [];
        public int Committed => Commits.Count;

        public bool HasKey(string key) => Inner.HasKey(key);
        public string? GetString(string key) => Inner.GetString(key);
        /// <summary>
        /// Single writes and deletes go through Commit as one-change lists, so refusals and the
        /// commit list cover them too.
        /// </summary>
        public void SetString(string key, string value) => Commit([new(key, value)]);
        public void DeleteKey(string key) => Commit([new(key, null)]);
        public IReadOnlyList<string> Keys() => Inner.Keys();

        /// <summary>
        /// The refusal comes before any change is applied, so a refused commit leaves the inner
        /// store as it was and is not counted. A null value stands for a delete.
        /// </summary>
        public void Commit(IReadOnlyList<KeyValuePair<string, string?>> changes)
        {
            if (Refuse != null) throw new StoreWriteException(Refuse);
            foreach (var (key, value) in changes)
            {
                if (value == null) Inner.DeleteKey(key);
                else Inner.SetString(key, value);
            }
            Commits.Add(changes.Select(c => c.Key).ToList());
        }
    }
}
