using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>
/// A strip across the top of the screen while progress cannot be saved, saying why; the game
/// goes on from memory meanwhile, and the strip tries the unsaved writes again every few seconds.
/// </summary>
public sealed class SaveProblemBanner : Component
{
    public const string Prefix = "Progress cannot be saved: ";
    public const float RetrySeconds = 5f;

    private SceneObject? strip;
    private Text? label;
    private float nextRetry;
    private string? shown;

    public bool Showing => strip is { ActiveSelf: true };
    public string? Message => Showing ? label?.Value : null;

    /// <summary>The banner under <paramref name="parent"/>, hidden until a write fails; it never takes the pointer.</summary>
    public static SaveProblemBanner Create(Transform parent)
    {
        var banner = SceneObject.Create<RectTransform>("SaveProblemBanner", parent).AddComponent<SaveProblemBanner>();
        ((RectTransform)banner.Transform).Stretch();
        var back = ScreenKit.Picture(banner.Transform, "Strip", ScreenKit.Top, new Vector2(0, -24), new Vector2(540, 48), null, Palette.RedDark with { A = 0.92f });
        banner.label = ScreenKit.Label(back.Transform, "Text", ScreenKit.Centre, Vector2.Zero, new Vector2(520, 48), "", 22);
        banner.strip = back.SceneObject;
        banner.strip.SetActive(false);
        return banner;
    }

    protected override void LateUpdate()
    {
        if (SettingsStore.SaveProblem != null && Time.RealTimeSinceStart >= nextRetry)
        {
            nextRetry = Time.RealTimeSinceStart + RetrySeconds;
            SettingsStore.Retry();
        }
        var problem = SettingsStore.SaveProblem;
        if (problem == shown) return;
        shown = problem;
        if (problem != null) label!.Value = Prefix + problem;
        strip!.SetActive(problem != null);
    }
}
