using Data.DBCollection;
using Engine;

namespace Runtime;

/// <summary>
/// The moment the campaign's last mission is won: told once, on the menu the claim returns to.
/// The last chapter stays open to play again.
/// </summary>
public sealed class CampaignCompleteView : GUIWindow
{
    public const string Title = "Campaign complete";
    public const string Body =
        "All four chapters won, commander!\n\nThe front holds. Chapter 4 stays open: fight its battles again to grow your commander and your troops.";

    public Text? _Body;
    public Button? _BtnOk;

    protected override void Awake()
    {
        if (_BtnOk != null) UIManager.BindBtnEvent(_BtnOk, () => UIManager.Instance.CloseWindow(WindowID.CampaignCompleteView));
    }

    public override Button? MainButton => _BtnOk;

    /// <summary>Opens the message if the campaign was completed and the player has not seen it yet; true when it opened.</summary>
    public static bool ShowOnce()
    {
        if (!CommonDataCollection.CampaignComplete || CommonDataCollection.CampaignCompleteSeen) return false;
        if (UIManager.Instance.OpenWindow(WindowID.CampaignCompleteView, UILayer.OVERLAY_UPPER) == null) return false;
        CommonDataCollection.CampaignCompleteSeen = true;
        return true;
    }

    // ---- Template -----------------------------------------------------------------------------

    internal static void Build(SceneObject root)
    {
        var panel = DialogArt.DialogPanel(root, new(500, 520), Title, Palette.Gold);
        var view = root.AddComponent<CampaignCompleteView>();
        ScreenKit.Picture(panel, "Star", ScreenKit.Top, new(0, -110), new(110, 110), MenuAtlas.Get(MenuAtlas.Star), Palette.Gold);
        view._Body = DialogArt.Body(panel, new(0, -20), new(440, 220), Body);
        view._BtnOk = DialogArt.OkButton(panel);
    }
}
