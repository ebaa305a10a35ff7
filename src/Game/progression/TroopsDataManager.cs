using Data.DBCollection;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Data.Manager;

/// <summary>
/// Troop medals and training. A kind collects medals up to its training's need, starts a
/// training that runs on the wall clock (so it goes on while the game is closed), and claims it
/// to raise its three levels and start collecting again. Every change is stored at once and
/// announced with <see cref="TroopsStatusChanged"/>.
/// </summary>
public sealed class TroopsDataManager
{
    private static TroopsDataCollection Records => TroopsDataCollection.Instance;

    /// <summary>The stored record, or the untouched one (the id and zeros).</summary>
    public TroopTrainingData GetTrainingData(int troopId) =>
        Records.GetIfContains(Key(troopId), new TroopTrainingData(troopId));

    /// <summary>The record as it will be after the next training: each level one higher.</summary>
    public TroopTrainingData GetNxtTrainingData(int troopId) => GetTrainingData(troopId).WithLevelsRaised();

    /// <summary>Adds medals, never beyond what the next training needs.</summary>
    public void AddMedals(int troopId, long medals)
    {
        var data = GetTrainingData(troopId);
        data.Medals = (long)MathF.Min(data.Medals + (float)medals, data.UpgradeMedals);
        Store(data);
    }

    /// <summary>
    /// Starts the training when the medals suffice; they stay until it is claimed. Does not ask
    /// whether a training already runs: callers ask <see cref="IsTrainable"/> first.
    /// </summary>
    public bool StartTraining(int troopId)
    {
        var data = GetTrainingData(troopId);
        if (data.Medals < data.UpgradeMedals) return false;
        data.Timestamp = TimeUtils.GetCurrentUTCSeconds() + data.UpgradeCountdown;
        Store(data);
        return true;
    }

    /// <summary>
    /// Completes the training: levels up, clock and medals cleared. Does not wait for the
    /// countdown, so a rewarded video can finish a running training at once.
    /// </summary>
    public void ClaimTraining(int troopId)
    {
        var data = GetTrainingData(troopId).WithLevelsRaised();
        data.Timestamp = 0;
        data.Medals = 0;
        Store(data);
    }

    public bool IsTrainingClaimable(int troopId)
    {
        var data = GetTrainingData(troopId);
        return data.Timestamp > 0 && TimeUtils.GetCurrentUTCSeconds() >= data.Timestamp;
    }

    public bool IsTrainable(int troopId)
    {
        var data = GetTrainingData(troopId);
        return data.Timestamp <= 0 && data.Medals >= data.UpgradeMedals;
    }

    private static void Store(TroopTrainingData data)
    {
        Records.Set(Key(data.TroopId), data);
        Singleton<MessageBus>.Instance.Publish<TroopsStatusChanged>(null);
    }

    private static string Key(int troopId) => troopId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
