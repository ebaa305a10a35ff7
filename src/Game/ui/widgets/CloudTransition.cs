using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>A screen change played over the whole screen: something covers it, the caller swaps what is under it, and it clears.</summary>
public interface IWindowTransition
{
    void Display(Action? onComplete, Action? onInterval);
}

/// <summary>
/// Two banks of cloud drift in from the sides until they meet and cover the screen, hold a
/// moment, and drift back out. <see cref="OnInterval"/> runs at the hold, when nothing of the
/// screen shows; <see cref="OnComplete"/> when the clouds have gone. The clouds are drawn by code
/// and block the pointer while they play.
/// </summary>
public sealed class CloudTransition : Component, IWindowTransition
{
    public float _CloseSeconds = 0.55f;
    public float _HoldSeconds = 0.15f;
    public float _OpenSeconds = 0.55f;

    /// <summary>The share of the screen width one bank covers when closed; the two overlap in the middle.</summary>
    public const float BankShare = 0.62f;

    private static readonly Color Body = new(0.96f, 0.98f, 1f, 1f);
    private static readonly Color Shade = new(0.80f, 0.87f, 0.97f, 1f);
    private static Sprite? puff;

    private RectTransform? left, right;
    private Image? blocker;
    private Action? onAnimComplete, onAnimInterval;
    private Sequence sequence;
    private float closed;

    /// <summary>0 with the clouds off screen, 1 with the screen covered.</summary>
    public float Closed
    {
        get => closed;
        private set
        {
            closed = value;
            Place();
        }
    }

    /// <summary>True from <see cref="Display"/> until the clouds have gone.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        var root = (RectTransform)Transform;
        root.Stretch();
        blocker = root.SceneObject.AddComponent<Image>();
        blocker.Color = new Color(0, 0, 0, 0);
        left = Bank(root, "CloudsLeft", fromLeft: true);
        right = Bank(root, "CloudsRight", fromLeft: false);
        Closed = 0;
    }

    public void Display(Action? onComplete, Action? onInterval)
    {
        sequence.Kill();
        onAnimComplete = onComplete;
        onAnimInterval = onInterval;
        IsPlaying = true;
        Closed = 0;
        sequence = Tween.Sequence()
            .Append(Tween.To(this, static c => c.closed, static (c, v) => c.Closed = v, 1f, _CloseSeconds).SetEase(Ease.OutQuad))
            .AppendCallback(OnInterval)
            .AppendInterval(_HoldSeconds)
            .Append(Tween.To(this, static c => c.closed, static (c, v) => c.Closed = v, 0f, _OpenSeconds).SetEase(Ease.InQuad))
            .AppendCallback(OnComplete)
            .SetUpdate(true);
    }

    /// <summary>The clouds cover the screen: the caller's swap runs now.</summary>
    public void OnInterval() => onAnimInterval?.Invoke();

    /// <summary>The clouds have gone.</summary>
    public void OnComplete()
    {
        IsPlaying = false;
        onAnimInterval = null;
        var done = onAnimComplete;
        onAnimComplete = null;
        done?.Invoke();
    }

    protected override void OnDestroy() => sequence.Kill();

    private void Place()
    {
        if (left == null || right == null) return;
        var travel = (1 - closed) * (Screen.Width * BankShare + 140);
        left.AnchoredPosition = new Vector2(-travel, 0);
        right.AnchoredPosition = new Vector2(travel, 0);
    }

    /// <summary>
    /// A solid body of cloud over its share of the screen whose front edge is a column of puffs,
    /// each over a bluish shadow puff set back and down, so the bank reads as one billowing mass.
    /// </summary>
    private static RectTransform Bank(RectTransform root, string name, bool fromLeft)
    {
        var width = Screen.Width * BankShare;
        var bank = (RectTransform)SceneObject.Create<RectTransform>(name, root).Transform;
        var side = fromLeft ? 0f : 1f;
        var inward = fromLeft ? 1f : -1f;
        bank.AnchorMin = new Vector2(side, 0);
        bank.AnchorMax = new Vector2(side, 1);
        bank.Pivot = new Vector2(side, 0.5f);
        bank.SizeDelta = new Vector2(width, 0);

        var body = (RectTransform)SceneObject.Create<RectTransform>("Body", bank).Transform;
        body.Stretch();
        body.OffsetMin = new Vector2(fromLeft ? 0 : 90, 0);
        body.OffsetMax = new Vector2(fromLeft ? -90 : 0, 0);
        var fill = body.SceneObject.AddComponent<Image>();
        fill.Color = Body;
        fill.RaycastTarget = false;

        // Seeded by the side: both banks differ, and the look never changes between runs.
        var random = new Random(fromLeft ? 7 : 11);
        var edge = inward * (width - 100);
        Span<Vector3> puffs = stackalloc Vector3[16];
        var count = 0;
        for (var y = -30f; y < Screen.Height + 90 && count < puffs.Length; y += 88)
            puffs[count++] = new Vector3(edge + inward * random.Next(36), y + random.Next(20), 180 + random.Next(60));
        foreach (var p in puffs[..count]) Puff(bank, new Vector2(p.X + inward * 4, p.Y - 12), p.Z * 1.04f, side, Shade);
        foreach (var p in puffs[..count]) Puff(bank, new Vector2(p.X, p.Y), p.Z, side, Body);
        return bank;
    }

    private static void Puff(RectTransform bank, Vector2 at, float size, float side, Color color)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>("Puff", bank).Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(side, 0);
        rect.SizeDelta = new Vector2(size, size * 0.75f);
        rect.AnchoredPosition = at;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = puff ??= DrawPuff();
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>A white cumulus puff, four overlapping discs with a soft rim; tinted by the image.</summary>
    private static Sprite DrawPuff()
    {
        const int w = 128, h = 96;
        ReadOnlySpan<Vector3> discs = [new(38, 52, 30), new(68, 42, 38), new(98, 54, 27), new(64, 66, 28)];
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var inside = float.MinValue;
                foreach (var d in discs) inside = MathF.Max(inside, d.Z - Vector2.Distance(p, new Vector2(d.X, d.Y)));
                var i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(Math.Clamp(inside / 1.5f + 0.5f, 0, 1) * 255);
            }
        }
        return new Sprite("UI/CloudPuff", w, h, pixels);
    }
}

/// <summary>A flash of the mask over the screen: in over 0.3 s, the swap, a 0.3 s hold, out over 0.4 s.</summary>
public sealed class FlashTransition : Component, IWindowTransition
{
    public CanvasGroup? _Mask;

    private Sequence sequence;

    public void Display(Action? onComplete, Action? onInterval)
    {
        if (_Mask == null)
        {
            onInterval?.Invoke();
            onComplete?.Invoke();
            return;
        }
        var mask = _Mask;
        sequence.Kill();
        mask.Alpha = 0;
        mask.BlocksRaycasts = true;
        sequence = Tween.Sequence()
            .Append(Tween.To(mask, static m => m.Alpha, static (m, v) => m.Alpha = v, 1f, 0.3f))
            .AppendCallback(() => onInterval?.Invoke())
            .AppendInterval(0.3f)
            .Append(Tween.To(mask, static m => m.Alpha, static (m, v) => m.Alpha = v, 0f, 0.4f))
            .AppendCallback(() =>
            {
                mask.BlocksRaycasts = false;
                onComplete?.Invoke();
            })
            .SetUpdate(true);
    }

    protected override void OnDestroy() => sequence.Kill();
}
