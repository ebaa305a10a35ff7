/*
 * Supplies window names as compile-time strings taken from their own identifiers with nameof, so
 * renaming a constant also changes the text used for lookup, and a template still registered under
 * the old text no longer matches.
 */
namespace Runtime;

/// <summary>
/// Windows by name: each name is also the window's template under "Prefabs/Windows/" and the key
/// the window manager keeps it under.
/// </summary>
public static class WindowID
{
    public const string LoadingView = nameof(LoadingView);
    public const string SettingView = nameof(SettingView);
    public const string CommonLoadingView = nameof(CommonLoadingView);
    public const string RateUsView = nameof(RateUsView);
    public const string SetAsideView = nameof(SetAsideView);
    public const string CampaignCompleteView = nameof(CampaignCompleteView);
    public const string OfflineView = nameof(OfflineView);
    public const string GMView = nameof(GMView);
    /// <summary>
    /// UITemplates.RegisterAll joins this to ResourcePool.WINDOW_TEMPLATE_DIR and registers
    /// Toast.Build under the result, so that call must come before the template is looked up.
    /// </summary>
    public const string Toast = nameof(Toast);
    public const string GuideView = nameof(GuideView);
    /// <summary>
    /// Registered in code like Toast, but its builder only adds a CloudTransition component to the
    /// root; that component's Awake creates the blocker and both cloud banks.
    /// </summary>
    public const string CloudTransition = nameof(CloudTransition);
    public const string HomeView = nameof(HomeView);
    public const string MenuView = nameof(MenuView);
    public const string UpgradeView = nameof(UpgradeView);
    public const string MissionCompleteView = nameof(MissionCompleteView);
    public const string PlayerUpgradeView = nameof(PlayerUpgradeView);
    public const string TroopUpgradeView = nameof(TroopUpgradeView);
    public const string MapView = nameof(MapView);
    public const string RevivalView = nameof(RevivalView);
    public const string RankUpgradeView = nameof(RankUpgradeView);
    public const string ResourceErrorView = nameof(ResourceErrorView);
}
