using Data.DBCollection;
using Data.Manager;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens.Skills;

/// <summary>
/// The real menu for a commander past level 1 who has seen the guide, opened on the skills page;
/// the ads answer from the local network.
/// </summary>
public abstract class SkillsMenuTest : MenuHostedTest
{
    protected SkillsMenuTest()
    {
        CommonDataCollection.IsNewUser = false;
        CommonDataCollection.PlayerLv = 2;
        CommonDataCollection.GuideStep = 2;
    }

    protected MenuView Menu { get; private set; } = null!;

    protected SkillsPanel Panel => Menu._SkillsPanel!;

    /// <summary>Boots to the menu and turns to the skills page.</summary>
    protected void OpenSkillsPage()
    {
        Menu = BootToMenu();
        Host.Tap(Menu._TabItems[MenuView.SkillsTab]);
        Host.RunSeconds(0.5f);
        Assert.Equal(MenuView.SkillsTab, Menu._TabMenu!._Container!.CurrentPage);
    }

    /// <summary>The text on the toast once it has taken its message (a frame on), or null when it is hidden.</summary>
    protected string? ToastShown()
    {
        Host.Step();
        return ToastText();
    }

    protected static void SetSkillLevel(int skillId, int level) =>
        SkillsDataCollection.Instance.Set(skillId.ToString(System.Globalization.CultureInfo.InvariantCulture), level);

    protected static int SkillLevel(int skillId) => Singleton<PlayerDataManager>.Instance.GetSkillsData(skillId).Level;
}
