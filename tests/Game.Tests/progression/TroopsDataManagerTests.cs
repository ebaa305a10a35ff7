/*
 * Follows one troop kind through its training cycle in TroopsDataManager: medals gather up to a
 * cap, a start sets an end time, and a claim raises the levels and clears both. Time comes from
 * the scope's clock, which the tests advance by hand, so countdowns need no waiting. The bus log
 * counts status messages, which shows which calls announced a change.
 */
using Data.DBCollection;
using Data.Manager;
using Messages;
using Modules.Patterns;

namespace Game.Tests.Progression;

[Collection(GlobalState.Name)]
public sealed class TroopsDataManagerTests : IDisposable
{
    private const int Tank = 3;

    private readonly PlayerRecordsScope scope = new();
    private readonly BusLog bus = new BusLog().Listen<TroopsStatusChanged>();

    private static TroopsDataManager Troops => Singleton<TroopsDataManager>.Instance;

    /// <summary>
    /// Read anew on each use, so it follows the clock as a test advances it.
    /// </summary>
    private long Now => scope.Clock.GetUtcNow().ToUnixTimeSeconds();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Flattens a record into a tuple so one assertion covers the levels, end time and medals
    /// together.
    /// </summary>
    private static (int, int, int, long, long) State(TroopTrainingData d) => (d.HPLv, d.DamageLv, d.RangeLv, d.Timestamp, d.Medals);

    [Fact]
    public void AnUntouchedKindIsCollectingWithNothing()
    {
        var data = Troops.GetTrainingData(Tank);
        Assert.Equal(Tank, data.TroopId);
        Assert.Equal((0, 0, 0, 0L, 0L), State(data));
        Assert.False(Troops.IsTrainable(Tank));
        Assert.False(Troops.IsTrainingClaimable(Tank));
        Assert.Equal((1, 1, 1, 0L, 0L), State(Troops.GetNxtTrainingData(Tank)));
        // Reading an untouched kind must not create a record for it.
        Assert.Empty(scope.Store.Writes);
    }

    [Fact]
    public void MedalsStopAtWhatTheNextTrainingNeeds()
    {
        Troops.AddMedals(Tank, 250);
        Assert.Equal(100, Troops.GetTrainingData(Tank).Medals);
        // The cap of 100 is already reached, so nothing is added, but the call still publishes its
        // message.
        Troops.AddMedals(Tank, 30);
        Assert.Equal(100, Troops.GetTrainingData(Tank).Medals);
        Assert.Equal(2, bus.Count<TroopsStatusChanged>());
    }

    [Fact]
    public void ATrainingRunsOnTheClockAndAClaimRaisesTheLevelsAndClearsTheMedals()
    {
        Troops.AddMedals(Tank, 60);
        Assert.False(Troops.StartTraining(Tank));
        Assert.Equal((0, 0, 0, 0L, 60L), State(Troops.GetTrainingData(Tank)));

        Troops.AddMedals(Tank, 40);
        Assert.True(Troops.IsTrainable(Tank));
        Assert.True(Troops.StartTraining(Tank));
        // Starting stores the end time, 30 seconds ahead, and keeps the medals; they are cleared
        // by the claim.
        Assert.Equal((0, 0, 0, Now + 30, 100L), State(Troops.GetTrainingData(Tank)));
        Assert.False(Troops.IsTrainable(Tank));

        // Checks the boundary: at 29 seconds the training is not claimable, at exactly 30 it is.
        scope.Clock.Advance(TimeSpan.FromSeconds(29));
        Assert.False(Troops.IsTrainingClaimable(Tank));
        scope.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Troops.IsTrainingClaimable(Tank));

        Troops.ClaimTraining(Tank);
        var claimed = Troops.GetTrainingData(Tank);
        Assert.Equal((1, 1, 1, 0L, 0L), State(claimed));
        Assert.Equal(4, claimed.Level);
        Assert.False(Troops.IsTrainable(Tank));
        Assert.False(Troops.IsTrainingClaimable(Tank));

        // The second training needs 400 medals and 120 seconds.
        Troops.AddMedals(Tank, 399);
        Assert.False(Troops.StartTraining(Tank));
        // 399 + 500 would be 899, but the cap has risen to 400 with the new levels.
        Troops.AddMedals(Tank, 500);
        Assert.Equal(400, Troops.GetTrainingData(Tank).Medals);
        Assert.True(Troops.StartTraining(Tank));
        Assert.Equal(Now + 120, Troops.GetTrainingData(Tank).Timestamp);

        // Four medal additions, two starts and a claim; the refused starts said nothing.
        Assert.Equal(7, bus.Count<TroopsStatusChanged>());
    }

    [Fact]
    public void AClaimDoesNotWaitForTheCountdown()
    {
        Troops.AddMedals(Tank, 100);
        Troops.StartTraining(Tank);
        Assert.False(Troops.IsTrainingClaimable(Tank));

        // ClaimTraining does not look at the end time, so a caller that has to wait asks
        // IsTrainingClaimable first.
        Troops.ClaimTraining(Tank);
        Assert.Equal((1, 1, 1, 0L, 0L), State(Troops.GetTrainingData(Tank)));
    }

    [Fact]
    public void ARunningTrainingGoesOnWhileTheGameIsClosed()
    {
        Troops.AddMedals(Tank, 100);
        Troops.StartTraining(Tank);
        // Drops the loaded records, so the following reads come from the store. The end time is
        // stored as an absolute moment, so time spent closed counts.
        PlayerRecordsScope.ForgetRecords();

        scope.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.True(Troops.IsTrainingClaimable(Tank));
        Assert.Equal(100, Troops.GetTrainingData(Tank).Medals);
    }

    [Fact]
    public void KindsKeepSeparateRecordsAndAnIdOutsideTheTableIsAccepted()
    {
        Troops.AddMedals(1, 10);
        // 99 is not checked against the table; it gets a record of its own like any other id.
        Troops.AddMedals(99, 20);
        Assert.Equal(10, Troops.GetTrainingData(1).Medals);
        Assert.Equal(20, Troops.GetTrainingData(99).Medals);
        Assert.Equal(0, Troops.GetTrainingData(Tank).Medals);
    }
}
