using System.Globalization;
using System.Numerics;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The test panel: sets the coins, and jumps to any mission by its overall number (the chapter
/// follows from it as it is typed, and can be changed before setting). Text that is not a whole
/// number (or an amount, for the coins) is refused with a toast and changes nothing.
/// </summary>
public sealed class GMView : GUIWindow
{
    public const string BadMoney = "Coins must be an amount such as 1500 or 2.5K.";
    public const string BadLevel = "The level must be a whole number from 1.";
    public const string BadChapter = "The chapter must be a whole number from 1.";
    public const string NoSuchChapter = "There is no chapter {0}.";

    public InputField? _MoneyInput;
    public InputField? _ChapterInput;
    public InputField? _LvInput;
    public Button? _BtnSetMoney;
    public Button? _BtnSetLv;
    public Button? _BtnClose;

    private static MessageBus Bus => Singleton<MessageBus>.Instance;

    protected override void Awake()
    {
        if (_BtnSetMoney != null) UIManager.BindBtnEvent(_BtnSetMoney, OnSetMoneyClick);
        if (_BtnSetLv != null) UIManager.BindBtnEvent(_BtnSetLv, OnSetLevelClick);
        if (_BtnClose != null) UIManager.BindBtnEvent(_BtnClose, () => UIManager.Instance.CloseWindow(WindowID.GMView));
        _LvInput?.OnValueChanged.AddListener(OnLevelChanged);
    }

    // The field being typed in shows it.
    protected override void Update()
    {
        Mark(_MoneyInput);
        Mark(_ChapterInput);
        Mark(_LvInput);
    }

    private static void Mark(InputField? field)
    {
        if (field?.GetComponent<Image>() is { } back) back.Color = field.IsFocused ? FocusedBack : FieldBack;
    }

    /// <summary>A typed level fills in its chapter; text that is no level leaves the chapter alone.</summary>
    public void OnLevelChanged(string input)
    {
        if (_ChapterInput != null && WholeNumber(input) is >= 1 and var level)
            _ChapterInput.Text = ((level - 1) / MenuView.MissionsPerChapter + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void OnSetMoneyClick()
    {
        var coins = Amount(_MoneyInput?.Text ?? "");
        if (coins == null)
        {
            UIManager.Instance.ShowToast(BadMoney);
            return;
        }
        CommonDataCollection.Coins = coins;
        Bus.Publish<CurrencyChange>(null);
    }

    public void OnSetLevelClick()
    {
        var level = WholeNumber(_LvInput?.Text ?? "");
        var chapter = WholeNumber(_ChapterInput?.Text ?? "");
        var refusal = level is not >= 1 ? BadLevel
            : chapter is not >= 1 ? BadChapter
            : !Singleton<AutoCsvReaderManager>.Instance.ChaptersCSVAutoModelDic.ContainsKey(chapter.Value) ? string.Format(CultureInfo.InvariantCulture, NoSuchChapter, chapter)
            : null;
        if (refusal != null)
        {
            UIManager.Instance.ShowToast(refusal);
            return;
        }
        var mission = (level!.Value - 1) % MenuView.MissionsPerChapter + 1;
        CommonDataCollection.GameChapter = chapter!.Value;
        CommonDataCollection.GameUnlockLv = mission;
        CommonDataCollection.GameLv = mission;
        Bus.Publish(new PlayerExpChange());
        // The experience message does not rewrite the chapter page; the panel sits over it, so it does.
        UIManager.Instance.GetOpenedWindowComponent<MenuView>(WindowID.MenuView)?.UpdateMission();
    }

    public override void OnBack() => UIManager.Instance.CloseWindow(WindowID.GMView);

    private static int? WholeNumber(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The coins <paramref name="text"/> names; null unless it is an amount of none or more that the counters can print.</summary>
    private static BigNumber? Amount(string text)
    {
        try
        {
            var amount = BigNumber.Parse(text.Trim());
            return amount.IsNegative() || amount.Digits >= BigNumber.NOTATIONS.Length ? null : amount;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    // ---- Template -----------------------------------------------------------------------------

    private static readonly Color FieldBack = ScreenKit.Track, FocusedBack = Palette.BlueDark;

    internal static void Build(SceneObject root)
    {
        var panel = DialogArt.DialogPanel(root, new(480, 600), "Test panel", ScreenKit.Disabled);
        var view = root.AddComponent<GMView>();
        view._BtnClose = ScreenKit.RoundButton(panel, "BtnClose", new(1, 1), new(-10, -10), 60, Palette.Red, "X", 30);

        view._MoneyInput = Field(panel, "Coins", 170, "e.g. 2.5K", InputContentType.Standard, 16);
        view._BtnSetMoney = ScreenKit.PillButton(panel, "BtnSetMoney", ScreenKit.Centre, new(60, 96), new(260, 64), Palette.Gold, "SET COINS", 26);
        view._LvInput = Field(panel, "Level", 0, "1, 2, 3...", InputContentType.IntegerNumber, 6);
        view._ChapterInput = Field(panel, "Chapter", -84, "1, 2, 3...", InputContentType.IntegerNumber, 3);
        view._BtnSetLv = ScreenKit.PillButton(panel, "BtnSetLv", ScreenKit.Centre, new(60, -170), new(260, 64), Palette.Go, "SET LEVEL", 26);
        var note = ScreenKit.Label(panel, "Note", ScreenKit.Bottom, new(0, 40), new(440, 40), "Level counts missions over all chapters.", 20, bold: false, outlined: false);
        note.Color = ScreenKit.BodyText;
    }

    /// <summary>A captioned one-line entry: the caption on the left, the field's dark pill on the right.</summary>
    private static InputField Field(Transform panel, string caption, float y, string hint, InputContentType type, int limit)
    {
        ScreenKit.Label(panel, caption + "Caption", ScreenKit.Centre, new(-150, y), new(140, 60), caption, 26, alignment: TextAnchor.MiddleRight);
        var back = ScreenKit.Picture(panel, caption + "Input", ScreenKit.Centre, new(60, y), new(260, 64), UiSprites.Pill, FieldBack);
        back.RaycastTarget = true;
        var field = back.SceneObject.AddComponent<InputField>();
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.TextComponent = ScreenKit.Label(back.Transform, "Text", ScreenKit.Centre, Vector2.Zero, new(230, 64), "", 28, alignment: TextAnchor.MiddleLeft);
        var placeholder = ScreenKit.Label(back.Transform, "Placeholder", ScreenKit.Centre, Vector2.Zero, new(230, 64), hint, 24, bold: false, alignment: TextAnchor.MiddleLeft, outlined: false);
        placeholder.Color = ScreenKit.Disabled;
        field.Placeholder = placeholder;
        return field;
    }
}
