using System.Numerics;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// One skill's tile on the skills page: icon, level and name on a background that shows its
/// state (0 normal, 1 lit by the roll). A tap shows the skill's hint for two seconds; a tap on
/// another tile closes it at once, so one hint is open at a time.
/// </summary>
public sealed class PlayerSkillItem : Component
{
    public const int StateNormal = 0, StateLit = 1;
    public const float HintSeconds = 2f;

    public Image? _BG;
    public Text? _Level;
    public Text? _Name;
    public Text? _HintName;
    public Text? _HintDesc;
    public CanvasGroup? _HintPanel;
    public Image? _Icon;
    public Sprite?[] _BGSprites = [];
    public Material? _MatGreyScale;
    public int _State;

    private bool isHintDisplayed;
    private Routine? hintTimer;

    private static MessageBus Bus => Singleton<MessageBus>.Instance;

    private static readonly NumberTexts LevelTexts = new("Lv.{0}");

    public int Level { set { if (_Level != null) _Level.Value = LevelTexts[value]; } }

    /// <summary>The skill's name on the tile and in its hint (the object keeps its own name).</summary>
    public new string Name
    {
        set
        {
            if (_Name != null) _Name.Value = value;
            if (_HintName != null) _HintName.Value = value;
        }
    }

    public string Desc { set { if (_HintDesc != null) _HintDesc.Value = value; } }

    public Sprite? Icon { set { if (_Icon != null) _Icon.Sprite = value; } }

    /// <summary>Grey when the skill has reached the rank's cap.</summary>
    public bool IsGrey { set { if (_Icon != null) _Icon.Material = value ? _MatGreyScale : null; } }

    public bool IsHintDisplayed => isHintDisplayed;

    public int State
    {
        get => _State;
        set
        {
            _State = value;
            UpdateState(value);
        }
    }

    public void UpdateState(int s)
    {
        if (_BG != null && s >= 0 && s < _BGSprites.Length) _BG.Sprite = _BGSprites[s];
    }

    protected override void Awake()
    {
        // The tile's own tap: no click buzz, the hint is feedback enough.
        SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnTap);
        Bus.Subscribe<UISkillsItemSelect>(this, (msg, _) =>
        {
            if (isHintDisplayed && msg != null && msg.InstanceId != SceneObject.InstanceId) CloseHint();
        });
        if (_HintPanel != null) UIManager.CloseCanvasGroup(_HintPanel);
    }

    protected override void OnDestroy() => Bus.Unsubscribe<UISkillsItemSelect>(this);

    // The page hidden (another tab, or the battle) takes the hint with it.
    protected override void OnDisable()
    {
        if (isHintDisplayed) CloseHint();
    }

    private void OnTap()
    {
        if (isHintDisplayed) return;
        OpenHint();
    }

    public void OpenHint()
    {
        isHintDisplayed = true;
        Transform.DOKill();
        Transform.LocalScale = Vector3.One;
        Transform.DOPunchScale(new Vector3(0.1f), 0.2f, 1, 1);
        Bus.Publish(new UISkillsItemSelect { InstanceId = SceneObject.InstanceId });
        if (_HintPanel != null) UIManager.OpenCanvasGroup(_HintPanel);
        StopRoutine(hintTimer); // opened again while shown: the new 2 s count from now
        hintTimer = StartRoutine(this.DelayExec(CloseHint, HintSeconds));
    }

    public void CloseHint()
    {
        isHintDisplayed = false;
        // A hint closed early must not have its old timer close the next one short.
        StopRoutine(hintTimer);
        hintTimer = null;
        if (_HintPanel != null) UIManager.CloseCanvasGroup(_HintPanel);
    }
}
