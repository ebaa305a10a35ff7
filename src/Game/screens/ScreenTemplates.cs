/*
 * Ties each window id to the method that draws that window, by registering the pair as a template
 * whose path is the window folder plus the id.
 */
using Engine;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>The game's windows as templates under "Prefabs/Windows/", drawn in code, with the icons they show.</summary>
public static class ScreenTemplates
{
    public static void RegisterAll()
    {
        // Builders such as RevivalView's fetch icons through MenuAtlas.Get while they draw, so the
        // atlas is registered ahead of the windows.
        MenuAtlas.RegisterAll();
        RankSprites.RegisterAll();
        MenuViewLayout.RegisterIcons();
        SkillScreens.RegisterAll();
        Register(WindowID.LoadingView, LoadingView.Build);
        Register(WindowID.CommonLoadingView, CommonLoadingView.Build);
        Register(WindowID.MenuView, MenuView.Build);
        Register(WindowID.MapView, MapView.Build);
        Register(WindowID.RankUpgradeView, RankUpgradeView.Build);
        Register(WindowID.GuideView, GuideView.Build);
        Register(WindowID.RateUsView, RateUsView.Build);
        Register(WindowID.SetAsideView, SetAsideView.Build);
        Register(WindowID.CampaignCompleteView, CampaignCompleteView.Build);
        Register(WindowID.GMView, GMView.Build);
        Register(WindowID.SettingView, SettingView.Build);
        Register(WindowID.ResourceErrorView, ResourceErrorView.Build);
        HomeView.Register();
        // RevivalView keeps its Build private and registers itself, joining the same folder and id
        // by hand; a change to the path scheme below must be repeated there.
        RevivalView.Register();
        MissionCompleteView.Register();
        TroopUpgradeView.Register();
    }

    private static void Register(string windowId, Action<SceneObject> build) =>
        Templates.Register<RectTransform>(ResourcePool.WINDOW_TEMPLATE_DIR + windowId, build);
}
