using Data.AutoCSV;
using Data.Manager;
using Modules.Patterns;

namespace Data.DBCollection;

/// <summary>
/// Training state of one troop kind. The three levels rise together, one per claimed training;
/// a kind never touched reads as all zeros.
/// </summary>
public struct TroopTrainingData
{
    public const int MedalsPerLevel = 100;
    public const int SecondsPerLevel = 30;

    public int TroopId;
    public int HPLv;
    public int DamageLv;
    public int RangeLv;

    /// <summary>UTC seconds at which the running training ends; 0 when none runs.</summary>
    public long Timestamp;

    /// <summary>Medals collected towards the next training.</summary>
    public long Medals;

    public TroopTrainingData(int troopId) => TroopId = troopId;

    /// <summary>Training level: 1 before the first training, one more after each.</summary>
    public readonly int Level => HPLv + DamageLv + RangeLv + 1;

    /// <summary>Health a charged unit of the kind gains: the row's <c>hp_train</c> per level, counting from one.</summary>
    /// <exception cref="KeyNotFoundException">The troops table has no such kind (for each extra).</exception>
    public readonly int HPExtra => Row.hp_train * (HPLv + 1);

    public readonly int DamageExtra => Row.damage_train * (DamageLv + 1);

    public readonly int RangeExtra => Row.range_train * (RangeLv + 1);

    /// <summary>Seconds the next training takes.</summary>
    public readonly long UpgradeCountdown => (long)Level * SecondsPerLevel;

    /// <summary>Medals the next training needs, and the most the kind can hold.</summary>
    public readonly long UpgradeMedals => (long)Level * MedalsPerLevel;

    private readonly TroopsCSVAutoModel Row => Singleton<AutoCsvReaderManager>.Instance.TroopsCSVAutoModelDic[TroopId];

    /// <summary>A copy with the three levels one higher, as a claimed training leaves them.</summary>
    public readonly TroopTrainingData WithLevelsRaised()
    {
        var raised = this;
        raised.HPLv++;
        raised.DamageLv++;
        raised.RangeLv++;
        return raised;
    }
}
