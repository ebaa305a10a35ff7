using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// Tells the player a game file cannot be read: which file, where in it and what is wrong. Over
/// the menu (a broken mission file) it closes and the menu goes on; with no menu to go back to
/// (a broken table or build settings) its button quits the game.
/// </summary>
public sealed class ResourceErrorView : GUIWindow
{
    public const string Title = "Broken game file";
    public const string NotStarted = "The battle was not started; nothing was spent.";
    public const string CannotRun = "The game cannot run without it. Reinstalling the game restores its files.";

    public Text? _File, _Where, _Detail, _Advice;
    public Button? _Btn;
    public Text? _BtnLabel;

    private bool quits;

    /// <summary>The fault on show, or null before <see cref="Show"/>.</summary>
    public ResourceFault? Fault { get; private set; }

    protected override void Awake()
    {
        if (_Btn != null) UIManager.BindBtnEvent(_Btn, OnBtnClick);
    }

    /// <summary>
    /// Opens the panel on top of everything with <paramref name="fault"/>. <paramref name="overMenu"/>:
    /// the menu beneath still works and the button closes the panel; otherwise it quits.
    /// </summary>
    public static ResourceErrorView? Show(ResourceFault fault, bool overMenu)
    {
        var ui = UIManager.Instance;
        ui.OpenWindow(WindowID.ResourceErrorView, UILayer.UI_TOP);
        var view = ui.GetOpenedWindowComponent<ResourceErrorView>(WindowID.ResourceErrorView);
        view?.Fill(fault, overMenu);
        return view;
    }

    private void Fill(ResourceFault fault, bool overMenu)
    {
        Fault = fault;
        quits = !overMenu;
        if (_File != null) _File.Value = fault.File;
        if (_Where != null) _Where.Value = fault.Where ?? "";
        if (_Detail != null) _Detail.Value = fault.Detail;
        if (_Advice != null) _Advice.Value = overMenu ? NotStarted : CannotRun;
        if (_BtnLabel != null) _BtnLabel.Value = overMenu ? "OK" : "Quit";
    }

    public void OnBtnClick()
    {
        if (quits) Application.Quit();
        else UIManager.Instance.CloseWindow(WindowID.ResourceErrorView);
    }

    public override Button? MainButton => _Btn;

    // ---- Template -----------------------------------------------------------------------------

    internal static void Build(SceneObject root)
    {
        var panel = DialogArt.DialogPanel(root, new(500, 620), Title, Palette.Red);
        var view = root.AddComponent<ResourceErrorView>();

        view._File = ScreenKit.Label(panel, "File", ScreenKit.Top, new(0, -120), new(440, 44), "", 30);
        view._File.Color = Palette.Gold;
        view._Where = ScreenKit.Label(panel, "Where", ScreenKit.Top, new(0, -166), new(440, 36), "", 24, bold: false);
        view._Detail = ScreenKit.Label(panel, "Detail", ScreenKit.Centre, new(0, 10), new(440, 190), "", 20, bold: false, outlined: false);
        view._Detail.Color = ScreenKit.BodyText;
        view._Advice = ScreenKit.Label(panel, "Advice", ScreenKit.Bottom, new(0, 160), new(440, 70), "", 22, bold: false, outlined: false);
        view._Advice.Color = ScreenKit.BodyText;
        view._Btn = ScreenKit.PillButton(panel, "Btn", ScreenKit.Bottom, new(0, 64), new(240, 76), Palette.Go, "OK", 32);
        view._BtnLabel = view._Btn.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
    }
}
