using System.Numerics;
using Data.RuntimeData;
using Engine;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>One entry of the result window's reward list: the icon of its kind (0 experience, 1 flags, 2 medals) and its amount.</summary>
public sealed class MissionRewardItem : Component
{
    public const string TemplateName = "MissionRewardItem";

    public Transform? _Container;
    public Transform?[] _ResourceSprite = [];
    public Transform? _Tag;
    public Text? _RewardNum;
    public int _RewardIndex;

    public int RewardIndex
    {
        get => _RewardIndex;
        set => UpdateResource(value);
    }

    public string RewardNum
    {
        set { if (_RewardNum != null) _RewardNum.Value = value; }
    }

    public Sprite? MedalSprite
    {
        set
        {
            if (value != null && _ResourceSprite.Length >= 3 && _ResourceSprite[2]?.SceneObject.GetComponent<Image>() is { } image) image.Sprite = value;
        }
    }

    public void UpdateResource(int v)
    {
        _RewardIndex = v;
        for (var i = 0; i < _ResourceSprite.Length; i++) _ResourceSprite[i]?.SceneObject.SetActive(i == v);
        _Tag?.SceneObject.SetActive(v == MissionReward.MEDALS);
    }

    /// <summary>The item pops in: frame and number from half size, shown at the start.</summary>
    public Sequence CreateEnterAnim()
    {
        var parts = new[] { _Container, _RewardNum?.Transform };
        foreach (var part in parts)
        {
            if (part == null) continue;
            part.LocalScale = new Vector3(0.5f);
            part.SceneObject.SetActive(false);
        }
        var sequence = Tween.Sequence();
        sequence.AppendCallback(() =>
        {
            foreach (var part in parts) part?.SceneObject.SetActive(true);
        });
        if (_Container != null) sequence.Append(_Container.DOScale(1f, 0.3f).SetEase(Ease.InFlash));
        if (_RewardNum != null) sequence.Join(_RewardNum.Transform.DOScale(1f, 0.3f).SetEase(Ease.InFlash));
        return sequence;
    }

    public static void Register() =>
        Templates.Register<RectTransform>(ResourcePool.WINDOW_ITEMS_TEMPLATE_DIR + TemplateName, Build);

    private static readonly Color[] kindColours = [BattleScreenKit.Hex(0x37C871), BattleScreenKit.Blue, BattleScreenKit.Gold];
    private static readonly string[] kindMarks = ["XP", "F", "M"];

    private static void Build(SceneObject root)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = rect.AnchorMax = centre;
        rect.SizeDelta = new Vector2(120, 140);
        var item = root.AddComponent<MissionRewardItem>();
        var frame = BattleScreenKit.Rect(rect, "Container", new Vector2(0.5f, 1), new Vector2(96, 96), new Vector2(0, -50));
        BattleScreenKit.Picture(frame, UiSprites.Panel, new Color(1, 1, 1, 1));
        item._Container = frame;
        item._ResourceSprite = new Transform?[kindColours.Length];
        for (var i = 0; i < kindColours.Length; i++)
        {
            var icon = BattleScreenKit.Rect(frame, $"Resource{i}", centre, new Vector2(64, 64));
            BattleScreenKit.Picture(icon, UiSprites.Disc, kindColours[i]);
            BattleScreenKit.Label(icon, "Mark", centre, new Vector2(64, 64), Vector2.Zero, 26, value: kindMarks[i]);
            item._ResourceSprite[i] = icon;
        }
        var tag = BattleScreenKit.Rect(frame, "Tag", new Vector2(1, 1), new Vector2(28, 28), new Vector2(-8, -8));
        BattleScreenKit.Picture(tag, UiSprites.Disc, BattleScreenKit.Red);
        item._Tag = tag;
        item._RewardNum = BattleScreenKit.Label(rect, "RewardNum", new Vector2(0.5f, 0), new Vector2(120, 40), new Vector2(0, 20), 30);
        item.UpdateResource(0);
    }
}
