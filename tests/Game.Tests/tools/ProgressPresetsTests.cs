/*
 * Checks that applying the Veteran preset puts another settings store in place and changes
 * progress only there.
 */
using Data.DBCollection;
using Data.Manager;
using Data.RuntimeData;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Tools;

[Collection(GlobalState.Name)]
public sealed class ProgressPresetsTests : IDisposable
{
    private readonly PlayerRecordsScope scope = new PlayerRecordsScope().WithShippedTables();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void VeteranPlaysOnACopyAndLeavesTheSavedProgressAlone()
    {
        CommonDataCollection.PlayerLv = 2;
        var saved = scope.Store;
        // Taken after the PlayerLv write above, so that write is already counted and a higher
        // number at the end means the preset reached the saved store.
        var writes = saved.Writes.Count;

        ProgressPresets.Apply(saved, ProgressPresets.Veteran);

        // The level 5 read next comes from the replacement store; the saved one was set to 2.
        Assert.NotSame(saved, Engine.SettingsStore.Current);
        Assert.Equal(5, CommonDataCollection.PlayerLv);
        Assert.True(Singleton<PlayerDataManager>.Instance.IsPlayerUpgradable());
        Assert.True(CommonDataCollection.RankPoints > 0);
        var troops = Singleton<TroopsDataManager>.Instance;
        Assert.True(troops.IsTrainable(TroopIds.Infantry));
        Assert.False(troops.IsTrainable(TroopIds.Squad));
        Assert.True(troops.IsTrainingClaimable(TroopIds.Tank));
        Assert.Equal(writes, saved.Writes.Count);
    }
}
