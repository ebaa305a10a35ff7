/*
 * Checks how chapter, mission and unlock counters move when a battle is entered, won or lost. The
 * counters are static, so each test sets them with Place, calls one MissionProgress step and reads
 * them back with Counters, inside a player record scope that ends with the test.
 */
using Data.DBCollection;
using Data.Manager;

namespace Game.Tests.Battle.Mission;

[Collection(GlobalState.Name)]
public sealed class MissionProgressTests : IDisposable
{
    private readonly PlayerRecordsScope scope = new();

    public void Dispose() => scope.Dispose();

    private static void Place(int chapter, int lv, int unlockLv)
    {
        CommonDataCollection.GameChapter = chapter;
        CommonDataCollection.GameLv = lv;
        CommonDataCollection.GameUnlockLv = unlockLv;
    }

    private static (int, int, int) Counters() =>
        (CommonDataCollection.GameChapter, CommonDataCollection.GameLv, CommonDataCollection.GameUnlockLv);

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(12, false)]
    [InlineData(20, true)]
    public void OnlyTheFifthMissionOfAGroupEndsIt(int lv, bool ends) => Assert.Equal(ends, MissionProgress.EndsGroup(lv));

    [Fact]
    public void AWinInsideAGroupMovesOnWithoutUnlocking()
    {
        Place(1, 4, 1);
        MissionProgress.AdvanceWithinGroup();
        Assert.Equal((1, 5, 1), Counters());
    }

    /// <summary>
    /// Winning mission 5 moves both counters to 6. Winning mission 20 opens the next chapter at 1,
    /// except in chapter 4, which restarts at 1 and marks the campaign complete. A loss falls back
    /// to the unlocked mission, so 8 with 6 unlocked returns to 6.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1, true, 1, 6, 6)]
    [InlineData(1, 15, 11, true, 1, 16, 16)]
    [InlineData(2, 20, 16, true, 3, 1, 1)]
    [InlineData(4, 20, 16, true, 4, 1, 1)]
    [InlineData(1, 8, 6, false, 1, 6, 6)]
    [InlineData(3, 20, 16, false, 3, 16, 16)]
    public void TheResultWindowMovesTheCounters(int chapter, int lv, int unlockLv, bool success, int newChapter, int newLv, int newUnlockLv)
    {
        Place(chapter, lv, unlockLv);
        MissionProgress.AdvanceAfterResult(success);
        Assert.Equal((newChapter, newLv, newUnlockLv), Counters());
        Assert.Equal(chapter == MissionProgress.LastChapter && lv == MissionProgress.MissionsPerChapter && success, CommonDataCollection.CampaignComplete);
    }

    [Fact]
    public void ABattleLeftMidGroupStartsAgainAtTheGroupsFirstMission()
    {
        // Mission 8 drops back to the unlocked 6; entering at 6 changes nothing.
        Place(2, 8, 6);
        MissionProgress.EnterBattle();
        Assert.Equal((2, 6, 6), Counters());
        Place(2, 6, 6);
        MissionProgress.EnterBattle();
        Assert.Equal((2, 6, 6), Counters());
    }
}
