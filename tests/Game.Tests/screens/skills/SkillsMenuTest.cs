using Data.DBCollection;
using Data.Manager;
using Engine;
using Game.Tests.Battle.Mission;
using Modules.Config;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens.Skills;

/// <summary>
/// The real menu booted on the headless engine for a commander past level 1 who has seen the
/// guide, opened on the skills page; the ads answer from the local network.
/// </summary>
public abstract class SkillsMenuTest : MissionHostedTest
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "Resources");

    protected SkillsMenuTest()
    {
        foreach (var file in new[] { "CSV/chapters.csv", "CSV/localization.csv", "Config/BuildSettings.json" })
            Fixture.Resources.Write(file, File.ReadAllText(Path.Combine(Shipped, file)));
        ResetAds();
        CommonDataCollection.IsNewUser = false;
        CommonDataCollection.PlayerLv = 2;
        CommonDataCollection.GuideStep = 2;
    }

    public override void Dispose()
    {
        base.Dispose();
        ResetAds();
    }

    private static void ResetAds()
    {
        BuildSettings.ResetForTests();
        VideoLoadingManager.ResetForTests();
        Singleton<AdsManager>.ResetForTests();
        AdsManager.NetworkFactory = () => new LocalAdNetwork();
    }

    protected static UIManager UI => UIManager.Instance;

    protected MenuView Menu { get; private set; } = null!;

    protected SkillsPanel Panel => Menu._SkillsPanel!;

    /// <summary>Boots to the menu and swipes to the skills page.</summary>
    protected void OpenSkillsPage()
    {
        BootScene.Load();
        Host.Step(2);
        Assert.True(Host.RunUntil(() => !UI.IsWindowLoaded(WindowID.LoadingView), 300));
        Menu = UI.GetOpenedWindowComponent<MenuView>(WindowID.MenuView)!;
        Host.Tap(Menu._TabItems[MenuView.SkillsTab]);
        Host.RunSeconds(0.5f);
        Assert.Equal(MenuView.SkillsTab, Menu._TabMenu!._Container!.CurrentPage);
    }

    /// <summary>The text on the toast once it has taken its message (a frame on), or null when it is hidden.</summary>
    protected string? ToastShown()
    {
        Host.Step();
        return UI.IsSceneObjectOpen(WindowID.Toast) ? UI.GetSceneObject(WindowID.Toast).GetComponent<Toast>()!._Content!.Value : null;
    }

    protected static void SetSkillLevel(int skillId, int level) =>
        SkillsDataCollection.Instance.Set(skillId.ToString(System.Globalization.CultureInfo.InvariantCulture), level);

    protected static int SkillLevel(int skillId) => Singleton<PlayerDataManager>.Instance.GetSkillsData(skillId).Level;
}
