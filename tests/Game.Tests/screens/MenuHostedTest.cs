using Data.DBCollection;
using Engine;
using Game.Tests.Battle.Mission;
using Modules.Config;
using Modules.Patterns;
using Modules.Utilities;
using Runtime;

namespace Game.Tests.Screens;

/// <summary>
/// The real run up to the menu, with the shipped tables, settings and missions, the windows'
/// templates and fresh services; tests set the player's record first, then <see cref="BootToMenu"/>.
/// </summary>
public abstract class MenuHostedTest : MissionHostedTest
{
    private static readonly string[] ShippedFiles = ["CSV/chapters.csv", "CSV/localization.csv", "CSV/ranks.csv", "Config/BuildSettings.json"];

    protected MenuHostedTest()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in ShippedFiles)
            Fixture.Resources.Write(file, File.ReadAllText(Path.Combine(shipped, file)));
        Fixture.UseShippedMissions();
        GameTemplates.RegisterAll();
        ResetServices();
        SetAsideNotices.TakeAll(); // what earlier tests set aside is not this menu's to tell
    }

    public override void Dispose()
    {
        base.Dispose();
        ResetServices();
    }

    /// <summary>
    /// Fresh services for the next boot; the ads answer with <paramref name="adFill"/>, or as the
    /// build settings say when it is null.
    /// </summary>
    protected static void ResetServices(AdFillMode? adFill = null)
    {
        Analytics.Sink = new JsonLinesAnalyticsSink();
        BuildSettings.ResetForTests();
        SocialSdk.ResetForTests();
        VideoLoadingManager.ResetForTests();
        Singleton<AdsManager>.ResetForTests();
        AdsManager.NetworkFactory = () => new LocalAdNetwork(adFill is { } mode ? new AdFill(mode) : null);
        Singleton<AttributionHelper>.ResetForTests();
        ReviewHelper.ResetForTests();
    }

    protected static UIManager UI => UIManager.Instance;

    /// <summary>Loads the boot scene and lets it open the loading window.</summary>
    protected void Boot()
    {
        BootScene.Load();
        Host.Step(2);
    }

    /// <summary>Boots, waits out the loading window and answers the open menu.</summary>
    protected MenuView BootToMenu()
    {
        Boot();
        Assert.True(Host.RunUntil(() => !UI.IsWindowLoaded(WindowID.LoadingView), 300));
        Host.RunSeconds(0.3f);
        return UI.GetOpenedWindowComponent<MenuView>(WindowID.MenuView)!;
    }

    /// <summary>The text the toast shows now, or null when it is hidden.</summary>
    protected static string? ToastText() =>
        UI.IsSceneObjectOpen(WindowID.Toast) ? UI.GetSceneObject(WindowID.Toast).GetComponent<Toast>()!._Content!.Value : null;
}
