using Modules.Database;
using Modules.Database.Generics;
using Modules.Patterns;

namespace Data.DBCollection;

/// <summary>Training state of each troop kind, by troop id in decimal; every change is written at once.</summary>
public sealed class TroopsDataCollection : BaseDictCollection<TroopTrainingData, Storage.SETTINGS>
{
    public static TroopsDataCollection Instance => Singleton<TroopsDataCollection>.Instance;

    public override bool ForceSaved => true;
}

/// <summary>Level of each commander skill, by skill id in decimal; every change is written at once.</summary>
public sealed class SkillsDataCollection : BaseDictCollection<int, Storage.SETTINGS>
{
    public static SkillsDataCollection Instance => Singleton<SkillsDataCollection>.Instance;

    public override bool ForceSaved => true;
}

/// <summary>Attribution events already sent: each token under itself. Written when its user saves.</summary>
public sealed class AttributionDataCollection : BaseDictCollection<string, Storage.SETTINGS>
{
    public static AttributionDataCollection Instance => Singleton<AttributionDataCollection>.Instance;
}
