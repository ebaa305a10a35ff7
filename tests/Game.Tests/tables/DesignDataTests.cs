/*
 * Walks the dictionaries of AutoCsvReaderManager and checks the content of the tables more than
 * the code that reads them. The tests for chapters, missions, ranks, skills and troops compare the
 * keys in order with the expected run of ids, then hold the rows to their rules. Value computes a
 * skill's strength at a level, AssertLocalized follows a text key into the localization table, and
 * the sprite helpers compare table names with registered sprites and with a list in the README. A
 * changed table can therefore fail here without any code change.
 */
using System.Globalization;
using Data.Manager;
using Engine;
using Modules.Patterns;

namespace Game.Tests.Tables;

/// <summary>
/// The shipped tables, read through the game's own loader from the Resources beside the game:
/// every row the code looks up exists, every key and sprite a row names resolves, and the
/// numbers keep the design promises written in Resources/CSV/README.md.
/// </summary>
[Collection(GlobalState.Name)]
public class DesignDataTests
{
    private const int DearestChapterOneFlag = 30;
    /// <summary>
    /// Serves twice: mission 1-1 must have this block health, and the level-0 value of skill 1006
    /// must go into it in three parts, rounded up.
    /// </summary>
    private const int FirstBlockHealth = 12;
    /// <summary>
    /// Skills whose description has a second placeholder and whose value must never be a whole
    /// multiple of 100.
    /// </summary>
    private static readonly int[] SplitSkills = { 1004, 1007 };

    private readonly AutoCsvReaderManager tables = new();

    [Fact]
    public void ChaptersOneToFourNameLocalizedTexts()
    {
        var chapters = tables.ChaptersCSVAutoModelDic;

        Assert.Equal(new[] { 1, 2, 3, 4 }, chapters.Keys);
        foreach (var chapter in chapters.Values)
        {
            AssertLocalized(chapter.name);
            AssertLocalized(chapter.desc);
        }
    }

    [Fact]
    public void EveryMissionOfTheFourChaptersHasAGoldRangeAndGrowingRewards()
    {
        var missions = tables.MissionsCSVAutoModelDic;
        // Gives 80 keys from 1-1 to 4-20; the comparison also fixes their order, which the
        // neighbour checks below rely on.
        var expected = Enumerable.Range(1, 4).SelectMany(c => Enumerable.Range(1, 20).Select(m => $"{c}-{m}"));
        Assert.Equal(expected, missions.Keys);

        var rows = missions.Values.ToList();
        foreach (var row in rows)
        {
            // The upper bound is exclusive: 3#6 allows 3, 4 or 5, so it must exceed the lower one
            // by at least 1.
            Assert.True(row.golds.Count == 2 && row.golds[0] >= 1 && row.golds[1] > row.golds[0],
                $"{row.mission_id}: golds {string.Join("#", row.golds)} is not a least and a one-past-most");
            Assert.True(row.exp > BigNumber.Zero && row.flags > BigNumber.Zero, $"{row.mission_id} pays nothing");
            Assert.True(row.blocks_hp > 0, $"{row.mission_id} has no block health");
        }
        // Compares each mission with the one before, also across chapters, as with 2-1 after 1-20.
        // Equal rewards pass; only a drop fails.
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].exp >= rows[i - 1].exp, $"{rows[i].mission_id} pays less experience than the mission before");
            Assert.True(rows[i].flags >= rows[i - 1].flags, $"{rows[i].mission_id} pays fewer flags than the mission before");
            Assert.True(rows[i].golds[0] >= rows[i - 1].golds[0], $"{rows[i].mission_id} yields less gold than the mission before");
        }
        Assert.Equal(FirstBlockHealth, missions["1-1"].blocks_hp);
    }

    [Fact]
    public void ThirtyRanksAtLeastNumberedWithoutGaps()
    {
        var ranks = tables.RanksCSVAutoModelDic;

        Assert.True(ranks.Count >= 30, $"only {ranks.Count} ranks");
        // Equality with the run from 1 to Count rules out both gaps and a wrong order.
        Assert.Equal(Enumerable.Range(1, ranks.Count), ranks.Keys);
        Assert.All(ranks.Values, rank => Assert.False(string.IsNullOrWhiteSpace(rank.name)));
        Assert.Equal(ranks.Count, ranks.Values.Select(r => r.name).Distinct().Count());
    }

    [Fact]
    public void TheEightSkillsDescribeTheirValues()
    {
        var skills = tables.SkillsCSVAutoModelDic;
        Assert.Equal(Enumerable.Range(1001, 8), skills.Keys);

        foreach (var skill in skills.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(skill.name));
            Assert.True(skill.boost_multi > 0, $"{skill.skill_id}: a level adds nothing");
            // Format replaces {0} with the level-3 value and {1} with 2; a description that asks
            // for a third value throws here.
            var shown = string.Format(CultureInfo.InvariantCulture, skill.desc, Value(skill.skill_id, 3), 2f);
            Assert.DoesNotContain("{", shown);
            var split = SplitSkills.Contains(skill.skill_id);
            // Searching for {1 without the closing brace also finds placeholders with a format,
            // such as {1:0}.
            Assert.True(split == skill.desc.Contains("{1"), $"{skill.skill_id}: only split skills show a second value");
        }
    }

    [Fact]
    public void LevelZeroIsPlayableAndSplitChancesNeverShowZero()
    {
        Assert.True(Value(1005, 0) >= DearestChapterOneFlag, "a level-0 commander cannot carry a chapter-1 flag's price");
        // The value is cut to a whole number first, and the division is done in double so that
        // Ceiling has a fraction to round: 12 / 5 = 2.4 gives 3. Only 4 or 5 pass, since 3 gives 4
        // and 6 gives 2.
        Assert.Equal(3, (int)Math.Ceiling(FirstBlockHealth / (double)(int)Value(1006, 0)));
        Assert.InRange(Value(1008, 0), 4.5f, 5.5f);
        Assert.True(Value(1001, 0) > 0 && Value(1002, 0) > 0);

        var ranks = tables.RanksCSVAutoModelDic.Count;
        // A value of 250 leaves 50 after the whole hundreds, but 200 leaves 0 and fails. The loop
        // includes both level 0 and the level equal to the rank count.
        foreach (var id in SplitSkills)
            for (var level = 0; level <= ranks; level++)
                Assert.True(Value(id, level) % 100 != 0, $"{id} at level {level} would show a 0 % chance");
    }

    [Fact]
    public void TheSevenTroopKindsFightEachInTheirOwnWay()
    {
        var troops = tables.TroopsCSVAutoModelDic;
        Assert.Equal(Enumerable.Range(1, 7), troops.Keys);

        foreach (var troop in troops.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(troop.name) || string.IsNullOrWhiteSpace(troop.desc), $"troop {troop.troop_id} is unnamed");
            Assert.True(troop.atk_int > 0 && troop.damage_base > 0 && troop.range_base > 0 && troop.hp_base > 0,
                $"troop {troop.troop_id} cannot fight");
            Assert.True(troop.damage_multi >= 0 && troop.range_multi >= 0 && troop.hp_multi >= 0, $"troop {troop.troop_id} weakens with level");
            Assert.True(troop.damage_train > 0 && troop.range_train > 0 && troop.hp_train > 0, $"troop {troop.troop_id} gains nothing by training");
        }
        // Troops may share single figures, but no two may agree in all four.
        var profiles = troops.Values.Select(t => (t.atk_int, t.damage_base, t.range_base, t.hp_base)).ToList();
        Assert.Equal(profiles.Count, profiles.Distinct().Count());
        Assert.Equal(troops.Count, troops.Values.Select(t => t.name).Distinct().Count());
    }

    [Fact]
    public void EveryKeyTheGameAsksForHasEnglishText()
    {
        AssertLocalized("local_7");
        for (var hint = 101; hint <= 106; hint++) AssertLocalized($"local_{hint}");
        Assert.All(tables.LocalizationCSVAutoModelDic.Values, row => Assert.False(string.IsNullOrWhiteSpace(row.en), row.key));
    }

    [Fact]
    public void EverySpriteIsRegisteredOrPendingAndThePendingListIsCurrent()
    {
        Runtime.ScreenTemplates.RegisterAll(); // the screens register the sprites they draw, whatever ran before
        var pending = PendingSprites();
        Assert.Equal(pending.Count, pending.Distinct().Count());

        var named = new List<string>();
        named.AddRange(tables.RanksCSVAutoModelDic.Values.Select(r => SpriteName(r.sprite, $"rank {r.rank_id}")));
        named.AddRange(tables.SkillsCSVAutoModelDic.Values.Select(s => SpriteName(s.sprite, $"skill {s.skill_id}")));
        named.AddRange(tables.TroopsCSVAutoModelDic.Values.Select(t => SpriteName(t.sprite, $"troop {t.troop_id}")));

        // Together the two loops make registered and pending exclusive: a named sprite must be one
        // or the other, and a pending one must be named by a table and not yet registered.
        foreach (var sprite in named)
            Assert.True(IsRegistered(sprite) || pending.Contains(sprite), $"sprite {sprite} is neither registered nor pending");
        foreach (var sprite in pending)
        {
            Assert.True(named.Contains(sprite), $"pending sprite {sprite} is named by no table");
            Assert.False(IsRegistered(sprite), $"sprite {sprite} is registered: take it off the pending list");
        }
    }

    private float Value(int skillId, int level)
    {
        var skill = tables.SkillsCSVAutoModelDic[skillId];
        return skill.boost_base + skill.boost_multi * level;
    }

    private void AssertLocalized(string key)
    {
        Assert.True(tables.LocalizationCSVAutoModelDic.TryGetValue(key, out var row), $"no localization row for \"{key}\"");
        Assert.False(string.IsNullOrWhiteSpace(row.en), $"\"{key}\" has no English text");
    }

    /// <summary>
    /// Joins the two parts as atlas/name, the form used in the README list and, behind the Atlas/
    /// prefix, in the resource path.
    /// </summary>
    private static string SpriteName(List<string> sprite, string owner)
    {
        Assert.True(sprite.Count == 2 && sprite.All(p => p.Length > 0), $"{owner}: a sprite is an atlas and a name");
        return sprite[0] + "/" + sprite[1];
    }

    private static bool IsRegistered(string sprite) => Resources.LoadSprite("Atlas/" + sprite) != null;

    private static List<string> PendingSprites()
    {
        var readme = Resources.LoadText("CSV/README.md");
        Assert.NotNull(readme);
        // Dropping the carriage return lets the exact heading match work in CRLF files as well.
        var lines = readme.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var start = lines.IndexOf("## Pending sprites");
        Assert.True(start >= 0, "the tables' README has no pending-sprite list");
        // The section ends at the next line starting with #; lines that are not bullets are passed
        // over.
        return lines.Skip(start + 1).TakeWhile(l => !l.StartsWith('#'))
            .Where(l => l.StartsWith("- ")).Select(l => l[2..].Trim()).ToList();
    }
}
