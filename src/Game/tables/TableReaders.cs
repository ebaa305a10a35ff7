/*
 * Binds each game table to its row type, its path and the column that keys it. The readers pass
 * the path and a key selector to KeyedCSVAutoReader, and their list and dictionary properties only
 * rename the inherited Rows and Dic, adding no state.
 */
using Modules.CSV;

namespace Data.AutoCSV;

public sealed class ChaptersCSVAutoReader() : KeyedCSVAutoReader<int, ChaptersCSVAutoModel>(Path, row => row.chapter_id)
{
    /// <summary>
    /// Must stay a constant or static: base constructor arguments cannot use instance members.
    /// </summary>
    public const string Path = "CSV/chapters";
    public IReadOnlyList<ChaptersCSVAutoModel> ChaptersList => Rows;
    public IReadOnlyDictionary<int, ChaptersCSVAutoModel> ChaptersDic => Dic;
}

/// <summary>
/// Keyed by text because an id such as "1-2" joins two numbers and would not parse as an int.
/// </summary>
public sealed class MissionsCSVAutoReader() : KeyedCSVAutoReader<string, MissionsCSVAutoModel>(Path, row => row.mission_id)
{
    public const string Path = "CSV/missions";
    public IReadOnlyList<MissionsCSVAutoModel> MissionsList => Rows;
    public IReadOnlyDictionary<string, MissionsCSVAutoModel> MissionsDic => Dic;
}

public sealed class RanksCSVAutoReader() : KeyedCSVAutoReader<int, RanksCSVAutoModel>(Path, row => row.rank_id)
{
    public const string Path = "CSV/ranks";
    public IReadOnlyList<RanksCSVAutoModel> RanksList => Rows;
    public IReadOnlyDictionary<int, RanksCSVAutoModel> RanksDic => Dic;
}

public sealed class SkillsCSVAutoReader() : KeyedCSVAutoReader<int, SkillsCSVAutoModel>(Path, row => row.skill_id)
{
    public const string Path = "CSV/skills";
    public IReadOnlyList<SkillsCSVAutoModel> SkillsList => Rows;
    public IReadOnlyDictionary<int, SkillsCSVAutoModel> SkillsDic => Dic;
}

public sealed class TroopsCSVAutoReader() : KeyedCSVAutoReader<int, TroopsCSVAutoModel>(Path, row => row.troop_id)
{
    public const string Path = "CSV/troops";
    public IReadOnlyList<TroopsCSVAutoModel> TroopsList => Rows;
    /// <summary>
    /// Indexed by troop_id, whereas TroopsList is indexed by position; the two numbers need not
    /// agree.
    /// </summary>
    public IReadOnlyDictionary<int, TroopsCSVAutoModel> TroopsDic => Dic;
}

public sealed class LocalizationCSVAutoReader() : KeyedCSVAutoReader<string, LocalizationCSVAutoModel>(Path, row => row.key)
{
    public const string Path = "CSV/localization";
    public IReadOnlyList<LocalizationCSVAutoModel> LocalizationList => Rows;
    /// <summary>
    /// Yields the whole row, so the language is picked after the lookup.
    /// </summary>
    public IReadOnlyDictionary<string, LocalizationCSVAutoModel> LocalizationDic => Dic;
}
