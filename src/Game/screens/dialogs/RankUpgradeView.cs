using System.Numerics;
using Data.Manager;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The celebration of a new rank: the old badge spins five whole turns about its upright axis
/// while a glow swells behind it, then it shows the new rank with a burst of sparkles and the
/// glow sinks away. A tap anywhere closes it.
/// </summary>
public sealed class RankUpgradeView : GUIWindow, IRankUpgradeView
{
    public const float SpinSeconds = 1f, GlowSeconds = 1.25f, GlowOutSeconds = 0.25f;
    public const float SpinDegrees = 1800f;

    public Image? _Rank;
    public Text? _RankTxt;
    public SceneObject? _Effects;
    public Transform? _Glowing;
    public Button? _TouchArea;

    public int rankA, rankB;
    private Sequence sequence;

    public bool IsPlaying => sequence.IsActive();

    protected override void Awake()
    {
        if (_TouchArea != null) UIManager.BindBtnEvent(_TouchArea, OnTap);
    }

    // Closed mid-spin, the next opening starts a fresh spin instead of finding this one running.
    public override void OnWindowClose()
    {
        sequence.Kill();
        sequence = default;
    }

    public IRankUpgradeView SetRank(int a, int b)
    {
        rankA = a;
        rankB = b;
        ShowRank(a);
        return this;
    }

    public void Display()
    {
        if (sequence.IsActive()) return;
        _Effects?.SetActive(false);
        SoundManager.Instance.PlayEffect(Effects.RANK_UPGRADE);
        var badge = _Rank!.Transform;
        badge.LocalRotation = Quaternion.Identity;
        _Glowing!.LocalScale = Vector3.Zero;
        sequence = Tween.Sequence()
            .Append(badge.DOLocalRotate(new Vector3(0, SpinDegrees, 0), SpinSeconds, RotateMode.MultiTurn).SetEase(Ease.OutCubic))
            .Join(_Glowing.DOScale(1f, GlowSeconds))
            .AppendCallback(() =>
            {
                ShowRank(rankB);
                ShowEffects();
            })
            .Append(_Glowing.DOScale(0f, GlowOutSeconds))
            .OnComplete(() => sequence = default);
    }

    public override Button? MainButton => _TouchArea;

    public override void OnBack() => OnTap();

    public void OnTap() => UIManager.Instance.CloseWindow(WindowID.RankUpgradeView);

    /// <summary>The name and badge of <paramref name="rank"/> from the ranks table; a rank it lacks is logged and shows nothing.</summary>
    private void ShowRank(int rank)
    {
        if (!Singleton<AutoCsvReaderManager>.Instance.RanksCSVAutoModelDic.TryGetValue(rank, out var row))
        {
            Log.Error($"The ranks table has no rank {rank}.");
            if (_RankTxt != null) _RankTxt.Value = "";
            if (_Rank != null) _Rank.Sprite = null;
            return;
        }
        if (_RankTxt != null) _RankTxt.Value = row.name;
        if (_Rank != null) _Rank.Sprite = Singleton<ResourcePool>.Instance.GetSpriteItem(row.sprite);
    }

    private void ShowEffects()
    {
        if (_Effects == null) return;
        _Effects.SetActive(true);
        var t = _Effects.Transform;
        t.DOKill();
        t.LocalScale = new Vector3(0.4f);
        t.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        _RankTxt?.Transform.DOPunchScale(new Vector3(0.25f), 0.35f, 1, 1);
    }

    // ---- Template -----------------------------------------------------------------------------

    public const float BadgeSize = 260;

    internal static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        // The whole window is the button that closes it.
        var shade = ScreenKit.Backdrop(rect, ScreenKit.Shade with { A = 0.75f });
        var view = root.AddComponent<RankUpgradeView>();
        view._TouchArea = shade.SceneObject.AddComponent<Button>();

        var stage = ScreenKit.Element(rect, "Stage", ScreenKit.Centre, new(0, 40), new(540, 700));
        var ribbon = ScreenKit.Picture(stage, "Ribbon", ScreenKit.Top, new(0, -40), new(400, 84), UiSprites.Pill, Palette.Gold);
        ScreenKit.Label(ribbon.Transform, "Title", ScreenKit.Centre, Vector2.Zero, new(400, 84), "RANK UP!", 46);

        var glow = ScreenKit.Picture(stage, "Glowing", ScreenKit.Centre, new(0, 40), new(520, 520), DialogArt.Glow, Palette.White);
        view._Glowing = glow.Transform;
        glow.Transform.LocalScale = Vector3.Zero;

        var effects = ScreenKit.Element(stage, "Effects", ScreenKit.Centre, new(0, 40), new(BadgeSize, BadgeSize));
        for (var i = 0; i < Sparkles; i++)
        {
            // Stars of two sizes round the badge, a little off a perfect ring.
            var angle = MathF.Tau * i / Sparkles + 0.3f;
            var distance = i % 2 == 0 ? 190f : 160f;
            var size = i % 2 == 0 ? 54f : 34f;
            ScreenKit.Picture(effects, $"Sparkle{i}", ScreenKit.Centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance, new(size, size),
                MenuAtlas.Get(MenuAtlas.Star), i % 3 == 0 ? Palette.White : Palette.Gold);
        }
        effects.SceneObject.SetActive(false);
        view._Effects = effects.SceneObject;

        view._Rank = ScreenKit.Picture(stage, "Rank", ScreenKit.Centre, new(0, 40), new(BadgeSize, BadgeSize), null, Palette.White);
        var name = ScreenKit.Picture(stage, "NamePlate", ScreenKit.Centre, new(0, -170), new(460, 76), UiSprites.Pill, Palette.BlueDark);
        view._RankTxt = ScreenKit.Label(name.Transform, "RankTxt", ScreenKit.Centre, Vector2.Zero, new(440, 76), "", 36);
        ScreenKit.Label(stage, "Hint", ScreenKit.Bottom, new(0, 60), new(480, 40), "Tap to continue", 24, bold: false).Color = ScreenKit.BodyText;
    }

    private const int Sparkles = 8;
}
