/*
 * Rolls and pays for skill upgrades until the rank rises, using the shipped tables, to show that
 * roll and upgrade agree on which skills are still open.
 */
using Data.DBCollection;
using Data.Manager;
using Modules.Patterns;
using Modules.Utilities;

namespace Game.Tests.Progression;

/// <summary>The progression rules over the tables the game ships with.</summary>
[Collection(GlobalState.Name)]
public sealed class ShippedTablesProgressionTests : IDisposable
{
    private readonly PlayerRecordsScope scope = new PlayerRecordsScope().WithShippedTables();

    private static PlayerDataManager Player => Singleton<PlayerDataManager>.Instance;

    public void Dispose() => scope.Dispose();

    [Fact]
    public void EightRolledUpgradesRaiseTheFirstRank()
    {
        RandomUtils.SetSeed(11);
        CommonDataCollection.RankPoints = 8;
        var upgraded = new List<int>();
        bool rankUp = false;
        // A skill that reached rank 1 is not offered again, so eight points buy eight different
        // skills and none is left. The -1 check ends the loop if the roll runs dry early.
        while (!rankUp)
        {
            int skillId = Player.RandomRollSkills();
            Assert.NotEqual(-1, skillId);
            upgraded.Add(skillId);
            rankUp = Player.UpgradeSkill(skillId, isSPUpgrade: true);
        }

        Assert.Equal(Enumerable.Range(1001, 8), upgraded.Order());
        Assert.Equal((2, 0), (CommonDataCollection.RankLv, CommonDataCollection.RankPoints));
    }
}
