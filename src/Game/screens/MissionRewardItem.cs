/*
 * Builds and drives one reward entry: a framed icon, a corner tag and an amount label. Register
 * ties Build to a template path, and Build creates an icon for each kind, stores the parts in the
 * component's fields and selects kind 0. After that a caller sets RewardIndex to choose the
 * visible icon, RewardNum for the text and, for medals, MedalSprite. CreateEnterAnim hides the
 * parts and returns the sequence that reveals them.
 */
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
    /// <summary>
    /// Writing this field directly leaves the icons and tag as they were; the RewardIndex setter
    /// keeps them in step.
    /// </summary>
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
            // Slot 2 is the medal icon. With a null sprite or a missing icon, the drawn medal
            // stays.
            if (value == null || _ResourceSprite.Length < 3 || _ResourceSprite[2] is not { } icon || icon.SceneObject.GetComponent<Image>() is not { } image) return;
            image.Sprite = value;
            // White replaces the gold that Build gave the disc, so the picture isn't tinted.
            image.Color = Palette.White;
            // The troop's own picture stands in for the drawn medal.
            icon.Find(MarkName)?.SceneObject.SetActive(false);
        }
    }

    public void UpdateResource(int v)
    {
        _RewardIndex = v;
        // Exactly the icon at v stays active: 1 shows Resource1 and hides 0 and 2. A value outside
        // the array, such as 3, hides them all.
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
            // Hidden from this call until the sequence's first callback, so the item doesn't show
            // at half size while it waits its turn.
            part.SceneObject.SetActive(false);
        }
        var sequence = Tween.Sequence();
        sequence.AppendCallback(() =>
        {
            foreach (var part in parts) part?.SceneObject.SetActive(true);
        });
        if (_Container != null) sequence.Append(_Container.DOScale(1f, 0.3f).SetEase(Ease.InFlash));
        // Join runs this beside the frame's tween, so both grow over the same 0.3 seconds.
        if (_RewardNum != null) sequence.Join(_RewardNum.Transform.DOScale(1f, 0.3f).SetEase(Ease.InFlash));
        return sequence;
    }

    public static void Register() =>
        Templates.Register<RectTransform>(ResourcePool.WINDOW_ITEMS_TEMPLATE_DIR + TemplateName, Build);

    private const string MarkName = "Mark";

    // Experience is the menu's star, flags its flag, medals the troops page's medal until the troop's own picture is set.
    private static readonly Color[] kindColours = [Palette.Go, Palette.Blue, Palette.Gold];
    /// <summary>
    /// Runs parallel to kindColours, indexed by kind; Build loops over the colours' length, so a
    /// new kind needs an entry in both.
    /// </summary>
    private static readonly string[] kindSprites = [MenuAtlas.Star, MenuAtlas.Flag, TroopSprites.Medal];

    private static void Build(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = rect.AnchorMax = ScreenKit.Centre;
        rect.SizeDelta = new Vector2(120, 140);
        var item = root.AddComponent<MissionRewardItem>();
        var frame = ScreenKit.Panel(rect, "Container", ScreenKit.Top, new Vector2(0, -50), new Vector2(96, 96)).Transform;
        item._Container = frame;
        item._ResourceSprite = new Transform?[kindColours.Length];
        for (var i = 0; i < kindColours.Length; i++)
        {
            var icon = ScreenKit.Picture(frame, $"Resource{i}", ScreenKit.Centre, Vector2.Zero, new Vector2(64, 64), UiSprites.Disc, kindColours[i]).Transform;
            ScreenKit.Picture(icon, MarkName, ScreenKit.Centre, Vector2.Zero, new Vector2(40, 40), MenuAtlas.Get(kindSprites[i]), Palette.White);
            item._ResourceSprite[i] = icon;
        }
        // The medal mark on a troop's picture says what its number counts.
        var tag = ScreenKit.Picture(frame, "Tag", new Vector2(1, 1), new Vector2(-8, -8), new Vector2(30, 30), UiSprites.Disc, Palette.Gold).Transform;
        ScreenKit.Picture(tag, "Medal", ScreenKit.Centre, Vector2.Zero, new Vector2(22, 22), MenuAtlas.Get(TroopSprites.Medal), Palette.White);
        item._Tag = tag;
        // The label hangs from the root, not the frame, which is why CreateEnterAnim scales and
        // hides it separately.
        item._RewardNum = ScreenKit.Label(rect, "RewardNum", ScreenKit.Bottom, new Vector2(0, 20), new Vector2(120, 40), "", 30);
        // All three icons and the tag exist by now; this leaves just the experience icon showing.
        item.UpdateResource(0);
    }
}
