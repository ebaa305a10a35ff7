using Data.AutoCSV;

namespace Data.Manager;

/// <summary>
/// Owner of the game tables: each is loaded on its first request and kept for the run. A load
/// that fails raises its error to that request and keeps nothing, so the next request tries
/// again. Reach it through <c>Singleton&lt;AutoCsvReaderManager&gt;.Instance</c>; main thread only.
/// </summary>
public sealed class AutoCsvReaderManager
{
    private IReadOnlyDictionary<int, ChaptersCSVAutoModel>? chaptersCSVAutoModelDict;
    private IReadOnlyDictionary<string, MissionsCSVAutoModel>? missionsCSVAutoModelDict;
    private IReadOnlyDictionary<int, RanksCSVAutoModel>? ranksCSVAutoModelDict;
    private IReadOnlyDictionary<int, SkillsCSVAutoModel>? skillsCSVAutoModelDict;
    private IReadOnlyDictionary<int, TroopsCSVAutoModel>? troopsCSVAutoModelDict;
    private IReadOnlyDictionary<string, LocalizationCSVAutoModel>? localizationCSVAutoModelDict;

    public IReadOnlyDictionary<int, ChaptersCSVAutoModel> ChaptersCSVAutoModelDic =>
        chaptersCSVAutoModelDict ??= new ChaptersCSVAutoReader().ChaptersDic;

    public IReadOnlyDictionary<string, MissionsCSVAutoModel> MissionsCSVAutoModelDic =>
        missionsCSVAutoModelDict ??= new MissionsCSVAutoReader().MissionsDic;

    public IReadOnlyDictionary<int, RanksCSVAutoModel> RanksCSVAutoModelDic =>
        ranksCSVAutoModelDict ??= new RanksCSVAutoReader().RanksDic;

    public IReadOnlyDictionary<int, SkillsCSVAutoModel> SkillsCSVAutoModelDic =>
        skillsCSVAutoModelDict ??= new SkillsCSVAutoReader().SkillsDic;

    public IReadOnlyDictionary<int, TroopsCSVAutoModel> TroopsCSVAutoModelDic =>
        troopsCSVAutoModelDict ??= new TroopsCSVAutoReader().TroopsDic;

    public IReadOnlyDictionary<string, LocalizationCSVAutoModel> LocalizationCSVAutoModelDic =>
        localizationCSVAutoModelDict ??= new LocalizationCSVAutoReader().LocalizationDic;
}
