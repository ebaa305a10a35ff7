using Data.DBCollection;
using Engine;
using Game.Tests.Battle.Mission;
using Modules.Config;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Screens.Dialogs;

/// <summary>
/// The real run up to the menu, with the shipped tables and missions, for the small windows the
/// menu opens; tests set the player's record first, then <see cref="BootToMenu"/>.
/// </summary>
public abstract class MenuDialogTest : MissionHostedTest
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "Resources");

    protected MenuDialogTest()
    {
        foreach (var file in new[] { "CSV/chapters.csv", "CSV/localization.csv", "CSV/ranks.csv", "Config/BuildSettings.json" })
            Fixture.Resources.Write(file, File.ReadAllText(Path.Combine(Shipped, file)));
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
        ResetServices();
    }

    public override void Dispose()
    {
        base.Dispose();
        ResetServices();
    }

    private static void ResetServices()
    {
        BuildSettings.ResetForTests();
        SocialSdk.ResetForTests();
        VideoLoadingManager.ResetForTests();
        Singleton<AdsManager>.ResetForTests();
        AdsManager.NetworkFactory = () => new LocalAdNetwork();
        Singleton<AttributionHelper>.ResetForTests();
        ReviewHelper.ResetForTests();
    }

    protected static UIManager UI => UIManager.Instance;

    /// <summary>Boots, waits out the loading window and answers the open menu.</summary>
    protected MenuView BootToMenu()
    {
        BootScene.Load();
        Host.Step(2);
        Assert.True(Host.RunUntil(() => !UI.IsWindowLoaded(WindowID.LoadingView), 300));
        Host.RunSeconds(0.3f);
        return UI.GetOpenedWindowComponent<MenuView>(WindowID.MenuView)!;
    }

    /// <summary>The text the toast shows now, or null when it is hidden.</summary>
    protected static string? ToastText() =>
        UI.IsSceneObjectOpen(WindowID.Toast) ? UI.GetSceneObject(WindowID.Toast).GetComponent<Toast>()!._Content!.Value : null;
}
