using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// The local rewarded video: an opaque card over the whole window on the top layer that counts
/// down <see cref="Seconds"/> with a bar and then pays; its close control ends it early without
/// the reward. While it shows, the game clock stands still (the battle and its countdowns hold)
/// and the music ducks; it counts in real time itself.
/// </summary>
public sealed class SponsorCard : Component
{
    public const float Seconds = 5f;
    public const int SortOrder = 1000;
    public const string Title = "Flagfall thanks its sponsors";
    public const string Pitch = "Your reward is on its way.";

    private static readonly Color Back = Palette.Hex(0x16213A) with { A = 1 };

    private Action<bool>? onFinished;
    private float remaining = Seconds;
    private int shownSeconds = -1;

    /// <summary>The card on screen, or null.</summary>
    public static SponsorCard? Current { get; private set; }

    public Text? Countdown { get; private set; }
    public ProgressBar? Progress { get; private set; }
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

        // Opaque and square-cornered over the whole window: nothing of the game shows round it.
        var rect = ScreenKit.Root(canvas.SceneObject);
        ScreenKit.Backdrop(rect, Back);
        ScreenKit.Picture(rect, "Glow", ScreenKit.Centre, new(0, 150), new(420, 420), DialogArt.Glow, Palette.White);
        var badge = ScreenKit.Picture(rect, "Badge", ScreenKit.Centre, new(0, 150), new(240, 240), UiSprites.Disc, Palette.Blue);
        ScreenKit.Picture(badge.Transform, "Flag", ScreenKit.Centre, new(8, 8), new(150, 150), MenuAtlas.Get(MenuAtlas.Flag), Palette.Gold);
        ScreenKit.Label(rect, "Title", ScreenKit.Centre, new(0, -50), new(500, 60), Title, 32);
        var pitch = ScreenKit.Label(rect, "Pitch", ScreenKit.Centre, new(0, -100), new(500, 40), Pitch, 24, bold: false, outlined: false);
        pitch.Color = ScreenKit.BodyText;
        card.Countdown = ScreenKit.Label(rect, "Countdown", ScreenKit.Centre, new(0, -190), new(500, 60), "", 40);
        card.Progress = ScreenKit.Bar(rect, "Progress", ScreenKit.Centre, new(0, -250), new(420, 28), ScreenKit.Track, Palette.Gold);
        card.CloseButton = ScreenKit.RoundButton(rect, "Close", new(1, 1), new(-52, -52), 64, Palette.Red, "X", 32);
        card.CloseButton.OnClick.AddListener(card.CloseEarly);
        card.ShowRemaining();
        card.Hold();
        return card;
    }

    /// <summary>Ends the card before its time, without the reward.</summary>
    public void CloseEarly() => Finish(rewarded: false);

    protected override void Update()
    {
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0) Finish(rewarded: true);
        else ShowRemaining();
    }

    /// <summary>The bar moves every frame; the label is rewritten only when the whole second changes.</summary>
    private void ShowRemaining()
    {
        Progress!.FillAmount = 1 - Math.Max(remaining, 0) / Seconds;
        int seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        Countdown!.Value = $"Reward in {seconds}";
    }

    private void Hold()
    {
        Current = this;
        Time.Held = true;
        SoundManager.Instance.Duck(true);
    }

    private void Release()
    {
        if (Current != this) return;
        Current = null;
        Time.Held = false;
        SoundManager.Instance.Duck(false);
    }

    protected override void OnDestroy() => Release();

    /// <summary>Closes the card once; the first of the countdown's end and the close control wins.</summary>
    private void Finish(bool rewarded)
    {
        var finished = onFinished;
        if (finished == null) return;
        onFinished = null;
        Release();
        SceneObject.Destroy(SceneObject);
        finished(rewarded);
    }
}
