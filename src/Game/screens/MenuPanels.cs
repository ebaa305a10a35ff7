using System.Globalization;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// A menu page that is not built yet: its title, a line saying what will be here, and the lock
/// while the tab is locked. The skills and troops pages stand on this until their screens land.
/// </summary>
public abstract class MenuPagePlaceholder : Component
{
    public Text? _Status;
    public SceneObject? _Lock;
    public SceneObject? _Content;

    public void SetLocked(bool locked)
    {
        _Lock?.SetActive(locked);
        _Content?.SetActive(!locked);
    }

    public abstract void Refresh();
}

/// <summary>The skills page until the skills screen lands: the commander's level and skill points, and the level-up.</summary>
public sealed class SkillsPanel : MenuPagePlaceholder
{
    public override void Refresh()
    {
        if (_Status != null)
            _Status.Value = string.Format(CultureInfo.InvariantCulture, "Commander level {0}\nSkill points: {1}", CommonDataCollection.PlayerLv, CommonDataCollection.RankPoints);
    }

    /// <summary>Levels the commander up when the experience is there (the level-up window takes this over when it lands).</summary>
    public void OnUpgradePlayerClick()
    {
        var players = Singleton<PlayerDataManager>.Instance;
        if (players.IsPlayerUpgradable()) players.UpgradePlayerLv();
        Refresh();
    }
}
