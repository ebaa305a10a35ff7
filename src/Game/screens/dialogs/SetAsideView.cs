using System.Numerics;
using System.Text;
using Engine;

namespace Runtime;

/// <summary>
/// Tells the player, on the menu after it happened, what saved progress was found damaged and
/// set aside, where the copy is kept, and that the rest of the progress is intact.
/// </summary>
public sealed class SetAsideView : GUIWindow
{
    public const string Title = "Progress set aside";
    public const string RestIntact = "The rest of your progress is intact.";
    public const string StartedAfresh = "The game starts with fresh progress; the copy keeps the old one.";

    public Text? _Body;
    public Button? _BtnOk;

    protected override void Awake()
    {
        if (_BtnOk != null) UIManager.BindBtnEvent(_BtnOk, () => UIManager.Instance.CloseWindow(WindowID.SetAsideView));
    }

    /// <summary>Opens the dialog when something was set aside since it was last shown; true when it opened.</summary>
    public static bool ShowPending()
    {
        var notices = SetAsideNotices.TakeAll();
        if (notices.Count == 0) return false;
        var view = UIManager.Instance.OpenWindow(WindowID.SetAsideView, UILayer.OVERLAY_UPPER) as SetAsideView;
        if (view?._Body != null) view._Body.Value = Describe(notices);
        return view != null;
    }

    public static string Describe(IReadOnlyList<SetAside> notices)
    {
        var text = new StringBuilder();
        foreach (var notice in notices)
            text.Append("Could not read ").Append(notice.What).Append(". A copy is kept in ").Append(notice.Where).Append(".\n\n");
        return text.Append(notices.Any(n => n.Whole) ? StartedAfresh : RestIntact).ToString();
    }

    public override Button? MainButton => _BtnOk;

    // ---- Template -----------------------------------------------------------------------------

    internal static void Build(SceneObject root)
    {
        var panel = DialogArt.DialogPanel(root, new(500, 600), Title, Palette.Red);
        var view = root.AddComponent<SetAsideView>();
        view._Body = DialogArt.Body(panel, new(0, 0), new(440, 400), "");
        view._Body.Alignment = TextAnchor.UpperLeft;
        view._BtnOk = DialogArt.OkButton(panel);
    }
}
