using Data.Manager;
using Data.RuntimeData;
using Modules.Patterns;

namespace Runtime;

public static partial class MissionLinter
{
    /// <summary>
    /// The gold a field must yield and what may be asked for it, by the missions, troops and skills
    /// tables: at the least roll of the mission's <c>golds</c>, the gold blocks plus the loose gold
    /// and chests must pay every flag and every recruitment that joins the player; a recruitment
    /// costs the troops table's <c>unlock_base</c> + <c>unlock_multi</c> × the unit's level, within
    /// the mission's <c>unlock_golds</c>; no flag costs more than the commander carries at the
    /// mission's <c>skills</c> level (a flag dearer than a full bag is lost once the field is dug out).
    /// </summary>
    public static void CheckPrices(MissionLayout layout, MissionProblems report)
    {
        var parts = layout.Name.Split('_');
        if (parts.Length != 3 || !int.TryParse(parts[1], out var chapter) || !int.TryParse(parts[2], out var mission))
        {
            report.Add("", "the file name does not give a chapter and a mission (Mission_{chapter}_{mission})");
            return;
        }
        var tables = Singleton<AutoCsvReaderManager>.Instance;
        var key = MissionDataManager.MissionKey(chapter, mission);
        if (!tables.MissionsCSVAutoModelDic.TryGetValue(key, out var row))
        {
            report.Add("", $"the missions table has no row \"{key}\"");
            return;
        }

        if (row.golds.Count < 2) report.Add("gold budget", $"the missions table's golds of \"{key}\" need two values");
        else CheckBudget(layout, row.golds[0], report);

        if (tables.SkillsCSVAutoModelDic.ContainsKey(SkillIds.GoldCapacity))
        {
            var carried = (int)Singleton<PlayerDataManager>.Instance.GetSkillsData(SkillIds.GoldCapacity, row.skills).Effect1;
            for (int i = 0; i < layout.Flags.Count; i++)
                if (layout.Flags[i].Price > carried)
                    report.Add($"flags[{i}]", $"price {layout.Flags[i].Price} is more than the {carried} bars a commander with skills at level {row.skills} carries");
        }

        for (int i = 0; i < layout.Units.Count; i++)
        {
            var unit = layout.Units[i];
            if (unit.Recruit is not { } recruit) continue;
            var entry = $"units[{i}]";
            if (!tables.TroopsCSVAutoModelDic.TryGetValue(GamePrefabs.TroopOf(unit.Kind), out var troop))
            {
                report.Add(entry, $"the troops table has no row for \"{unit.Kind}\"");
                continue;
            }
            var price = troop.unlock_base + troop.unlock_multi * unit.Level;
            if (recruit.Price != price)
                report.Add(entry, $"recruit price {recruit.Price} is not the troops table's {troop.unlock_base} + {troop.unlock_multi} × level {unit.Level} = {price}");
            if (row.unlock_golds.Count >= 2 && (recruit.Price < row.unlock_golds[0] || recruit.Price > row.unlock_golds[1]))
                report.Add(entry, $"recruit price {recruit.Price} lies outside the missions table's unlock_golds, {row.unlock_golds[0]} to {row.unlock_golds[1]}");
        }
    }

    /// <summary>A red-side recruitment is no price of winning; every other recruitment and every flag is.</summary>
    private static void CheckBudget(MissionLayout layout, int leastPerBlock, MissionProblems report)
    {
        int pickups = 0, flags = 0, recruits = 0;
        foreach (var p in layout.Pickups)
            if (p.Kind is GamePrefabs.SceneGold or GamePrefabs.SceneBox) pickups += p.Amount;
        foreach (var f in layout.Flags) flags += f.Price;
        foreach (var u in layout.Units)
            if (u.Recruit is { Faction: Faction.Blue } r) recruits += r.Price;
        var blocks = layout.GoldBlockCount;
        var yield = blocks * leastPerBlock + pickups;
        if (yield < flags + recruits)
            report.Add("gold budget",
                $"the field yields at least {yield} bars ({blocks} gold blocks × {leastPerBlock} + {pickups} in pickups), " +
                $"but winning costs {flags + recruits} ({flags} for flags + {recruits} for recruitment)");
    }
}
