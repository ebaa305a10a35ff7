using System.Numerics;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>The short messages the game shows on its toast.</summary>
public static class ToastID
{
    public const string NO_ADS = "No ads available now!";
    public const string NO_COINS = "Sorry, commander! You don't have enough coins!";
    public const string NO_GEMS = "Sorry, commander! You don't have enough gems!";
    public const string NO_KEYS = "You don't have enough keys!";
    public const string INVALID_OPERATION = "Invalid operation.";
    public const string CONTENT_COPIED = "Contents has been successfully copied!";
    public const string NETWORK_ERROR = "A network error occurred, please retry a moment later!";
    public const string ALREADY_CHECKIN = "You have already checked in toady.";
    public const string ALREADY_CLAIMED = "You have already claimed the rewards.";
}

/// <summary>
/// One-line messages shown one after another: each fades in over 0.5 s, stays 2 s and fades out
/// over 0.5 s. The newest waiting message goes next; a message already waiting is not queued
/// twice. When nothing is left, <see cref="SetOnClear"/>'s action runs (the manager hides the toast).
/// </summary>
public sealed class Toast : Component
{
    public const float FadeSeconds = 0.5f;
    public const float StaySeconds = 2f;

    public Text? _Content;

    private readonly UniqueQueue<string> msgPipeline = new(fifo: false);
    private CanvasGroup? group;
    private bool isPlaying;
    private Action? onClear;
    private Sequence playing;

    /// <summary>True while a message is on screen (fading in, staying or fading out).</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>How many messages wait their turn.</summary>
    public int Waiting => msgPipeline.Count;

    protected override void Awake() => group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void ShowToast(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        msgPipeline.Add(content);
    }

    public void SetOnClear(Action? f) => onClear = f;

    protected override void LateUpdate()
    {
        if (isPlaying || msgPipeline.Count == 0) return;
        var content = msgPipeline.Dequeue();
        if (_Content != null) _Content.Value = content;
        isPlaying = true;
        group!.Alpha = 0;
        playing = Tween.Sequence()
            .Append(Fade(1))
            .AppendInterval(StaySeconds)
            .Append(Fade(0))
            .AppendCallback(Finished)
            .SetUpdate(true);
    }

    private Tween Fade(float to) => Tween.To(group!, static g => g.Alpha, static (g, v) => g.Alpha = v, to, FadeSeconds);

    private void Finished()
    {
        isPlaying = false;
        if (msgPipeline.Count == 0) onClear?.Invoke();
    }

    protected override void OnDisable()
    {
        // Hidden mid-message: the message is over, and the queue waits for the next show.
        if (!isPlaying) return;
        playing.Kill();
        isPlaying = false;
    }

    /// <summary>The toast's look: a dark pill across the upper screen with one white line.</summary>
    internal static void Build(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.78f);
        rect.SizeDelta = new Vector2(480, 72);
        var back = root.AddComponent<Image>();
        back.Sprite = UiSprites.Pill;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.08f, 0.1f, 0.16f, 0.88f);
        back.RaycastTarget = false;
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var label = (RectTransform)SceneObject.Create<RectTransform>("Content", rect).Transform;
        label.Stretch();
        label.OffsetMin = new Vector2(24, 0);
        label.OffsetMax = new Vector2(-24, 0);
        var text = label.SceneObject.AddComponent<Text>();
        text.FontSize = 24;
        text.Bold = true;
        text.RichText = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        root.AddComponent<Toast>()._Content = text;
    }
}
