using Engine;

namespace Runtime;

/// <summary>
/// A red glow at the screen's edges, clear in the middle: the warning the commander gets when hit.
/// <see cref="Intensity"/> 0 shows nothing; <see cref="UIManager.WarningPeak"/> shows it fully.
/// </summary>
public sealed class ScreenVignette : Component
{
    private static Sprite? sprite;
    private Image? image;
    private float intensity;

    public float Intensity
    {
        get => intensity;
        set
        {
            intensity = Math.Max(0, value);
            if (image == null) return;
            image.Color = image.Color with { A = Math.Clamp(intensity / UIManager.WarningPeak, 0, 1) };
            image.Enabled = intensity > 0;
        }
    }

    /// <summary>The vignette as a screen-filling image under <paramref name="parent"/> that never takes the pointer.</summary>
    public static ScreenVignette Create(Transform parent)
    {
        var obj = SceneObject.Create<RectTransform>("Vignette", parent);
        ((RectTransform)obj.Transform).Stretch();
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite ??= Draw();
        image.RaycastTarget = false;
        var vignette = obj.AddComponent<ScreenVignette>();
        vignette.image = image;
        vignette.Intensity = 0;
        return vignette;
    }

    /// <summary>Red whose alpha rises smoothly from the inner oval to the edges and corners.</summary>
    private static Sprite Draw()
    {
        const int w = 72, h = 128;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w * 2 - 1;
                var v = (y + 0.5f) / h * 2 - 1;
                // A rounded-square distance: the glow hugs the edges rather than forming a circle.
                var d = MathF.Pow(MathF.Pow(MathF.Abs(u), 4) + MathF.Pow(MathF.Abs(v), 4), 0.25f);
                var t = Math.Clamp((d - 0.7f) / 0.32f, 0, 1);
                var a = t * t * (3 - 2 * t);
                var i = (y * w + x) * 4;
                pixels[i] = 230;
                pixels[i + 1] = 20;
                pixels[i + 2] = 24;
                pixels[i + 3] = (byte)(a * 0.8f * 255);
            }
        }
        return new Sprite("UI/WarningVignette", w, h, pixels);
    }
}
