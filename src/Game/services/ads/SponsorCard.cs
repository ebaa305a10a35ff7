using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The local rewarded video: a full-screen card on the top layer that counts down
/// <see cref="Seconds"/> and then pays; its close button ends it early without the reward.
/// Counts in real time, so slow motion in the battle does not stretch it.
/// </summary>
public sealed class SponsorCard : Component
{
    public const float Seconds = 5f;
    public const int SortOrder = 1000;

    private Action<bool>? onFinished;
    private float remaining = Seconds;
    private int shownSeconds = -1;

    public Text? Countdown { get; private set; }
    public Button? CloseButton { get; private set; }
    public string Placement { get; private set; } = "";

    public static SponsorCard Open(string placement, Action<bool> onFinished)
    {
        var canvas = SceneObject.Create<RectTransform>(nameof(SponsorCard)).AddComponent<Canvas>();
        canvas.LayerIndex = (int)UILayer.UI_TOP;
        canvas.SortOrder = SortOrder;
        var card = canvas.SceneObject.AddComponent<SponsorCard>();
        card.Placement = placement;
        card.onFinished = onFinished;

        var panel = Element(canvas.Transform, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<Image>().Sprite = UiSprites.Panel;

        var title = Element(panel, "Title", new(0, 0.55f), new(1, 0.7f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        title.Value = "Flagfall thanks its sponsors";
        title.FontSize = 32;
        title.Bold = true;
        title.Alignment = TextAnchor.MiddleCenter;

        card.Countdown = Element(panel, "Countdown", new(0, 0.4f), new(1, 0.55f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        card.Countdown.FontSize = 44;
        card.Countdown.Alignment = TextAnchor.MiddleCenter;
        card.ShowRemaining();

        var close = Element(panel, "Close", Vector2.One, Vector2.One, new(-96, -96), new(-16, -16));
        var closeFace = close.SceneObject.AddComponent<Image>();
        closeFace.Sprite = UiSprites.Disc;
        closeFace.Color = new Color(0.85f, 0.2f, 0.2f, 1f);
        var cross = Element(close, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        cross.Value = "X";
        cross.FontSize = 40;
        cross.Bold = true;
        cross.Alignment = TextAnchor.MiddleCenter;
        card.CloseButton = close.SceneObject.AddComponent<Button>();
        card.CloseButton.OnClick.AddListener(() => card.Finish(rewarded: false));
        return card;
    }

    protected override void Update()
    {
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0) Finish(rewarded: true);
        else ShowRemaining();
    }

    /// <summary>Rewrites the label only when the whole second changes, not every frame.</summary>
    private void ShowRemaining()
    {
        int seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        Countdown!.Value = $"Reward in {seconds}";
    }

    /// <summary>Closes the card once; the first of the countdown's end and the close button wins.</summary>
    private void Finish(bool rewarded)
    {
        var finished = onFinished;
        if (finished == null) return;
        onFinished = null;
        SceneObject.Destroy(SceneObject);
        finished(rewarded);
    }

    private static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }
}
