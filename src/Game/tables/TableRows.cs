using Modules.Patterns;

namespace Data.AutoCSV;

// Rows of the six game tables. Each public field takes the column of the same name; a column
// missing from a table leaves its field at the value below.

/// <summary>A row of "CSV/chapters".</summary>
public sealed class ChaptersCSVAutoModel
{
    public int chapter_id;
    /// <summary>Localization key of the chapter's title.</summary>
    public string name = "";
    /// <summary>Localization key of the chapter's description.</summary>
    public string desc = "";
}

/// <summary>A row of "CSV/missions", keyed "{chapter}-{mission}".</summary>
public sealed class MissionsCSVAutoModel
{
    public string mission_id = "";
    /// <summary>Gold bars one gold block yields: the least, and one more than the most.</summary>
    public List<int> golds = new();
    /// <summary>Commander experience for winning the mission.</summary>
    public BigNumber exp = new();
    /// <summary>Flags for winning the mission.</summary>
    public BigNumber flags = new();
    /// <summary>The health the mission's blocks are authored with (documentation for the layouts).</summary>
    public int blocks_hp;
    /// <summary>The recruitment prices the mission's layouts are authored with (documentation).</summary>
    public List<int> unlock_golds = new();
    /// <summary>
    /// Every skill's level the mission is balanced for: what the commander has at the least by
    /// this point of the campaign (documentation for the layouts, and the level the linter and the
    /// campaign's figures assume).
    /// </summary>
    public int skills;
}

/// <summary>A row of "CSV/ranks".</summary>
public sealed class RanksCSVAutoModel
{
    public int rank_id;
    /// <summary>Rank title, shown as written.</summary>
    public string name = "";
    /// <summary>Badge sprite: atlas name, sprite name.</summary>
    public List<string> sprite = new();
}

/// <summary>A row of "CSV/skills".</summary>
public sealed class SkillsCSVAutoModel
{
    public int skill_id;
    public string name = "";
    /// <summary>Icon sprite: atlas name, sprite name.</summary>
    public List<string> sprite = new();
    /// <summary>Format text; {0} and {1} receive the skill's two effect values.</summary>
    public string desc = "";
    /// <summary>Effect value at level 0.</summary>
    public float boost_base;
    /// <summary>Effect value added per level.</summary>
    public float boost_multi;
}

/// <summary>A row of "CSV/troops", keyed by troop kind.</summary>
public sealed class TroopsCSVAutoModel
{
    public int troop_id;
    public string name = "";
    public string desc = "";
    /// <summary>Icon sprite: atlas name, sprite name.</summary>
    public List<string> sprite = new();
    /// <summary>Seconds between two attacks.</summary>
    public float atk_int;
    public int damage_base;
    public int damage_multi;
    public int damage_train;
    public int range_base;
    public int range_multi;
    public int range_train;
    public int hp_base;
    public int hp_multi;
    public int hp_train;
    public int unlock_base;
    public int unlock_multi;
}

/// <summary>A row of "CSV/localization": one text in each language.</summary>
public sealed class LocalizationCSVAutoModel
{
    public string key = "";
    public string en = "";
    public string def = "";
    public string cn = "";
    public string fr = "";
    public string de = "";
    public string es = "";
    public string jp = "";
}
